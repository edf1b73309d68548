using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zarvine.Platform;

namespace Zarvine.Desktop;

/// <summary>
/// Sends the mixer's output to the sound card through a 44.1 kHz stereo float stream whose frames the
/// device's callback asks for. A sound thread of its own ("sound output", raised priority) does everything
/// that may wait: it opens the streams of sounds just started, disposes finished ones, writes --audio-out,
/// and keeps a ring of mixed frames <see cref="AheadPeriods"/> device periods ahead. The callback takes
/// from the ring, and mixes what the ring lacks itself, with the streams already open, so the device never
/// gets silence while the mixer can give it sound. Without a sound card: one log line, and the thread runs
/// the mixer at the pace of real time (so songs advance and a --audio-out file is complete).
/// </summary>
public sealed unsafe class AudioOutput : IDisposable
{
    /// <summary>The largest block mixed at once, and the unit the pacer counts in.</summary>
    public const int ChunkFrames = 512;

    /// <summary>
    /// Device periods the sound thread keeps mixed ahead in the ring. The device takes a whole period in one
    /// callback, so every period kept ahead delays every sound by one; none means the callback mixes each
    /// period as it asks for it, and the thread only prepares.
    /// </summary>
    public const int AheadPeriods = 0;

    /// <summary>Frames kept beyond those periods: the resampler in front of the device asks for a frame more or less each time.</summary>
    public const int SpareFrames = 64;

    // Far more than is ever kept, so a stall of the thread cannot overflow it.
    const int RingFrames = 8192;

    // --audio-out's frames wait here for the sound thread, which writes the file (1.5 s).
    const int RecordFrames = 65536;

    readonly Engine engine;
    readonly Log log;
    readonly WavOut? wav;
    readonly FrameRing? record;
    readonly AudioLatencyLog? latency;
    readonly Thread thread;
    readonly AutoResetEvent wake = new(false);
    readonly Stopwatch clock = new();
    // Mixing into the ring: by the sound thread or by the device's callback, one at a time.
    readonly object mixing = new();
    readonly float[] block = new float[ChunkFrames * 2];
    readonly float[] recorded = new float[ChunkFrames * 2];
    readonly AudioPacer pacer = new(AudioFeed.SampleRate, ChunkFrames);
    AudioStream stream;
    bool live;
    volatile bool stopping;
    long given, lastFrameClock, recordLost, deviceMixes;
    long lastUnderrunsSeen;

    // Shared with the device's thread, which runs the two callbacks below.
    static readonly FrameRing Ring = new(RingFrames);
    static volatile AudioOutput? instance;
    static volatile bool counting;
    static bool deviceRaised;
    static long deviceCallbacks, deviceFrames, lastCallbackTicks, longestGapTicks;
    static long taken, underruns, silentFrames, periodFrames, burst, burstOfCallback = -1;
    static long longestRequestTicks, slowRequests;

    public AudioOutput(Engine engine, string? wavPath, Log log, string? latencyLogPath = null)
    {
        this.engine = engine;
        this.log = log;
        if (wavPath is not null) wav = new WavOut(wavPath, log);
        QuietSoundLibrary();
        // Raylib's warnings about a missing card repeat what the one line below says.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        if (!Raylib.IsAudioDeviceReady())
            log.Debug("No sound output device: playing silently");
        else
        {
            live = true;
            if (wav is not null) record = new FrameRing(RecordFrames);
            if (latencyLogPath is not null) latency = new AudioLatencyLog(latencyLogPath, log);
            instance = this;
            if (!OpenStream())
            {
                live = false;
                instance = null;
                log.Debug("The sound device refused a 44.1 kHz stereo stream: playing silently");
                Raylib.CloseAudioDevice();
            }
        }
        clock.Start();
        thread = new Thread(live ? FeedLoop : SilentLoop) { Name = "sound output", IsBackground = true, Priority = ThreadPriority.Highest };
        thread.Start();
    }

    bool OpenStream()
    {
        Ring.Clear();
        deviceCallbacks = deviceFrames = lastCallbackTicks = longestGapTicks = 0;
        taken = underruns = silentFrames = periodFrames = burst = longestRequestTicks = slowRequests = 0;
        burstOfCallback = -1;
        stream = Raylib.LoadAudioStream(AudioFeed.SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream)) return false;
        counting = true;
        Raylib.AttachAudioMixedProcessor(&OnDeviceCallback);
        Raylib.SetAudioStreamCallback(stream, &OnStreamRequest);
        Raylib.PlayAudioStream(stream);
        return true;
    }

    public bool Live => live;

    /// <summary>A drawn frame begins: the sounds its steps start are timed from here.</summary>
    public void FrameStarted()
    {
        engine.Audio.FrameClock = Stopwatch.GetTimestamp();
        latency?.WritePending();
    }

    /// <summary>Frames the sound thread keeps in the ring.</summary>
    static int Target => AheadPeriods == 0 ? 0 : (int)Math.Min(RingFrames - ChunkFrames, Math.Max(Volatile.Read(ref periodFrames), 441) * AheadPeriods + SpareFrames);

    // The sound thread with a device: woken by each callback of the device, and every millisecond.
    void FeedLoop()
    {
        if (!RaiseThisThread()) log.Debug("The sound thread runs at normal priority (no permission to raise it)");
        try
        {
            while (!stopping)
            {
                wake.WaitOne(1);
                // Sounds just started get their streams here, never on the device's thread.
                engine.Audio.OpenStreams();
                bool refused = false;
                int target = Target;
                if (Ring.Count < target)
                    lock (mixing)
                        refused = !stopping && !TopUp(target);
                engine.Audio.DisposeRetired();
                WriteRecorded();
                WatchUnderruns();
                // A device that asks faster than real time gets no more than real time and a small lead;
                // its callbacks would wake the thread without end, so it sleeps out a millisecond.
                if (refused) Thread.Sleep(1);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The game plays on without sound rather than stop.
            log.Error($"Sound output stopped: {e}");
        }
    }

    // Under the mixing lock: mixes blocks into the ring until it holds `want` frames; false when the pacer refused.
    bool TopUp(int want)
    {
        double now = clock.Elapsed.TotalSeconds;
        while (true)
        {
            int fill = Ring.Count;
            int n = Math.Min(ChunkFrames, want - fill);
            if (n <= 0) return true;
            if (!pacer.MayFeed(now)) return false;
            var span = block.AsSpan(0, n * 2);
            AudioFeed.MixOpened(engine, span);
            long at = Ring.Written;
            Ring.Write(span);
            long handed = Stopwatch.GetTimestamp();
            pacer.Fed(n);
            given += n;
            if (record is not null && record.Write(span) < n) recordLost += n;
            if (latency is not null) Mark(handed, at, fill);
        }
    }

    // The device found the ring short: mix the rest here, with the streams already open.
    void MixForDevice(int frames)
    {
        lock (mixing)
        {
            if (stopping) return;
            deviceMixes++;
            TopUp(frames);
        }
    }

    // Each started sound, and each drawn frame as if it had started one: where its first samples went in the ring.
    void Mark(long handed, long at, int queued)
    {
        var (period, rate) = Device(clock.Elapsed.TotalSeconds);
        double periodMs = rate > 0 ? period / rate * 1000 : 0;
        foreach (long started in engine.Audio.StartsInLastMix)
            if (started != 0) latency!.HandOff(started, handed, at, queued, periodMs, probe: false);
        long frameClock = engine.Audio.FrameClock;
        if (frameClock != lastFrameClock && frameClock != 0)
        {
            lastFrameClock = frameClock;
            latency!.HandOff(frameClock, handed, at, queued, periodMs, probe: true);
        }
    }

    // The sound thread without a device: the mixer runs at the pace of real time.
    void SilentLoop()
    {
        try
        {
            while (!stopping)
            {
                wake.WaitOne(5);
                long due = (long)(clock.Elapsed.TotalSeconds * AudioFeed.SampleRate);
                while (!stopping && given < due)
                {
                    int n = (int)Math.Min(ChunkFrames, due - given);
                    var span = block.AsSpan(0, n * 2);
                    AudioFeed.Mix(engine, span);
                    wav?.Write(span);
                    given += n;
                }
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Error($"Sound mixing stopped: {e}");
        }
    }

    void WriteRecorded()
    {
        if (record is null || wav is null) return;
        for (int n; (n = record.Read(recorded)) > 0;) wav.Write(recorded.AsSpan(0, n * 2));
    }

    void WatchUnderruns()
    {
        long n = Interlocked.Read(ref underruns);
        if (n == lastUnderrunsSeen) return;
        lastUnderrunsSeen = n;
        latency?.Underrun(clock.Elapsed.TotalSeconds);
    }

    /// <summary>Frames the device takes in one callback, and the rate it takes them at (frames a second).</summary>
    static (double period, double rate) Device(double seconds)
    {
        long n = Interlocked.Read(ref deviceCallbacks), f = Interlocked.Read(ref deviceFrames);
        return (n == 0 ? 0 : (double)f / n, seconds <= 0 ? 0 : f / seconds);
    }

    // The device's thread, once per period after mixing: counts only.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnDeviceCallback(void* samples, uint frames)
    {
        if (!deviceRaised)
        {
            // The device's own thread, so that a busy renderer does not hold it back either.
            deviceRaised = true;
            RaiseThisThread();
        }
        long now = Stopwatch.GetTimestamp();
        long last = Interlocked.Exchange(ref lastCallbackTicks, now);
        if (last != 0 && now - last > Interlocked.Read(ref longestGapTicks)) Interlocked.Exchange(ref longestGapTicks, now - last);
        Interlocked.Increment(ref deviceCallbacks);
        Interlocked.Add(ref deviceFrames, frames);
    }

    // The device's thread, while it mixes a period: the stream's frames come from the ring, and what the
    // ring lacks is mixed here; silence only when even that cannot be had.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnStreamRequest(void* buffer, uint frames)
    {
        long began = Stopwatch.GetTimestamp();
        var dst = new Span<float>(buffer, (int)frames * 2);
        var output = instance;
        int got = 0;
        try
        {
            if (output is not null && Ring.Count < frames) output.MixForDevice((int)frames);
            long from = Ring.ReadCount;
            got = Ring.Read(dst);
            output?.latency?.Taken(from, got, Stopwatch.GetTimestamp());
        }
        catch (Exception)
        {
            // Nothing may escape into the device's thread.
        }
        if (got < frames)
        {
            dst[(got * 2)..].Clear();
            if (counting)
            {
                Interlocked.Increment(ref underruns);
                Interlocked.Add(ref silentFrames, frames - got);
            }
        }
        Interlocked.Add(ref taken, got);
        // What one period takes from the stream: the requests between two device callbacks, summed
        // (both callbacks run on the device's one thread).
        long callback = Volatile.Read(ref deviceCallbacks);
        if (callback != burstOfCallback)
        {
            burstOfCallback = callback;
            burst = 0;
        }
        burst += frames;
        if (burst > Volatile.Read(ref periodFrames)) Volatile.Write(ref periodFrames, burst);
        // How long the device waited on the game's sound: a request that took a fifth of a period is slow.
        long spent = Stopwatch.GetTimestamp() - began;
        if (spent > Volatile.Read(ref longestRequestTicks)) Volatile.Write(ref longestRequestTicks, spent);
        if (spent * 5 * AudioFeed.SampleRate > (long)frames * Stopwatch.Frequency) Interlocked.Increment(ref slowRequests);
        output?.wake.Set();
    }

    // Threads' priorities are not applied on Linux: ask the kernel for a lower nice value for the calling
    // thread, which needs the right to; without it the thread keeps the normal priority.
    static bool RaiseThisThread()
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            return Posix.setpriority(0, (uint)Posix.gettid(), -10) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    static class Posix
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int gettid();

        [DllImport("libc", SetLastError = true)]
        public static extern int setpriority(int which, uint who, int prio);
    }

    // The ALSA library prints its own lines to stderr for every device it fails to find; the game says it once.
    static void QuietSoundLibrary()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            Alsa.snd_lib_error_set_handler(&IgnoreAlsaError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA: nothing of it can print.
        }
    }

    // The handler is variadic in C; the fixed arguments come first and the rest are never read.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void IgnoreAlsaError(IntPtr file, int line, IntPtr function, int err, IntPtr format) { }

    static class Alsa
    {
        [DllImport("libasound.so.2")]
        public static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler);
    }

    public void Dispose()
    {
        // Emptying the ring on the way out is not an underrun.
        counting = false;
        stopping = true;
        wake.Set();
        thread.Join();
        if (live)
        {
            // A mix the device's thread may be doing ends before the engine can go.
            lock (mixing) { }
            double secs = clock.Elapsed.TotalSeconds;
            var (period, rate) = Device(secs);
            Raylib.DetachAudioMixedProcessor(&OnDeviceCallback);
            Raylib.UnloadAudioStream(stream);
            Raylib.CloseAudioDevice();
            instance = null;
            WriteRecorded();
            if (recordLost > 0) log.Error($"Sound recording is missing {recordLost} frames: the file could not be written fast enough");
            latency?.Finish(new AudioLatencyLog.DeviceFigures(given, Interlocked.Read(ref taken), Interlocked.Read(ref underruns),
                Interlocked.Read(ref silentFrames), Interlocked.Read(ref periodFrames), deviceMixes, period, rate,
                Interlocked.Read(ref longestGapTicks) * 1000.0 / Stopwatch.Frequency, secs,
                Interlocked.Read(ref longestRequestTicks) * 1000.0 / Stopwatch.Frequency, Interlocked.Read(ref slowRequests)));
        }
        latency?.Dispose();
        wav?.Dispose();
        wake.Dispose();
    }
}

/// <summary>
/// Frames for the device, passed from the sound thread (the only writer) to the device's callback (the
/// only reader) without a lock: each side moves only its own counter.
/// </summary>
public sealed class FrameRing
{
    readonly float[] data;
    readonly int mask;
    long written, read;

    public FrameRing(int frames)
    {
        if (frames <= 0 || (frames & (frames - 1)) != 0) throw new ArgumentException("a power of two", nameof(frames));
        data = new float[frames * 2];
        mask = frames - 1;
    }

    public int Capacity => mask + 1;

    /// <summary>Frames written and not yet read.</summary>
    public int Count => (int)(Volatile.Read(ref written) - Volatile.Read(ref read));

    /// <summary>Frames written since the ring was cleared.</summary>
    public long Written => Volatile.Read(ref written);

    /// <summary>Frames read since the ring was cleared.</summary>
    public long ReadCount => Volatile.Read(ref read);

    /// <summary>Empties the ring; only while neither side runs.</summary>
    public void Clear() => written = read = 0;

    /// <summary>Appends whole frames (two floats each) as far as there is room; returns the frames taken.</summary>
    public int Write(ReadOnlySpan<float> interleaved)
    {
        long w = written, r = Volatile.Read(ref read);
        int n = (int)Math.Min(interleaved.Length / 2, Capacity - (w - r));
        int at = (int)(w & mask), first = Math.Min(n, Capacity - at);
        interleaved[..(first * 2)].CopyTo(data.AsSpan(at * 2));
        interleaved.Slice(first * 2, (n - first) * 2).CopyTo(data);
        Volatile.Write(ref written, w + n);
        return n;
    }

    /// <summary>Takes up to <paramref name="interleaved"/>'s length in frames; returns the frames read.</summary>
    public int Read(Span<float> interleaved)
    {
        long r = read, w = Volatile.Read(ref written);
        int n = (int)Math.Min(interleaved.Length / 2, w - r);
        int at = (int)(r & mask), first = Math.Min(n, Capacity - at);
        data.AsSpan(at * 2, first * 2).CopyTo(interleaved);
        data.AsSpan(0, (n - first) * 2).CopyTo(interleaved[(first * 2)..]);
        Volatile.Write(ref read, r + n);
        return n;
    }
}

/// <summary>
/// How much sound a live device may be given: what real time since the start has played (allowing for a
/// sound card whose clock runs a little fast), plus a lead of a few chunks. Time lost to a stall is
/// forgotten rather than made up in one burst.
/// </summary>
public sealed class AudioPacer(int sampleRate, int chunkFrames)
{
    /// <summary>
    /// Chunks the device may hold beyond real time: what the ring keeps, what a device takes into its own
    /// buffer when it starts, and some to spare.
    /// </summary>
    public const int LeadChunks = 6;

    /// <summary>
    /// How much faster than the computer's clock a sound card may run and still get all it asks for
    /// (cards are off by well under a tenth of a percent; a fixed lead alone would run out within minutes).
    /// </summary>
    public const double ClockTolerance = 0.002;

    long fed;

    public long FedFrames => fed;

    /// <summary>True when one more chunk stays within real time at <paramref name="seconds"/> plus the lead.</summary>
    public bool MayFeed(double seconds)
    {
        long played = (long)(seconds * sampleRate * (1 + ClockTolerance));
        long lead = (long)LeadChunks * chunkFrames;
        if (fed < played - lead) fed = played - lead;
        return fed + chunkFrames <= played + lead;
    }

    public void Fed(int frames) => fed += frames;
}
