/*
 * Turns one note event into samples added to the shared mix buses. SongRenderer keeps a fixed pool
 * of these objects: it calls Begin to load a note into a free one, then Render once per block
 * until that returns false and the slot is released. Begin prepares phases, envelopes and filters
 * for the note's instrument, and Render hands over to one routine per sound, which carries that
 * state from block to block. Drums fade by multiplying an envelope by a constant each sample,
 * while pitched notes take theirs from Env.
 */
namespace Zarvine.Platform.Synth;

/// <summary>One sounding note. All drums and instruments are here, picked by the note's instrument.</summary>
internal sealed class Voice
{
    /// <summary>
    /// Set by Begin but cleared by SongRenderer, which takes a slot with this false as free for the
    /// next note.
    /// </summary>
    public bool Active;
    public Inst Inst => e.Inst;
    /// <summary>
    /// Samples since the note began, as of the start of the next block; SongRenderer also compares
    /// it to find the oldest voice to steal.
    /// </summary>
    public int Age;
    NoteEvent e;
    /// <summary>
    /// Samples to skip in the first block, so that a note can start inside a block rather than on
    /// its edge.
    /// </summary>
    int offset;
    /// <summary>
    /// Shared by all instruments, with meanings that change: p1 to p3 are mostly oscillator phases
    /// in cycles, but p2 and p3 hold smoothed noise in the snare and crash. The e values are drum
    /// envelopes and the k values their per-sample factors.
    /// </summary>
    float dt, p1, p2, p3, e1, e2, e3, k1, k2, k3, gl, gr;
    Svf f1, f2;
    uint noise;

    /// <summary>
    /// An age above zero means playback was moved into the middle of the note. Raising each decay
    /// factor to that power puts the envelope where it would have been had the drum played from its
    /// start.
    /// </summary>
    public void Begin(in NoteEvent ev, int age, int off, Patch patch, uint seed)
    {
        Active = true;
        e = ev;
        Age = age;
        offset = off;
        noise = seed;
        // The object is reused, so phases and filter memory left by the previous note must go, or
        // they would leak into this one.
        p1 = p2 = p3 = 0;
        f1.Reset();
        f2.Reset();
        (gl, gr) = Dsp.Pan(ev.Pan);
        switch (ev.Inst)
        {
            case Inst.Kick:
                k1 = Dsp.DecayFactor(patch.KickPitchTau);
                k2 = Dsp.DecayFactor(patch.KickTau);
                k3 = Dsp.DecayFactor(0.004f);
                // For the kick, e1 drives only the pitch fall, e2 the loudness of the body and e3
                // the noise click, so velocity scales the last two and leaves the pitch alone.
                e1 = MathF.Pow(k1, age);
                e2 = ev.Vel * MathF.Pow(k2, age);
                e3 = patch.KickClick * ev.Vel * MathF.Pow(k3, age);
                break;
            case Inst.Snare:
                k1 = Dsp.DecayFactor(0.045f);
                k2 = Dsp.DecayFactor(patch.SnareTau);
                e1 = ev.Vel * MathF.Pow(k1, age);
                e2 = ev.Vel * patch.SnareNoise * MathF.Pow(k2, age);
                f1.Set(1800f, 0.7f);
                break;
            case Inst.Clap:
                k2 = Dsp.DecayFactor(0.12f);
                e2 = ev.Vel;
                f1.Set(1300f, 1.4f);
                break;
            case Inst.HatClosed:
            case Inst.HatOpen:
                k1 = Dsp.DecayFactor(ev.Inst == Inst.HatOpen ? 0.22f : patch.HatTau);
                e1 = ev.Vel * MathF.Pow(k1, age);
                f1.Set(patch.HatCut, 1.2f);
                break;
            case Inst.Crash:
                k1 = Dsp.DecayFactor(1.1f);
                e1 = ev.Vel * MathF.Pow(k1, age);
                f1.Set(4500f, 0.7f);
                f2.Set(4500f, 0.7f);
                break;
            case Inst.Tom:
                k1 = Dsp.DecayFactor(0.05f);
                k2 = Dsp.DecayFactor(0.22f);
                e1 = MathF.Pow(k1, age);
                e2 = ev.Vel * MathF.Pow(k2, age);
                // The note number is a small step here rather than a MIDI pitch: 0 gives 95 Hz and
                // 2 gives 165 Hz.
                dt = (95f + 35f * ev.Note) * Dsp.InvSr;
                break;
            case Inst.Riser:
                // Nothing to prepare: Riser works out its filter and level from Age in every
                // block.
                break;
            default:
                dt = Theory.Frequency(ev.Note) * Dsp.InvSr;
                p1 = Frac(dt * age);
                // The second and third oscillators start at other points of the cycle and run
                // slightly sharp and flat, so the detuned layers do not begin in step.
                p2 = Frac(dt * 1.004f * age + 0.31f);
                p3 = Frac(dt * 0.996f * age + 0.67f);
                break;
        }
    }

    /// <summary>A new hit of the same drum cuts this one short, as on a drum machine.</summary>
    public void Choke()
    {
        // A smaller factor decays faster, so taking the minimum can only shorten the sound. The
        // envelopes keep their present values and fall quickly from there, which avoids the click
        // of a hard stop.
        float fast = Dsp.DecayFactor(0.004f);
        k1 = MathF.Min(k1, fast);
        k2 = MathF.Min(k2, fast);
        k3 = MathF.Min(k3, fast);
    }

    static float Frac(float x) => x - MathF.Floor(x);

    float Noise()
    {
        // A 32-bit xorshift step, read as a signed number and scaled to -1..1. A zero state would
        // stay zero for good, so the seed must not be zero; SongRenderer sets its lowest bit.
        uint x = noise;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        noise = x;
        return (int)x * (1f / 2147483648f);
    }

    /// <summary>Adds this block's samples to the buses; false once the note has died away.</summary>
    public bool Render(in Buses b, Patch patch)
    {
        int from = offset;
        // The skip applies to the first block only. A note starting 20 samples into a block of 64
        // writes 44 samples, and Age grows by 44.
        offset = 0;
        int n = b.N;
        bool alive = e.Inst switch
        {
            Inst.Kick => Kick(b, from, n, patch),
            Inst.Snare => Snare(b, from, n, patch),
            Inst.Clap => Clap(b, from, n),
            Inst.HatClosed or Inst.HatOpen => Hat(b, from, n),
            Inst.Crash => Crash(b, from, n),
            Inst.Tom => Tom(b, from, n),
            Inst.Riser => Riser(b, from, n),
            Inst.Bass => Bass(b, from, n, patch),
            Inst.Chord => Chord(b, from, n, patch),
            Inst.Lead => Lead(b, from, n, patch),
            _ => Arp(b, from, n, patch),
        };
        // Moved on only after rendering, because the routines above read Age as the time of their
        // first sample.
        Age += n - from;
        return alive;
    }

    bool Kick(in Buses b, int from, int n, Patch p)
    {
        Span<float> dl = b.DryL, dr = b.DryR;
        float f0 = p.KickF0, f1v = p.KickF1;
        const float level = 0.95f;
        for (int i = from; i < n; i++)
        {
            // Frequency slides from KickF0 towards KickF1 as e1 falls from 1 to 0.
            float f = f1v + (f0 - f1v) * e1;
            e1 *= k1;
            p1 = Dsp.Wrap(p1 + f * Dsp.InvSr);
            float y = (Dsp.Sin(p1) * e2 + Noise() * e3) * level;
            e2 *= k2;
            e3 *= k3;
            dl[i] += y;
            dr[i] += y;
        }
        // Judged once per block: below 0.002, about 54 dB under full level, the drum counts as
        // finished.
        return e2 > 2e-3f;
    }

    bool Snare(in Buses b, int from, int n, Patch p)
    {
        Span<float> dl = b.DryL, dr = b.DryR, rv = b.Rev;
        float tone = p.SnareTone * Dsp.InvSr, send = p.SnareReverb;
        for (int i = from; i < n; i++)
        {
            p1 = Dsp.Wrap(p1 + tone);
            // High-passed noise, softened on top so the snare is crisp rather than hissy.
            p2 += 0.55f * (f1.High(Noise()) - p2);
            float y = (Dsp.Sin(p1) * e1 * 0.45f + p2 * e2 * 0.7f) * 0.7f;
            e1 *= k1;
            e2 *= k2;
            dl[i] += y * gl;
            dr[i] += y * gr;
            rv[i] += y * send;
        }
        // Tone and noise fade at different rates, so both must be gone before the voice is given
        // up.
        return e2 > 2e-3f || e1 > 2e-3f;
    }

    bool Clap(in Buses b, int from, int n)
    {
        Span<float> dl = b.DryL, dr = b.DryR, rv = b.Rev;
        const int burst = 441, bursts = 3;
        for (int i = from; i < n; i++)
        {
            int a = Age + i - from;
            // The remainder restarts the decay every 441 samples, giving three quick bursts: it
            // has dropped to about 0.008 at sample 440 and is back at 1 at 441. From sample 1323
            // the tail in e2 takes over.
            float env = a < burst * bursts ? MathF.Exp(-(a % burst) / 90f) : e2;
            // Held still during the bursts, so the tail begins at its full level and the check at
            // the end keeps the voice alive until then.
            if (a >= burst * bursts) e2 *= k2;
            float y = f1.Band(Noise()) * env * e.Vel * 0.8f;
            dl[i] += y * gl;
            dr[i] += y * gr;
            rv[i] += y * 0.35f;
        }
        return e2 > 2e-3f;
    }

    bool Hat(in Buses b, int from, int n)
    {
        Span<float> dl = b.DryL, dr = b.DryR;
        float level = e.Inst == Inst.HatOpen ? 0.16f : 0.2f;
        for (int i = from; i < n; i++)
        {
            float y = f1.High(Noise()) * e1 * level;
            e1 *= k1;
            dl[i] += y * gl;
            dr[i] += y * gr;
        }
        return e1 > 2e-3f;
    }

    bool Crash(in Buses b, int from, int n)
    {
        Span<float> dl = b.DryL, dr = b.DryR, rv = b.Rev;
        for (int i = from; i < n; i++)
        {
            p2 += 0.75f * (f1.High(Noise()) - p2);
            // Each side draws its own noise through its own filter, so left and right differ and
            // the cymbal sounds wide.
            p3 += 0.75f * (f2.High(Noise()) - p3);
            float l = p2 * e1 * 0.18f;
            float r = p3 * e1 * 0.18f;
            e1 *= k1;
            dl[i] += l;
            dr[i] += r;
            rv[i] += (l + r) * 0.2f;
        }
        return e1 > 2e-3f;
    }

    bool Tom(in Buses b, int from, int n)
    {
        Span<float> dl = b.DryL, dr = b.DryR, rv = b.Rev;
        for (int i = from; i < n; i++)
        {
            // Starts at 1.7 times the base pitch and settles on it as e1 fades, so 165 Hz begins
            // near 280 Hz.
            p1 = Dsp.Wrap(p1 + dt * (1f + 0.7f * e1));
            e1 *= k1;
            float y = Dsp.Sin(p1) * e2 * 0.7f;
            e2 *= k2;
            dl[i] += y * gl;
            dr[i] += y * gr;
            rv[i] += y * 0.3f;
        }
        return e2 > 2e-3f;
    }

    bool Riser(in Buses b, int from, int n)
    {
        Span<float> dl = b.DryL, dr = b.DryR, rv = b.Rev;
        float t = Math.Clamp(Age / (float)e.Length, 0f, 1f);
        if (Age > e.Length) return false;
        // Opens exponentially from 300 Hz to 9000 Hz, passing about 1640 Hz halfway, so the rise
        // sounds even. It is set once per block, as is the level.
        f1.Set(300f * MathF.Pow(30f, t), 2f);
        float level = t * t * e.Vel * 0.35f;
        for (int i = from; i < n; i++)
        {
            float y = f1.Low(Noise()) * level;
            // The noise drifts to the right as it grows: left goes from 0.7 to 0.4 and right from
            // 0.7 to 1.
            dl[i] += y * (0.7f - 0.3f * t);
            dr[i] += y * (0.7f + 0.3f * t);
            rv[i] += y * 0.4f;
        }
        return true;
    }

    /// <summary>Envelope at the block's start and its step per sample (linear across the block).</summary>
    (float env, float step, bool alive) Env(in Adsr adsr, int from, int n)
    {
        float a0 = adsr.At(Age, e.Length);
        // Sampling the envelope only at the block's two ends saves work per sample. Going from 0.2
        // to 0.84 over 64 samples at velocity 1 gives a step of 0.01.
        float a1 = adsr.At(Age + n - from, e.Length);
        // Tested at the block's start, so a release that ends inside this block still reports true
        // and the voice is dropped one block later.
        bool alive = Age < e.Length + adsr.ReleaseFrames;
        return (a0 * e.Vel, (a1 - a0) * e.Vel / Math.Max(1, n - from), alive);
    }

    bool Bass(in Buses b, int from, int n, Patch p)
    {
        Span<float> dl = b.DryL, dr = b.DryR;
        var (env, step, alive) = Env(p.BassEnv, from, n);
        float sec = Age * Dsp.InvSr;
        float d = dt;
        switch (p.Bass)
        {
            case "sine":
                for (int i = from; i < n; i++)
                {
                    p1 = Dsp.Wrap(p1 + d);
                    float s = Dsp.Sin(p1);
                    float y = (s + 0.3f * Dsp.Sin(Frac(p1 * 2f))) * env * 0.55f;
                    // A cubic curve that lifts quiet levels by up to half and flattens towards 1:
                    // 0.5 becomes about 0.69, while 1 stays 1.
                    y = y * (1.5f - 0.5f * y * y); // a little warmth
                    env += step;
                    dl[i] += y;
                    dr[i] += y;
                }
                break;
            case "fm":
            {
                // Modulation depth falls from 0.75 to 0.25, so the attack is bright and the held
                // note rounder.
                float index = 0.25f + 0.5f * MathF.Exp(-sec / 0.12f);
                for (int i = from; i < n; i++)
                {
                    p1 = Dsp.Wrap(p1 + d);
                    p2 = Frac(p2 + d * 2f);
                    float y = Dsp.Sin(p1 + Dsp.Sin(p2) * index) * env * 0.6f;
                    env += step;
                    dl[i] += y;
                    dr[i] += y;
                }
                break;
            }
            default:
            {
                float tau = p.Bass == "pluck" ? 0.05f : 0.12f;
                // The filter closes after the attack: with BassOpen at 800 it starts at 1090 Hz
                // and settles at 290 Hz. Its memory carries over between blocks, so moving the
                // cutoff does not restart the sound.
                f1.Set(90f + p.BassOpen * (0.25f + MathF.Exp(-sec / tau)), 1.3f);
                bool square = p.Bass == "square";
                for (int i = from; i < n; i++)
                {
                    p1 = Dsp.Wrap(p1 + d);
                    float osc = square ? Dsp.Square(p1, d) : Dsp.Saw(p1, d);
                    float y = f1.Low(osc * 0.7f + Dsp.Sin(p1) * 0.5f) * env * 0.6f;
                    env += step;
                    dl[i] += y;
                    dr[i] += y;
                }
                break;
            }
        }
        return alive;
    }

    bool Chord(in Buses b, int from, int n, Patch p)
    {
        // Chords go to their own bus, which SongRenderer filters as a whole and feeds to the
        // reverb, so nothing is sent there from here.
        Span<float> cl = b.ChordL, cr = b.ChordR;
        var (env, step, alive) = Env(p.ChordEnv, from, n);
        float d = dt;
        const float level = 0.16f;
        switch (p.Chord)
        {
            case "organ":
                for (int i = from; i < n; i++)
                {
                    p1 = Dsp.Wrap(p1 + d);
                    float y = (Dsp.Sin(p1) + 0.5f * Dsp.Sin(Frac(p1 * 2f)) + 0.3f * Dsp.Sin(Frac(p1 * 3f)) + 0.12f * Dsp.Sin(Frac(p1 * 4f))) * env * level * 0.7f;
                    env += step;
                    cl[i] += y * gl;
                    cr[i] += y * gr;
                }
                break;
            case "epiano":
            {
                float index = 0.08f + 0.35f * MathF.Exp(-Age * Dsp.InvSr / 0.3f);
                for (int i = from; i < n; i++)
                {
                    p1 = Dsp.Wrap(p1 + d);
                    float y = Dsp.Sin(p1 + Dsp.Sin(p1) * index) * env * level * 1.2f;
                    env += step;
                    cl[i] += y * gl;
                    cr[i] += y * gr;
                }
                break;
            }
            case "pluck":
                for (int i = from; i < n; i++)
                {
                    p1 = Dsp.Wrap(p1 + d);
                    p2 = Dsp.Wrap(p2 + d * 1.004f);
                    float y = (Dsp.Saw(p1, d) * 0.6f + Dsp.Square(p2, d) * 0.4f) * env * level;
                    env += step;
                    cl[i] += y * gl;
                    cr[i] += y * gr;
                }
                break;
            default:
            {
                // Pad and strings: two detuned saws, one a side; strings add a slow vibrato.
                float vib = p.Chord == "strings" ? 1f + 0.003f * Dsp.Sin(Age * Dsp.InvSr * 5f) : 1f;
                float d2 = d * 1.005f * vib, d3 = d * 0.995f * vib;
                for (int i = from; i < n; i++)
                {
                    p2 = Dsp.Wrap(p2 + d2);
                    p3 = Dsp.Wrap(p3 + d3);
                    float a = Dsp.Saw(p2, d2) * env * level * 0.8f;
                    float c = Dsp.Saw(p3, d3) * env * level * 0.8f;
                    env += step;
                    // A share of the opposite saw goes to each side, so neither detuned layer is
                    // heard on one side alone.
                    cl[i] += a * gl * 1.2f + c * 0.3f;
                    cr[i] += c * gr * 1.2f + a * 0.3f;
                }
                break;
            }
        }
        return alive;
    }

    bool Lead(in Buses b, int from, int n, Patch p)
    {
        Span<float> dl = b.DryL, dr = b.DryR, rv = b.Rev, dy = b.Dly;
        var (env, step, alive) = Env(p.LeadEnv, from, n);
        float sec = Age * Dsp.InvSr;
        // Vibrato that grows in as a note is held.
        float vib = 1f + 0.005f * MathF.Min(1f, sec / 0.35f) * Dsp.Sin(sec * 5.5f);
        // The vibrato alters the phase step, not the phase, so the pitch can change between blocks
        // without a jump in the waveform.
        float d = dt * vib;
        const float level = 0.3f, dly = 0.3f, rev = 0.25f;
        switch (p.Lead)
        {
            case "bell":
            {
                float index = 0.05f + 0.45f * MathF.Exp(-sec / 0.18f);
                for (int i = from; i < n; i++)
                {
                    p1 = Dsp.Wrap(p1 + d);
                    // A modulator at 3.5 times the pitch creates partials that are not whole
                    // multiples of the note, which gives the metallic ring.
                    p2 = Frac(p2 + d * 3.5f);
                    float y = Dsp.Sin(p1 + Dsp.Sin(p2) * index) * env * level;
                    env += step;
                    dl[i] += y * 0.8f;
                    dr[i] += y * 0.8f;
                    dy[i] += y * dly;
                    rv[i] += y * rev;
                }
                break;
            }
            case "flute":
                f1.Set(p.LeadOpen, 0.7f);
                for (int i = from; i < n; i++)
                {
                    p1 = Dsp.Wrap(p1 + d);
                    // Builds a triangle from the phase: 0 gives 1, 0.25 gives 0 and 0.5 gives -1.
                    float tri = 4f * MathF.Abs(p1 - 0.5f) - 1f;
                    float y = f1.Low(tri + Dsp.Sin(p1) * 0.6f + Noise() * 0.12f) * env * level * 0.8f;
                    env += step;
                    dl[i] += y * 0.8f;
                    dr[i] += y * 0.8f;
                    dy[i] += y * dly;
                    rv[i] += y * rev;
                }
                break;
            default:
            {
                float tau = p.Lead == "pluck" ? 0.08f : 0.25f;
                f1.Set(p.LeadOpen * (0.45f + 0.55f * MathF.Exp(-sec / tau)), 0.9f);
                // Only 0, the square, takes its own path below; saw and pluck share the pair of
                // detuned saws and differ in how fast the filter closes.
                int kind = p.Lead == "saw" ? 1 : p.Lead == "pluck" ? 2 : 0;
                float d2 = d * 1.006f;
                for (int i = from; i < n; i++)
                {
                    p1 = Dsp.Wrap(p1 + d);
                    float osc;
                    if (kind == 0) osc = Dsp.Square(p1, d);
                    else
                    {
                        p2 = Dsp.Wrap(p2 + d2);
                        osc = (Dsp.Saw(p1, d) + Dsp.Saw(p2, d2)) * 0.5f;
                    }
                    float y = f1.Low(osc) * env * level * 0.75f;
                    env += step;
                    dl[i] += y * 0.8f;
                    dr[i] += y * 0.8f;
                    dy[i] += y * dly;
                    rv[i] += y * rev;
                }
                break;
            }
        }
        return alive;
    }

    /// <summary>
    /// Also plays any instrument that Render does not list by name.
    /// </summary>
    bool Arp(in Buses b, int from, int n, Patch p)
    {
        Span<float> dl = b.DryL, dr = b.DryR, dy = b.Dly;
        var (env, step, alive) = Env(p.ArpEnv, from, n);
        float sec = Age * Dsp.InvSr;
        // With Bright at 0.6 the cutoff drops from 1900 Hz towards 400 Hz, so each note opens with
        // a short bright edge.
        f1.Set(400f + 2500f * p.Bright * MathF.Exp(-sec / 0.07f), 1.1f);
        float d = dt;
        for (int i = from; i < n; i++)
        {
            p1 = Dsp.Wrap(p1 + d);
            float y = f1.Low(Dsp.Saw(p1, d)) * env * 0.14f;
            env += step;
            dl[i] += y * gl;
            dr[i] += y * gr;
            dy[i] += y * 0.35f;
        }
        return alive;
    }
}
