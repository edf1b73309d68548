using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Platform.Tests;

/// <summary>A window-like host: frames of a chosen length, a finger that goes down and up at given wall times, read as a polling window would.</summary>
sealed class PacedHost(Engine engine) : GameHost(engine)
{
    public float FrameSeconds = 1f / 60f;
    public readonly List<(double at, bool down)> Finger = new();
    /// <summary>Where the finger or pointer is; the window reads it at every sample.</summary>
    public Vector2 At = new(540, 480);
    int next;
    bool down;

    protected override float NextFrameDelta() => FrameSeconds;

    protected override InputFrame ReadInput()
    {
        for (; next < Finger.Count && Finger[next].at <= WallTime; next++)
        {
            down = Finger[next].down;
            AddInput(Finger[next].at, Touch(down));
        }
        return Touch(down);
    }

    InputFrame Touch(bool down) => new() { Touching = down, Primary = down, TouchPos = At, Pointer = At };

    public void RunFor(double seconds)
    {
        double until = WallTime + seconds - 1e-6;
        while (WallTime < until) RunFrame();
    }
}

public class FixedStepTests
{
    static (Engine engine, PacedHost host, StepProbe probe) Make(float fps)
    {
        var engine = new Engine();
        var host = new PacedHost(engine) { FrameSeconds = 1f / fps };
        var probe = new GameObject(engine, "probe").AddComponent<StepProbe>();
        return (engine, host, probe);
    }

    [Theory]
    [InlineData(15f, 4)]
    [InlineData(30f, 2)]
    [InlineData(60f, 1)]
    [InlineData(144f, 0)]
    public void EveryFrameRateRunsSixtyStepsOfOneSixtiethPerWallSecond(float fps, int stepsPerFrame)
    {
        var (engine, host, probe) = Make(fps);
        host.RunFor(2.0);
        Assert.InRange(host.Steps, 119, 120);
        Assert.InRange(engine.Time.time, 1.98f, 2.0001f);
        Assert.InRange(engine.Time.realtimeSinceStartup, 1.98f, 2.0001f);
        Assert.All(probe.Seen, s => Assert.Equal(1f / 60f, s.dt));
        // The wall time is shared out over the steps, so the unscaled clock keeps to the wall clock.
        Assert.InRange(probe.Seen.Sum(s => s.unscaled), 1.98f, 2.0001f);
        if (stepsPerFrame > 0) Assert.Equal(host.Steps, host.Frames * stepsPerFrame);
        else Assert.True(host.Frames > host.Steps * 2);
    }

    [Fact]
    public void ASlowFrameCatchesUpAtMostFourStepsThenTheGameRunsSlowerThanTheWall()
    {
        var (engine, host, probe) = Make(60f);
        host.RunFrame();
        host.FrameSeconds = 1f;
        host.RunFrame();
        Assert.Equal(1 + GameHost.MaxStepsPerFrame, host.Steps);
        Assert.Equal(GameHost.MaxStepsPerFrame, host.StepsThisFrame);
        Assert.InRange(engine.Time.time, 5f / 60f - 1e-5f, 5f / 60f + 1e-5f);
        Assert.InRange(engine.Time.realtimeSinceStartup, 1f + 1f / 60f - 1e-4f, 1f + 1f / 60f + 1e-4f);
        // Back to quick frames: no burst of the time dropped.
        host.FrameSeconds = 1f / 60f;
        host.RunFrame();
        Assert.Equal(1, host.StepsThisFrame);
    }

    [Fact]
    public void AtTimeScaleZeroGameTimeStandsAndTheUnscaledClockRuns()
    {
        var (engine, host, probe) = Make(30f);
        engine.Time.timeScale = 0;
        host.RunFor(1.0);
        Assert.Equal(0f, engine.Time.time);
        Assert.All(probe.Seen, s => Assert.Equal(0f, s.dt));
        Assert.InRange(engine.Time.unscaledTime, 0.98f, 1.0001f);
    }

    [Theory]
    [InlineData(15f)]
    [InlineData(144f)]
    public void APressAndReleaseBetweenTwoFramesIsDownForOneStep(float fps)
    {
        var (_, host, probe) = Make(fps);
        host.RunFor(0.5);
        double t = host.WallTime;
        // Down and up again within a few milliseconds: both inside one frame at either rate.
        host.Finger.Add((t + 0.001, true));
        host.Finger.Add((t + 0.004, false));
        host.RunFor(0.5);
        var touches = probe.Seen.Select(s => s.touch).Where(s => s != "").ToArray();
        Assert.Equal(new[] { "began", "ended" }, touches);
    }

    [Fact]
    public void AClickIsLetGoWhereItWasLetGoEvenWhenThePointerMovesOnBeforeTheNextStep()
    {
        var (_, host, probe) = Make(144f);
        host.RunFor(0.5);
        host.At = new Vector2(100, 100);
        double t = host.WallTime;
        host.Finger.Add((t + 0.001, true));
        host.Finger.Add((t + 0.003, false));
        host.RunFrame();
        // The pointer has moved away by the next samples, before any step has seen the release.
        host.At = new Vector2(900, 900);
        host.RunFor(0.2);
        var ended = probe.Seen.First(s => s.touch == "ended");
        Assert.Equal(new Vector2(100, 100), ended.at);
        Assert.Equal(new Vector2(900, 900), probe.Seen[^1].at);
    }

    [Theory]
    [InlineData(15f)]
    [InlineData(30f)]
    [InlineData(144f)]
    public void EachStepSeesTheFingerAsItWasAtItsOwnMoment(float fps)
    {
        // Down at 0.51 s, up at 0.76 s: the steps of 0.5 to 0.75 s hold, whatever the frames.
        var (_, host, probe) = Make(fps);
        host.Finger.Add((0.51, true));
        host.Finger.Add((0.76, false));
        host.RunFor(1.2);
        int began = probe.Seen.FindIndex(s => s.touch == "began");
        int ended = probe.Seen.FindIndex(s => s.touch == "ended");
        // Step n stands for the moment n/60 s; the first to see the finger is the one at 31/60 s.
        Assert.Equal(30, began);
        Assert.Equal(45, ended);
    }
}
