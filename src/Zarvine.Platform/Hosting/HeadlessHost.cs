using System.Numerics;

namespace Zarvine.Platform;

/// <summary>
/// Runs the game loop at a fixed 1/60 s step with scripted input: the host of tests and of --headless.
/// The screen is 1080×1920 pixels unless set otherwise.
/// </summary>
public class HeadlessHost : GameHost
{
    InputFrame next;
    readonly List<(int frame, Action<HeadlessHost> act)> script = new();

    public HeadlessHost(Engine engine, int width = 1080, int height = 1920) : base(engine)
    {
        engine.Input.SetScreen(width, height, 96f);
    }

    /// <summary>The input every following frame sees until changed.</summary>
    public ref InputFrame NextInput => ref next;

    /// <summary>Audio frames (stereo samples) the host renders per game frame: 44100 / 60.</summary>
    public const int AudioFramesPerFrame = 735;

    /// <summary>Called after each frame with the engine; the program writes audio and screenshots here.</summary>
    public event Action<HeadlessHost>? FrameEnded;

    protected override float NextFrameDelta() => Step;

    protected override InputFrame ReadInput()
    {
        for (int i = 0; i < script.Count; i++)
        {
            if (script[i].frame > Frames) continue;
            var act = script[i].act;
            script.RemoveAt(i--);
            act(this);
        }
        var f = next;
        next.Text = null;
        next.Scroll = 0;
        return f;
    }

    protected override void AfterFrame() => FrameEnded?.Invoke(this);

    /// <summary>Runs an action just before frame <paramref name="frame"/> (0-based count of frames already run).</summary>
    public void At(int frame, Action<HeadlessHost> act) => script.Add((frame, act));

    public void RunFrames(int n)
    {
        for (int i = 0; i < n && !StopRequested; i++) RunFrame();
    }

    public void RunSeconds(float seconds) => RunFrames((int)MathF.Round(seconds / Step));

    /// <summary>Runs frames until <paramref name="done"/> holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames = 60 * 60)
    {
        for (int i = 0; i < maxFrames && !StopRequested; i++)
        {
            if (done()) return true;
            RunFrame();
        }
        return done();
    }

    /// <summary>Puts a finger down at a screen fraction (0..1 from the bottom-left), held until <see cref="Release"/>.</summary>
    public void Touch(float fx = 0.5f, float fy = 0.25f)
    {
        var p = new Vector2(fx * Engine.Input.screenWidth, fy * Engine.Input.screenHeight);
        next.Touching = true;
        next.TouchPos = p;
        next.Pointer = p;
        next.Primary = true;
    }

    public void Release()
    {
        next.Touching = false;
        next.Primary = false;
    }

    /// <summary>Holds the screen for <paramref name="seconds"/> of frames, then lets go.</summary>
    public void Hold(float seconds, float fx = 0.5f, float fy = 0.25f)
    {
        Touch(fx, fy);
        RunSeconds(seconds);
        Release();
    }

    public void HoldFrames(int frames, float fx = 0.5f, float fy = 0.25f)
    {
        Touch(fx, fy);
        RunFrames(frames);
        Release();
    }

    /// <summary>Presses the pressable at an object path ("Canvas/4/9"); throws when there is none or it refuses.</summary>
    public void Press(string path)
    {
        if (!TryPress(path)) throw new InvalidOperationException($"nothing pressable at '{path}'");
    }

    public bool TryPress(string path)
    {
        using var _ = Engine.Enter();
        // A full-screen layer (an ad) covers the UI: nothing under it can be pressed.
        if (Engine.Covered) return false;
        var go = Engine.FindPath(path);
        if (go is null || !go.activeInHierarchy) return false;
        foreach (var c in go.Components)
            if (c is IPressable p && c.isActiveAndEnabled) return p.Press();
        return false;
    }

    /// <summary>Types text into whatever has the keyboard focus, next frame.</summary>
    public void Type(string text) => next.Text = text;

    public void Key(Key key, bool down)
    {
        if (down) next.KeysHeld |= InputFrame.Bit(key);
        else next.KeysHeld &= ~InputFrame.Bit(key);
    }

    /// <summary>Presses and releases a key over two frames.</summary>
    public void TapKey(Key key)
    {
        Key(key, true);
        RunFrame();
        Key(key, false);
        RunFrame();
    }
}
