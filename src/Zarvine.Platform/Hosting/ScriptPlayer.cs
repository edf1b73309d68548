using System.Numerics;
namespace Zarvine.Platform;

/// <summary>Plays parsed steps into the input of each frame, by the engine's real time since start.</summary>
public sealed class ScriptPlayer
{
    readonly List<ScriptStep> steps;
    int next;
    double holdUntil = -1;
    Vector2 holdPos;
    int clickPhase;
    Vector2 clickPos;
    long keyUpBits;
    readonly AdScript ads = new();
    // Keys held for a while (key NAME FOR): until when.
    readonly double[] keyHeldUntil = new double[Enum.GetValues<Key>().Length];
    // The scripted pad, once a step has used it: which one, plugged or not, buttons held until when,
    // buttons pressed for one frame, the stick until when.
    bool padScripted, padConnected;
    int padIndex, padTapBits;
    readonly double[] padHeldUntil = new double[Enum.GetValues<PadButton>().Length];
    Vector2 stick;
    double stickUntil = -1;

    public ScriptPlayer(List<ScriptStep> steps) => this.steps = steps;

    public bool Finished => next >= steps.Count && holdUntil < 0 && clickPhase == 0 && keyUpBits == 0 && ads.Idle
        && padTapBits == 0 && stickUntil < 0 && Array.TrueForAll(padHeldUntil, t => t <= 0) && Array.TrueForAll(keyHeldUntil, t => t <= 0);

    public void BeforeFrame(Engine engine, ref InputFrame input)
    {
        // Steps fall due by the real time that has passed before this frame.
        double now = engine.Time.realtimeSinceStartup;
        var screen = new Vector2(engine.Input.screenWidth, engine.Input.screenHeight);
        // Pad buttons pressed last frame go up now.
        padTapBits = 0;

        // A click is a touch for one frame and a release the next.
        if (clickPhase == 2)
        {
            // The finger lifts where it went down: that release is the click.
            clickPhase = 0;
            input.TouchPos = input.Pointer = clickPos;
        }
        else if (clickPhase == 1)
        {
            input.Touching = input.Primary = true;
            input.TouchPos = input.Pointer = clickPos;
            clickPhase = 2;
            HeldInto(engine, ref input, now);
            return;
        }
        // Keys pressed last frame go up now.
        keyUpBits = 0;
        ads.Step(engine);

        while (next < steps.Count && steps[next].At <= now + 1e-6)
        {
            var s = steps[next++];
            switch (s.Action)
            {
                case ScriptAction.Hold:
                    holdUntil = s.At + s.For;
                    holdPos = new Vector2(s.X, s.Y) * screen;
                    break;
                case ScriptAction.Key:
                    input.Hold(s.Key);
                    input.KeysHeld |= s.With;
                    keyUpBits |= InputFrame.Bit(s.Key) | s.With;
                    if (s.For > 0) keyHeldUntil[(int)s.Key] = s.At + s.For;
                    break;
                case ScriptAction.Drop:
                    FileDrops.Deliver(engine, [s.Path]);
                    break;
                case ScriptAction.Type:
                    input.Text = (input.Text ?? "") + s.Arg;
                    break;
                case ScriptAction.Click:
                    Click(engine, s);
                    if (clickPhase == 1) goto done;
                    break;
                case ScriptAction.Pad:
                    Pad(s);
                    break;
                case ScriptAction.Ad or ScriptAction.Network:
                    ads.Run(engine, s);
                    break;
            }
        }
        done:
        HeldInto(engine, ref input, now);
        if (holdUntil >= 0)
        {
            if (now < holdUntil)
            {
                input.Touching = input.Primary = true;
                input.TouchPos = input.Pointer = holdPos;
            }
            else
            {
                input.Pointer = holdPos;
                holdUntil = -1;
            }
        }
        if (clickPhase == 1)
        {
            input.Touching = input.Primary = true;
            input.TouchPos = input.Pointer = clickPos;
            clickPhase = 2;
        }
    }

    // What stays down from earlier steps: keys held for a while, the pad.
    void HeldInto(Engine engine, ref InputFrame input, double now)
    {
        for (int i = 0; i < keyHeldUntil.Length; i++)
        {
            if (keyHeldUntil[i] <= 0) continue;
            if (now < keyHeldUntil[i] - 1e-6) input.Hold((Key)i);
            else keyHeldUntil[i] = 0;
        }
        SpaceFinger(engine, ref input);
        if (padScripted) PadInto(ref input, now);
    }

    // A scripted Space is a finger at the bottom centre, as the window makes of the real key, unless it
    // types into a text field.
    void SpaceFinger(Engine engine, ref InputFrame input)
    {
        bool space = (input.KeysHeld & (1L << (int)Key.Space)) != 0;
        if (!space)
        {
            spaceTyping = false;
            return;
        }
        if (engine.GetSystem<UiSystem>()?.Focused is not null) spaceTyping = true;
        if (spaceTyping || input.Touching) return;
        input.Touching = true;
        input.TouchPos = PadMapper.FingerSpot(engine.Input.screenWidth, engine.Input.screenHeight, engine.Ads);
    }

    bool spaceTyping;

    void Pad(ScriptStep s)
    {
        padScripted = true;
        switch (s.Arg)
        {
            case "plug":
                padConnected = true;
                padIndex = s.Index;
                return;
            case "unplug":
                padConnected = false;
                Array.Clear(padHeldUntil);
                stickUntil = -1;
                return;
        }
        // A pad that is used is plugged in.
        padConnected = true;
        switch (s.Arg)
        {
            case "press": padTapBits |= 1 << (int)s.Pad; break;
            case "hold": padHeldUntil[(int)s.Pad] = s.At + s.For; break;
            case "stick":
                stick = new Vector2(s.X, s.Y);
                stickUntil = s.At + s.For;
                break;
        }
    }

    void PadInto(ref InputFrame input, double now)
    {
        input.PadConnected = padConnected;
        input.PadIndex = padIndex;
        int bits = padTapBits;
        for (int i = 0; i < padHeldUntil.Length; i++)
        {
            if (padHeldUntil[i] <= 0) continue;
            if (now < padHeldUntil[i] - 1e-6) bits |= 1 << i;
            else padHeldUntil[i] = 0;
        }
        input.PadButtons = padConnected ? bits : 0;
        if (stickUntil >= 0 && now >= stickUntil - 1e-6) stickUntil = -1;
        input.PadStick = padConnected && stickUntil >= 0 ? stick : Vector2.Zero;
    }

    void Click(Engine engine, ScriptStep s)
    {
        if (engine.Ads.Showing is { } covering)
        {
            engine.Log.Error($"script line {s.Line}: '{s.Path}' is under the {covering.FormatName} on screen ('ad close', 'ad skip' or 'ad watch' first)");
            return;
        }
        var go = engine.FindPath(s.Path);
        if (go is null || !go.activeInHierarchy)
        {
            engine.Log.Error($"script line {s.Line}: no active object at '{s.Path}'");
            return;
        }
        // Through the pointer when the object is what a finger at its centre would hit; else press it directly.
        var ui = engine.GetSystem<UiSystem>();
        var rt = go.GetComponent<RectTransform>();
        if (ui is not null && rt?.canvas is not null)
        {
            var p = rt.canvasRect.center * rt.canvas.scaleFactor;
            var hit = ui.TargetAt(p);
            if (hit is not null && (hit == go || hit.transform.IsChildOf(go.transform)))
            {
                clickPos = p;
                clickPhase = 1;
                return;
            }
        }
        foreach (var c in go.Components)
            if (c is IPressable pressable && c.isActiveAndEnabled && pressable.Press()) return;
        engine.Log.Error($"script line {s.Line}: nothing pressable at '{s.Path}'");
    }
}
