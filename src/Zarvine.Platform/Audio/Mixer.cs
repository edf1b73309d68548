namespace Zarvine.Platform;

/// <summary>
/// The engine's software mixer: 44.1 kHz stereo floats. The host calls <see cref="Render"/> on the main
/// thread (the desktop program to feed the sound card, the headless host 735 frames a game frame); every
/// enabled <see cref="AudioSource"/> and every one-shot sound is summed, then a soft limiter keeps the
/// sum below full scale.
/// </summary>
public sealed class Mixer : IEngineSystem
{
    public const int SampleRate = 44100;
    public const int Channels = 2;
    internal const int ChunkFrames = 512;

    // Above this the limiter bends the signal smoothly toward, never past, the ceiling.
    const float Knee = 0.84f;
    const float Ceiling = 0.985f;

    readonly Log log;
    readonly List<AudioSource> sources = new();
    readonly List<ClipLoad> pendingLoads = new();
    readonly System.Collections.Concurrent.ConcurrentQueue<(AudioClip clip, string path)> loadQueue = new();
    // Clips a source is waiting to play go before the rest of a long import list.
    readonly System.Collections.Concurrent.ConcurrentQueue<(AudioClip clip, string path)> urgentQueue = new();
    int loaderRunning;
    readonly OneShot[] oneShots = new OneShot[32];
    readonly float[] mix = new float[ChunkFrames * 2];
    readonly float[] scratch = new float[ChunkFrames * 2];

    struct OneShot
    {
        public AudioClip? Clip;
        public IAudioStream? Stream;
        public AudioSource? Owner;
        public float Gain;
    }

    public Mixer(Log log) => this.log = log;

    internal Log Log => log;

    /// <summary>Scales everything (the desktop's --mute sets 0).</summary>
    public float masterVolume { get; set; } = 1f;

    /// <summary>While set (an ad covers the game) the output is silent and no source advances, so songs resume where they were.</summary>
    public bool Suspended { get; internal set; }

    /// <summary>Frames rendered since the engine started.</summary>
    public long FramesRendered { get; private set; }

    /// <summary>Sounds asked to start (a source played from its beginning, a one-shot) since the engine started.</summary>
    public long SoundsStarted { get; private set; }

    internal void NoteStart() => SoundsStarted++;

    /// <summary>Sources now registered (enabled ones).</summary>
    public int SourceCount => sources.Count;

    /// <summary>One-shot sounds now sounding or waiting for their clip.</summary>
    public int OneShotCount
    {
        get
        {
            int n = 0;
            foreach (var o in oneShots) if (o.Clip is not null) n++;
            return n;
        }
    }

    internal void Register(AudioSource s)
    {
        if (!sources.Contains(s)) sources.Add(s);
    }

    internal void Unregister(AudioSource s) => sources.Remove(s);

    /// <summary>
    /// A clip for a local file (a path or a "file://" URL), MP3 or WAV. It is opened and checked in the
    /// background and is not ready until then; a file that cannot be played leaves the clip silent and
    /// writes one error line to the log.
    /// </summary>
    public AudioClip LoadClip(string pathOrUrl) => LoadClipAsync(pathOrUrl).clip;

    /// <summary>The same load as <see cref="LoadClip"/>, as an operation a routine can yield; it completes on the main thread.</summary>
    public ClipLoad LoadClipAsync(string pathOrUrl)
    {
        string path = pathOrUrl.StartsWith("file://", StringComparison.OrdinalIgnoreCase) ? pathOrUrl[7..] : pathOrUrl;
        var clip = AudioClip.Pending(Path.GetFileNameWithoutExtension(path), c => FileClips.Open(path));
        clip.origin = path;
        var load = new ClipLoad(clip);
        pendingLoads.Add(load);
        loadQueue.Enqueue((clip, path));
        StartLoader();
        return load;
    }

    /// <summary>
    /// A clip for a local file that is opened only when a source plays it: a long list of imported songs
    /// costs no file reads until one of them is chosen.
    /// </summary>
    public AudioClip LoadClipWhenPlayed(string pathOrUrl)
    {
        string path = pathOrUrl.StartsWith("file://", StringComparison.OrdinalIgnoreCase) ? pathOrUrl[7..] : pathOrUrl;
        var clip = AudioClip.Pending(Path.GetFileNameWithoutExtension(path), c => FileClips.Open(path));
        clip.origin = path;
        clip.deferred = true;
        return clip;
    }

    /// <summary>Moves a clip that is still loading to the front of the background loads (a clip opened only when played starts loading here).</summary>
    internal void Hurry(AudioClip clip)
    {
        if (clip.loadState != AudioDataLoadState.Loading || clip.origin is null) return;
        if (clip.deferred)
        {
            clip.deferred = false;
            pendingLoads.Add(new ClipLoad(clip));
        }
        urgentQueue.Enqueue((clip, clip.origin));
        StartLoader();
    }

    void StartLoader()
    {
        if (Interlocked.CompareExchange(ref loaderRunning, 1, 0) == 0)
            new Thread(LoaderLoop) { IsBackground = true, Name = "audio loader" }.Start();
    }

    // One loader thread of its own, so a busy thread pool never holds loads back; it ends when idle.
    void LoaderLoop()
    {
        while (true)
        {
            while (urgentQueue.TryDequeue(out var job) || loadQueue.TryDequeue(out job))
                if (job.clip.loadState == AudioDataLoadState.Loading) FileClips.Probe(job.clip, job.path);
            Volatile.Write(ref loaderRunning, 0);
            if ((loadQueue.IsEmpty && urgentQueue.IsEmpty) || Interlocked.CompareExchange(ref loaderRunning, 1, 0) != 0) return;
        }
    }

    /// <summary>Logs the outcome of background loads; called every frame and by <see cref="Render"/>.</summary>
    public void PollLoads()
    {
        for (int i = 0; i < pendingLoads.Count; i++)
        {
            var load = pendingLoads[i];
            var c = load.clip;
            var st = c.loadState;
            if (st == AudioDataLoadState.Loading) continue;
            pendingLoads.RemoveAt(i--);
            if (st == AudioDataLoadState.Failed) log.Error($"Audio: cannot play '{c.origin}': {c.error}");
            load.Finish();
        }
    }

    /// <summary>True while some clip is still being opened in the background.</summary>
    public bool LoadsPending
    {
        get
        {
            foreach (var l in pendingLoads)
                if (l.clip.loadState == AudioDataLoadState.Loading) return true;
            return false;
        }
    }

    internal void PlayOneShot(AudioSource owner, AudioClip clip, float gain)
    {
        SoundsStarted++;
        for (int i = 0; i < oneShots.Length; i++)
        {
            if (oneShots[i].Clip is not null) continue;
            oneShots[i] = new OneShot { Clip = clip, Owner = owner, Gain = gain };
            return;
        }
        // All slots busy: the oldest sound has had its moment; replace slot 0.
        oneShots[0].Stream?.Dispose();
        oneShots[0] = new OneShot { Clip = clip, Owner = owner, Gain = gain };
    }

    internal void StopOneShots(AudioSource owner)
    {
        for (int i = 0; i < oneShots.Length; i++)
        {
            if (oneShots[i].Owner != owner) continue;
            oneShots[i].Stream?.Dispose();
            oneShots[i] = default;
        }
    }

    /// <summary>Fills <paramref name="interleaved"/> (left, right, left, ...) with the next frames of the mix.</summary>
    public void Render(Span<float> interleaved)
    {
        PollLoads();
        int total = interleaved.Length / 2;
        if (Suspended)
        {
            interleaved.Clear();
            return;
        }
        int done = 0;
        while (done < total)
        {
            int n = Math.Min(ChunkFrames, total - done);
            var dst = mix.AsSpan(0, n * 2);
            dst.Clear();
            for (int i = 0; i < sources.Count; i++) MixSource(sources[i], dst, n);
            MixOneShots(dst, n);
            Limit(dst, interleaved.Slice(done * 2, n * 2), masterVolume);
            done += n;
        }
        FramesRendered += total;
        interleaved[(total * 2)..].Clear();
    }

    void MixSource(AudioSource s, Span<float> dst, int frames)
    {
        try
        {
            s.MixInto(dst, scratch.AsSpan(0, frames * 2));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Error($"Audio: '{s.clip?.origin ?? s.clip?.name}' stopped: {e.Message}");
            s.Fail();
        }
    }

    void MixOneShots(Span<float> dst, int frames)
    {
        for (int i = 0; i < oneShots.Length; i++)
        {
            ref var o = ref oneShots[i];
            if (o.Clip is null) continue;
            try
            {
                if (o.Stream is null)
                {
                    if (o.Clip.loadState == AudioDataLoadState.Loading) continue;
                    if (!o.Clip.isReady) { o = default; continue; }
                    o.Stream = o.Clip.CreateStream();
                }
                var buf = scratch.AsSpan(0, frames * 2);
                int got = o.Stream.Read(buf);
                float g = o.Gain * (o.Owner is { } owner ? owner.EffectiveGain : 1f);
                for (int k = 0; k < got * 2; k++) dst[k] += buf[k] * g;
                if (got < frames)
                {
                    o.Stream.Dispose();
                    o = default;
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                log.Error($"Audio: sound '{o.Clip?.name}' stopped: {e.Message}");
                o.Stream?.Dispose();
                o = default;
            }
        }
    }

    /// <summary>Master gain, then a soft knee: unchanged below the knee, bent smoothly into the ceiling above.</summary>
    internal static void Limit(ReadOnlySpan<float> src, Span<float> dst, float gain)
    {
        const float range = Ceiling - Knee;
        for (int i = 0; i < src.Length; i++)
        {
            float x = src[i] * gain;
            float a = MathF.Abs(x);
            // Written so that NaN (a broken decoder) falls into the branch and comes out silent.
            if (!(a <= Knee))
            {
                if (float.IsNaN(x)) { dst[i] = 0f; continue; }
                float over = (a - Knee) / range;
                // A rational curve with slope 1 at the knee that approaches the ceiling and never reaches it.
                float frac = over / (1f + over);
                if (float.IsNaN(frac)) frac = 1f; // infinity
                float bent = Knee + range * frac;
                x = x < 0 ? -bent : bent;
            }
            dst[i] = x;
        }
    }

    void IEngineSystem.BeforeUpdate(Engine engine) { }

    void IEngineSystem.AfterLateUpdate(Engine engine) => PollLoads();
}

/// <summary>A file clip being opened; done (on the main thread) once the clip is ready or has failed.</summary>
public sealed class ClipLoad : AsyncOperation
{
    internal ClipLoad(AudioClip clip) => this.clip = clip;

    public AudioClip clip { get; }

    internal void Finish() => Complete();
}

/// <summary>Opening and checking sound files.</summary>
internal static class FileClips
{
    public static IAudioStream Open(string path) => new ConvertingStream(OpenDecoder(path));

    static ISampleDecoder OpenDecoder(string path)
    {
        Span<byte> magic = stackalloc byte[4];
        using (var f = File.OpenRead(path))
        {
            int n = f.ReadAtLeast(magic, 4, throwOnEndOfStream: false);
            if (n < 4) throw new InvalidDataException("file is empty or too short");
        }
        if (magic.SequenceEqual("RIFF"u8))
            return new WavDecoder(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 16 * 1024));
        return new Mp3Decoder(path);
    }

    /// <summary>Opens the file off the main thread and decodes its first frames to prove it plays.</summary>
    public static void Probe(AudioClip clip, string path)
    {
        try
        {
            if (!File.Exists(path)) throw new FileNotFoundException("no such file");
            using var dec = OpenDecoder(path);
            var buf = new float[4096 * Math.Max(1, dec.Channels)];
            int got = 0;
            for (int i = 0; i < 4 && got == 0; i++) got = dec.Read(buf);
            if (got <= 0) throw new InvalidDataException("no audio frames found");
            long len = dec.LengthFrames;
            long frames = len < 0 ? 0 : (long)(len * (double)Mixer.SampleRate / dec.SampleRate);
            clip.MarkLoaded(frames, dec.Channels);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            clip.MarkFailed(e.Message);
        }
    }
}
