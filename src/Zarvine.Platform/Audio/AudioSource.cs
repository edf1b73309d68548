namespace Zarvine.Platform;

/// <summary>
/// Plays a clip through its engine's mixer while enabled. Pause and resume are sample-exact: the
/// position stops where the pause came, and resume carries on from that very sample. So that a pause
/// does not click, the next few milliseconds are read ahead and faded out, then kept and played (faded
/// in) on resume. One-shot sounds are mixed on top of the clip.
/// </summary>
public sealed class AudioSource : Component
{
    AudioClip? clipValue;
    IAudioStream? stream;
    long position;
    bool playing;
    bool paused;
    float volumeValue = 1f;
    bool loopValue, muteValue;
    float lastGain = -1f;
    Mixer? mixer;
    // Counts the streams given up, so one opened for an earlier play is never taken for this one.
    long streamToken;

    // Frames read ahead at a pause: faded out then, played first on resume.
    const int Fade = 256;
    float[] carry = new float[Fade * 2];
    int carryLen, carryPos;
    int fadeOutDone = -1; // frames of the fade-out sounded so far; -1 none due, -2 finished
    int fadeInLeft;

    // The mixer may be rendering on another thread: every change and every read of the play state holds its lock.
    Mixer Audio => mixer ?? Engine.Audio;

    /// <summary>The clip to play; a different clip stops the source, and the next play starts it from the beginning.</summary>
    public AudioClip? clip
    {
        get => clipValue;
        set
        {
            var m = Audio;
            lock (m.Gate)
            {
                if (ReferenceEquals(value, clipValue)) return;
                // The old clip stops; one-shots already sounding carry on.
                playing = paused = false;
                position = 0;
                CloseStream();
                clipValue = value;
            }
            m.DisposeRetired();
        }
    }

    public float volume
    {
        get => volumeValue;
        set { lock (Audio.Gate) volumeValue = value; }
    }

    /// <summary>The volume level this source and its one-shots follow (sounds unless it plays songs).</summary>
    public AudioBus bus
    {
        get => busValue;
        set { lock (Audio.Gate) busValue = value; }
    }

    AudioBus busValue;

    public bool loop
    {
        get => loopValue;
        set { lock (Audio.Gate) loopValue = value; }
    }

    public bool mute
    {
        get => muteValue;
        set { lock (Audio.Gate) muteValue = value; }
    }

    /// <summary>Starts playing when the component is enabled.</summary>
    public bool playOnAwake { get; set; }

    /// <summary>True while the clip is sounding (not paused, not stopped, not ended).</summary>
    public bool isPlaying
    {
        get { lock (Audio.Gate) return playing && !paused; }
    }

    /// <summary>True while paused with a position kept.</summary>
    public bool isPaused
    {
        get { lock (Audio.Gate) return playing && paused; }
    }

    /// <summary>Read position in frames.</summary>
    public int timeSamples
    {
        get { lock (Audio.Gate) return (int)Math.Min(int.MaxValue, position); }
        set
        {
            var m = Audio;
            lock (m.Gate)
            {
                position = Math.Max(0, value);
                carryLen = carryPos = 0;
                fadeOutDone = -1;
                fadeInLeft = 0;
                // The stream is opened again at the new place before the next block, outside the lock (a seek may read the file).
                if (stream is not null) CloseStream();
            }
            m.DisposeRetired();
        }
    }

    /// <summary>Read position in seconds.</summary>
    public float time
    {
        get { lock (Audio.Gate) return position / (float)Mixer.SampleRate; }
        set => timeSamples = (int)Math.Max(0, value * Mixer.SampleRate);
    }

    // Under the lock.
    internal float EffectiveGain => muteValue ? 0f : Math.Clamp(volumeValue, 0f, 1f);

    public override void OnEnable()
    {
        mixer = Engine.Audio;
        mixer.Register(this);
        if (playOnAwake && clipValue is not null && !isPlaying && !isPaused) Play();
    }

    public override void OnDisable() => mixer?.Unregister(this);

    /// <summary>A copy starts stopped with its own stream; it must never read the original's.</summary>
    public override void OnInstantiated(Component source, Func<object?, object?> remap)
    {
        stream = null;
        position = 0;
        playing = paused = false;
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
        var m = Audio;
        m.StopOneShots(this);
        lock (m.Gate) CloseStream();
        m.DisposeRetired();
    }

    /// <summary>Plays the clip: resumes a paused source where it paused, otherwise starts from the beginning.</summary>
    public void Play()
    {
        var m = Audio;
        AudioClip? started;
        lock (m.Gate)
        {
            if (playing && paused && stream is not null)
            {
                Resume();
                return;
            }
            CloseStream();
            position = 0;
            playing = clipValue is not null;
            paused = false;
            started = clipValue;
            if (started is not null) m.NoteStart();
        }
        m.DisposeRetired();
        if (started is not null) m.Hurry(started);
    }

    public void Pause()
    {
        lock (Audio.Gate)
        {
            if (!playing || paused) return;
            paused = true;
            fadeOutDone = stream is null ? -1 : 0;
        }
    }

    public void UnPause()
    {
        lock (Audio.Gate)
            if (playing && paused) Resume();
    }

    void Resume()
    {
        paused = false;
        // Fade back in only if the sound had actually been faded out.
        fadeInLeft = fadeOutDone != 0 && stream is not null && carryLen > carryPos ? Fade : 0;
        fadeOutDone = -1;
    }

    /// <summary>Stops and rewinds; one-shots of this source stop too.</summary>
    public void Stop()
    {
        var m = Audio;
        lock (m.Gate)
        {
            playing = paused = false;
            position = 0;
            CloseStream();
        }
        if (mixer is not null) m.StopOneShots(this);
        else m.DisposeRetired();
    }

    /// <summary>Plays <paramref name="sound"/> once on top, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? sound, float volumeScale = 1f)
    {
        if (sound is null) return;
        Audio.PlayOneShot(this, sound, Math.Clamp(volumeScale, 0f, 1f));
    }

    // Under the lock: the stream goes to the mixer, which disposes it outside the lock.
    void CloseStream()
    {
        carryLen = carryPos = 0;
        fadeOutDone = -1;
        fadeInLeft = 0;
        streamToken++;
        if (stream is null) return;
        Audio.Retire(stream);
        stream = null;
    }

    // Under the lock.
    internal void Fail()
    {
        CloseStream();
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
        wanted = clipValue;
        token = streamToken;
        at = position;
        return playing && !paused && stream is null && clipValue is { loadState: AudioDataLoadState.Loaded };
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
        if (!playing || clipValue is null) return;
        if (paused)
        {
            if (fadeOutDone >= 0 && stream is not null) MixFadeOut(dst);
            return;
        }
        if (stream is null)
        {
            var st = clipValue.loadState;
            if (st == AudioDataLoadState.Loaded && clipValue.inMemory)
            {
                // Samples in memory open at once, even where nothing may wait.
                stream = clipValue.CreateStream();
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
            if (!loopValue || rewound)
            {
                // The end (or a loop of nothing): stop after what was read.
                CloseStream();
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
