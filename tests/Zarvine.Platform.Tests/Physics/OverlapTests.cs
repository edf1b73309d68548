/*
 * Checks the exact overlap tests between spheres, boxes and capsules, and how colliders turn an
 * object's pose into a WorldShape. Cases pairs a name with the expected answer, Shapes builds the
 * two shapes for that name, and the theory tests them in both orders. The last test reads shapes
 * from real colliders on a moved, turned and scaled object.
 */
using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Platform.Tests;

public class OverlapTests
{
    /// <summary>
    /// Turned by 45 degrees, a box of half size 0.5 reaches 0.5·√2, about 0.707, along X.
    /// </summary>
    static readonly Quaternion Turn45 = Quaternion.CreateFromAxisAngle(MathX.Up, MathF.PI / 4);

    /// <summary>
    /// Each name must match an arm of Shapes exactly; the sphere on a capsule's end is the one
    /// built by the default arm, where an unknown name would land too.
    /// </summary>
    public static TheoryData<string, bool> Cases => new()
    {
        { "sphere-sphere touching", true },
        { "sphere-sphere apart", false },
        { "sphere near a box corner", false },
        { "sphere at a box face", true },
        { "sphere beside a turned box", true },
        { "capsule through a box", true },
        { "capsule above a box", false },
        { "boxes corner to face at 45", true },
        { "boxes apart at 45", false },
        { "crossed capsules", true },
        { "parallel capsules apart", false },
        { "sphere on a capsule's end", true },
    };

    /// <summary>
    /// Distances sit close to the limit on purpose. The turned boxes meet up to 0.5 + 0.707 =
    /// 1.207, so 1.1 overlaps and 1.25 doesn't. The sphere at 1.05 touches the turned box (0.707 +
    /// 0.4) but would miss an unturned one (0.9). The crossed capsules are 0.3 apart with radii
    /// summing to 0.4. Exact touching counts as overlap, as with spheres 2 apart of radius 1.
    /// </summary>
    static (WorldShape, WorldShape) Shapes(string name)
    {
        var unitBox = WorldShape.Box(Vector3.Zero, Quaternion.Identity, new Vector3(0.5f));
        return name switch
        {
            "sphere-sphere touching" => (WorldShape.Sphere(Vector3.Zero, 1), WorldShape.Sphere(new Vector3(2, 0, 0), 1)),
            "sphere-sphere apart" => (WorldShape.Sphere(Vector3.Zero, 1), WorldShape.Sphere(new Vector3(2.01f, 0, 0), 1)),
            // Within the bounding spheres but outside the corner: 0.5 + 0.4 per axis misses by the diagonal.
            "sphere near a box corner" => (WorldShape.Sphere(new Vector3(0.8f, 0.8f, 0.8f), 0.4f), unitBox),
            "sphere at a box face" => (WorldShape.Sphere(new Vector3(0.85f, 0, 0), 0.4f), unitBox),
            "sphere beside a turned box" => (WorldShape.Sphere(new Vector3(1.05f, 0, 0), 0.4f), WorldShape.Box(Vector3.Zero, Turn45, new Vector3(0.5f))),
            "capsule through a box" => (WorldShape.Capsule(new Vector3(-3, 0, 0), new Vector3(3, 0, 0), 0.1f), unitBox),
            "capsule above a box" => (WorldShape.Capsule(new Vector3(-3, 0.7f, 0), new Vector3(3, 0.7f, 0), 0.1f), unitBox),
            "boxes corner to face at 45" => (unitBox, WorldShape.Box(new Vector3(1.1f, 0, 0), Turn45, new Vector3(0.5f))),
            "boxes apart at 45" => (unitBox, WorldShape.Box(new Vector3(1.25f, 0, 0), Turn45, new Vector3(0.5f))),
            "crossed capsules" => (WorldShape.Capsule(new Vector3(-1, 0, 0), new Vector3(1, 0, 0), 0.2f), WorldShape.Capsule(new Vector3(0, 0.3f, -1), new Vector3(0, 0.3f, 1), 0.2f)),
            "parallel capsules apart" => (WorldShape.Capsule(new Vector3(-1, 0, 0), new Vector3(1, 0, 0), 0.2f), WorldShape.Capsule(new Vector3(-1, 0.5f, 0), new Vector3(1, 0.5f, 0), 0.2f)),
            _ => (WorldShape.Sphere(new Vector3(1.5f, 0, 0), 0.3f), WorldShape.Capsule(new Vector3(-1, 0, 0), new Vector3(1, 0, 0), 0.2f)),
        };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void ShapesOverlapExactlyAndBothWaysRound(string name, bool expected)
    {
        var (a, b) = Shapes(name);
        Assert.Equal(expected, Overlap.Test(a, b));
        // The answer mustn't depend on which shape comes first, even when the two are of different
        // kinds.
        Assert.Equal(expected, Overlap.Test(b, a));
    }

    [Fact]
    public void CollidersTakeTheirObjectsPoseAndScale()
    {
        using var e = new Engine();
        var go = new GameObject(e, "Arm");
        go.transform.position = new Vector3(5, 0, 0);
        go.transform.rotation = Quaternion.CreateFromAxisAngle(MathX.Up, MathF.PI / 2);
        go.transform.localScale = new Vector3(2, 1, 1);
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(1, 0, 0);
        var s = box.Shape();
        // Local +X is world −Z after the quarter turn; the centre offset is scaled too.
        Assert.True(Vector3.Distance(new Vector3(5, 0, -2), s.Centre) < 1e-4f);
        // The default size of 1 gives halves of 0.5, scaled by (2, 1, 1). They stay in the box's
        // own axes, so the quarter turn doesn't swap them.
        Assert.Equal(new Vector3(1, 0.5f, 0.5f), s.Half);

        var cap = go.AddComponent<CapsuleCollider>();
        // Direction 0 lays the capsule along local X, the axis scaled by 2; the scale of 1 across
        // it leaves the radius at 0.5.
        cap.direction = 0;
        cap.height = 3;
        cap.radius = 0.5f;
        var c = cap.Shape();
        // Height 3 scaled by 2 along X is 6 long; less the two end caps of radius 0.5, the straight part is 5.
        Assert.Equal(5f, Vector3.Distance(c.A, c.B), 4);
        Assert.Equal(0.5f, c.Radius);
    }
}
