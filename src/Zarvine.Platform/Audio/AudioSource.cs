namespace Zarvine.Platform;

/// <summary>
/// Plays a clip through its engine's mixer while enabled. Pause and resume are sample-exact: the
/// position stops where the pause came, and resume carries on from that very sample. So that a pause
/// does not click, the next few milliseconds are read ahead and faded out, then kept and played (faded
/// in) on resume. One-shot sounds are mixed on top of the clip.
/// </summary>
public sealed class AudioSource : Component
{
    // The game's side: what it last asked for, read back at once by its own properties.
    AudioClip? clipValue;
    float volumeValue = 1f;
    bool loopValue, muteValue;
    bool askedPlaying, askedPaused;
    long askedPosition;
    // The last change that set the play state, and the last that set the position: until the mixing
    // side has applied them, the game's reads answer from what it asked for.
    long stateSeq, positionSeq;
    bool registered;
    Mixer? mixer;

    // The mixing side's: touched only under the mixer's lock, by the thread that applies the game's changes and mixes.
    AudioClip? mixClip;
    float mixVolume = 1f;
    bool mixLoop, mixMute;
    IAudioStream? stream;
    long position;
    bool playing;
    bool paused;
    float lastGain = -1f;
    // Counts the streams given up, so one opened for an earlier play is never taken for this one.
    long streamToken;
    long appliedSeq;

    // What the mixing side hands back to the game (a sequence lock: odd while written).
    int shownVersion;
    long shownPosition, shownSeq;
    bool shownPlaying, shownPaused;

    // Frames read ahead at a pause: faded out then, played first on resume.
    const int Fade = 256;
    float[] carry = new float[Fade * 2];
    int carryLen, carryPos;
    int fadeOutDone = -1; // frames of the fade-out sounded so far; -1 none due, -2 finished
    int fadeInLeft;

    // The mixer may be mixing on another thread: every change goes to it as a command, and every read of the
    // play state is what it handed back (or, for a change it has not applied yet, what was asked).
    Mixer Audio => mixer ?? Engine.Audio;

    void Send(MixerCommandKind kind, float value = 0, long at = 0, AudioClip? clip = null, IAudioStream? opened = null, bool setsState = false, bool setsPosition = false)
    {
        var m = Audio;
        long seq = m.NextSeq();
        if (setsState) stateSeq = seq;
        if (setsPosition) positionSeq = seq;
        m.Post(new MixerCommand { Kind = kind, Source = this, Clip = clip, Stream = opened, Value = value, Position = at, Seq = seq, Clock = m.FrameClock });
    }

    /// <summary>The clip to play; a different clip stops the source, and the next play starts it from the beginning.</summary>
    public AudioClip? clip
    {
        get => clipValue;
        set
        {
            if (ReferenceEquals(value, clipValue)) return;
            // The old clip stops; one-shots already sounding carry on.
            clipValue = value;
            askedPlaying = askedPaused = false;
            askedPosition = 0;
            Send(MixerCommandKind.Clip, clip: value, setsState: true, setsPosition: true);
        }
    }

    public float volume
    {
        get => volumeValue;
        set
        {
            volumeValue = value;
            Send(MixerCommandKind.Volume, value);
        }
    }

    /// <summary>The volume level this source and its one-shots follow (sounds unless it plays songs).</summary>
    public AudioBus bus
    {
        get => busValue;
        set
        {
            busValue = value;
            Send(MixerCommandKind.Bus, (float)value);
        }
    }

    AudioBus busValue;
    // The mixing side's copy.
    internal AudioBus MixBus;

    public bool loop
    {
        get => loopValue;
        set
        {
            loopValue = value;
            Send(MixerCommandKind.Loop, value ? 1 : 0);
        }
    }

    public bool mute
    {
        get => muteValue;
        set
        {
            muteValue = value;
            Send(MixerCommandKind.Mute, value ? 1 : 0);
        }
    }

    /// <summary>Starts playing when the component is enabled.</summary>
    public bool playOnAwake { get; set; }

    /// <summary>True while the clip is sounding (not paused, not stopped, not ended).</summary>
    public bool isPlaying
    {
        get
        {
            var (p, q) = State();
            return p && !q;
        }
    }

    /// <summary>True while paused with a position kept.</summary>
    public bool isPaused
    {
        get
        {
            var (p, q) = State();
            return p && q;
        }
    }

    // Playing and paused as the game should see them now.
    (bool playing, bool paused) State()
    {
        // Changes still waiting for room in the ring go in before the game looks at what they did.
        Audio.MoveWaiting();
        var v = Shown();
        return v.seq >= stateSeq ? (v.playing, v.paused) : (askedPlaying, askedPaused);
    }

    // What the mixing side handed back last, read whole.
    (long position, long seq, bool playing, bool paused) Shown()
    {
        while (true)
        {
            int v = Volatile.Read(ref shownVersion);
            var r = (Volatile.Read(ref shownPosition), Volatile.Read(ref shownSeq), Volatile.Read(ref shownPlaying), Volatile.Read(ref shownPaused));
            Interlocked.MemoryBarrier();
            if ((v & 1) == 0 && Volatile.Read(ref shownVersion) == v) return r;
            Thread.SpinWait(1);
        }
    }

    // Under the mixer's lock: hands the mixing side's state back to the game.
    internal void Publish()
    {
        int v = shownVersion;
        Interlocked.Exchange(ref shownVersion, v + 1);
        Volatile.Write(ref shownPosition, position);
        Volatile.Write(ref shownSeq, appliedSeq);
        Volatile.Write(ref shownPlaying, playing);
        Volatile.Write(ref shownPaused, paused);
        Volatile.Write(ref shownVersion, v + 2);
    }

    /// <summary>Read position in frames.</summary>
    public int timeSamples
    {
        get
        {
            Audio.MoveWaiting();
            var v = Shown();
            return (int)Math.Min(int.MaxValue, v.seq >= positionSeq ? v.position : askedPosition);
        }
        set
        {
            askedPosition = Math.Max(0, value);
            Send(MixerCommandKind.Seek, at: askedPosition, setsPosition: true);
        }
    }

    /// <summary>Read position in seconds.</summary>
    public float time
    {
        get => timeSamples / (float)Mixer.SampleRate;
        set => timeSamples = (int)Math.Max(0, value * Mixer.SampleRate);
    }

    // Under the lock.
    internal float EffectiveGain => mixMute ? 0f : Math.Clamp(mixVolume, 0f, 1f);

    public override void OnEnable()
    {
        mixer = Engine.Audio;
        if (!registered) mixer.CountSource(+1);
        registered = true;
        Send(MixerCommandKind.Register);
        if (playOnAwake && clipValue is not null && !isPlaying && !isPaused) Play();
    }

    public override void OnDisable()
    {
        if (mixer is null) return;
        if (registered) mixer.CountSource(-1);
        registered = false;
        Send(MixerCommandKind.Unregister);
    }

    /// <summary>A copy starts stopped with its own stream; it must never read the original's.</summary>
    public override void OnInstantiated(Component source, Func<object?, object?> remap)
    {
        stream = null;
        position = 0;
        playing = paused = false;
        askedPlaying = askedPaused = false;
        askedPosition = 0;
        stateSeq = positionSeq = appliedSeq = 0;
        shownVersion = 0;
        shownPosition = shownSeq = 0;
        shownPlaying = shownPaused = false;
        registered = false;
        // The mixing side knows nothing of the copy yet: it starts from what the copy was given.
        mixClip = clipValue;
        mixVolume = volumeValue;
        mixLoop = loopValue;
        mixMute = muteValue;
        MixBus = busValue;
        lastGain = -1f;
        mixer = null;
        // The copy's pause fade must not write into the original's.
        carry = new float[Fade * 2];
        carryLen = carryPos = 0;
        fadeOutDone = -1;
        fadeInLeft = 0;
    }

    public override void OnDestroy()
    {
        askedPlaying = askedPaused = false;
        Send(MixerCommandKind.StopOneShots);
        Send(MixerCommandKind.Destroy, setsState: true);
    }

    /// <summary>Plays the clip: resumes a paused source where it paused, otherwise starts from the beginning.</summary>
    public void Play()
    {
        var (p, q) = State();
        if (p && q)
        {
            askedPlaying = true;
            askedPaused = false;
            Send(MixerCommandKind.Play, setsState: true);
            return;
        }
        askedPlaying = clipValue is not null;
        askedPaused = false;
        askedPosition = 0;
        var m = Audio;
        if (clipValue is not null) m.CountStart();
        // A sound in memory gets its stream here, so the mixing side allocates nothing.
        var ready = clipValue is { loadState: AudioDataLoadState.Loaded, inMemory: true } ? clipValue.CreateStream() : null;
        Send(MixerCommandKind.Play, clip: clipValue, opened: ready, setsState: true, setsPosition: true);
        if (clipValue is not null) m.Hurry(clipValue);
    }

    public void Pause()
    {
        var (p, q) = State();
        if (!p || q) return;
        askedPaused = true;
        Send(MixerCommandKind.Pause, setsState: true);
    }

    public void UnPause()
    {
        var (p, q) = State();
        if (!(p && q)) return;
        askedPaused = false;
        Send(MixerCommandKind.UnPause, setsState: true);
    }

    /// <summary>Stops and rewinds; one-shots of this source stop too.</summary>
    public void Stop()
    {
        askedPlaying = askedPaused = false;
        askedPosition = 0;
        Send(MixerCommandKind.Stop, setsState: true, setsPosition: true);
        if (mixer is not null) Send(MixerCommandKind.StopOneShots);
    }

    /// <summary>Plays <paramref name="sound"/> once on top, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? sound, float volumeScale = 1f)
    {
        if (sound is null) return;
        Audio.PlayOneShot(this, sound, Math.Clamp(volumeScale, 0f, 1f));
    }

    /// <summary>Under the lock: applies one of the game's changes to the mixing side.</summary>
    internal void Apply(in MixerCommand c, Mixer m)
    {
        switch (c.Kind)
        {
            case MixerCommandKind.Clip:
                if (!ReferenceEquals(c.Clip, mixClip))
                {
                    playing = paused = false;
                    position = 0;
                    CloseStream(m);
                    mixClip = c.Clip;
                }
                break;
            case MixerCommandKind.Volume: mixVolume = c.Value; break;
            case MixerCommandKind.Loop: mixLoop = c.Value != 0; break;
            case MixerCommandKind.Mute: mixMute = c.Value != 0; break;
            case MixerCommandKind.Bus: MixBus = (AudioBus)(int)c.Value; break;
            case MixerCommandKind.Play:
                if (playing && paused && stream is not null)
                {
                    Resume();
                    m.Retire(c.Stream);
                    break;
                }
                CloseStream(m);
                position = 0;
                playing = mixClip is not null;
                paused = false;
                if (playing) m.MarkStart(c.Clock);
                if (c.Stream is not null && playing && ReferenceEquals(c.Clip, mixClip)) stream = c.Stream;
                else m.Retire(c.Stream);
                break;
            case MixerCommandKind.Pause:
                if (!playing || paused) break;
                paused = true;
                fadeOutDone = stream is null ? -1 : 0;
                break;
            case MixerCommandKind.UnPause:
                if (playing && paused) Resume();
                break;
            case MixerCommandKind.Stop:
            case MixerCommandKind.Destroy:
                playing = paused = false;
                position = 0;
                CloseStream(m);
                break;
            case MixerCommandKind.Seek:
                position = Math.Max(0, c.Position);
                carryLen = carryPos = 0;
                fadeOutDone = -1;
                fadeInLeft = 0;
                // The stream is opened again at the new place before the next block, outside the lock (a seek may read the file).
                if (stream is not null) CloseStream(m);
                break;
        }
        if (c.Seq > appliedSeq) appliedSeq = c.Seq;
    }

    void Resume()
    {
        paused = false;
        // Fade back in only if the sound had actually been faded out.
        fadeInLeft = fadeOutDone != 0 && stream is not null && carryLen > carryPos ? Fade : 0;
        fadeOutDone = -1;
    }

    // Under the lock: the stream goes to the mixer, which disposes it outside the lock.
    void CloseStream(Mixer m)
    {
        carryLen = carryPos = 0;
        fadeOutDone = -1;
        fadeInLeft = 0;
        streamToken++;
        if (stream is null) return;
        m.Retire(stream);
        stream = null;
    }

    // Under the lock.
    internal void Fail()
    {
        CloseStream(Audio);
        playing = paused = false;
        position = 0;
    }

    /// <summary>Under the lock: a stream that failed to open for the play <paramref name="token"/> stops it (true), unless that play is over.</summary>
    internal bool Fail(long token)
    {
        if (token != streamToken || stream is not null) return false;
        Fail();
        return true;
    }

    /// <summary>Under the lock: true when the source plays a ready clip without a stream (one to open at <paramref name="at"/>).</summary>
    internal bool WantsStream(out AudioClip? wanted, out long token, out long at)
    {
        wanted = mixClip;
        token = streamToken;
        at = position;
        return playing && !paused && stream is null && mixClip is { loadState: AudioDataLoadState.Loaded };
    }

    /// <summary>Under the lock: takes a stream opened for the play <paramref name="token"/> at <paramref name="at"/>; false when that play is over.</summary>
    internal bool TakeStream(IAudioStream opened, long token, long at)
    {
        if (token != streamToken || stream is not null || !playing || at != position) return false;
        stream = opened;
        return true;
    }

    /// <summary>Adds this source's next frames into <paramref name="dst"/>; <paramref name="buf"/> is scratch of the same size.</summary>
    internal void MixInto(Span<float> dst, Span<float> buf)
    {
        if (!playing || mixClip is null) return;
        if (paused)
        {
            if (fadeOutDone >= 0 && stream is not null) MixFadeOut(dst);
            return;
        }
        if (stream is null)
        {
            var st = mixClip.loadState;
            if (st == AudioDataLoadState.Loaded && mixClip.inMemory)
            {
                // Samples in memory open at once, even where nothing may wait (the game's thread
                // normally hands the stream over with the play).
                stream = mixClip.CreateStream();
                if (position > 0) stream.Seek(position);
            }
            // Any other ready clip: the mixer opens its stream before a block, outside its lock.
            else if (st is AudioDataLoadState.Loading or AudioDataLoadState.Loaded) return;
            else
            {
                // A clip that cannot play keeps the source silent.
                playing = false;
                position = 0;
                return;
            }
        }

        int frames = buf.Length / 2;
        int done = 0;
        if (carryPos < carryLen)
        {
            done = Math.Min(frames, carryLen - carryPos);
            carry.AsSpan(carryPos * 2, done * 2).CopyTo(buf);
            carryPos += done;
            position += done;
        }
        bool rewound = false;
        while (done < frames)
        {
            int got = stream.Read(buf.Slice(done * 2, (frames - done) * 2));
            done += got;
            position += got;
            if (done >= frames) break;
            if (got > 0) rewound = false;
            if (!mixLoop || rewound)
            {
                // The end (or a loop of nothing): stop after what was read.
                CloseStream(Audio);
                playing = false;
                position = 0;
                break;
            }
            // A seek within the open stream, so the loop plays on without a gap.
            stream.Seek(0);
            position = 0;
            rewound = true;
        }

        for (int i = 0; i < done && fadeInLeft > 0; i++, fadeInLeft--)
        {
            float w = 1f - fadeInLeft / (float)Fade;
            buf[i * 2] *= w;
            buf[i * 2 + 1] *= w;
        }

        float gain = EffectiveGain;
        if (lastGain < 0) lastGain = gain;
        if (gain == lastGain)
        {
            if (gain != 0)
                for (int i = 0; i < done * 2; i++) dst[i] += buf[i] * gain;
        }
        else
        {
            // Ramp volume changes over the chunk so they do not click.
            float g = lastGain, step = (gain - lastGain) / Math.Max(1, done);
            for (int i = 0; i < done; i++)
            {
                dst[i * 2] += buf[i * 2] * g;
                dst[i * 2 + 1] += buf[i * 2 + 1] * g;
                g += step;
            }
        }
        lastGain = gain;
    }

    /// <summary>Sounds the read-ahead frames fading to silence; the position does not move.</summary>
    void MixFadeOut(Span<float> dst)
    {
        if (fadeOutDone == 0)
        {
            // Keep what is still unplayed at the front, then read on to a full fade's worth.
            int left = carryLen - carryPos;
            carry.AsSpan(carryPos * 2, left * 2).CopyTo(carry);
            carryPos = 0;
            carryLen = left;
            while (carryLen < Fade && stream is not null)
            {
                int got = stream.Read(carry.AsSpan(carryLen * 2, (Fade - carryLen) * 2));
                if (got == 0) break;
                carryLen += got;
            }
        }
        int avail = Math.Min(Fade, carryLen - carryPos);
        int n = Math.Min(dst.Length / 2, avail - fadeOutDone);
        float g = EffectiveGain;
        for (int i = 0; i < n; i++)
        {
            int k = fadeOutDone + i;
            float w = g * (1f - k / (float)Fade);
            dst[i * 2] += carry[(carryPos + k) * 2] * w;
            dst[i * 2 + 1] += carry[(carryPos + k) * 2 + 1] * w;
        }
        fadeOutDone += Math.Max(0, n);
        if (fadeOutDone >= avail) fadeOutDone = -2; // done; -2 tells resume a fade happened
    }
}
