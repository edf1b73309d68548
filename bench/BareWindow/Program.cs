using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// Opens a window the size of the game's and its sound device, draws FRAMES frames (default 1) and quits:
// the floor that the game's start-up to its first frame is compared with. --no-msaa opens the window
// the game opens on a software renderer (no multisampling). For frame times: --size WxH, --fps N (the
// library's own pacing; 0 uncapped) and --stats, which prints the frame times and the interval between
// buffer swaps over the frames after the first 60, in the words of the game's --frame-stats.
// --game-steps LIST and --trace: see GameSteps (off, they cost this window nothing but a look at the arguments).
int frames = args.Length > 0 && !args[0].StartsWith("--") ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1;
bool msaa = !args.Contains("--no-msaa");
bool stats = args.Contains("--stats");
string Option(string name, string fallback)
{
    int at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length ? args[at + 1] : fallback;
}
var size = Option("--size", "540x960").Split('x');
int fps = int.Parse(Option("--fps", "0"), CultureInfo.InvariantCulture);
var steps = args.Contains("--game-steps") || args.Contains("--trace") ? new GameSteps(Option("--game-steps", ""), args.Contains("--trace")) : null;
steps?.BeforeWindow();
Raylib.SetTraceLogLevel(TraceLogLevel.None);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (msaa ? ConfigFlags.Msaa4xHint : 0));
Raylib.InitWindow(int.Parse(size[0], CultureInfo.InvariantCulture), int.Parse(size[1], CultureInfo.InvariantCulture), "bare");
if (steps is not null) steps.AfterWindow();
else Raylib.InitAudioDevice();
Raylib.SetTargetFPS(fps);
const int Warm = 60;
var frameMs = new List<double>();
var shownMs = new List<double>();
long lastStart = 0, lastShown = 0;
for (int i = 0; i < frames; i++)
{
    long start = Stopwatch.GetTimestamp();
    if (lastStart != 0 && i > Warm) frameMs.Add((start - lastStart) * 1000.0 / Stopwatch.Frequency);
    lastStart = start;
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    Raylib.EndDrawing();
    // The library swaps and then waits out the frame: the swap is what the start of the next frame shows.
    long shown = start;
    if (lastShown != 0 && i > Warm) shownMs.Add((shown - lastShown) * 1000.0 / Stopwatch.Frequency);
    lastShown = shown;
}
steps?.Mark("frames drawn");
Raylib.CloseAudioDevice();
Raylib.CloseWindow();
steps?.Closed();
if (stats)
{
    static (double mean, double p99) Summary(List<double> xs)
    {
        if (xs.Count == 0) return (0, 0);
        var s = xs.Order().ToArray();
        return (s.Average(), s[Math.Min(s.Length - 1, (int)Math.Ceiling(s.Length * 0.99) - 1)]);
    }
    var (fm, fp) = Summary(frameMs);
    var (sm, sp) = Summary(shownMs);
    Console.Error.WriteLine(FormattableString.Invariant(
        $"frame stats over {frameMs.Count} warm frames: frame {fm:F3} ms mean, {fp:F3} ms p99, {(frameMs.Count == 0 ? 0 : frameMs.Max()):F3} ms longest; shown {sm:F3} ms apart mean, {sp:F3} ms p99"));
}
return 0;
