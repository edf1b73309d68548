namespace Zarvine.Platform;

/// <summary>
/// The one game loop. A host supplies the clock, the input and the drawing; the desktop window and the
/// headless runner both derive from this.
/// <para>
/// The game always advances in fixed steps of <see cref="Step"/>: each drawn frame runs as many steps as
/// the wall clock says are due (none on a fast screen, several after a slow frame, at most
/// <see cref="MaxStepsPerFrame"/>, after which the game slows rather than jumps), then draws once. Input
/// samples carry the wall time they were read at and each step sees the samples of its own moment, one
/// change of the finger or the keys per step, so a press and release between two drawn frames still
/// gives one step with the finger down. The same input timeline thus plays the same at any frame rate.
/// </para>
/// </summary>
public abstract class GameHost
{
    public const float Step = 1f / 60f;

    /// <summary>Steps one drawn frame may run to catch up; beyond that the game runs slower than the wall clock.</summary>
    public const int MaxStepsPerFrame = 4;

    // Samples not yet seen by a step; held to a few, merging equal states.
    const int MaxPending = 8;

    readonly List<(double at, InputFrame frame)> pending = new(MaxPending);
    InputFrame current;
    double wallNow, lastStepAt, accumulator;

    protected GameHost(Engine engine) => Engine = engine;

    public Engine Engine { get; }

    /// <summary>Frames drawn so far (headless: one step each).</summary>
    public int Frames { get; private set; }

    /// <summary>Fixed game steps run so far.</summary>
    public int Steps { get; private set; }

    /// <summary>Steps the last drawn frame ran (0 when the screen is faster than the game's step).</summary>
    public int StepsThisFrame { get; private set; }

    /// <summary>Wall-clock seconds since the first frame, as the host's clock tells them.</summary>
    public double WallTime => wallNow;

    /// <summary>Wall-clock seconds between the last two drawn frames.</summary>
    public float WallDelta { get; private set; }

    /// <summary>Set to stop the loop after the current frame (quit, frame limit, fault).</summary>
    public bool StopRequested { get; set; }

    /// <summary>Wall-clock seconds since the previous drawn frame.</summary>
    protected abstract float NextFrameDelta();

    /// <summary>Reads the devices as they are now, at the start of a drawn frame.</summary>
    protected abstract InputFrame ReadInput();

    /// <summary>Draws the frame (nothing when headless).</summary>
    protected virtual void Render() { }

    /// <summary>After the frame has ended: audio output, pacing, screenshots.</summary>
    protected virtual void AfterFrame() { }

    /// <summary>
    /// Records the devices as read at wall time <paramref name="at"/> between drawn frames (a host that polls
    /// while it waits), so that a press and release shorter than a frame still reaches the game.
    /// </summary>
    protected void AddInput(double at, in InputFrame frame)
    {
        if (pending.Count > 0)
        {
            var (lastAt, last) = pending[^1];
            // A sample where the hold changed keeps its own position (a click lands where it was let go).
            bool lastIsChange = !SameHold(last, pending.Count > 1 ? pending[^2].frame : current);
            if ((SameHold(last, frame) && !lastIsChange) || pending.Count >= MaxPending)
            {
                pending[^1] = (lastAt, Merge(last, frame));
                return;
            }
        }
        pending.Add((at, frame));
    }

    /// <summary>Runs one whole drawn frame: the steps that are due, then the drawing; false once the loop should stop.</summary>
    public bool RunFrame()
    {
        float dt = NextFrameDelta();
        if (dt < 0 || float.IsNaN(dt)) dt = 0;
        WallDelta = dt;
        wallNow += dt;
        AddInput(wallNow, ReadInput());

        accumulator += dt;
        int due = (int)((accumulator + 1e-9) / Step);
        if (due > MaxStepsPerFrame)
        {
            due = MaxStepsPerFrame;
            accumulator = 0;
        }
        else accumulator = Math.Max(0, accumulator - due * (double)Step);

        StepsThisFrame = due;
        for (int i = 0; i < due; i++)
        {
            // The moment this step stands for; after a capped catch-up the steps take the latest moments.
            double at = Math.Max(lastStepAt, wallNow - accumulator - (due - 1 - i) * (double)Step);
            float real = (float)(at - lastStepAt);
            lastStepAt = at;
            // The built-in player, when one plays, sets the finger inside the step (Engine.AutoPilot).
            Engine.Frame(real, Step, InputAt(at));
            Steps++;
            if (i < due - 1) EndStep();
        }
        Render();
        if (due > 0) EndStep();
        Frames++;
        AfterFrame();
        if (Engine.Fault is not null || Engine.Device.QuitRequested) StopRequested = true;
        return !StopRequested;
    }

    void EndStep()
    {
        Engine.EndFrame();
        if (Engine.Fault is not null || Engine.Device.QuitRequested) StopRequested = true;
        // Steps the game asked for at once (a practice run catching up), run here without drawing between.
        while (Engine.StepsOwed > 0 && !StopRequested)
        {
            Engine.StepsOwed--;
            Engine.Frame(0, Step, current);
            Steps++;
            Engine.EndFrame();
            if (Engine.Fault is not null || Engine.Device.QuitRequested) StopRequested = true;
        }
    }

    /// <summary>The input a step at wall time <paramref name="at"/> sees: the samples up to then, one change of hold per step.</summary>
    InputFrame InputAt(double at)
    {
        string? text = null;
        float scroll = 0;
        while (pending.Count > 0 && pending[0].at <= at + 1e-9)
        {
            var s = pending[0].frame;
            bool differs = !SameHold(s, current);
            pending.RemoveAt(0);
            if (s.Text is not null) text = text is null ? s.Text : text + s.Text;
            scroll += s.Scroll;
            current = s;
            current.Text = null;
            current.Scroll = 0;
            // One change of hold per step, seen where it happened; later samples wait for the next step.
            if (differs) break;
        }
        var f = current;
        f.Text = text;
        f.Scroll = scroll;
        return f;
    }

    static bool SameHold(in InputFrame a, in InputFrame b) =>
        a.Touching == b.Touching && a.Primary == b.Primary && a.Secondary == b.Secondary && a.Middle == b.Middle && a.KeysHeld == b.KeysHeld
        && a.PadButtons == b.PadButtons && a.PadConnected == b.PadConnected && a.PadIndex == b.PadIndex
        && PadMapper.StickStep(a.PadStick) == PadMapper.StickStep(b.PadStick);

    static InputFrame Merge(in InputFrame older, in InputFrame newer)
    {
        var m = newer;
        m.Text = older.Text is null ? newer.Text : newer.Text is null ? older.Text : older.Text + newer.Text;
        m.Scroll = older.Scroll + newer.Scroll;
        return m;
    }

    /// <summary>Runs until stopped, or for at most <paramref name="maxFrames"/> frames.</summary>
    public void Run(int maxFrames = -1)
    {
        while (!StopRequested && (maxFrames < 0 || Frames < maxFrames))
            if (!RunFrame()) break;
    }
}
