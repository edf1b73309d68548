using System.Diagnostics;
using System.Globalization;
using Zarvine.Platform;

namespace Zarvine.Desktop;

/// <summary>
/// --audio-latency-log: for each sound started, the time from the start of the frame that started it to
/// the moment its first samples went to the stream, plus what was queued ahead of them then (the ring,
/// and the device's period: the device plays what one callback took over the next period); and, measured
/// apart, when the device's callback actually took those samples. Every drawn frame is timed the same way
/// as if it had started a sound. Underruns, what the device took, and a summary at the end (also in the
/// log). The mixing side and the device's callback only fill preallocated slots; the game's thread writes
/// the lines, so the file never holds the sound back.
/// </summary>
public sealed class AudioLatencyLog : IDisposable
{
    /// <summary>What the device did over the run, for the summary.</summary>
    public readonly record struct DeviceFigures(long Given, long Taken, long Underruns, long SilentFrames, long PeriodFrames,
        double DevicePeriod, double DeviceRate, double LongestGapMs, double Seconds, double LongestRequestMs, double LongestRequestAt, long SlowRequests, long SlowWarmRequests);

    // Marks beyond this are not timed (over an hour of frames at 60 a second).
    const int Capacity = 1 << 18;

    struct Mark
    {
        public long Started, Handed, At, Taken;
        public int Queued;
        public float PeriodMs;
        public bool Probe;
    }

    readonly StreamWriter? file;
    readonly Log log;
    readonly Mark[] marks = new Mark[Capacity];
    // Marks written (by whoever mixes, one at a time), marks whose samples the device has taken (its
    // callback), and marks written to the file (the game's thread).
    int markCount, takenCount, writtenCount;
    readonly Stopwatch started = Stopwatch.StartNew();
    readonly long startTicks = Stopwatch.GetTimestamp();
    readonly List<double> dryAt = new();
    // The time between two requests of the device (its callback's thread only, read once it has stopped).
    readonly long[] gaps = new long[Capacity];
    int gapCount;
    DeviceFigures device;

    public AudioLatencyLog(string path, Log log)
    {
        this.log = log;
        try
        {
            // Flushed line by line: a run that is killed still leaves what it measured.
            file = new StreamWriter(path, append: false) { AutoFlush = true };
            file.WriteLine("started_s,wait_ms,queued_frames,queued_ms,device_period_ms,latency_ms,taken_ms");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Audio latency log not written: {e.Message}");
        }
    }

    /// <summary>
    /// The mixing side: the first samples of a sound started in the frame that began at
    /// <paramref name="startedTicks"/> went to the stream at <paramref name="handedTicks"/>, as the ring's
    /// frame <paramref name="at"/>, behind <paramref name="queuedFrames"/> not yet taken by the device.
    /// </summary>
    public void HandOff(long startedTicks, long handedTicks, long at, int queuedFrames, double periodMs, bool probe)
    {
        int i = markCount;
        if (i >= Capacity) return;
        marks[i] = new Mark { Started = startedTicks, Handed = handedTicks, At = at, Queued = queuedFrames, PeriodMs = (float)periodMs, Probe = probe };
        Volatile.Write(ref markCount, i + 1);
    }

    /// <summary>The device's callback took the ring's frames from <paramref name="from"/> on, <paramref name="frames"/> of them, at <paramref name="nowTicks"/>.</summary>
    public void Taken(long from, int frames, long nowTicks)
    {
        int n = Volatile.Read(ref markCount);
        int i = takenCount;
        long end = from + frames;
        for (; i < n && marks[i].At < end; i++)
        {
            // A frame further into the period reaches the device that much later.
            long offset = Math.Max(0, marks[i].At - from);
            marks[i].Taken = nowTicks + offset * Stopwatch.Frequency / Mixer.SampleRate;
        }
        Volatile.Write(ref takenCount, i);
    }

    /// <summary>The device's callback: <paramref name="ticks"/> since its previous one.</summary>
    public void Gap(long ticks)
    {
        if (gapCount < Capacity) gaps[gapCount++] = ticks;
    }

    /// <summary>The sound thread: the device found the ring short at least once since the last look.</summary>
    public void Underrun(double seconds) => dryAt.Add(seconds);

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    static double QueuedMs(in Mark m) => Math.Max(0, m.Queued) * 1000.0 / Mixer.SampleRate;

    /// <summary>The latency: the wait for the hand-off, what is queued ahead, and the device's period.</summary>
    static double Latency(in Mark m) => Ms(m.Handed - m.Started) + QueuedMs(m) + m.PeriodMs;

    /// <summary>Game thread: writes the lines of the sounds the device has taken since the last call.</summary>
    public void WritePending()
    {
        if (file is null) return;
        int n = Volatile.Read(ref takenCount);
        try
        {
            for (; writtenCount < n; writtenCount++)
            {
                ref var m = ref marks[writtenCount];
                if (m.Probe) continue;
                file.WriteLine(FormattableString.Invariant(
                    $"{Ms(m.Started - startTicks) / 1000:F3},{Ms(m.Handed - m.Started):F2},{m.Queued},{QueuedMs(m):F2},{m.PeriodMs:F2},{Latency(m):F2},{Ms(m.Taken - m.Started):F2}"));
            }
        }
        catch (IOException e)
        {
            log.Error($"Audio latency log not written: {e.Message}");
            writtenCount = n;
        }
    }

    /// <summary>Frames of silence given where a stream decoded ahead ran dry, for the summary.</summary>
    public long ReadAheadDryFrames { get; set; }

    /// <summary>Once the sound thread has stopped: what the device did.</summary>
    public void Finish(DeviceFigures figures) => device = figures;

    static double Percentile(double[] sorted, double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];

    static string Spread(List<double> xs)
    {
        var a = xs.ToArray();
        Array.Sort(a);
        return FormattableString.Invariant($"{a[0]:F1} / {Percentile(a, 0.5):F1} / {Percentile(a, 0.99):F1} / {a[^1]:F1} ms min/median/p99/max");
    }

    string Figures(bool probes)
    {
        var total = new List<double>();
        var waits = new List<double>();
        var ahead = new List<double>();
        var took = new List<double>();
        int n = Math.Min(Volatile.Read(ref takenCount), markCount);
        for (int i = 0; i < n; i++)
        {
            ref var m = ref marks[i];
            if (m.Probe != probes) continue;
            total.Add(Latency(m));
            waits.Add(Ms(m.Handed - m.Started));
            ahead.Add(QueuedMs(m));
            took.Add(Ms(m.Taken - m.Started));
        }
        if (total.Count == 0) return probes ? "no frames timed" : "no sounds started";
        return FormattableString.Invariant(
            $"{total.Count} {(probes ? "frames as if each started a sound" : "sounds")}: latency {Spread(total)} (frame to hand-off {Spread(waits)}; queued ahead {Spread(ahead)}); taken by the device {Spread(took)} after the frame began");
    }

    string Gaps()
    {
        if (gapCount == 0) return "no device callbacks timed";
        var ms = new List<double>(gapCount);
        int over15 = 0;
        for (int i = 0; i < gapCount; i++)
        {
            ms.Add(Ms(gaps[i]));
            if (ms[i] > 15) over15++;
        }
        return FormattableString.Invariant($"time between device callbacks {Spread(ms)} ({over15} over 15 ms)");
    }

    public string Summary()
    {
        var d = device;
        string first = dryAt.Count == 0 ? "" : FormattableString.Invariant($", first at {dryAt[0]:F2} s");
        double periodMs = d.DeviceRate > 0 ? d.DevicePeriod / d.DeviceRate * 1000 : 0;
        return FormattableString.Invariant(
            $"audio latency over {d.Seconds:F0} s: {Figures(false)}; {Figures(true)}; {Gaps()}; {d.Underruns} underruns ({d.SilentFrames} frames of silence){first}; {ReadAheadDryFrames} frames where a stream decoded ahead ran dry; stream given {d.Given} frames, device took {d.Taken} ({(d.Seconds > 0 ? d.Taken / d.Seconds : 0):F0} frames/s), the device's longest request took {d.LongestRequestMs:F2} ms to mix (at {d.LongestRequestAt:F1} s; {d.SlowRequests} took over a fifth of their own length, {d.SlowWarmRequests} of them after the first 5 s); {d.PeriodFrames} stream frames a period at most; device callback {d.DevicePeriod:F0} frames every {periodMs:F2} ms, {d.DeviceRate:F0} frames/s, longest gap {d.LongestGapMs:F1} ms");
    }

    public void Dispose()
    {
        WritePending();
        string s = Summary();
        log.Debug(s);
        try
        {
            file?.WriteLine("# " + s);
            file?.Dispose();
        }
        catch (IOException e)
        {
            log.Error($"Audio latency log not written: {e.Message}");
        }
    }
}
