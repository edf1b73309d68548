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
    double owed;

    public AudioOutput(Engine engine, string? wavPath, Log log)
    {
        this.engine = engine;
        if (wavPath is not null) wav = new WavOut(wavPath, log);
        Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
        Raylib.InitAudioDevice();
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
    }

    public bool Live => live;

    public void Pump(float realDelta)
    {
        if (live)
        {
            while (Raylib.IsAudioStreamProcessed(stream))
            {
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
