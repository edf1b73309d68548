/*
 * Checks the geometry of transforms: how a child's world placement follows from its parent, where
 * LookAt points, and whether Euler angles describe the same rotation when read back. Expected
 * vectors are worked out by hand and compared through AssertNear, since rotations leave small
 * float errors. A last case guards the hierarchy against loops.
 */
using System.Numerics;

namespace Zarvine.Platform.Tests;

public class TransformTests
{
    [Fact]
    public void ChildrenFollowTheirParentsPositionRotationAndScale()
    {
        var w = new World();
        var p = new GameObject(w.Engine, "P");
        p.transform.position = new Vector3(10, 0, 0);
        p.transform.Rotate(0, 90, 0);
        p.transform.localScale = new Vector3(2, 2, 2);
        var c = new GameObject(w.Engine, "C", p.transform);
        c.transform.localPosition = new Vector3(0, 0, 1);
        // +Z turned 90° about Y points to +X; scaled by 2.
        AssertNear(new Vector3(12, 0, 0), c.transform.position);
        // Setting a world position solves for the local one: the offset from the parent is (0, 4,
        // 0), the turn about Y leaves it alone, and dividing by the scale 2 gives (0, 2, 0).
        c.transform.position = new Vector3(10, 4, 0);
        AssertNear(new Vector3(0, 2, 0), c.transform.localPosition);
        // Detaching keeps the world position, so the local values must be recomputed.
        c.transform.SetParent(null);
        AssertNear(new Vector3(10, 4, 0), c.transform.position);
    }

    [Fact]
    public void LookAtPointsForwardAtTheTargetWithUpKeptUp()
    {
        var w = new World();
        var t = new GameObject(w.Engine, "Cam").transform;
        t.position = new Vector3(0, 5, -10);
        t.LookAt(new Vector3(0, 0, 0));
        AssertNear(Vector3.Normalize(new Vector3(0, -5, 10)), t.forward);
        // The slope tilts up to a Y of 10/√125, about 0.894, so 0.8 leaves room while ruling out
        // an upside-down or rolled view.
        Assert.True(t.up.Y > 0.8f);
        AssertNear(Vector3.UnitX, t.right);
    }

    [Theory]
    [InlineData(30f, 45f, 60f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(350f, 10f, 180f)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var w = new World();
        var t = new GameObject(w.Engine, "T").transform;
        t.eulerAngles = new Vector3(x, y, z);
        // Different angle triples can mean the same rotation, so the rotations are compared, not
        // the numbers.
        var back = MathX.FromEuler(t.eulerAngles);
        Assert.True(MathX.Angle(back, MathX.FromEuler(x, y, z)) < 0.05f);
    }

    [Fact]
    public void AnObjectCannotBecomeItsOwnDescendantsChild()
    {
        var w = new World();
        var a = new GameObject(w.Engine, "A");
        var b = new GameObject(w.Engine, "B", a.transform);
        // B already hangs below A, so this would close a loop with no root.
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(b.transform));
    }

    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
