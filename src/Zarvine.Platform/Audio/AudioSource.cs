namespace Zarvine.Platform;

/// <summary>
/// Plays a clip through its engine's mixer while enabled. Pause and resume are sample-exact: the
/// stream is simply not read while paused. One-shot sounds are mixed on top of the clip.
/// </summary>
public sealed class AudioSource : Component
{
    AudioClip? clipValue;
    IAudioStream? stream;
    long position;
    bool playing;
    bool paused;
    float lastGain = -1f;
    Mixer? mixer;

    /// <summary>The clip to play; a different clip stops the source, and the next play starts it from the beginning.</summary>
    public AudioClip? clip
    {
        get => clipValue;
        set
        {
            if (ReferenceEquals(value, clipValue)) return;
            // The old clip stops; one-shots already sounding carry on.
            playing = paused = false;
            position = 0;
            CloseStream();
            clipValue = value;
        }
    }

    public float volume { get; set; } = 1f;
    public bool loop { get; set; }
    public bool mute { get; set; }

    /// <summary>Starts playing when the component is enabled.</summary>
    public bool playOnAwake { get; set; }

    /// <summary>True while the clip is sounding (not paused, not stopped, not ended).</summary>
    public bool isPlaying => playing && !paused;

    /// <summary>True while paused with a position kept.</summary>
    public bool isPaused => playing && paused;

    /// <summary>Read position in frames.</summary>
    public int timeSamples
    {
        get => (int)Math.Min(int.MaxValue, position);
        set
        {
            position = Math.Max(0, value);
            if (stream is not null) stream.Seek(position);
        }
    }

    /// <summary>Read position in seconds.</summary>
    public float time
    {
        get => position / (float)Mixer.SampleRate;
        set => timeSamples = (int)Math.Max(0, value * Mixer.SampleRate);
    }

    internal float EffectiveGain => mute ? 0f : Math.Clamp(volume, 0f, 1f);

    public override void OnEnable()
    {
        mixer = Engine.Audio;
        mixer.Register(this);
        if (playOnAwake && clipValue is not null && !playing) Play();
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
    }

    public override void OnDestroy()
    {
        mixer?.StopOneShots(this);
        CloseStream();
    }

    /// <summary>Plays the clip: resumes a paused source where it paused, otherwise starts from the beginning.</summary>
    public void Play()
    {
        if (playing && paused && stream is not null)
        {
            paused = false;
            return;
        }
        CloseStream();
        position = 0;
        playing = clipValue is not null;
        paused = false;
    }

    public void Pause()
    {
        if (playing) paused = true;
    }

    public void UnPause()
    {
        if (playing) paused = false;
    }

    /// <summary>Stops and rewinds; one-shots of this source stop too.</summary>
    public void Stop()
    {
        playing = paused = false;
        position = 0;
        CloseStream();
        mixer?.StopOneShots(this);
    }

    /// <summary>Plays <paramref name="sound"/> once on top, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? sound, float volumeScale = 1f)
    {
        if (sound is null) return;
        (mixer ?? Engine.Audio).PlayOneShot(this, sound, Math.Clamp(volumeScale, 0f, 1f));
    }

    void CloseStream()
    {
        if (stream is null) return;
        stream.Dispose();
        stream = null;
    }

    internal void Fail()
    {
        CloseStream();
        playing = paused = false;
        position = 0;
    }

    /// <summary>Adds this source's next frames into <paramref name="dst"/>; <paramref name="buf"/> is scratch of the same size.</summary>
    internal void MixInto(Span<float> dst, Span<float> buf)
    {
        if (!playing || paused || clipValue is null) return;
        if (stream is null)
        {
            var st = clipValue.loadState;
            if (st == AudioDataLoadState.Loading) return; // starts when the file is ready
            if (st != AudioDataLoadState.Loaded)
            {
                // A clip that cannot play keeps the source silent.
                playing = false;
                position = 0;
                return;
            }
            stream = clipValue.CreateStream();
            if (position > 0) stream.Seek(position);
        }

        int frames = buf.Length / 2;
        int done = 0;
        bool rewound = false;
        while (done < frames)
        {
            int got = stream.Read(buf.Slice(done * 2, (frames - done) * 2));
            done += got;
            position += got;
            if (done >= frames) break;
            if (got > 0) rewound = false;
            if (!loop || rewound)
            {
                // The end (or a loop of nothing): stop after what was read.
                CloseStream();
                playing = false;
                position = 0;
                break;
            }
            stream.Seek(0);
            position = 0;
            rewound = true;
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
}
