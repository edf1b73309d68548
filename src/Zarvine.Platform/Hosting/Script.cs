using System.Globalization;
using System.Numerics;
namespace Zarvine.Platform;

public enum ScriptAction { Click, Hold, Key, Ad, Network, Drop, Type }

/// <summary>One timed input step of a --script file.</summary>
public readonly record struct ScriptStep(int Line, double At, ScriptAction Action, string Path = "", float X = 0, float Y = 0, float For = 0, Key Key = default, string Arg = "");

/// <summary>A script line that cannot be run; the message carries its line number and why.</summary>
public sealed class ScriptException(int line, string why) : Exception($"script line {line}: {why}")
{
    public int Line { get; } = line;
}

/// <summary>
/// Timed input for black-box runs, one step a line: "at SECONDS click PATH", "at SECONDS hold X Y FOR",
/// "at SECONDS key NAME", "at SECONDS ad watch|close|skip", "at SECONDS ad show FORMAT", "at SECONDS network on|off",
/// "at SECONDS drop FILE" (a file dropped on the window), "at SECONDS type TEXT" (typed into the focused
/// text field). Blank lines and lines starting with '#' are skipped.
/// </summary>
public static class ScriptParser
{
    public static List<ScriptStep> Parse(string text)
    {
        var steps = new List<ScriptStep>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int n = i + 1;
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var w = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (w[0] != "at") throw new ScriptException(n, $"a step starts with 'at SECONDS', not '{w[0]}'");
            if (w.Length < 3) throw new ScriptException(n, "expected 'at SECONDS click|hold|key ...'");
            double at = Number(n, w[1], "the time");
            if (at < 0) throw new ScriptException(n, $"the time {w[1]} is before the start");
            switch (w[2])
            {
                case "click":
                    if (w.Length != 4) throw new ScriptException(n, "click takes one object path, e.g. 'at 2 click Canvas/0/3'");
                    steps.Add(new ScriptStep(n, at, ScriptAction.Click, Path: w[3]));
                    break;
                case "hold":
                    if (w.Length != 6) throw new ScriptException(n, "hold takes X Y FOR, e.g. 'at 2 hold 0.5 0.25 1.5'");
                    float x = (float)Number(n, w[3], "X"), y = (float)Number(n, w[4], "Y"), f = (float)Number(n, w[5], "FOR");
                    if (x < 0 || x > 1 || y < 0 || y > 1) throw new ScriptException(n, "X and Y are screen fractions from 0 to 1");
                    if (f <= 0) throw new ScriptException(n, "FOR must be more than 0 seconds");
                    steps.Add(new ScriptStep(n, at, ScriptAction.Hold, X: x, Y: y, For: f));
                    break;
                case "key":
                    if (w.Length != 4) throw new ScriptException(n, "key takes one key name, e.g. 'at 2 key Escape'");
                    if (!Enum.TryParse<Key>(w[3], ignoreCase: true, out var key) || !Enum.IsDefined(key) || int.TryParse(w[3], out _))
                        throw new ScriptException(n, $"unknown key '{w[3]}' (keys: {string.Join(", ", Enum.GetNames<Key>())})");
                    steps.Add(new ScriptStep(n, at, ScriptAction.Key, Key: key));
                    break;
                case "ad":
                    steps.Add(AdScript.Parse(n, at, w));
                    break;
                case "network":
                    if (w.Length != 4 || w[3] is not ("on" or "off")) throw new ScriptException(n, "network takes on or off, e.g. 'at 2 network off'");
                    steps.Add(new ScriptStep(n, at, ScriptAction.Network, Arg: w[3]));
                    break;
                case "drop":
                    // The rest of the line is the path, spaces and all.
                    var rest = line[(line.IndexOf("drop", StringComparison.Ordinal) + 4)..].Trim();
                    if (rest.Length == 0) throw new ScriptException(n, "drop takes a file path, e.g. 'at 2 drop /tmp/song.mp3'");
                    steps.Add(new ScriptStep(n, at, ScriptAction.Drop, Path: rest));
                    break;
                case "type":
                    // The rest of the line after "type " is the text, its inner spaces kept.
                    var typed = System.Text.RegularExpressions.Regex.Match(line, @"^at\s+\S+\s+type\s(.*)$").Groups[1].Value;
                    if (typed.Length == 0) throw new ScriptException(n, "type takes the text to type, e.g. 'at 2 type neon'");
                    steps.Add(new ScriptStep(n, at, ScriptAction.Type, Arg: typed));
                    break;
                default:
                    throw new ScriptException(n, $"unknown step '{w[2]}' (click, hold, key, ad, network, drop or type)");
            }
        }
        steps.Sort((a, b) => a.At != b.At ? a.At.CompareTo(b.At) : a.Line.CompareTo(b.Line));
        return steps;
    }

    static double Number(int line, string word, string what)
    {
        if (!double.TryParse(word, NumberStyles.AllowDecimalPoint | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out double v)
            || double.IsNaN(v) || double.IsInfinity(v))
            throw new ScriptException(line, $"{what} must be a number, not '{word}'");
        return v;
    }
}

/// <summary>Plays parsed steps into the input of each frame, by the engine's real time since start.</summary>
public sealed class ScriptPlayer
{
    readonly List<ScriptStep> steps;
    int next;
    double holdUntil = -1;
    Vector2 holdPos;
    int clickPhase;
    Vector2 clickPos;
    int keyUpBits;
    readonly AdScript ads = new();

    public ScriptPlayer(List<ScriptStep> steps) => this.steps = steps;

    public bool Finished => next >= steps.Count && holdUntil < 0 && clickPhase == 0 && keyUpBits == 0 && ads.Idle;

    public void BeforeFrame(Engine engine, ref InputFrame input)
    {
        // Steps fall due by the real time that has passed before this frame.
        double now = engine.Time.realtimeSinceStartup;
        var screen = new Vector2(engine.Input.screenWidth, engine.Input.screenHeight);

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
                    keyUpBits |= 1 << (int)s.Key;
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
                case ScriptAction.Ad or ScriptAction.Network:
                    ads.Run(engine, s);
                    break;
            }
        }
        done:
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
