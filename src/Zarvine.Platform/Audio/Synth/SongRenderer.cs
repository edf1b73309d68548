namespace Zarvine.Platform.Synth;

/// <summary>
/// Plays an <see cref="Arrangement"/> as it is read: notes start and end as the read head passes them,
/// voices come from a fixed pool, and the buses, echo and reverb are allocated once. Reading never
/// allocates; memory is the note list plus the effect lines, never the song's samples.
/// </summary>
internal sealed class SongRenderer : IAudioStream
{
    const int Block = 64;
    const int MaxVoices = 96;

    readonly Arrangement arr;
    readonly Patch patch;
    readonly Voice[] voices = new Voice[MaxVoices];
    readonly int[] active = new int[MaxVoices];
    int activeCount;
    readonly float[] dryL = new float[Block], dryR = new float[Block];
    readonly float[] chordL = new float[Block], chordR = new float[Block];
    readonly float[] revSend = new float[Block], dlySend = new float[Block];
    readonly float[] outL = new float[Block], outR = new float[Block];
    readonly Reverb reverb;
    readonly PingPong echo;
    Svf chordFilterL, chordFilterR;
    long pos;
    int next;
    int section;
    float compEnv;
    readonly float compRelease = Dsp.DecayFactor(0.25f);
    readonly float masterGain;
    readonly float outputGain;

    public SongRenderer(Arrangement arrangement, SongDescription desc)
    {
        arr = arrangement;
        patch = new Patch(desc);
        for (int i = 0; i < MaxVoices; i++) voices[i] = new Voice();
        reverb = new Reverb(patch.RoomSize, 0.35f);
        int echoFrames = (int)Math.Min(Mixer.SampleRate * 1.2, arr.FramesPerStep * 3); // a dotted eighth
        echo = new PingPong(echoFrames, 0.38f);
        masterGain = desc.gain * 0.9f;
        outputGain = MathF.Pow(10f, desc.loudness / 20f);
    }

    public long LengthFrames => arr.LengthFrames;

    /// <summary>Bytes this stream holds besides the description: notes, voices, buses and effect lines.</summary>
    public long MemoryBytes => arr.Events.Length * 32L + reverb.MemoryBytes + echo.MemoryBytes + MaxVoices * 96 + Block * 8 * 4;

    public int Read(Span<float> interleaved)
    {
        int want = (int)Math.Min(interleaved.Length / 2, arr.LengthFrames - pos);
        if (want <= 0) return 0;
        int done = 0;
        while (done < want)
        {
            int n = Math.Min(Block, want - done);
            RenderBlock(n);
            var dst = interleaved.Slice(done * 2, n * 2);
            for (int i = 0; i < n; i++)
            {
                dst[i * 2] = outL[i];
                dst[i * 2 + 1] = outR[i];
            }
            done += n;
        }
        return done;
    }

    public void Seek(long frame)
    {
        frame = Math.Clamp(frame, 0, arr.LengthFrames);
        for (int i = 0; i < activeCount; i++) voices[active[i]].Active = false;
        activeCount = 0;
        reverb.Clear();
        echo.Clear();
        chordFilterL.Reset();
        chordFilterR.Reset();
        compEnv = 0;
        pos = frame;
        section = 0;
        // Notes still sounding at the new position start part-way through.
        var ev = arr.Events;
        next = 0;
        while (next < ev.Length && ev[next].Start < frame)
        {
            long age = frame - ev[next].Start;
            if (age < ev[next].Length + patch.TailFrames(ev[next].Inst)) StartVoice(ev[next], (int)Math.Min(age, int.MaxValue), 0);
            next++;
        }
    }

    public void Dispose() { }

    void StartVoice(in NoteEvent e, int age, int offset)
    {
        if (activeCount >= MaxVoices)
        {
            // Steal the oldest voice.
            int oldest = 0;
            for (int i = 1; i < activeCount; i++)
                if (voices[active[i]].Age > voices[active[oldest]].Age) oldest = i;
            voices[active[oldest]].Active = false;
            active[oldest] = active[--activeCount];
        }
        if (e.Inst is Inst.Kick or Inst.HatClosed or Inst.HatOpen)
        {
            bool hat = e.Inst != Inst.Kick;
            for (int i = 0; i < activeCount; i++)
            {
                var o = voices[active[i]];
                if (hat ? o.Inst is Inst.HatClosed or Inst.HatOpen : o.Inst == Inst.Kick) o.Choke();
            }
        }
        int slot = 0;
        while (voices[slot].Active) slot++;
        var v = voices[slot];
        v.Begin(e, age, offset, patch, (uint)(next * 2654435761u) | 1u);
        active[activeCount++] = slot;
    }

    void RenderBlock(int n)
    {
        Array.Clear(dryL, 0, n);
        Array.Clear(dryR, 0, n);
        Array.Clear(chordL, 0, n);
        Array.Clear(chordR, 0, n);
        Array.Clear(revSend, 0, n);
        Array.Clear(dlySend, 0, n);

        var ev = arr.Events;
        long end = pos + n;
        while (next < ev.Length && ev[next].Start < end)
        {
            StartVoice(ev[next], 0, (int)(ev[next].Start - pos));
            next++;
        }

        var bus = new Buses(dryL, dryR, chordL, chordR, revSend, dlySend, n);
        for (int i = 0; i < activeCount; i++)
        {
            var v = voices[active[i]];
            if (!v.Render(bus, patch))
            {
                v.Active = false;
                active[i--] = active[--activeCount];
            }
        }

        // The chord bus is filtered as one, its opening following the section.
        float cut = ChordCutoff();
        chordFilterL.Set(cut * patch.ChordCutScale, 0.7f);
        chordFilterR.Set(cut * patch.ChordCutScale, 0.7f);
        float chordRev = patch.ChordReverb;
        for (int i = 0; i < n; i++)
        {
            float l = chordFilterL.Low(chordL[i] + 1e-18f);
            float r = chordFilterR.Low(chordR[i] + 1e-18f);
            dryL[i] += l;
            dryR[i] += r;
            revSend[i] += (l + r) * chordRev;
        }

        reverb.Process(revSend.AsSpan(0, n), dryL.AsSpan(0, n), dryR.AsSpan(0, n), patch.ReverbWet);
        echo.Process(dlySend.AsSpan(0, n), dryL.AsSpan(0, n), dryR.AsSpan(0, n), 0.5f);

        // Bus compression (stereo-linked peak follower), the song's loudness level, then a soft ceiling.
        const float thr = 0.45f, ratio = 3f;
        float rel = compRelease, g = masterGain, post = outputGain;
        for (int i = 0; i < n; i++)
        {
            float l = dryL[i] * g, r = dryR[i] * g;
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            compEnv = peak > compEnv ? compEnv + (peak - compEnv) * 0.2f : compEnv * rel + peak * (1f - rel);
            if (compEnv < 1e-12f) compEnv = 0f;
            float gain = (compEnv > thr ? (thr + (compEnv - thr) / ratio) / compEnv : 1f) * post;
            outL[i] = Soft(l * gain);
            outR[i] = Soft(r * gain);
        }
        pos = end;
    }

    /// <summary>
    /// The ceiling sits 2.4 dB below full scale: the peaks between samples that a converter or an encoder
    /// rebuilds overshoot a soft-clipped wave by up to about a decibel, and they must stay under −1 dBTP.
    /// </summary>
    static float Soft(float x)
    {
        const float knee = 0.6f, ceil = 0.76f, range = ceil - knee;
        float a = MathF.Abs(x);
        if (a <= knee) return x;
        float over = (a - knee) / range;
        float b = knee + range * over / (1f + over);
        return x < 0 ? -b : b;
    }

    float ChordCutoff()
    {
        var s = arr.Sections;
        while (section < s.Length - 1 && pos >= s[section].End) section++;
        ref readonly var sp = ref s[section];
        float t = sp.End > sp.Start ? Math.Clamp((pos - sp.Start) / (float)(sp.End - sp.Start), 0f, 1f) : 1f;
        // Sweep in log frequency so it sounds even.
        return sp.CutFrom * MathF.Pow(sp.CutTo / sp.CutFrom, t);
    }
}
