using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Zarvine.Desktop;

/// <summary>
/// Frame times and managed allocations per frame, for --frame-stats; with --frame-log, one line per warm
/// frame as well, so that the frames above the 99th percentile can be told apart (a step more, a
/// collection, a rebuild) instead of being read from a mean.
/// </summary>
public sealed class FrameStats
{
    public const int WarmFrames = 60;

    /// <summary>One warm frame: where its time went (ms) and what happened in it.</summary>
    public readonly record struct Sample(double Frame, double Update, double Scene, double Ui, double Swap,
        int Steps, int Collections, long Allocated, int DrawCalls, int Vertices, double Cpu, double Shown = 0, double Scale = 1, double Cost = 0);

    readonly List<double> frameMs = new(4096);
    readonly List<double> renderMs = new(4096);
    readonly List<double> sceneMs = new(4096);
    readonly List<Sample> samples = new(4096);
    // From one buffer swap to the next: what the player sees of the pacing.
    readonly List<double> shownMs = new(4096);
    // Warm frames drawn at each of the scene's scales.
    readonly SortedDictionary<double, int> scales = new();
    long lastShown;
    double shownGap, scale = 1, cost;
    double cpuStart;
    long lastStart, renderStart, sceneEnd, renderEnd, allocStart, renderAllocStart;
    int frames, gcStart, calls, vertices;
    long drawCalls, meshesDrawn, verticesDrawn;
    Sample pending;
    bool hasPending;

    public long WarmAllocatedBytes { get; private set; }
    public long WarmRenderAllocatedBytes { get; private set; }
    public int WarmFramesCounted { get; private set; }

    /// <summary>The warm frames recorded so far, oldest first.</summary>
    public IReadOnlyList<Sample> Samples => samples;

    static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    public void FrameStart()
    {
        long now = Stopwatch.GetTimestamp();
        if (lastStart != 0 && frames > WarmFrames)
        {
            double ms = Ms(lastStart, now);
            frameMs.Add(ms);
            // The frame's whole length is only known when the next one starts.
            if (hasPending) samples.Add(pending with { Frame = ms });
        }
        hasPending = false;
        lastStart = now;
        allocStart = GC.GetAllocatedBytesForCurrentThread();
        gcStart = GC.CollectionCount(0);
        cpuStart = ThreadCpuMs();
    }

    /// <summary>
    /// The CPU time of the calling thread in ms (0 where it cannot be read). The game's thread also does the
    /// software rasteriser's vertex work, which no other thread can share, so it is the figure a busy
    /// machine disturbs least.
    /// </summary>
    public static double ThreadCpuMs()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        try
        {
            return ClockGettime(ThreadCpuClock, out var t) == 0 ? t.Sec * 1000.0 + t.Nsec / 1e6 : 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    const int ThreadCpuClock = 3;

    struct ClockTime
    {
        public long Sec, Nsec;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGettime(int clock, out ClockTime t);

    public void RenderStart()
    {
        renderStart = Stopwatch.GetTimestamp();
        renderAllocStart = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>The 3D scene has been issued; the rest of the drawing is the UI.</summary>
    public void SceneEnd()
    {
        sceneEnd = Stopwatch.GetTimestamp();
        if (frames > WarmFrames) sceneMs.Add(Ms(renderStart, sceneEnd));
    }

    /// <summary>The share of the window's size the frame's 3D scene was drawn at.</summary>
    public void SceneScale(double s) => scale = s;

    /// <summary>The frame's cost as the scale's choice took it (ms; 0 for frames it did not count).</summary>
    public void ScaleCost(double ms) => cost = ms;

    /// <summary>The frame's buffers were just swapped: it is on the screen.</summary>
    public void Shown()
    {
        long now = Stopwatch.GetTimestamp();
        shownGap = lastShown == 0 ? 0 : Ms(lastShown, now);
        if (lastShown != 0 && frames > WarmFrames) shownMs.Add(shownGap);
        lastShown = now;
    }

    public void RenderEnd(int calls = 0, int meshes = 0, int vertices = 0)
    {
        renderEnd = Stopwatch.GetTimestamp();
        this.calls = calls;
        this.vertices = vertices;
        if (frames > WarmFrames)
        {
            drawCalls += calls;
            verticesDrawn += vertices;
            meshesDrawn += meshes;
            renderMs.Add(Ms(renderStart, renderEnd));
            WarmRenderAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - renderAllocStart;
        }
    }

    /// <param name="steps">The game steps the frame ran.</param>
    public void FrameEnd(int steps = 0)
    {
        if (frames > WarmFrames)
        {
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocStart;
            WarmAllocatedBytes += allocated;
            WarmFramesCounted++;
            long now = Stopwatch.GetTimestamp();
            pending = new Sample(0, Ms(lastStart, renderStart), Ms(renderStart, sceneEnd), Ms(sceneEnd, renderEnd), Ms(renderEnd, now),
                steps, GC.CollectionCount(0) - gcStart, allocated, calls, vertices, ThreadCpuMs() - cpuStart, shownGap, scale, cost);
            hasPending = true;
            scales[scale] = scales.GetValueOrDefault(scale) + 1;
        }
        frames++;
        cost = 0;
    }

    public static (double mean, double p99) Summary(List<double> xs)
    {
        if (xs.Count == 0) return (0, 0);
        var sorted = xs.ToArray();
        Array.Sort(sorted);
        double mean = sorted.Average();
        double p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        return (mean, p99);
    }

    double Per(long total) => WarmFramesCounted == 0 ? 0 : (double)total / WarmFramesCounted;

    public string Report()
    {
        var (fm, fp) = Summary(frameMs);
        double fmax = frameMs.Count == 0 ? 0 : frameMs.Max();
        var (rm, rp) = Summary(renderMs);
        var (sm, sp) = Summary(sceneMs);
        double perFrame = WarmFramesCounted == 0 ? 0 : (double)WarmAllocatedBytes / WarmFramesCounted;
        double perRender = WarmFramesCounted == 0 ? 0 : (double)WarmRenderAllocatedBytes / WarmFramesCounted;
        int collections = 0;
        double cpu = 0;
        foreach (var s in samples)
        {
            collections += s.Collections;
            cpu += s.Cpu;
        }
        cpu = samples.Count == 0 ? 0 : cpu / samples.Count;
        var (shm, shp) = Summary(shownMs);
        return FormattableString.Invariant(
            $"frame stats over {frameMs.Count} warm frames: frame {fm:F3} ms mean, {fp:F3} ms p99, {fmax:F3} ms longest; main thread CPU {cpu:F3} ms mean; drawing {rm:F3} ms mean, {rp:F3} ms p99 (3D scene {sm:F3} ms mean, {sp:F3} ms p99); allocated {perFrame:F1} B/frame (drawing {perRender:F1} B/frame), {collections} collections; {Per(drawCalls):F0} mesh draw calls for {Per(meshesDrawn):F0} meshes ({Per(verticesDrawn):F0} vertices) a frame; shown {shm:F3} ms apart mean, {shp:F3} ms p99; scene scale {ScaleShares()}");
    }

    /// <summary>"100% 91.2%, 85% 8.8%": the share of warm frames drawn at each scale, largest first.</summary>
    public string ScaleShares()
    {
        int total = 0;
        foreach (var n in scales.Values) total += n;
        if (total == 0) return "none";
        var b = new StringBuilder();
        foreach (var (s, n) in scales.Reverse())
        {
            if (b.Length > 0) b.Append(", ");
            b.Append(CultureInfo.InvariantCulture, $"{s * 100:F0}% {100.0 * n / total:F1}%");
        }
        return b.ToString();
    }

    /// <summary>The warm frames as comma-separated lines under a header: times in ms, then counts.</summary>
    public string Log()
    {
        var b = new StringBuilder("frame_ms,update_ms,scene_ms,ui_ms,swap_ms,cpu_ms,steps,gc0,allocated_bytes,draw_calls,vertices,shown_ms,scale,cost_ms\n");
        foreach (var s in samples)
            b.Append(CultureInfo.InvariantCulture,
                $"{s.Frame:F3},{s.Update:F3},{s.Scene:F3},{s.Ui:F3},{s.Swap:F3},{s.Cpu:F3},{s.Steps},{s.Collections},{s.Allocated},{s.DrawCalls},{s.Vertices},{s.Shown:F3},{s.Scale:F2},{s.Cost:F3}\n");
        return b.ToString();
    }
}
