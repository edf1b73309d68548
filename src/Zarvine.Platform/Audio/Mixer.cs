namespace Zarvine.Platform;

/// <summary>
/// The engine's software mixer: 44.1 kHz stereo floats. Every enabled <see cref="AudioSource"/> and every
/// one-shot sound is summed, then a soft limiter keeps the sum below full scale. The headless host calls
/// <see cref="Render"/> on the game's thread, 735 frames a game frame; the desktop program calls
/// <see cref="Mix"/> from its own sound thread while the game plays on. The game never takes the mixer's
/// lock: each change it makes (play, stop, volume, a one-shot) goes into a ring the mixing side takes from
/// without waiting, in order, and what the mixing side did (positions, the ends of sounds) comes back
/// through values the game reads without a lock either. The lock is the mixing side's own: held while a
/// block mixes and while the sound thread applies changes or hands over streams, never by the game. Streams
/// are opened (at the position wanted) and disposed outside it, so a file is never opened while the other
/// side waits; a block only reads the streams already open, and rewinds one that loops.
/// </summary>
public sealed class Mixer : IEngineSystem
{
    public const int SampleRate = 44100;
    public const int Channels = 2;
    internal const int ChunkFrames = 512;

    // Above this the limiter bends the signal smoothly toward, never past, the ceiling.
    const float Knee = 0.84f;
    const float Ceiling = 0.985f;

    // Starts remembered for the latency log between two renders; more in one block are only counted.
    const int StartMarks = 64;

    readonly Log log;
    readonly object gate = new();
    // Sized so that the mixing side does not grow them (allocate) in the normal course of a game.
    readonly List<AudioSource> sources = new(64);
    readonly List<ClipLoad> pendingLoads = new();
    readonly System.Collections.Concurrent.ConcurrentQueue<(AudioClip clip, string path)> loadQueue = new();
    // Clips a source is waiting to play go before the rest of a long import list.
    readonly System.Collections.Concurrent.ConcurrentQueue<(AudioClip clip, string path)> urgentQueue = new();
    int loaderRunning;
    readonly OneShot[] oneShots = new OneShot[32];
    readonly float[] mix = new float[ChunkFrames * 2];
    readonly float[] scratch = new float[ChunkFrames * 2];
    readonly float[] musicMix = new float[ChunkFrames * 2];
    float master = 1f;
    // The player's levels: where they are going, and where the ramp stands (per sample, so a change never clicks).
    float levelTarget = 1f, musicTarget = 1f, effectsTarget = 1f;
    float levelNow = 1f, musicNow = 1f, effectsNow = 1f;
    bool suspended;
    // The game's side of the same two, read back at once.
    float askedMaster = 1f;
    bool askedSuspended;
    long framesRendered, soundsStarted, frameClock;
    long oneShotIds;
    // Threads other than the mixing one waiting for the lock: a block lets them in before it takes it.
    int turnsWanted;
    // The game's changes on their way to the mixing side, and the game's own count of them.
    readonly CommandRing commands = new(4096);
    long seq;
    int sourceCount, oneShotsShown;

    // Streams to open before the next block (the opening thread's own list), opened ones waiting for a block
    // (under the lock), and streams done with, disposed outside the lock.
    readonly List<OpenJob> opens = new();
    readonly List<OpenJob> opened = new();
    readonly List<IAudioStream> retired = new(256);

    // Streams decoded ahead by FillAhead (under their own small lock, never the mixer's), and the worker's copy of them.
    readonly object aheadGate = new();
    readonly List<ReadAheadStream> ahead = new();
    ReadAheadStream[] filling = new ReadAheadStream[8];
    readonly long[] starvedFrames = new long[1];
    volatile bool readAhead;

    long[] startMarks = new long[StartMarks], markedStarts = new long[StartMarks];
    int startsMarked, startsInLastMix;

    struct OneShot
    {
        public AudioClip? Clip;
        public IAudioStream? Stream;
        public AudioSource? Owner;
        public float Gain;
        // Tells a reused slot from the sound a stream was opened for.
        public long Id;
    }

    struct OpenJob
    {
        public AudioSource? Source;
        public int Slot;
        public long Token;
        public AudioClip Clip;
        public long Position;
        public IAudioStream? Stream;
        public Exception? Error;
    }

    public Mixer(Log log) => this.log = log;

    internal Log Log => log;

    /// <summary>The mixing side's lock: held by every rendered block and by the sound thread's short turns, never by the game.</summary>
    internal object Gate => gate;

    /// <summary>Scales everything (the desktop's --mute sets 0).</summary>
    public float masterVolume
    {
        get => askedMaster;
        set
        {
            askedMaster = value;
            Post(new MixerCommand { Kind = MixerCommandKind.MasterVolume, Value = value, Seq = NextSeq() });
        }
    }

    /// <summary>How far a level moves in one sample: a full 0 to 1 change takes 10 ms.</summary>
    public const float LevelStep = 1f / (0.010f * SampleRate);

    /// <summary>
    /// The player's volume levels, 0 to 1: all, the songs (sources on <see cref="AudioBus.Music"/>) and the
    /// rest. Each moves to its new value by at most <see cref="LevelStep"/> a sample.
    /// </summary>
    public void SetLevels(float all, float music, float effects)
    {
        var asked = (Math.Clamp(all, 0f, 1f), Math.Clamp(music, 0f, 1f), Math.Clamp(effects, 0f, 1f));
        // The settings hand the levels over every frame; only a change goes to the mixing side.
        if (asked == askedLevels) return;
        askedLevels = asked;
        Post(new MixerCommand { Kind = MixerCommandKind.Levels, Value = askedLevels.all, Value2 = askedLevels.music, Value3 = askedLevels.effects, Seq = NextSeq() });
    }

    // The game's side of the levels, read back at once.
    (float all, float music, float effects) askedLevels = (1f, 1f, 1f);

    /// <summary>The levels as set last (all, music, effects).</summary>
    public (float all, float music, float effects) Levels
    {
        get => askedLevels;
    }

    /// <summary>While set (an ad covers the game) the output is silent and no source advances, so songs resume where they were.</summary>
    public bool Suspended
    {
        get => askedSuspended;
        internal set
        {
            askedSuspended = value;
            Post(new MixerCommand { Kind = MixerCommandKind.Suspend, Value = value ? 1 : 0, Seq = NextSeq() });
        }
    }

    // For the sound thread's short turns: a mixing thread that takes the lock again as soon as it let it go
    // must not keep them out.
    void EnterTurn()
    {
        if (Monitor.TryEnter(gate)) return;
        Interlocked.Increment(ref turnsWanted);
        Monitor.Enter(gate);
        Interlocked.Decrement(ref turnsWanted);
    }

    // Before a block: a few microseconds for a turn that waits (the sound thread's, never the game's).
    void LetTurnsIn()
    {
        if (Volatile.Read(ref turnsWanted) == 0) return;
        var spin = new SpinWait();
        for (int i = 0; i < 20 && Volatile.Read(ref turnsWanted) > 0; i++) spin.SpinOnce(sleep1Threshold: -1);
    }

    /// <summary>The game's: the order number of its next change.</summary>
    internal long NextSeq() => ++seq;

    /// <summary>
    /// The game's: hands a change to the mixing side. Only when the ring is full (nothing has mixed for a
    /// while: a host that does not mix, a stalled device) does the game apply changes itself, and then
    /// only if the lock is free at once: it never waits for a block.
    /// </summary>
    internal void Post(in MixerCommand c)
    {
        commands.Post(c);
        while (commands.Waiting > 0 && Monitor.TryEnter(gate))
        {
            try
            {
                ApplyCommands();
            }
            finally
            {
                Monitor.Exit(gate);
            }
            commands.MoveWaiting();
            DisposeRetired(wait: false);
        }
    }

    /// <summary>
    /// The game's: moves changes that waited for room into the ring, as far as there is room now; called
    /// every frame and whenever the game reads what the mixing side did, so none waits for a next change.
    /// </summary>
    internal void MoveWaiting()
    {
        if (commands.Waiting > 0) commands.MoveWaiting();
    }

    /// <summary>Changes the game made that wait for room in the ring (the game's count).</summary>
    internal int CommandsWaiting => commands.Waiting;

    // Under the lock: every change handed over so far, in order.
    void ApplyCommands()
    {
        while (commands.TryTake(out var c))
        {
            switch (c.Kind)
            {
                case MixerCommandKind.Register:
                    if (!sources.Contains(c.Source!)) sources.Add(c.Source!);
                    break;
                case MixerCommandKind.Unregister: sources.Remove(c.Source!); break;
                case MixerCommandKind.MasterVolume: master = c.Value; break;
                case MixerCommandKind.Suspend: suspended = c.Value != 0; break;
                case MixerCommandKind.Levels: (levelTarget, musicTarget, effectsTarget) = (c.Value, c.Value2, c.Value3); break;
                case MixerCommandKind.OneShot: StartOneShot(c); break;
                case MixerCommandKind.StopOneShots: EndOneShots(c.Source!); break;
                default: c.Source!.Apply(c, this); break;
            }
            c.Source?.Publish();
        }
    }

    internal void CountSource(int change) => sourceCount += change;

    internal void CountStart() => Interlocked.Increment(ref soundsStarted);

    /// <summary>
    /// Frames mixed but not yet heard: what waits in the device's queue plus its period, set by the host
    /// that feeds a device (0 where the mix is written out as it is made). The audio clock is a source's
    /// position less this.
    /// </summary>
    public long OutputLatencyFrames
    {
        get => OutputLatencyNow is { } now ? now() : Interlocked.Read(ref outputLatency);
        set => Interlocked.Exchange(ref outputLatency, Math.Max(0, value));
    }

    /// <summary>
    /// Set by a host whose device's requests it times: the latency worked out at the moment it is read (what
    /// the device has played since it last asked taken off, and the time until the frame being made is
    /// shown, which may reach past what is mixed: then it is below 0), instead of the figure of its last request.
    /// </summary>
    public Func<long>? OutputLatencyNow { get; set; }

    long outputLatency;

    /// <summary>Frames handed out since the engine started, the silent ones while suspended among them: the clock of what the device (or --audio-out) has been given.</summary>
    public long FramesHanded => Interlocked.Read(ref framesHanded);

    long framesHanded;

    /// <summary>
    /// When set, each stream opened by <see cref="OpenStreams"/> (a file, a song's notes) is decoded ahead of
    /// need by <see cref="FillAhead"/>, so a block only copies it. For a host that mixes on a device's callback
    /// and calls <see cref="FillAhead"/> often from a thread of its own; without it every read decodes in the block.
    /// </summary>
    public bool ReadAhead
    {
        get => readAhead;
        set => readAhead = value;
    }

    /// <summary>Frames of silence given because a stream decoded ahead had run dry (its position kept time).</summary>
    public long ReadAheadStarvedFrames => Interlocked.Read(ref starvedFrames[0]);

    /// <summary>Frames rendered since the engine started.</summary>
    public long FramesRendered => Interlocked.Read(ref framesRendered);

    /// <summary>Sounds asked to start (a source played from its beginning, a one-shot) since the engine started.</summary>
    public long SoundsStarted => Interlocked.Read(ref soundsStarted);

    /// <summary>
    /// A host's clock reading for the frame now running (the desktop's latency log sets it as each frame
    /// begins): every sound started carries the value it had, and the render that first mixes the sound
    /// hands it back through <see cref="StartsInLastMix"/>.
    /// </summary>
    public long FrameClock
    {
        get => Interlocked.Read(ref frameClock);
        set => Interlocked.Exchange(ref frameClock, value);
    }

    /// <summary>
    /// The <see cref="FrameClock"/> of each sound started before the last <see cref="Mix"/> and after the one
    /// before it: the sounds whose first samples that block holds. Read by the rendering thread between renders.
    /// </summary>
    public ReadOnlySpan<long> StartsInLastMix => markedStarts.AsSpan(0, Math.Min(startsInLastMix, StartMarks));

    /// <summary>Sounds started before the last <see cref="Mix"/>, including any beyond those <see cref="StartsInLastMix"/> lists.</summary>
    public int StartCountInLastMix => startsInLastMix;

    // Under the lock: a sound started in the frame whose clock reading was clock.
    internal void MarkStart(long clock)
    {
        if (startsMarked < StartMarks) startMarks[startsMarked] = clock;
        startsMarked++;
    }

    /// <summary>Sources now registered (enabled ones).</summary>
    public int SourceCount => sourceCount;

    /// <summary>One-shot sounds sounding or waiting for their clip, as of the last block or change applied.</summary>
    public int OneShotCount => Volatile.Read(ref oneShotsShown);

    // Under the lock.
    void ShowOneShots()
    {
        int n = 0;
        foreach (var o in oneShots) if (o.Clip is not null) n++;
        Volatile.Write(ref oneShotsShown, n);
    }

    /// <summary>A stream the mixer no longer reads; disposed by the next render, outside the lock. Call under the lock.</summary>
    internal void Retire(IAudioStream? stream)
    {
        if (stream is not null) retired.Add(stream);
    }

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
        CountStart();
        // A sound in memory gets its stream here, so the block that starts it allocates nothing.
        var ready = clip is { loadState: AudioDataLoadState.Loaded, inMemory: true } ? clip.CreateStream() : null;
        Post(new MixerCommand { Kind = MixerCommandKind.OneShot, Source = owner, Clip = clip, Stream = ready, Value = gain, Seq = NextSeq(), Clock = FrameClock });
    }

    // Under the lock.
    void StartOneShot(in MixerCommand c)
    {
        MarkStart(c.Clock);
        int slot = -1;
        for (int i = 0; i < oneShots.Length && slot < 0; i++)
            if (oneShots[i].Clip is null) slot = i;
        // All slots busy: the oldest sound has had its moment; replace slot 0.
        if (slot < 0)
        {
            slot = 0;
            Retire(oneShots[0].Stream);
        }
        oneShots[slot] = new OneShot { Clip = c.Clip, Stream = c.Stream, Owner = c.Source, Gain = c.Value, Id = ++oneShotIds };
        ShowOneShots();
    }

    // Under the lock.
    void EndOneShots(AudioSource owner)
    {
        for (int i = 0; i < oneShots.Length; i++)
        {
            if (oneShots[i].Owner != owner) continue;
            Retire(oneShots[i].Stream);
            oneShots[i] = default;
        }
        ShowOneShots();
    }

    /// <summary>
    /// Fills <paramref name="interleaved"/> (left, right, left, ...) with the next frames of the mix, after
    /// logging the outcome of finished file loads. For the game's own thread; a sound thread calls <see cref="Mix"/>.
    /// </summary>
    public void Render(Span<float> interleaved)
    {
        PollLoads();
        // The game's changes still waiting for room go first (this is the game's thread).
        while (commands.Waiting > 0)
        {
            lock (gate) ApplyCommands();
            commands.MoveWaiting();
        }
        Mix(interleaved);
    }

    /// <summary>
    /// Fills <paramref name="interleaved"/> with the next frames of the mix: <see cref="OpenStreams"/>, then
    /// <see cref="MixOpened"/>, then the streams done with are disposed. Safe on one thread while the game
    /// changes its sources on another.
    /// </summary>
    public void Mix(Span<float> interleaved)
    {
        OpenStreams();
        FillAhead();
        MixOpened(interleaved);
        DisposeRetired();
    }

    /// <summary>
    /// Mixes the next frames with the streams opened so far: it opens no file or song and disposes nothing (a
    /// sound held in memory opens at once; any other starts with the block after the next
    /// <see cref="OpenStreams"/>). For a caller that must not wait (a device's callback). Blocks must come
    /// from one thread at a time.
    /// </summary>
    public void MixOpened(Span<float> interleaved)
    {
        int total = interleaved.Length / 2;
        LetTurnsIn();
        lock (gate)
        {
            ApplyCommands();
            InstallStreams();
            (startMarks, markedStarts) = (markedStarts, startMarks);
            startsInLastMix = startsMarked;
            startsMarked = 0;
            framesHanded += total;
            if (suspended)
            {
                interleaved.Clear();
                return;
            }
            int done = 0;
            while (done < total)
            {
                int n = Math.Min(ChunkFrames, total - done);
                var dst = mix.AsSpan(0, n * 2);
                var songs = musicMix.AsSpan(0, n * 2);
                dst.Clear();
                songs.Clear();
                for (int i = 0; i < sources.Count; i++) MixSource(sources[i], sources[i].MixBus == AudioBus.Music ? songs : dst, n);
                MixOneShots(dst, songs, n);
                ApplyLevels(dst, songs, n);
                Limit(dst, interleaved.Slice(done * 2, n * 2), master);
                done += n;
            }
            framesRendered += total;
            interleaved[(total * 2)..].Clear();
            for (int i = 0; i < sources.Count; i++) sources[i].Publish();
            ShowOneShots();
        }
    }

    /// <summary>
    /// Opens the streams that sounds started since the last block need (a file, a song's notes), outside the
    /// lock, for the next <see cref="MixOpened"/>. Only one thread may call it.
    /// </summary>
    public void OpenStreams()
    {
        opens.Clear();
        bool wrap;
        EnterTurn();
        try
        {
            // The sound thread takes the game's changes too, so that a sound just started is opened
            // before the next block asks for it.
            ApplyCommands();
            wrap = readAhead;
            if (suspended) return;
            foreach (var s in sources)
                if (s.WantsStream(out var clip, out long token, out long position) && !clip!.inMemory && !Opening(s, token))
                    opens.Add(new OpenJob { Source = s, Clip = clip!, Token = token, Position = position });
            for (int i = 0; i < oneShots.Length; i++)
            {
                ref var o = ref oneShots[i];
                if (o.Clip is { loadState: AudioDataLoadState.Loaded, inMemory: false } && o.Stream is null && !Opening(null, o.Id))
                    opens.Add(new OpenJob { Slot = i, Clip = o.Clip, Token = o.Id });
            }
        }
        finally
        {
            Monitor.Exit(gate);
        }
        if (opens.Count == 0) return;
        for (int i = 0; i < opens.Count; i++)
        {
            var job = opens[i];
            try
            {
                job.Stream = job.Clip.CreateStream();
                if (job.Position > 0) job.Stream.Seek(job.Position);
                if (wrap && job.Stream is not SilentStream)
                {
                    var ra = new ReadAheadStream(job.Stream, job.Position == 0, starvedFrames);
                    job.Stream = ra;
                    lock (aheadGate) ahead.Add(ra);
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                job.Stream?.Dispose();
                job.Stream = null;
                job.Error = e;
            }
            opens[i] = job;
        }
        EnterTurn();
        try
        {
            opened.AddRange(opens);
        }
        finally
        {
            Monitor.Exit(gate);
        }
        opens.Clear();
    }

    /// <summary>
    /// Decodes ahead every stream opened for <see cref="ReadAhead"/>, outside the mixer's lock: the blocks mixed
    /// meanwhile only copy. Only one thread may call it (the one that calls <see cref="OpenStreams"/>).
    /// </summary>
    public void FillAhead()
    {
        int n;
        lock (aheadGate)
        {
            n = ahead.Count;
            if (n == 0) return;
            if (filling.Length < n) filling = new ReadAheadStream[Math.Max(n, filling.Length * 2)];
            ahead.CopyTo(filling);
        }
        for (int i = 0; i < n; i++)
        {
            try
            {
                filling[i].Fill();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // The reader gets silence where the decoder failed; the sound's end or its disposal follows.
                log.Error($"Audio: a stream could not be read ahead: {e.Message}");
                filling[i].Abandon();
            }
            filling[i] = null!;
        }
    }

    // Under the lock: a stream for this play is already open and waiting for a block.
    bool Opening(AudioSource? source, long token)
    {
        foreach (var job in opened)
            if (job.Source == source && job.Token == token) return true;
        return false;
    }

    // Under the lock: hands each opened stream to the sound it was opened for, if that sound still wants it.
    void InstallStreams()
    {
        if (opened.Count == 0) return;
        foreach (var job in opened)
        {
            if (job.Source is { } s)
            {
                if (job.Error is not null)
                {
                    if (s.Fail(job.Token)) log.Error($"Audio: '{job.Clip.origin ?? job.Clip.name}' stopped: {job.Error.Message}");
                    s.Publish();
                }
                else if (!s.TakeStream(job.Stream!, job.Token, job.Position)) Retire(job.Stream);
                continue;
            }
            ref var o = ref oneShots[job.Slot];
            bool same = o.Id == job.Token && o.Clip is not null && o.Stream is null;
            if (job.Error is not null)
            {
                if (!same) continue;
                log.Error($"Audio: sound '{o.Clip?.name}' stopped: {job.Error.Message}");
                o = default;
            }
            else if (same) o.Stream = job.Stream;
            else Retire(job.Stream);
        }
        opened.Clear();
    }

    /// <summary>Disposes the streams given up so far, outside the lock; any thread may call it.</summary>
    public void DisposeRetired() => DisposeRetired(wait: true);

    // Without wait, only if the lock is free at once (the game's thread).
    void DisposeRetired(bool wait)
    {
        IAudioStream[] done;
        if (wait) EnterTurn();
        else if (!Monitor.TryEnter(gate)) return;
        try
        {
            if (retired.Count == 0) return;
            done = retired.ToArray();
            retired.Clear();
        }
        finally
        {
            Monitor.Exit(gate);
        }
        foreach (var st in done)
        {
            if (st is ReadAheadStream ra)
                lock (aheadGate) ahead.Remove(ra);
            try
            {
                st.Dispose();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // A file that cannot be closed cleanly changes nothing for what plays next.
            }
        }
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

    // Effects in dst, songs in songs: the sum goes to dst, each scaled by its ramped level.
    void ApplyLevels(Span<float> dst, ReadOnlySpan<float> songs, int frames)
    {
        if (levelNow == 1f && musicNow == 1f && effectsNow == 1f && levelTarget == 1f && musicTarget == 1f && effectsTarget == 1f)
        {
            for (int k = 0; k < frames * 2; k++) dst[k] += songs[k];
            return;
        }
        for (int i = 0; i < frames; i++)
        {
            levelNow = Toward(levelNow, levelTarget);
            musicNow = Toward(musicNow, musicTarget);
            effectsNow = Toward(effectsNow, effectsTarget);
            float m = levelNow * musicNow, e = levelNow * effectsNow;
            dst[i * 2] = dst[i * 2] * e + songs[i * 2] * m;
            dst[i * 2 + 1] = dst[i * 2 + 1] * e + songs[i * 2 + 1] * m;
        }
    }

    static float Toward(float now, float target) =>
        now < target ? MathF.Min(target, now + LevelStep) : now > target ? MathF.Max(target, now - LevelStep) : now;

    void MixOneShots(Span<float> dst, Span<float> songs, int frames)
    {
        for (int i = 0; i < oneShots.Length; i++)
        {
            ref var o = ref oneShots[i];
            if (o.Clip is null) continue;
            try
            {
                if (o.Stream is null)
                {
                    var st = o.Clip.loadState;
                    // Samples in memory open at once; other clips before a block once ready; a clip that cannot play frees the slot.
                    if (st == AudioDataLoadState.Loaded && o.Clip.inMemory) o.Stream = o.Clip.CreateStream();
                    else if (st is AudioDataLoadState.Loading or AudioDataLoadState.Loaded) continue;
                    else
                    {
                        o = default;
                        continue;
                    }
                }
                var buf = scratch.AsSpan(0, frames * 2);
                int got = o.Stream.Read(buf);
                float g = o.Gain * (o.Owner is { } owner ? owner.EffectiveGain : 1f);
                var into = o.Owner?.MixBus == AudioBus.Music ? songs : dst;
                for (int k = 0; k < got * 2; k++) into[k] += buf[k] * g;
                if (got < frames)
                {
                    Retire(o.Stream);
                    o = default;
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                log.Error($"Audio: sound '{o.Clip?.name}' stopped: {e.Message}");
                Retire(o.Stream);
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

    void IEngineSystem.AfterLateUpdate(Engine engine)
    {
        MoveWaiting();
        PollLoads();
    }
}
