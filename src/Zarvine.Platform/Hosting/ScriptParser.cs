using System.Globalization;
namespace Zarvine.Platform;

/// <summary>
/// Timed input for black-box runs, one step a line: "at SECONDS click PATH", "at SECONDS hold X Y FOR",
/// "at SECONDS key NAME" (or "Shift+L", held together), "at SECONDS ad watch|close|skip", "at SECONDS ad show FORMAT", "at SECONDS network on|off",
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
                    if (w.Length != 4) throw new ScriptException(n, "key takes one key name, e.g. 'at 2 key Escape' (held with others: 'at 2 key Control+Z')");
                    // "Shift+L": every name but the last is held with the last for the same frame.
                    var names = w[3].Split('+');
                    long with = 0;
                    var key = Key.Escape;
                    for (int k = 0; k < names.Length; k++)
                    {
                        if (!Enum.TryParse(names[k], ignoreCase: true, out key) || !Enum.IsDefined(key) || int.TryParse(names[k], out _))
                            throw new ScriptException(n, $"unknown key '{names[k]}' (keys: {string.Join(", ", Enum.GetNames<Key>())})");
                        if (k < names.Length - 1) with |= 1L << (int)key;
                    }
                    steps.Add(new ScriptStep(n, at, ScriptAction.Key, Key: key, With: with));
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
