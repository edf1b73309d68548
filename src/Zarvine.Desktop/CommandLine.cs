using System.Globalization;
using System.Text;
using Zarvine.Platform;

namespace Zarvine.Desktop;

/// <summary>Everything the command line decides.</summary>
public sealed class DesktopOptions
{
    public string? DataDir;
    /// <summary>Write the level files into this folder and quit.</summary>
    public string? GenerateLevels;
    public int? Scene;
    public int? Frames;
    public string? Screenshot;
    public bool Offline;
    public AdsMode Ads = AdsMode.Fill;
    public bool Mute;
    public bool Headless;
    public bool Autoplay;
    public bool Showcase;
    public bool BareShowcase;
    public bool FrameStats;
    public bool Help;
    /// <summary>Frame rate the window aims for; 0 runs as fast as it can (frame-time measurements).</summary>
    public int Fps = 60;
    /// <summary>Anti-aliasing asked for on the command line; null = the saved setting.</summary>
    public Zarvine.Desktop.Rendering.Quality? Quality;
    public int Width = 540;
    public int Height = 960;
    public string? AudioOut;
    public string? ScriptFile;
    /// <summary>Saved keys written before the first frame: an int when the value is an integer, else a string.</summary>
    public readonly List<KeyValuePair<string, object>> Sets = new();
}

/// <summary>Thrown for a command line that cannot be run; the message says why.</summary>
public sealed class UsageException(string message) : Exception(message);

public static class CommandLine
{
    public const string HelpText = """
        Usage: zarvine [options]

          --data-dir DIR        keep the saved game, imported songs and log in DIR
                                (default $XDG_DATA_HOME/zarvine or ~/.local/share/zarvine)
          --scene N             start at scene N (0 boot, 1 main menu, 2 store, 3 level selection, 4.. levels)
          --frames N            quit after N frames
          --screenshot FILE     save the last frame as a PNG picture
          --offline             behave as if the network were unreachable
          --ads fill|nofill|slow  how the simulated ad networks answer (default fill)
          --mute                no sound output (the game still mixes)
          --headless            no window: fixed 1/60 s steps (600 frames unless --frames says otherwise),
                                then a one-line JSON report of the run on standard output
          --autoplay            the built-in player plays the levels; with --headless at a level scene,
                        the run ends once it has left that level (default limit 5 minutes of frames)
                        and the report's "run" tells how that level went
          --set KEY=VALUE       write one saved key before the first frame (an integer VALUE is stored as
                                an int, anything else as a string); repeatable
          --audio-out FILE.wav  also write the mixed sound to a WAV file
          --script FILE         timed input, one step a line:
                                  at SECONDS click PATH        press and release the button at PATH
                                  at SECONDS hold X Y FOR      touch at screen fraction X, Y for FOR seconds
                                  at SECONDS key NAME          press and release a key (Escape, Space, ...)
          --showcase            a scene with one of each renderer and widget
          --bare-showcase       the showcase's meshes drawn by a plain loop (frame-time comparison)
          --frame-stats         log the mean and 99th percentile frame time and per-frame allocations on exit
          --fps N               target frame rate of the window (0 = as fast as possible; default 60)
          --size WxH            window size in pixels (default 540x960)
          --quality auto|low|high  anti-aliasing for this run: high = 4x multisampling, low = none, auto =
                                none on a software renderer (default: the saved setting "Quality", else auto)
          --generate-levels DIR write the level files 1 to 91 from the difficulty curve into DIR, check
                        each with the built-in player, and quit (non-zero when one fails)
          --help                this text
        """;

    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count) throw new UsageException($"{a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--help" or "-h": o.Help = true; break;
                case "--data-dir": o.DataDir = Value(); break;
                case "--scene": o.Scene = NonNegative(a, Value()); break;
                case "--frames": o.Frames = NonNegative(a, Value()); break;
                case "--screenshot": o.Screenshot = Value(); break;
                case "--offline": o.Offline = true; break;
                case "--ads":
                    o.Ads = Value() switch
                    {
                        "fill" => AdsMode.Fill,
                        "nofill" => AdsMode.NoFill,
                        "slow" => AdsMode.Slow,
                        var v => throw new UsageException($"--ads takes fill, nofill or slow, not '{v}'"),
                    };
                    break;
                case "--mute": o.Mute = true; break;
                case "--headless": o.Headless = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--set": o.Sets.Add(ParseSet(Value())); break;
                case "--audio-out": o.AudioOut = Value(); break;
                case "--script": o.ScriptFile = Value(); break;
                case "--showcase": o.Showcase = true; break;
                case "--generate-levels": o.GenerateLevels = Value(); break;
                case "--bare-showcase": o.BareShowcase = true; break;
                case "--frame-stats": o.FrameStats = true; break;
                case "--fps": o.Fps = NonNegative(a, Value()); break;
                case "--size": (o.Width, o.Height) = ParseSize(Value()); break;
                case "--quality":
                    string q = Value();
                    o.Quality = Zarvine.Desktop.Rendering.RenderQuality.Parse(q) ?? throw new UsageException($"--quality takes auto, low or high, not '{q}'");
                    break;
                default: throw new UsageException($"unknown option '{a}' (--help lists them)");
            }
        }
        if (o.Headless && o.BareShowcase) throw new UsageException("--bare-showcase needs a window");
        return o;
    }

    static int NonNegative(string option, string v)
    {
        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            throw new UsageException($"{option} takes a whole number of 0 or more, not '{v}'");
        return n;
    }

    static (int, int) ParseSize(string v)
    {
        var parts = v.Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) && w >= 100 && h >= 100 && w <= 16384 && h <= 16384)
            return (w, h);
        throw new UsageException($"--size takes WIDTHxHEIGHT (100 to 16384 each), not '{v}'");
    }

    /// <summary>"KEY=VALUE": an int when VALUE is a 32-bit integer, else the string as given.</summary>
    public static KeyValuePair<string, object> ParseSet(string assignment)
    {
        int eq = assignment.IndexOf('=');
        if (eq <= 0) throw new UsageException($"--set takes KEY=VALUE, not '{assignment}'");
        string key = assignment[..eq];
        string value = assignment[(eq + 1)..];
        if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            return new(key, n);
        return new(key, value);
    }

    /// <summary>A JSON string literal.</summary>
    public static void WriteJsonString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < 0x20) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }
}
