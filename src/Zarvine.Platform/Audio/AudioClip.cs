namespace Zarvine.Platform;

public enum AudioDataLoadState { Unloaded, Loading, Loaded, Failed }

/// <summary>
/// A piece of sound the game can play: a synthesised song, a decoded file or a short sound in memory.
/// The clip holds no song's samples; every play gets its own stream that reads on demand.
/// </summary>
public sealed class AudioClip
{
    readonly Func<AudioClip, IAudioStream>? open;
    volatile AudioDataLoadState state;
    long lengthFrames;

    internal AudioClip(string name, Func<AudioClip, IAudioStream>? open, AudioDataLoadState state, long lengthFrames, int channels)
    {
        this.name = name;
        this.open = open;
        this.state = state;
        this.lengthFrames = lengthFrames;
        this.channels = channels;
    }

    public string name { get; set; }

    /// <summary>Who made it, when the clip knows (built-in songs).</summary>
    public string? artist { get; internal set; }

    /// <summary>Channels of the original sound (playback is always stereo).</summary>
    public int channels { get; private set; }

    /// <summary>Playback rate: always the mixer's.</summary>
    public int frequency => Mixer.SampleRate;

    /// <summary>Length in frames at 44.1 kHz (0 until ready; an estimate for some files).</summary>
    public int samples => (int)Math.Min(int.MaxValue, Interlocked.Read(ref lengthFrames));

    /// <summary>Length in seconds.</summary>
    public float length => samples / (float)Mixer.SampleRate;

    public AudioDataLoadState loadState => state;

    /// <summary>True once the clip can be played.</summary>
    public bool isReady => state == AudioDataLoadState.Loaded;

    /// <summary>Why a clip failed to load (for the log), or null.</summary>
    public string? error { get; private set; }

    /// <summary>True for a file clip not asked for yet: it is opened when a source first plays it.</summary>
    internal bool deferred;

    /// <summary>True for samples held in memory: a stream of it costs no file and no work to open.</summary>
    internal bool inMemory;

    /// <summary>A built-in song's beat map, exact from its notes; null for a file (analysed instead).</summary>
    internal Lazy<BeatMap>? knownBeats;

    /// <summary>The file or description this clip was made from, for log lines.</summary>
    public string? origin { get; internal set; }

    /// <summary>A new stream from the start of the clip; silence when the clip is not ready.</summary>
    public IAudioStream CreateStream()
    {
        if (state != AudioDataLoadState.Loaded || open is null) return SilentStream.Instance;
        return open(this);
    }

    /// <summary>A clip of samples held in memory (stereo interleaved, or mono when <paramref name="channels"/> is 1).</summary>
    public static AudioClip FromSamples(string name, float[] samples, int channels = 2)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels));
        float[] stereo = samples;
        if (channels == 1)
        {
            stereo = new float[samples.Length * 2];
            for (int i = 0; i < samples.Length; i++) stereo[i * 2] = stereo[i * 2 + 1] = samples[i];
        }
        return new AudioClip(name, _ => new PcmStream(stereo), AudioDataLoadState.Loaded, stereo.Length / 2, channels) { inMemory = true };
    }

    /// <summary>A clip that plays nothing, holding a broken song's place; it reports as failed with why.</summary>
    internal static AudioClip Silent(string name, string reason, string origin)
    {
        var clip = new AudioClip(name, null, AudioDataLoadState.Failed, 0, 2) { origin = origin };
        clip.error = reason;
        return clip;
    }

    internal static AudioClip Pending(string name, Func<AudioClip, IAudioStream> open) =>
        new(name, open, AudioDataLoadState.Loading, 0, 0);

    internal void MarkLoaded(long frames, int channelCount)
    {
        Interlocked.Exchange(ref lengthFrames, frames);
        channels = channelCount;
        state = AudioDataLoadState.Loaded;
    }

    internal void MarkFailed(string reason)
    {
        error = reason;
        state = AudioDataLoadState.Failed;
    }

    public override string ToString() => $"AudioClip({name})";
}
