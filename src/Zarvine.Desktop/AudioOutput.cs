using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zarvine.Platform;

namespace Zarvine.Desktop;

/// <summary>
/// Sends the mixer's output to the sound card through a 44.1 kHz stereo float stream whose frames the
/// device's callback asks for: the callback mixes each period as the device asks for it, with the streams
/// already open, so a sound started in a frame goes out with the device's next period. A sound thread of
/// its own ("sound output", raised priority) does everything that may wait: it opens the streams of sounds
/// just started (a file, a song's notes), disposes finished ones and writes --audio-out. Without a sound
/// card: one log line, and the thread runs the mixer at the pace of real time (so songs advance and a
/// --audio-out file is complete).
/// </summary>
public sealed unsafe class AudioOutput : IDisposable
{
    /// <summary>The largest block mixed at once, and the unit the pacer counts in.</summary>
    public const int ChunkFrames = 512;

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
    // Held by the device's callback while it mixes, so that the sound can end before the engine does.
    readonly object mixing = new();

    // The device's last request: when it came, and what it left queued (its frames and the device's period).
    readonly object clockGate = new();
    long requestTicks, requestLatency;

    /// <summary>Seconds from the game's steps to their frame on screen, set by the host: the audio clock aims there.</summary>
    public double ShowAhead { get; set; }

    /// <summary>
    /// Frames between what the mixer has handed out and what is heard when the frame being made is shown: the
    /// last request's queue less what the device has played of it since (at most all of it), less the time
    /// until the frame is on screen.
    /// </summary>
    long LatencyNow()
    {
        long at, queued;
        lock (clockGate) (at, queued) = (requestTicks, requestLatency);
        if (at == 0) return queued;
        double since = Math.Min((Stopwatch.GetTimestamp() - at) / (double)Stopwatch.Frequency, queued / (double)AudioFeed.SampleRate);
        return queued - (long)Math.Round((since + ShowAhead) * AudioFeed.SampleRate);
    }
    readonly float[] block = new float[ChunkFrames * 2];
    readonly float[] recorded = new float[ChunkFrames * 2];
    readonly AudioPacer pacer = new(AudioFeed.SampleRate, ChunkFrames);
    AudioStream stream;
    bool live;
    volatile bool stopping;
    long given, lastFrameClock, recordLost;
    long lastUnderrunsSeen;

    // Shared with the device's thread, which runs the two callbacks below.
    static volatile AudioOutput? instance;
    static volatile bool counting;
    static bool deviceRaised;
    static long deviceCallbacks, deviceFrames, lastCallbackTicks, longestGapTicks;
    static long taken, underruns, silentFrames, periodFrames, burst, burstOfCallback = -1;
    static long longestRequestTicks, longestRequestAt, slowRequests, slowWarmRequests, countingSince;

    public AudioOutput(Engine engine, string? wavPath, Log log, string? latencyLogPath = null)
    {
        this.engine = engine;
        this.log = log;
        if (wavPath is not null) wav = new WavOut(wavPath, log);
        var pending = Interlocked.Exchange(ref opening, null);
        if (pending is not null)
        {
            pending.Join();
            openingFailed?.Throw();
        }
        else
        {
            // Raylib's warnings about a missing card repeat what the one line below says.
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            OpenDevice();
        }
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
        engine.Audio.ReadAhead = true;
        clock.Start();
        thread = new Thread(live ? FeedLoop : SilentLoop) { Name = "sound output", IsBackground = true, Priority = ThreadPriority.Highest };
        thread.Start();
    }

    static Thread? opening;
    static System.Runtime.ExceptionServices.ExceptionDispatchInfo? openingFailed;

    /// <summary>
    /// Starts opening the sound device on a worker thread, while the engine is made and the window opens:
    /// each takes a good part of the start-up, and neither needs the other. The first output made takes
    /// the device from it. Raylib's own lines stay off until then (a missing card is told once, below).
    /// </summary>
    public static void StartOpening()
    {
        if (opening is not null) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        // A thread of its own rather than the pool's: starting the pool costs the main thread 3-4 ms here.
        opening = new Thread(() =>
        {
            try
            {
                OpenDevice();
            }
            catch (Exception e)
            {
                openingFailed = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e);
            }
        }) { Name = "sound device", IsBackground = true };
        opening.Start();
    }

    /// <summary>True while the device is being opened by <see cref="StartOpening"/> and not yet taken.</summary>
    public static bool Opening => Volatile.Read(ref opening) is not null;

    static void OpenDevice()
    {
        QuietSoundLibrary();
        Raylib.InitAudioDevice();
        StartTrace.Mark("sound device open");
    }

    bool OpenStream()
    {
        deviceCallbacks = deviceFrames = lastCallbackTicks = longestGapTicks = 0;
        taken = underruns = silentFrames = periodFrames = burst = longestRequestTicks = longestRequestAt = slowRequests = slowWarmRequests = 0;
        countingSince = Stopwatch.GetTimestamp();
        burstOfCallback = -1;
        stream = Raylib.LoadAudioStream(AudioFeed.SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream)) return false;
        counting = true;
        Raylib.AttachAudioMixedProcessor(&OnDeviceCallback);
        Raylib.SetAudioStreamCallback(stream, &OnStreamRequest);
        Raylib.PlayAudioStream(stream);
        // The game's audio clock: the device's queue as it stands when the clock is read.
        engine.Audio.OutputLatencyNow = LatencyNow;
        return true;
    }

    public bool Live => live;

    /// <summary>A drawn frame begins: the sounds its steps start are timed from here.</summary>
    public void FrameStarted()
    {
        engine.Audio.FrameClock = Stopwatch.GetTimestamp();
        latency?.WritePending();
    }

    // The sound thread with a device, every millisecond.
    void FeedLoop()
    {
        if (!RaiseThisThread()) log.Debug("The sound thread runs at normal priority (no permission to raise it)");
        try
        {
            while (!stopping)
            {
                wake.WaitOne(1);
                // Sounds just started get their streams here, never on the device's thread, and every
                // stream is decoded ahead here, so the callback only copies.
                engine.Audio.OpenStreams();
                engine.Audio.FillAhead();
                engine.Audio.DisposeRetired();
                WriteRecorded();
                WatchUnderruns();
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The game plays on without sound rather than stop.
            log.Error($"Sound output stopped: {e}");
        }
    }

    // The device's thread: mixes the frames it asks for, as far as the pacer allows; returns the frames mixed.
    int MixForDevice(Span<float> dst)
    {
        lock (mixing)
        {
            if (stopping) return 0;
            double now = clock.Elapsed.TotalSeconds;
            int frames = dst.Length / 2, done = 0;
            long from = given;
            while (done < frames && pacer.MayFeed(now))
            {
                int n = Math.Min(ChunkFrames, frames - done);
                var span = dst.Slice(done * 2, n * 2);
                // Read first: a frame that begins while this block is mixed is not in it.
                long frameClock = engine.Audio.FrameClock;
                AudioFeed.MixOpened(engine, span);
                long handed = Stopwatch.GetTimestamp();
                if (record is not null && record.Write(span) < n) recordLost += n;
                if (latency is not null) Mark(handed, given, done, frameClock);
                pacer.Fed(n);
                given += n;
                done += n;
            }
            latency?.Taken(from, done, Stopwatch.GetTimestamp());
            if (PulseLog.On) PulseLog.Line(FormattableString.Invariant($"request,{PulseLog.Seconds:F6},{from},{done},{Device(now).period}"));
            // What this request mixed waits in the stream buffer behind the device's own period: the songs'
            // positions run that far ahead of what is heard.
            engine.Audio.OutputLatencyFrames = done + (long)Device(now).period;
            lock (clockGate)
            {
                requestTicks = Stopwatch.GetTimestamp();
                requestLatency = done + (long)Device(now).period;
            }
            return done;
        }
    }

    // Each started sound, and each drawn frame as if it had started one: where its first samples went in
    // the stream, behind the frames of the same period mixed before them.
    void Mark(long handed, long at, int queued, long frameClock)
    {
        var (period, rate) = Device(clock.Elapsed.TotalSeconds);
        double periodMs = rate > 0 ? period / rate * 1000 : 0;
        foreach (long started in engine.Audio.StartsInLastMix)
            if (started != 0) latency!.HandOff(started, handed, at, queued, periodMs, probe: false);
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
        if (last != 0 && instance?.latency is { } log) log.Gap(now - last);
        Interlocked.Increment(ref deviceCallbacks);
        Interlocked.Add(ref deviceFrames, frames);
    }

    // The device's thread, while it mixes a period: the game's sound, mixed now; silence only when it cannot be had.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnStreamRequest(void* buffer, uint frames)
    {
        long began = Stopwatch.GetTimestamp();
        var dst = new Span<float>(buffer, (int)frames * 2);
        int got = 0;
        try
        {
            if (instance is { } output) got = output.MixForDevice(dst);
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
        // How long the device waited on the game's sound: a request that took a fifth of its own length is slow.
        long spent = Stopwatch.GetTimestamp() - began;
        if (spent > Volatile.Read(ref longestRequestTicks))
        {
            Volatile.Write(ref longestRequestTicks, spent);
            Volatile.Write(ref longestRequestAt, began - countingSince);
        }
        if (spent * 5 * AudioFeed.SampleRate > (long)frames * Stopwatch.Frequency)
        {
            Interlocked.Increment(ref slowRequests);
            // After the first seconds, when the code has been compiled and the first scene loaded.
            if (began - countingSince > 5 * Stopwatch.Frequency) Interlocked.Increment(ref slowWarmRequests);
        }
    }

    // Threads' priorities are not applied on Linux: ask the kernel to run the calling thread round-robin
    // at a real-time priority (it sleeps between periods, so it never holds a core), else for a lower nice
    // value; either needs the right to, and without it the thread keeps the normal priority. On a loaded
    // machine nice alone still leaves the thread waiting behind others when its timer fires.
    static bool RaiseThisThread()
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            int tid = Posix.gettid();
            int priority = 20;
            if (Posix.sched_setscheduler(tid, Posix.SchedRoundRobin, ref priority) == 0) return true;
            return Posix.setpriority(0, (uint)tid, -10) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    static class Posix
    {
        public const int SchedRoundRobin = 2;

        // The parameter block holds one int, the priority.
        [DllImport("libc", SetLastError = true)]
        public static extern int sched_setscheduler(int pid, int policy, ref int param);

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
        PulseLog.Close();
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
            if (latency is not null) latency.ReadAheadDryFrames = engine.Audio.ReadAheadStarvedFrames;
            latency?.Finish(new AudioLatencyLog.DeviceFigures(given, Interlocked.Read(ref taken), Interlocked.Read(ref underruns),
                Interlocked.Read(ref silentFrames), Interlocked.Read(ref periodFrames), period, rate,
                Interlocked.Read(ref longestGapTicks) * 1000.0 / Stopwatch.Frequency, secs,
                Interlocked.Read(ref longestRequestTicks) * 1000.0 / Stopwatch.Frequency, Interlocked.Read(ref longestRequestAt) / (double)Stopwatch.Frequency,
                Interlocked.Read(ref slowRequests), Interlocked.Read(ref slowWarmRequests)));
        }
        latency?.Dispose();
        wav?.Dispose();
        wake.Dispose();
    }
}
