using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zarvine.Platform;

namespace Zarvine.Desktop;

/// <summary>
/// Sends the mixer's output to the sound card through a 44.1 kHz stereo float stream, fed from the main
/// thread whenever the stream has room: after every frame and every couple of milliseconds while the
/// frame loop waits. The stream holds two small chunks, so a sound started in a frame reaches the device
/// within about two chunks. Without a sound card: one log line, and the mixer is still run at the pace of
/// real time (so songs advance and a --audio-out file is complete).
/// </summary>
public sealed unsafe class AudioOutput : IDisposable
{
    /// <summary>
    /// Frames in each of the stream's two sub-buffers (46 ms). Smaller chunks (512, 11.6 ms) cut the
    /// latency but ran dry within seconds on a loaded machine, where one frame's work outlasts a chunk;
    /// until the mixing leaves the main thread the stream keeps the size that never runs dry. The
    /// device's own period must fit in one, or the stream would round its sub-buffers up.
    /// </summary>
    public const int ChunkFrames = 2048;

    // Sub-buffers never grow past this when the device's period turns out to be larger.
    const int MaxChunkFrames = 4096;

    // Nor past this for a machine that cannot keep the stream filled (the size it had before it was made small).
    const int SteadyChunkLimit = 2048;

    readonly Engine engine;
    readonly Log log;
    float[] buffer;
    int chunk = ChunkFrames;
    readonly WavOut? wav;
    AudioStream stream;
    Music counter;
    bool live;
    AudioPacer pacer = new(AudioFeed.SampleRate, ChunkFrames);
    // Frames given to the stream since it was opened.
    long given;
    readonly Stopwatch clock = new();
    readonly AudioLatencyLog? latency;
    double owed;
    long startsSeen;
    double frameStartedAt;
    int frame;
    bool pending, dry, probing;
    double probeSince, lastUnderrunAt = double.NegativeInfinity;
    int closeUnderruns;
    double pendingSince;
    int pendingFrame;

    public AudioOutput(Engine engine, string? wavPath, Log log, string? latencyLogPath = null)
    {
        this.engine = engine;
        this.log = log;
        buffer = new float[chunk * 2];
        if (wavPath is not null) wav = new WavOut(wavPath, log);
        QuietSoundLibrary();
        // Raylib's warnings about a missing card repeat what the one line below says.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Debug("No sound output device: playing silently");
            return;
        }
        if (!OpenStream())
        {
            log.Debug("The sound device refused a 44.1 kHz stereo stream: playing silently");
            Raylib.CloseAudioDevice();
            return;
        }
        live = true;
        clock.Start();
        if (latencyLogPath is not null) latency = new AudioLatencyLog(latencyLogPath, log);
    }

    bool OpenStream()
    {
        Raylib.SetAudioStreamBufferSizeDefault(chunk);
        stream = Raylib.LoadAudioStream(AudioFeed.SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream)) return false;
        // The stream's count of frames the device has taken, read through the music-position query.
        counter = new Music { Stream = stream, FrameCount = int.MaxValue, Looping = true };
        // One chunk of silence first, so the card never starves while the first frame is made.
        Array.Clear(buffer);
        fixed (float* p = buffer) Raylib.UpdateAudioStream(stream, p, chunk);
        Raylib.PlayAudioStream(stream);
        pacer = new AudioPacer(AudioFeed.SampleRate, chunk);
        pacer.MayFeed(clock.Elapsed.TotalSeconds);
        pacer.Fed(chunk);
        given = chunk;
        return true;
    }

    public bool Live => live;

    /// <summary>Frames the device has taken from the stream so far.</summary>
    long Played => (long)Math.Round(Raylib.GetMusicTimePlayed(counter) * (double)AudioFeed.SampleRate);

    /// <summary>A drawn frame begins: sounds its steps start are timed from here.</summary>
    public void FrameStarted()
    {
        if (!live || latency is null) return;
        frameStartedAt = clock.Elapsed.TotalSeconds;
        frame++;
    }

    /// <summary>After each drawn frame, with its wall-clock length.</summary>
    public void Pump(float realDelta)
    {
        if (live)
        {
            long starts = engine.Audio.SoundsStarted;
            if (starts != startsSeen && latency is not null && !pending)
            {
                pending = true;
                pendingSince = frameStartedAt;
                pendingFrame = frame;
            }
            startsSeen = starts;
            // Every frame is timed as if it had started a sound, for a figure that does not wait on the game.
            if (latency is not null && !probing)
            {
                probing = true;
                probeSince = frameStartedAt;
            }
            Feed();
            return;
        }
        owed += realDelta * AudioFeed.SampleRate;
        while (owed >= 1)
        {
            int n = (int)Math.Min(chunk, Math.Floor(owed));
            var span = buffer.AsSpan(0, n * 2);
            AudioFeed.Render(engine, span);
            wav?.Write(span);
            owed -= n;
        }
    }

    /// <summary>Refills the stream if it has room; cheap enough to call every couple of milliseconds.</summary>
    public void Feed()
    {
        if (!live) return;
        long played = Played;
        long fed = given;
        if (played > fed + chunk / 2)
        {
            // The stream plays more than it is given: its sub-buffers are larger than a chunk (the device's
            // period is), so every chunk would be padded with silence. Open it again with larger ones.
            Grow($"The sound device's period is longer than {chunk} frames: the stream's chunks are now {chunk * 2} frames");
            return;
        }
        bool empty = played >= fed;
        double now = clock.Elapsed.TotalSeconds;
        if (empty && !dry)
        {
            latency?.Underrun(now);
            // Runs dry again and again: this machine's frames stall longer than the stream holds, and a
            // longer wait for each sound is better than gaps in all of them.
            closeUnderruns = now - lastUnderrunAt < 5 ? closeUnderruns + 1 : 1;
            lastUnderrunAt = now;
            // The first seconds (the first scene's loads, the first frames drawn) say nothing about later.
            if (closeUnderruns >= 3 && chunk < SteadyChunkLimit && now > 5)
            {
                closeUnderruns = 0;
                Grow($"The sound ran dry three times in five seconds: the stream's chunks are now {chunk * 2} frames");
                return;
            }
        }
        dry = empty;
        // A device that asks faster than real time gets no more than real time and a small lead,
        // so the frame loop never spends itself feeding it.
        while (pacer.MayFeed(now) && Raylib.IsAudioStreamProcessed(stream))
        {
            if (probing)
            {
                latency!.Probe(now - probeSince, given - Played);
                probing = false;
            }
            if (pending)
            {
                latency!.HandOff(pendingFrame, now - pendingSince, given - Played);
                pending = false;
            }
            pacer.Fed(chunk);
            given += chunk;
            AudioFeed.Render(engine, buffer);
            wav?.Write(buffer);
            fixed (float* p = buffer) Raylib.UpdateAudioStream(stream, p, chunk);
            dry = false;
        }
    }

    void Grow(string why)
    {
        Raylib.UnloadAudioStream(stream);
        if (chunk * 2 > MaxChunkFrames || !TryOpen(chunk * 2))
        {
            log.Error("The sound device takes more than the game's sound stream can hold: playing silently");
            live = false;
            Raylib.CloseAudioDevice();
            return;
        }
        log.Debug(why);
    }

    bool TryOpen(int frames)
    {
        chunk = frames;
        buffer = new float[chunk * 2];
        return OpenStream();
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
        if (latency is not null && live) latency.Stream = (given, Played);
        if (live)
        {
            Raylib.UnloadAudioStream(stream);
            Raylib.CloseAudioDevice();
        }
        latency?.Dispose();
        wav?.Dispose();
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
    /// Chunks the device may hold beyond real time: the two the stream plays from, the two or three the
    /// device takes into its own buffer when it starts, and one to spare.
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
