using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zarvine.Platform;

namespace Zarvine.Desktop;

/// <summary>
/// Sends the mixer's output to the sound card through a 44.1 kHz stereo float stream, fed from the main
/// thread whenever the stream has room. Without a sound card: one log line, and the mixer is still run
/// at the pace of real time (so songs advance and a --audio-out file is complete).
/// </summary>
public sealed unsafe class AudioOutput : IDisposable
{
    public const int ChunkFrames = 2048;

    readonly Engine engine;
    readonly float[] buffer = new float[ChunkFrames * 2];
    readonly WavOut? wav;
    AudioStream stream;
    readonly bool live;
    readonly AudioPacer pacer = new(AudioFeed.SampleRate, ChunkFrames);
    readonly Stopwatch clock = new();
    double owed;

    public AudioOutput(Engine engine, string? wavPath, Log log)
    {
        this.engine = engine;
        if (wavPath is not null) wav = new WavOut(wavPath, log);
        Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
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
        stream = Raylib.LoadAudioStream(AudioFeed.SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            log.Debug("The sound device refused a 44.1 kHz stereo stream: playing silently");
            Raylib.CloseAudioDevice();
            return;
        }
        live = true;
        // Two chunks of silence first, so the card never starves while the first frames are made.
        Array.Clear(buffer);
        fixed (float* p = buffer) Raylib.UpdateAudioStream(stream, p, ChunkFrames);
        Raylib.PlayAudioStream(stream);
        clock.Start();
        pacer.Fed(ChunkFrames);
    }

    public bool Live => live;

    public void Pump(float realDelta)
    {
        if (live)
        {
            // A device that asks faster than real time gets no more than real time and a small lead,
            // so the frame loop never spends itself feeding it.
            double now = clock.Elapsed.TotalSeconds;
            while (pacer.MayFeed(now) && Raylib.IsAudioStreamProcessed(stream))
            {
                pacer.Fed(ChunkFrames);
                AudioFeed.Render(engine, buffer);
                wav?.Write(buffer);
                fixed (float* p = buffer) Raylib.UpdateAudioStream(stream, p, ChunkFrames);
            }
            return;
        }
        owed += realDelta * AudioFeed.SampleRate;
        while (owed >= 1)
        {
            int n = (int)Math.Min(ChunkFrames, Math.Floor(owed));
            var span = buffer.AsSpan(0, n * 2);
            AudioFeed.Render(engine, span);
            wav?.Write(span);
            owed -= n;
        }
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
        if (live)
        {
            Raylib.UnloadAudioStream(stream);
            Raylib.CloseAudioDevice();
        }
        wav?.Dispose();
    }
}

/// <summary>
/// How much sound a live device may be given: what real time since the start has played, plus a lead of a
/// few chunks. Time lost to a stall is forgotten rather than made up in one burst.
/// </summary>
public sealed class AudioPacer(int sampleRate, int chunkFrames)
{
    /// <summary>Chunks the device may hold beyond real time: the two it plays from and one to spare.</summary>
    public const int LeadChunks = 3;

    long fed;

    public long FedFrames => fed;

    /// <summary>True when one more chunk stays within real time at <paramref name="seconds"/> plus the lead.</summary>
    public bool MayFeed(double seconds)
    {
        long played = (long)(seconds * sampleRate);
        long lead = (long)LeadChunks * chunkFrames;
        if (fed < played - lead) fed = played - lead;
        return fed + chunkFrames <= played + lead;
    }

    public void Fed(int frames) => fed += frames;
}
