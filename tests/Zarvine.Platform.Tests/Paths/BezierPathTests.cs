/*
 * Checks BezierPath against shapes whose lengths and positions can be worked out by hand: straight
 * lines, a quarter circle and a square. Make adds the component to a new object and sets its
 * control points; the tests then ask for points, rotations or distances measured along the path.
 * Each test owns and disposes its engine.
 */
using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Platform.Tests;

public class BezierPathTests
{
    static BezierPath Make(Engine e, Vector3[] pts, bool closed = false)
    {
        var p = new GameObject(e, "Path").AddComponent<BezierPath>();
        p.SetControlPoints(pts, closed);
        return p;
    }

    /// <summary>
    /// Inner points at one and two thirds make the curve advance evenly, so distance d lies at z =
    /// d.
    /// </summary>
    static Vector3[] Line(float len) => new[] { Vector3.Zero, new Vector3(0, 0, len / 3), new Vector3(0, 0, 2 * len / 3), new Vector3(0, 0, len) };

    /// <summary>
    /// On a length of 10, Stop clamps, Loop wraps (-2 becomes 8) and Reverse bounces with a period
    /// of 20: 13 gives 20 - 13 = 7, and 24 gives 4.
    /// </summary>
    [Theory]
    [InlineData(EndOfPath.Stop, 4f, 4f)]
    [InlineData(EndOfPath.Stop, 13f, 10f)]
    [InlineData(EndOfPath.Stop, -2f, 0f)]
    [InlineData(EndOfPath.Loop, 13f, 3f)]
    [InlineData(EndOfPath.Loop, -2f, 8f)]
    [InlineData(EndOfPath.Reverse, 13f, 7f)]
    [InlineData(EndOfPath.Reverse, 24f, 4f)]
    [InlineData(EndOfPath.Reverse, -3f, 3f)]
    public void DistancesBeyondTheEndsFollowTheInstruction(EndOfPath end, float distance, float z)
    {
        using var e = new Engine();
        var p = Make(e, Line(10));
        Assert.Equal(10f, p.Length, 3);
        Assert.Equal(z, p.PointAt(distance, end).Z, 3);
    }

    [Fact]
    public void ACurvedPathIsSampledEvenlyByArcLength()
    {
        using var e = new Engine();
        // A quarter circle of radius 10 drawn with the usual control offset.
        const float k = 0.5523f * 10;
        var p = Make(e, new[] { new Vector3(0, 0, 0), new Vector3(k, 0, 0), new Vector3(10, 0, 10 - k), new Vector3(10, 0, 10) });
        // A quarter of the circumference 2π·10 is 5π, about 15.7; the curve only approximates the
        // circle, hence one decimal.
        Assert.Equal(MathF.PI * 5, p.Length, 1);
        Assert.Equal(p.Length, BezierPath.MeasureLength(p.ControlPoints), 3);
        // Equal steps of distance are equal steps of chord on a circle.
        float a = Vector3.Distance(p.PointAt(1, EndOfPath.Stop), p.PointAt(2, EndOfPath.Stop));
        // One pair lies near the start and the other near the end, where stepping by the raw curve
        // parameter could give different spacing.
        float b = Vector3.Distance(p.PointAt(12, EndOfPath.Stop), p.PointAt(13, EndOfPath.Stop));
        Assert.Equal(a, b, 2);
        // Compared without tolerance: the full length must give the last anchor itself.
        Assert.Equal(new Vector3(10, 0, 10), p.PointAt(p.Length, EndOfPath.Stop));
    }

    [Fact]
    public void TheRotationLooksAlongThePathWithWorldUp()
    {
        using var e = new Engine();
        // The path runs along +X, so local +Z must turn to world X while up stays up.
        var p = Make(e, new[] { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(3, 0, 0) });
        var r = p.RotationAt(1.5f);
        Assert.True(Vector3.Distance(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, r)) < 1e-3f);
        Assert.True(Vector3.Distance(MathX.Up, Vector3.Transform(MathX.Up, r)) < 1e-3f);
    }

    [Fact]
    public void TheClosestDistanceProjectsOntoThePath()
    {
        using var e = new Engine();
        var p = Make(e, Line(20));
        // The sideways offset of 5 and 3 drops out; points before or past the ends clamp to 0 and
        // 20.
        Assert.Equal(7.25f, p.ClosestDistanceTo(new Vector3(5, 3, 7.25f)), 3);
        Assert.Equal(0f, p.ClosestDistanceTo(new Vector3(0, 0, -5)), 3);
        Assert.Equal(20f, p.ClosestDistanceTo(new Vector3(1, 0, 99)), 3);
    }

    [Fact]
    public void ChangingThePointsRebuildsAndRaisesTheEvent()
    {
        using var e = new Engine();
        var p = Make(e, Line(10));
        int raised = 0;
        // Subscribed after Make, so the first SetControlPoints isn't counted.
        p.Changed += () => raised++;
        p.SetControlPoints(Line(30));
        Assert.Equal(1, raised);
        Assert.Equal(30f, p.Length, 3);
    }

    [Fact]
    public void AClosedPathJoinsItsLastAnchorToTheFirst()
    {
        using var e = new Engine();
        // Four sides of three points each, an anchor and two controls; the last two controls lead
        // back to the first anchor, which isn't repeated as a thirteenth point.
        var sq = new[]
        {
            new Vector3(0, 0, 0), new Vector3(3, 0, 0), new Vector3(7, 0, 0),
            new Vector3(10, 0, 0), new Vector3(10, 0, 5), new Vector3(10, 0, 10),
            new Vector3(10, 0, 10), new Vector3(5, 0, 10), new Vector3(0, 0, 10),
            new Vector3(0, 0, 10), new Vector3(0, 0, 5), new Vector3(0, 0, 0),
        };
        var p = Make(e, sq, closed: true);
        Assert.Equal(40f, p.Length, 0);
        Assert.True(Vector3.Distance(p.PointAt(0), p.PointAt(p.Length - 0.001f)) < 0.01f);
    }

    /// <summary>
    /// One segment takes four points and each further one three more: 1 makes no segment, 3 and 5
    /// leave one incomplete.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void AWrongNumberOfPointsIsRefused(int count)
    {
        using var e = new Engine();
        var p = new GameObject(e, "Path").AddComponent<BezierPath>();
        Assert.ThrowsAny<ArgumentException>(() => p.SetControlPoints(new Vector3[count]));
    }
}
