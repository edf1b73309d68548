using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zarvine.Platform;

namespace Zarvine.Desktop;

/// <summary>
/// --audio-latency-log: for each frame that starts a sound, how long until the first chunk mixed after it
/// was handed to the stream and how much sound was queued ahead of it then; the stream running dry; and
/// how the device's own callback takes the sound (its period). One line per sound, a summary at the end.
/// </summary>
public sealed unsafe class AudioLatencyLog : IDisposable
{
    readonly StreamWriter? file;
    readonly Log log;
    readonly List<double> latencies = new(4096);
    readonly List<double> waits = new(4096);
    readonly List<double> aheads = new(4096);
    readonly List<double> dryAt = new();
    readonly Stopwatch started = Stopwatch.StartNew();

    // Written by the device's thread.
    static long callbacks, deviceFrames, lastCallbackTicks, longestGapTicks;

    public AudioLatencyLog(string path, Log log)
    {
        this.log = log;
        try
        {
            // Flushed line by line: a run that is killed still leaves what it measured.
            file = new StreamWriter(path, append: false) { AutoFlush = true };
            file.WriteLine("frame,wait_ms,queued_frames,queued_ms,device_period_ms,latency_ms");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Audio latency log not written: {e.Message}");
        }
        callbacks = deviceFrames = lastCallbackTicks = longestGapTicks = 0;
        Raylib.AttachAudioMixedProcessor(&OnDeviceCallback);
    }

    // Counts only: this runs on the device's thread inside its callback.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnDeviceCallback(void* samples, uint frames)
    {
        long now = Stopwatch.GetTimestamp();
        long last = Interlocked.Exchange(ref lastCallbackTicks, now);
        if (last != 0 && now - last > Interlocked.Read(ref longestGapTicks)) Interlocked.Exchange(ref longestGapTicks, now - last);
        Interlocked.Increment(ref callbacks);
        Interlocked.Add(ref deviceFrames, frames);
    }

    /// <summary>Frames the device takes in one callback, and the rate it takes them at (frames a second).</summary>
    static (double period, double rate) Device(double seconds)
    {
        long n = Interlocked.Read(ref callbacks), f = Interlocked.Read(ref deviceFrames);
        return (n == 0 ? 0 : (double)f / n, seconds <= 0 ? 0 : f / seconds);
    }

    /// <summary>
    /// The first chunk after a sound's frame goes to the stream <paramref name="wait"/> seconds after that
    /// frame began, with <paramref name="queuedFrames"/> of the stream not yet taken by the device.
    /// </summary>
    public void HandOff(int frame, double wait, long queuedFrames)
    {
        var (period, rate) = Device(started.Elapsed.TotalSeconds);
        // The device plays what its callback took over the next period: one period more before the card has it.
        double deviceMs = rate > 0 ? period / rate * 1000 : 0;
        double queuedMs = Math.Max(0, queuedFrames) * 1000.0 / Mixer.SampleRate;
        double total = wait * 1000 + queuedMs + deviceMs;
        latencies.Add(total);
        waits.Add(wait * 1000);
        aheads.Add(queuedMs);
        file?.WriteLine(FormattableString.Invariant($"{frame},{wait * 1000:F2},{queuedFrames},{queuedMs:F2},{deviceMs:F2},{total:F2}"));
    }

    readonly List<double> probes = new(65536);

    /// <summary>The same measure for every drawn frame, as if each had started a sound (summary only).</summary>
    public void Probe(double wait, long queuedFrames)
    {
        var (period, rate) = Device(started.Elapsed.TotalSeconds);
        double deviceMs = rate > 0 ? period / rate * 1000 : 0;
        probes.Add(wait * 1000 + Math.Max(0, queuedFrames) * 1000.0 / Mixer.SampleRate + deviceMs);
    }

    /// <summary>The device had taken everything given to the stream (it plays silence until the next chunk).</summary>
    public void Underrun(double seconds) => dryAt.Add(seconds);

    static double Median(List<double> xs) => Percentile(xs, 0.5);

    static double Percentile(List<double> xs, double p)
    {
        if (xs.Count == 0) return 0;
        var a = xs.ToArray();
        Array.Sort(a);
        return a[Math.Min(a.Length - 1, (int)(a.Length * p))];
    }

    /// <summary>Frames given to the stream and taken from it by the device, for the summary.</summary>
    public (long given, long taken) Stream { get; set; }

    public string Summary()
    {
        double secs = started.Elapsed.TotalSeconds;
        var (period, rate) = Device(secs);
        long gap = Interlocked.Read(ref longestGapTicks);
        string lat = latencies.Count == 0 ? "no sounds started" : FormattableString.Invariant(
            $"{latencies.Count} sounds: latency {latencies.Min():F1} / {Median(latencies):F1} / {latencies.Max():F1} ms min/median/max (frame to hand-off {Median(waits):F1} ms median, {waits.Max():F1} max; queued ahead {Median(aheads):F1} ms median, {aheads.Max():F1} max)");
        string every = probes.Count == 0 ? "" : FormattableString.Invariant(
            $"; every frame as if it started a sound ({probes.Count} frames): {probes.Min():F1} / {Median(probes):F1} / {Percentile(probes, 0.99):F1} / {probes.Max():F1} ms min/median/p99/max");
        string first = dryAt.Count == 0 ? "" : FormattableString.Invariant($", first at {dryAt[0]:F2} s");
        return FormattableString.Invariant(
            $"audio latency over {secs:F0} s: {lat}{every}; {dryAt.Count} underruns{first}; stream given {Stream.given} frames, device took {Stream.taken}; device callback {period:F0} frames every {(rate > 0 ? period / rate * 1000 : 0):F2} ms, {rate:F0} frames/s, longest gap {gap * 1000.0 / Stopwatch.Frequency:F1} ms");
    }

    public void Dispose()
    {
        Raylib.DetachAudioMixedProcessor(&OnDeviceCallback);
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
