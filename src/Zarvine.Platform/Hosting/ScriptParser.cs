/*
 * Turns the text of an input script into a list of timed steps, checking the whole script before
 * any step is handed back. Parse walks the lines, demands "at SECONDS" first, and lets the third
 * word choose how the remaining words are read. Ad steps are handed to AdScript.Parse and pad
 * steps to PadStep, while numeric arguments go through Number. The first bad line throws a
 * ScriptException carrying its line number, so a caller gets the full list or nothing. No state is
 * kept between calls.
 */
using System.Globalization;
namespace Zarvine.Platform;

/// <summary>
/// Timed input for black-box runs, one step a line: "at SECONDS click PATH", "at SECONDS hold X Y FOR",
/// "at SECONDS key NAME [FOR]" (or "Shift+L", held together), "at SECONDS ad watch|close|skip", "at SECONDS ad show FORMAT", "at SECONDS network on|off",
/// "at SECONDS drop FILE" (a file dropped on the window), "at SECONDS type TEXT" (typed into the focused
/// text field), "at SECONDS pad press|hold|stick|plug|unplug ..." (a game pad). Blank lines and lines
/// starting with '#' are skipped.
/// </summary>
public static class ScriptParser
{
    /// <summary>
    /// Returns an empty list for a script of only blank and '#' lines. Step words such as "click"
    /// are matched exactly, case included, unlike key names.
    /// </summary>
    public static List<ScriptStep> Parse(string text)
    {
        var steps = new List<ScriptStep>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Counted from 1 and before blank or '#' lines are skipped, so the number in a message
            // matches the line in the script.
            int n = i + 1;
            // Trimming also drops the '\r' that splitting on '\n' leaves behind in files with
            // Windows line endings.
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            // A null separator splits on any white space, so tabs and runs of spaces work; a line
            // that isn't blank gives at least one word, which makes w[0] valid below.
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
                    // Names joined by '+' must have no spaces around it: "Shift + L" splits into
                    // three words, giving six in all, and is refused here.
                    if (w.Length is not (4 or 5)) throw new ScriptException(n, "key takes one key name and how long it is held, if longer than a tap, e.g. 'at 2 key Escape' or 'at 2 key Space 1.5' (held with others: 'at 2 key Control+Z')");
                    // "Shift+L": every name but the last is held with the last for the same frame.
                    var names = w[3].Split('+');
                    long with = 0;
                    // This starting value never reaches a step: Split returns at least one name,
                    // and each pass either overwrites key or throws.
                    var key = Key.Escape;
                    for (int k = 0; k < names.Length; k++)
                    {
                        // TryParse alone would also take numbers, so the int test refuses a word
                        // like "5" even where a key has that value. An empty name, as in "Shift+",
                        // fails to parse.
                        if (!Enum.TryParse(names[k], ignoreCase: true, out key) || !Enum.IsDefined(key) || int.TryParse(names[k], out _))
                            throw new ScriptException(n, $"unknown key '{names[k]}' (keys: {string.Join(", ", Enum.GetNames<Key>())})");
                        // For "Shift+L" the first pass puts Shift's bit into with, and the second
                        // leaves L in key alone, to become the step's main key.
                        if (k < names.Length - 1) with |= InputFrame.Bit(key);
                    }
                    float held = 0;
                    // An explicit 0 is refused, so a For of 0 in a key step means that no duration
                    // was written.
                    if (w.Length == 5 && (held = (float)Number(n, w[4], "FOR")) <= 0) throw new ScriptException(n, "FOR must be more than 0 seconds");
                    steps.Add(new ScriptStep(n, at, ScriptAction.Key, Key: key, For: held, With: with));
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
                    // The search for "drop" finds the step word itself, since only "at" and a
                    // checked number stand before it. In "at 2 drop /tmp/my song.mp3" it sits at
                    // index 5, so the path is cut from index 9 and trimmed.
                    if (rest.Length == 0) throw new ScriptException(n, "drop takes a file path, e.g. 'at 2 drop /tmp/song.mp3'");
                    steps.Add(new ScriptStep(n, at, ScriptAction.Drop, Path: rest));
                    break;
                case "type":
                    // The rest of the line after "type " is the text, its inner spaces kept.
                    var typed = System.Text.RegularExpressions.Regex.Match(line, @"^at\s+\S+\s+type\s(.*)$").Groups[1].Value;
                    // Only one white-space character after "type" is consumed, so a second space
                    // becomes part of the text; trailing spaces went with the earlier Trim. A bare
                    // "at 2 type" doesn't match, which leaves the group empty and ends up here.
                    if (typed.Length == 0) throw new ScriptException(n, "type takes the text to type, e.g. 'at 2 type neon'");
                    steps.Add(new ScriptStep(n, at, ScriptAction.Type, Arg: typed));
                    break;
                case "pad":
                    steps.Add(PadStep(n, at, w));
                    break;
                default:
                    throw new ScriptException(n, $"unknown step '{w[2]}' (click, hold, key, ad, network, drop, type or pad)");
            }
        }
        // ScriptPlayer takes steps from the front while they are due, so a late step ahead of an
        // early one would hold it back. List.Sort isn't stable, hence the line number as
        // tie-break: steps with equal times keep their script order.
        steps.Sort((a, b) => a.At != b.At ? a.At.CompareTo(b.At) : a.Line.CompareTo(b.Line));
        return steps;
    }

    /// <summary>The pad's buttons as scripts name them.</summary>
    public static readonly (string name, PadButton button)[] PadNames =
    {
        ("face-bottom", PadButton.FaceBottom), ("face-right", PadButton.FaceRight), ("face-left", PadButton.FaceLeft),
        ("face-top", PadButton.FaceTop), ("start", PadButton.Start),
        ("up", PadButton.Up), ("down", PadButton.Down), ("left", PadButton.Left), ("right", PadButton.Right),
    };

    /// <summary>
    /// The word counts include "at", the time and "pad", so the pad action is w[3] and its
    /// arguments start at w[4].
    /// </summary>
    static ScriptStep PadStep(int n, double at, string[] w)
    {
        const string Usage = "pad takes press BUTTON, hold BUTTON FOR, stick X Y FOR, plug [N] or unplug, e.g. 'at 2 pad press face-bottom'";
        if (w.Length < 4) throw new ScriptException(n, Usage);
        switch (w[3])
        {
            case "press":
                if (w.Length != 5) throw new ScriptException(n, "pad press takes one button, e.g. 'at 2 pad press start'");
                return new ScriptStep(n, at, ScriptAction.Pad, Arg: "press", Pad: PadButtonNamed(n, w[4]));
            case "hold":
                if (w.Length != 6) throw new ScriptException(n, "pad hold takes BUTTON FOR, e.g. 'at 2 pad hold face-bottom 1.5'");
                float f = (float)Number(n, w[5], "FOR");
                if (f <= 0) throw new ScriptException(n, "FOR must be more than 0 seconds");
                return new ScriptStep(n, at, ScriptAction.Pad, Arg: "hold", Pad: PadButtonNamed(n, w[4]), For: f);
            case "stick":
                if (w.Length != 7) throw new ScriptException(n, "pad stick takes X Y FOR, e.g. 'at 2 pad stick 0 -1 0.5'");
                float x = (float)Number(n, w[4], "X"), y = (float)Number(n, w[5], "Y"), sf = (float)Number(n, w[6], "FOR");
                // Unlike the screen fractions of "hold", stick axes are signed with 0 at the
                // centre.
                if (x < -1 || x > 1 || y < -1 || y > 1) throw new ScriptException(n, "the stick's X and Y go from -1 to 1 (up and right positive)");
                if (sf <= 0) throw new ScriptException(n, "FOR must be more than 0 seconds");
                return new ScriptStep(n, at, ScriptAction.Pad, Arg: "stick", X: x, Y: y, For: sf);
            case "plug":
                if (w.Length > 5) throw new ScriptException(n, "pad plug takes at most the pad's number, e.g. 'at 2 pad plug 1'");
                int index = 0;
                // NumberStyles.None admits digits only, so "-1" fails to parse and just the upper
                // bound needs testing. Without a number the index stays 0.
                if (w.Length == 5 && (!int.TryParse(w[4], NumberStyles.None, CultureInfo.InvariantCulture, out index) || index > 3))
                    throw new ScriptException(n, $"the pad's number goes from 0 to 3, not '{w[4]}'");
                return new ScriptStep(n, at, ScriptAction.Pad, Arg: "plug", Index: index);
            case "unplug":
                if (w.Length != 4) throw new ScriptException(n, "pad unplug takes nothing more");
                return new ScriptStep(n, at, ScriptAction.Pad, Arg: "unplug");
            default:
                throw new ScriptException(n, Usage);
        }
    }

    static PadButton PadButtonNamed(int n, string word)
    {
        // Names must match exactly, case included: "start" is found, "Start" is not.
        foreach (var (name, button) in PadNames)
            if (name == word) return button;
        throw new ScriptException(n, $"unknown pad button '{word}' (buttons: {string.Join(", ", PadNames.Select(p => p.name))})");
    }

    /// <summary>
    /// Reads with the invariant culture, so "1.5" means the same on every machine, while "1,5" and
    /// "1e3" are refused. The words "NaN" and "Infinity" can get through TryParse, hence the extra
    /// tests; a NaN would slip past the callers' range checks, as its comparisons are false.
    /// </summary>
    static double Number(int line, string word, string what)
    {
        if (!double.TryParse(word, NumberStyles.AllowDecimalPoint | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out double v)
            || double.IsNaN(v) || double.IsInfinity(v))
            throw new ScriptException(line, $"{what} must be a number, not '{word}'");
        return v;
    }
}
