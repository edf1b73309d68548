namespace Zarvine.Platform;

/// <summary>Something a host can press by object path: a button, a toggle.</summary>
public interface IPressable
{
    /// <summary>Presses it as a click would; false when it is not pressable now (inactive, not interactable).</summary>
    bool Press();
}

/// <summary>
/// The one game loop. A host supplies the clock, the input and the drawing; the desktop window and the
/// headless runner both derive from this.
/// </summary>
public abstract class GameHost
{
    protected GameHost(Engine engine) => Engine = engine;

    public Engine Engine { get; }

    /// <summary>Frames run so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Set to stop the loop after the current frame (quit, frame limit, fault).</summary>
    public bool StopRequested { get; set; }

    /// <summary>Seconds since the previous frame.</summary>
    protected abstract float NextFrameDelta();

    /// <summary>Reads the devices for this frame.</summary>
    protected abstract InputFrame ReadInput();

    /// <summary>Draws the frame (nothing when headless).</summary>
    protected virtual void Render() { }

    /// <summary>After the frame has ended: audio output, pacing, screenshots.</summary>
    protected virtual void AfterFrame() { }

    /// <summary>Runs one whole frame; false once the loop should stop.</summary>
    public bool RunFrame()
    {
        float dt = NextFrameDelta();
        var input = ReadInput();
        Engine.Frame(dt, input);
        Render();
        Engine.EndFrame();
        Frames++;
        AfterFrame();
        if (Engine.Fault is not null || Engine.Device.QuitRequested) StopRequested = true;
        return !StopRequested;
    }

    /// <summary>Runs until stopped, or for at most <paramref name="maxFrames"/> frames.</summary>
    public void Run(int maxFrames = -1)
    {
        while (!StopRequested && (maxFrames < 0 || Frames < maxFrames))
            if (!RunFrame()) break;
    }
}
