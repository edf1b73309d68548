/*
 * Checks when trigger contacts are reported, by placing balls in a World, running frames and
 * reading each ball's ContactLog. Ball makes every object the same way, with or without a
 * kinematic body, so position and body are all that differ between cases. Objects are moved by
 * setting their position between runs of frames.
 */
using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Platform.Tests;

public class TriggerTests
{
    /// <summary>
    /// The radius is 0.5, so two balls overlap when their centres are less than 1 apart. The body
    /// is kinematic, so the physics step leaves the ball where the test puts it.
    /// </summary>
    static (GameObject go, ContactLog log) Ball(Engine e, string name, Vector3 at, bool body)
    {
        var go = new GameObject(e, name);
        go.transform.position = at;
        var c = go.AddComponent<SphereCollider>();
        c.isTrigger = true;
        c.radius = 0.5f;
        if (body)
        {
            var rb = go.AddComponent<Rigidbody>();
            rb.isKinematic = true;
        }
        return (go, go.AddComponent<ContactLog>());
    }

    [Fact]
    public void AnOverlapIsReportedOnceOnBothSidesAndAgainOnlyAfterItEnds()
    {
        var w = new World(_ => { });
        var (mover, moverLog) = Ball(w.Engine, "Mover", new Vector3(-3, 0, 0), body: true);
        var (wall, wallLog) = Ball(w.Engine, "Wall", Vector3.Zero, body: false);
        w.Host.RunFrames(3);
        Assert.Empty(moverLog.Entered);
        // At 0.5 from the wall the balls overlap for six frames but log one entry. Moving to 3
        // ends the contact, and only then does the return to 0 log a second.
        mover.transform.position = new Vector3(0.5f, 0, 0);
        w.Host.RunFrames(6);
        Assert.Equal(new[] { "Wall" }, moverLog.Entered);
        Assert.Equal(new[] { "Mover" }, wallLog.Entered);
        mover.transform.position = new Vector3(3, 0, 0);
        w.Host.RunFrames(3);
        mover.transform.position = Vector3.Zero;
        w.Host.RunFrames(3);
        Assert.Equal(2, moverLog.Entered.Count);
        _ = wall;
    }

    [Fact]
    public void TwoCollidersWithoutABodyNeverReport()
    {
        var w = new World(_ => { });
        var (_, a) = Ball(w.Engine, "A", Vector3.Zero, body: false);
        // The balls overlap deeply, so the missing body is the only reason for silence.
        var (_, b) = Ball(w.Engine, "B", new Vector3(0.2f, 0, 0), body: false);
        w.Host.RunFrames(5);
        Assert.Empty(a.Entered);
        Assert.Empty(b.Entered);
    }

    [Fact]
    public void ACallbackThatSwitchesItsColliderOffEndsFurtherContactsThatStep()
    {
        var w = new World(_ => { });
        var (_, runner) = Ball(w.Engine, "Runner", Vector3.Zero, body: true);
        runner.DisableOwnColliderOnContact = true;
        var walls = new List<ContactLog>();
        // All four walls, at 0 to 0.3, overlap the runner from the start, so one step has several
        // contacts to report.
        for (int i = 0; i < 4; i++) walls.Add(Ball(w.Engine, "Wall" + i, new Vector3(0.1f * i, 0, 0), body: false).log);
        w.Host.RunFrames(5);
        Assert.Single(runner.Entered);
        // At most one, because the pair in progress may or may not still tell the wall once the
        // runner is off.
        Assert.True(walls.Sum(x => x.Entered.Count) <= 1);
    }

    [Fact]
    public void TwoBodiesReportToEachOther()
    {
        var w = new World(_ => { });
        var (_, a) = Ball(w.Engine, "A", Vector3.Zero, body: true);
        var (_, b) = Ball(w.Engine, "B", new Vector3(0.9f, 0, 0), body: true);
        w.Host.RunFrames(3);
        Assert.Equal(new[] { "B" }, a.Entered);
        Assert.Equal(new[] { "A" }, b.Entered);
    }
}
