/*
 * Checks that the static batches' world matrix agrees with the scene renderer's, and that a
 * remembered pose is dropped exactly when it should be. The pose test alternates
 * StaticBatches.Remember, which fills an entry, with PoseKept, which compares the entry with the
 * transform's present state. A last test covers a setting that overrides the driver thread
 * request.
 */
using System.Numerics;
using Zarvine.Desktop.Rendering;

namespace Zarvine.Desktop.Tests;

public class BatchPoseTests
{
    [Fact]
    public void ARenderersModelMatrixIsTheOneItsTransformGivesHoweverDeep()
    {
        using var engine = new Zarvine.Platform.Engine();
        var root = new Zarvine.Platform.GameObject(engine, "Fan");
        // Uneven scales above rotated children matter here: multiplying the local matrices would
        // bring in shear, which a matrix built from position, rotation and lossyScale does not
        // have.
        root.transform.localPosition = new Vector3(3, 1, 40);
        root.transform.localRotation = Zarvine.Platform.MathX.FromEuler(0, 30, 0);
        root.transform.localScale = new Vector3(2, 1, 1.5f);
        var arm = new Zarvine.Platform.GameObject(engine, "Arm", root.transform);
        arm.transform.localPosition = new Vector3(0.5f, 2, 0);
        arm.transform.localRotation = Zarvine.Platform.MathX.FromEuler(0, 0, 117);
        arm.transform.localScale = new Vector3(1, 0.3f, 0.5f);
        var tip = new Zarvine.Platform.GameObject(engine, "Tip", arm.transform);
        tip.transform.localPosition = new Vector3(1.2f, 0, 0);
        tip.transform.localRotation = Zarvine.Platform.MathX.FromEuler(10, 0, 5);
        foreach (var go in new[] { root, arm, tip })
        {
            var t = go.transform;
            // The renderer's matrix for instancing is this one transposed; culling reads its place and size.
            var expected = Matrix4x4.Transpose(SceneRenderer.Model(t.position, t.rotation, t.lossyScale));
            // Matrix equality has no tolerance, so both sides must agree to the last bit.
            Assert.Equal(expected, StaticBatches.World(t));
        }
    }

    [Fact]
    public void AKeptPoseIsGivenUpWhenTheRendererOrAnyParentMovesOrChangesParent()
    {
        using var engine = new Zarvine.Platform.Engine();
        var root = new Zarvine.Platform.GameObject(engine, "Fan");
        var arm = new Zarvine.Platform.GameObject(engine, "Arm", root.transform);
        var other = new Zarvine.Platform.GameObject(engine, "Other");
        var e = new StaticBatches.Entry();
        var t = arm.transform;
        // A fresh entry holds no pose yet, so it cannot count as kept.
        Assert.False(StaticBatches.PoseKept(t, e));
        // Order matters: each change starts from the state the one before left. The last puts the
        // arm back under the root, which the checks after the loop rely on.
        var changes = new (string what, Action change)[]
        {
            ("the parent moves", () => root.transform.localPosition += new Vector3(0, 0, 0.001f)),
            ("the parent turns", () => root.transform.localRotation = Zarvine.Platform.MathX.FromEuler(0, 1, 0)),
            ("it grows", () => t.localScale = new Vector3(1, 2, 1)),
            ("it moves to another parent", () => t.SetParent(other.transform, false)),
            ("it is taken out of its parent", () => t.SetParent(null, false)),
            ("it is put back under one", () => t.SetParent(root.transform, false)),
        };
        foreach (var (what, change) in changes)
        {
            // Remembering again at each turn brings the entry up to date, so a later refusal can
            // come only from the change just made.
            var world = StaticBatches.Remember(t, e);
            Assert.Equal(StaticBatches.World(t), world);
            Assert.True(StaticBatches.PoseKept(t, e), "still, before " + what);
            change();
            Assert.False(StaticBatches.PoseKept(t, e), what);
        }

        // Scripts that write the same pose every frame, and things moving elsewhere, leave it still.
        StaticBatches.Remember(t, e);
        // Writes of equal values, a SetParent to the current parent and a move of an object that
        // is no ancestor must all keep the pose.
        t.localPosition = t.localPosition;
        root.transform.localRotation = root.transform.localRotation;
        t.SetParent(root.transform, false);
        other.transform.localPosition += new Vector3(1, 0, 0);
        Assert.True(StaticBatches.PoseKept(t, e));
    }

    [Fact]
    public void TheDriversOwnThreadIsNotAskedForWhenThePlayerSetIt()
    {
        var log = new Zarvine.Platform.Log();
        // The lookup answers "false" for the driver's setting alone, and that explicit choice must
        // make Ask return false.
        Assert.False(DriverThread.Ask(name => name == DriverThread.Setting ? "false" : null, log));
    }
}
