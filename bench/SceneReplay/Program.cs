using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// Usage: SceneReplay DUMP [FRAMES] [--msaa] [--size WxH] [--shot FILE.png] [--shaders-of DUMP2] [--flush-vertices N]
//        [--plain-pixels] [--no-fill]  |  SceneReplay DUMP --list
// Loads the draws the game wrote with --dump-draws and issues them every frame with nothing else
// around them: no scene walk, no culling, no batching decisions, no UI. Prints the same figures as the
// game's --frame-stats (mean and 99th percentile, warm frames only).
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: SceneReplay DUMP [FRAMES] [--msaa] [--size WxH] [--shot FILE.png] [--shaders-of DUMP2] [--flush-vertices N] [--plain-pixels] [--no-fill] | DUMP --list");
    return 2;
}
int frames = args.Length > 1 && !args[1].StartsWith("--") ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600;
bool msaa = args.Contains("--msaa");
int shotAt = Array.IndexOf(args, "--shot");
string? shot = shotAt >= 0 && shotAt + 1 < args.Length ? args[shotAt + 1] : null;
var dump = Dump.Read(args[0]);
int shadersAt = Array.IndexOf(args, "--shaders-of");
if (shadersAt >= 0 && shadersAt + 1 < args.Length)
{
    // The same draws with another build's shaders: compares shading on one and the same picture.
    var other = Dump.Read(args[shadersAt + 1]);
    dump.Shaders.Clear();
    dump.Shaders.AddRange(other.Shaders);
}
if (args.Contains("--list"))
{
    // Where the vertices go: one line per draw, heaviest first.
    var kinds = new[] { "painted", "lit", "instanced", "baked" };
    foreach (var d in dump.Draws.OrderByDescending(d => (long)dump.Meshes[d.Mesh].Count * d.Matrices.Length))
    {
        var m = dump.Meshes[d.Mesh];
        Console.WriteLine(FormattableString.Invariant(
            $"{kinds[d.Kind],-9} mesh {d.Mesh,3}: {m.Count,6} vertices x {d.Matrices.Length,3} = {(long)m.Count * d.Matrices.Length,6}  colour {d.Color.R:X2}{d.Color.G:X2}{d.Color.B:X2}{d.Color.A:X2}{(d.Unlit ? " unlit" : "")}{(d.TwoSided ? " two-sided" : "")}"));
    }
    Console.WriteLine($"{dump.Draws.Count} draw calls, {dump.Vertices} vertices");
    return 0;
}

Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint : 0);
int sizeAt = Array.IndexOf(args, "--size");
var size = (sizeAt >= 0 && sizeAt + 1 < args.Length ? args[sizeAt + 1] : "540x960").Split('x');
Raylib.InitWindow(int.Parse(size[0], CultureInfo.InvariantCulture), int.Parse(size[1], CultureInfo.InvariantCulture), "replay");
Raylib.SetTargetFPS(0);
Replay.PlainPixels = args.Contains("--plain-pixels");
Replay.NoFill = args.Contains("--no-fill");
int flushAt = Array.IndexOf(args, "--flush-vertices");
if (flushAt >= 0 && flushAt + 1 < args.Length) Replay.FlushVertices = int.Parse(args[flushAt + 1], CultureInfo.InvariantCulture);
var scene = new Replay(dump);
const int Warm = 60;
var frameMs = new List<double>();
var issueMs = new List<double>();
var issueCpuMs = new List<double>();
long last = 0;
for (int f = 0; f < frames + Warm; f++)
{
    long start = Stopwatch.GetTimestamp();
    double cpuStart = ThreadCpu.Ms();
    if (last != 0 && f > Warm) frameMs.Add((start - last) * 1000.0 / Stopwatch.Frequency);
    last = start;
    Raylib.BeginDrawing();
    scene.Draw();
    if (f > Warm)
    {
        issueMs.Add((Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency);
        issueCpuMs.Add(ThreadCpu.Ms() - cpuStart);
    }
    if (shot is not null && f == frames + Warm - 1)
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(img, shot);
        Raylib.UnloadImage(img);
    }
    Raylib.EndDrawing();
}
scene.Unload();
Raylib.CloseWindow();
var (fm, fp) = Summary(frameMs);
var (im, ip) = Summary(issueMs);
var (cm, _) = Summary(issueCpuMs);
Console.WriteLine(FormattableString.Invariant(
    $"replay over {frameMs.Count} warm frames: frame {fm:F3} ms mean, {fp:F3} ms p99; issuing {im:F3} ms mean, {ip:F3} ms p99 ({cm:F3} ms of this thread's CPU); {dump.Draws.Count} draw calls, {dump.Vertices} vertices a frame"));
return 0;

static (double mean, double p99) Summary(List<double> xs)
{
    if (xs.Count == 0) return (0, 0);
    var s = xs.ToArray();
    Array.Sort(s);
    return (s.Average(), s[Math.Min(s.Length - 1, (int)Math.Ceiling(s.Length * 0.99) - 1)]);
}
