/*
 * Turns a song description into an array of timed notes sorted by start. Compose makes one object
 * per song and runs Write, which takes the sections from Plan, picks the progressions, then goes
 * bar by bar through Drums, Bass, Chords and, in some styles, Arp, and adds the Lead once per
 * section. They place notes in sixteenth steps through Add, and StepFrame turns steps into frames.
 * The generator and the last chord voicing carry over from bar to bar, so the order of the calls
 * shapes the result. LengthOf needs only Plan.
 */
namespace Zarvine.Platform.Synth;

/// <summary>
/// Writes a song from its description: a section plan, a chord progression per section, drums from the
/// style's patterns with fills at section ends, a bassline on the kick, voiced chords and a lead of
/// call-and-response phrases. Everything is drawn from one seeded generator.
/// </summary>
internal sealed class Composer
{
    // Patterns per style, sixteen steps a bar: X accent, x hit, o ghost.
    sealed record Style(string Kick, string Snare, string Clap, string Hat, string OpenHat, string Bass, string ChordHits,
        float Legato, bool Sevenths, bool Arp, bool OctaveBass, float ChordLen);

    /// <summary>
    /// Each pattern must have sixteen characters, because the bar loops index steps 0 to 15
    /// directly; a '.' is a step without a hit. A ChordLen of 0 lets a chord last until the next
    /// hit. An unknown name throws here, before any note is written.
    /// </summary>
    static Style StyleOf(string name) => name switch
    {
        "house" => new("x...x...x...x...", "................", "....x.......x...", "xoxoxoxoxoxoxoxo", "..x...x...x...x.", "..x...x...x...x.", "...x..x....x..x.", 0.45f, true, true, false, 1.5f),
        "synthpop" => new("x.......x.x.....", "....x.......x...", "................", "x.x.x.x.x.x.x.x.", "..............x.", "x.x.x.x.x.x.x.x.", "x.......x.......", 0.8f, false, true, false, 0f),
        "rock" => new("x.....x.x.......", "....x.......x...", "................", "x.x.x.x.x.x.x.x.", "................", "x.x...x.x.x...x.", "x.....x.x.......", 0.85f, false, false, false, 0f),
        "halftime" => new("x.........x.....", "........x.......", "................", "x.x.x.x.x.x.x.x.", "......x.........", "x.........x..x..", "x...............", 0.9f, true, false, false, 0f),
        "breakbeat" => new("x.....x...x.....", "....x..o....x..o", "................", "x.xxx.x.x.xxx.x.", "..........x.....", "x.....x...x...x.", "x.....x.........", 0.7f, false, true, false, 0f),
        "chill" => new("x......x..x.....", "....x.......x...", "................", "x.x.x.x.x.x.x.x.", "................", "x......x..x.....", "x.....x.........", 0.95f, true, false, false, 0f),
        "disco" => new("x...x...x...x...", "....x.......x...", "................", "x.x.x.x.x.x.x.x.", "..x...x...x...x.", "x.x.x.x.x.x.x.x.", "..x...x...x...x.", 0.45f, true, true, true, 1.2f),
        "shuffle" => new("x.....x.x.......", "....x.......x...", "................", "x.x.x.x.x.x.x.x.", "................", "x.....x.x...x...", "x.......x.......", 0.8f, true, false, false, 0f),
        "ballad" => new("x.......x.......", "....x.......x...", "................", "x...x...x...x...", "................", "x.......x.......", "x...............", 0.95f, true, false, false, 0f),
        "drive" => new("x...x...x...x...", "....x.......x...", "................", "xxxxxxxxxxxxxxxx", "................", "xxx.xxx.xxx.xxx.", "x.......x.......", 0.6f, false, true, true, 0f),
        _ => throw new ArgumentException(name),
    };

    readonly SongDescription d;
    readonly Style style;
    readonly int[] scale;
    readonly int key;
    readonly double fps; // frames per sixteenth
    readonly List<NoteEvent> ev = new();
    /// <summary>
    /// Draws are taken in writing order, so adding or removing one changes what follows it in the
    /// song. Plan and Lead use generators of their own and leave this one untouched.
    /// </summary>
    SynthRandom rng;
    /// <summary>
    /// The notes of the previous chord, which Voice tries to stay close to; empty means there is
    /// nothing to follow.
    /// </summary>
    int[] lastVoicing = Array.Empty<int>();

    Composer(SongDescription desc)
    {
        d = desc;
        style = StyleOf(desc.style);
        scale = Theory.Scale(desc.mode);
        key = desc.KeyPitch;
        fps = Mixer.SampleRate * 60.0 / (desc.tempo * 4.0);
        rng = new SynthRandom(desc.seed);
    }

    public static Arrangement Compose(SongDescription desc) => new Composer(desc).Write();

    /// <summary>Sections with their bar counts, fitted to 95..175 seconds at the song's tempo.</summary>
    public static (string kind, int bars)[] Plan(SongDescription desc)
    {
        // Seeded from the description alone, so LengthOf and Write get the same plan from separate
        // calls.
        var r = new SynthRandom(desc.seed * 31L + 7);
        string[] kinds = desc.sections ?? r.Pick(new[]
        {
            new[] { "intro", "verse", "chorus", "break", "verse", "chorus", "outro" },
            new[] { "intro", "verse", "chorus", "verse", "chorus", "break", "chorus", "outro" },
            new[] { "intro", "chorus", "verse", "break", "chorus", "outro" },
            new[] { "intro", "verse", "verse", "chorus", "break", "chorus", "outro" },
        });
        // Seconds in a bar of four beats. Above 2.2 s, which is a tempo below about 109, the
        // sections start at half the bars.
        double bar = 240.0 / desc.tempo;
        bool slow = bar > 2.2;
        var plan = new List<(string kind, int bars)>();
        foreach (var k in kinds)
            plan.Add((k, k switch { "verse" or "chorus" => slow ? 8 : 16, _ => slow ? 4 : 8 }));
        // Recomputed after each change, so shortening stops as soon as the song fits. At tempo 120
        // a bar is 2 s; intro, verse, chorus, break, verse, chorus, outro is 88 bars or 176 s, and
        // halving the last chorus gives 80 bars or 160 s.
        double Len() => plan.Sum(p => p.bars) * bar;
        // Too long: halve the long sections from the end, then drop middle ones.
        for (int i = plan.Count - 1; i >= 0 && Len() > 175; i--)
            if (plan[i].bars >= 16) plan[i] = (plan[i].kind, plan[i].bars / 2);
        while (Len() > 175 && plan.Count > 3) plan.RemoveAt(plan.Count / 2);
        // The last resort, once only three sections are left to keep: halve from the front
        // whatever is still longer than four bars.
        for (int i = 0; i < plan.Count && Len() > 175; i++)
            if (plan[i].bars > 4) plan[i] = (plan[i].kind, plan[i].bars / 2);
        // Too short: another chorus before the end.
        while (Len() < 95)
        {
            // A closing outro stays last, so the extra chorus goes in before it; without an outro
            // it is appended.
            int at = plan.Count > 1 && plan[^1].kind == "outro" ? plan.Count - 1 : plan.Count;
            plan.Insert(at, ("chorus", Len() + 8 * bar <= 175 ? 8 : 4));
        }
        return plan.ToArray();
    }

    /// <summary>Length in frames without writing the notes (for the clip's length).</summary>
    public static long LengthOf(SongDescription desc)
    {
        // Whole bars end on even steps, which swing does not move, so this agrees with the length
        // Write sets to within a frame of rounding.
        int bars = Plan(desc).Sum(p => p.bars);
        double fps = Mixer.SampleRate * 60.0 / (desc.tempo * 4.0);
        return (long)(bars * 16 * fps) + TailFrames;
    }

    /// <summary>
    /// Two and a half seconds after the last bar, added both here in LengthOf and in Write; the two
    /// must stay equal for the clip's length to match the arrangement.
    /// </summary>
    const int TailFrames = Mixer.SampleRate * 5 / 2;

    Arrangement Write()
    {
        var plan = Plan(d);
        var progs = Theory.Progressions(d.mode);
        int[] verseProg = rng.Pick(progs);
        int[] chorusProg = rng.Pick(progs);
        // Arrays compare by reference, so the loop draws until it gets another array. With a
        // single progression it could never end, hence the test; verse and chorus then share it.
        if (progs.Length > 1)
            while (chorusProg == verseProg) chorusProg = rng.Pick(progs);
        // Each section kind keeps its own melody seed so repeats sound like the same song part.
        long verseSeed = (long)rng.Next(), chorusSeed = (long)rng.Next();

        var spans = new List<SectionSpan>();
        int bar0 = 0;
        float bright = d.brightness;
        for (int si = 0; si < plan.Length; si++)
        {
            var (kind, bars) = plan[si];
            bool last = si == plan.Length - 1;
            string? next = last ? null : plan[si + 1].kind;
            int[] prog = kind == "chorus" ? chorusProg : verseProg;
            // The open cutoff in Hz, from which the sections take their sweep. A brightness of 0.5
            // gives 2500, so a chorus stays at 3000 and a break rises from 875 to 1500.
            float open = 900 + 3200 * bright;
            (float from, float to) cut = kind switch
            {
                "intro" => (300, open * 0.8f),
                "break" => (open * 0.35f, open * 0.6f),
                "chorus" => (open * 1.2f, open * 1.2f),
                "outro" => (open, 400),
                _ => (open * 0.8f, open * 0.9f),
            };
            // Start and End come from the same step conversion, so each section ends on the exact
            // frame where the next one starts.
            spans.Add(new SectionSpan
            {
                Kind = kind, Bars = bars, Start = StepFrame(bar0 * 16), End = StepFrame((bar0 + bars) * 16),
                CutFrom = cut.from, CutTo = cut.to,
            });

            var melody = kind switch
            {
                "verse" => new Melody(verseSeed, false),
                "chorus" => new Melody(chorusSeed, true),
                _ => null,
            };
            for (int b = 0; b < bars; b++)
            {
                int step0 = (bar0 + b) * 16;
                // A break holds each chord for two bars, the other kinds for one: bars 0 to 3 of a
                // break use entries 0, 0, 1, 1. Chords and Bass rely on this when they write one
                // long note for each pair of bars.
                int degree = kind == "break" ? prog[(b / 2) % prog.Length] : prog[b % prog.Length];
                int nextDegree = kind == "break" ? prog[((b + 1) / 2) % prog.Length] : prog[(b + 1) % prog.Length];
                bool fillBar = b == bars - 1 && !last;
                // Falls evenly from 1 to 0.5 over the outro. The divisor is kept at 1 or more so
                // that a one-bar section does not divide by zero.
                float fade = kind == "outro" ? 1f - 0.5f * b / Math.Max(1, bars - 1) : 1f;
                bool finalBar = last && b == bars - 1;
                // The song's last bar, whatever its section, gets the closing hits in place of the
                // patterns, at fixed levels that ignore the fade.
                if (finalBar)
                {
                    FinalBar(step0);
                    continue;
                }
                Drums(kind, b, bars, step0, fillBar, fade);
                if (b == 0 && si > 0 && kind != "break") Add(Inst.Crash, step0, 16, 60, 0.8f * fade, 0f);
                // A noise sweep over the last two bars of a break leads into what follows.
                if (kind == "break" && b == bars - 2) Add(Inst.Riser, step0, 32, 60, 0.9f, 0f);
                Bass(kind, b, bars, step0, degree, nextDegree, fade);
                Chords(kind, b, step0, degree, fade);
                if (style.Arp && kind == "chorus") Arp(step0, degree, fade);
            }
            // Written after the section's bars, so its notes are out of time order in the list
            // until the sort below.
            if (melody is not null) Lead(melody, kind, bars, bar0, prog);
            bar0 += bars;
        }

        var events = ev.ToArray();
        // Sorted by start so the renderer walks them once; ties keep the order written.
        var order = new int[events.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        // Array.Sort is not stable, so indexes are sorted instead of notes, and comparing the
        // indexes settles equal starts.
        Array.Sort(order, (a, b) => events[a].Start != events[b].Start ? events[a].Start.CompareTo(events[b].Start) : a.CompareTo(b));
        var sorted = new NoteEvent[events.Length];
        for (int i = 0; i < order.Length; i++) sorted[i] = events[order[i]];
        return new Arrangement
        {
            Events = sorted,
            Sections = spans.ToArray(),
            LengthFrames = StepFrame(bar0 * 16) + TailFrames,
            FramesPerStep = fps,
        };
    }

    /// <summary>
    /// Computes each position from the step number instead of adding up step lengths, so rounding
    /// does not build up. Swing delays only whole odd sixteenths, by a fraction of a step: with
    /// 5512.5 frames a step and a swing of 0.2, step 3 moves from 16537.5 to 17640. Fractional
    /// steps are not delayed.
    /// </summary>
    long StepFrame(double step)
    {
        double frac = step - Math.Floor(step);
        long whole = (long)Math.Floor(step);
        double t = whole * fps + frac * fps;
        if ((whole & 1) == 1 && frac == 0) t += d.swing * fps;
        return (long)Math.Round(t);
    }

    void Add(Inst inst, double step, double lenSteps, int note, float vel, float pan)
    {
        // Start and end are both converted, so the length follows the swing: a one-step note from
        // an even step reaches the delayed odd one. At least one frame is kept, and the pitch is
        // clamped to fit its byte.
        long s = StepFrame(step);
        long e = StepFrame(step + lenSteps);
        ev.Add(new NoteEvent { Start = s, Length = (int)Math.Max(1, e - s), Inst = inst, Note = (byte)Math.Clamp(note, 0, 127), Vel = vel, Pan = pan });
    }

    static float Hit(char c) => c switch { 'X' => 1f, 'x' => 0.85f, 'o' => 0.4f, _ => 0f };

    void Drums(string kind, int b, int bars, int step0, bool fillBar, float fade)
    {
        bool kickOn = kind switch { "intro" => b >= bars / 2, "break" => false, _ => true };
        // The && binds first, so the last-two-bars condition applies to the intro only.
        bool snareOn = kind is "verse" or "chorus" or "outro" || kind == "intro" && b >= bars - 2;
        bool hatsOn = kind != "break" || b >= bars / 2;
        bool openOn = kind == "chorus" || kind == "outro";
        // A fill takes the last eight or four steps of the bar; 16 means no fill, as no step
        // reaches it.
        int fillFrom = fillBar ? (rng.Chance(0.5f) ? 8 : 12) : 16;
        for (int s = 0; s < 16; s++)
        {
            // Drawn on each step even when nothing is hit, so the number of draws made here does
            // not depend on the style's patterns.
            float h = 0.9f + 0.1f * rng.Float();
            if (kickOn && style.Kick[s] != '.') Add(Inst.Kick, step0 + s, 2, 36, Hit(style.Kick[s]) * fade, 0f);
            // The kick above goes on through the fill; snare, clap and hats stop to make room for
            // it.
            if (s >= fillFrom) continue;
            if (snareOn && style.Snare[s] != '.') Add(Inst.Snare, step0 + s, 2, 38, Hit(style.Snare[s]) * h * fade, 0.05f);
            if (snareOn && style.Clap[s] != '.') Add(Inst.Clap, step0 + s, 2, 39, Hit(style.Clap[s]) * h * fade, -0.05f);
            if (hatsOn && style.Hat[s] != '.')
            {
                // Beats are loudest, the eighths between them softer and the odd sixteenths
                // softest. A ghost on an odd step comes to 0.4 * 0.45 = 0.18 before the other
                // factors.
                float accent = s % 4 == 0 ? 1f : s % 2 == 0 ? 0.62f : 0.45f;
                Add(Inst.HatClosed, step0 + s, 1, 42, Hit(style.Hat[s]) * accent * h * fade * (kind == "intro" ? 0.8f : 1f), 0.25f);
            }
            if (openOn && style.OpenHat[s] != '.') Add(Inst.HatOpen, step0 + s, 2, 46, 0.7f * h * fade, 0.3f);
        }
        if (fillBar) Fill(step0, fillFrom, kind);
    }

    void Fill(int step0, int from, string kind)
    {
        bool toms = rng.Chance(0.5f);
        int n = 16 - from;
        for (int i = 0; i < n; i++)
        {
            int s = from + i;
            // Rises to full level on the last step: a four-step fill gives 0.625, 0.75, 0.875 and
            // 1.
            float v = 0.5f + 0.5f * (i + 1) / n;
            if (toms)
            {
                if (i % 2 == 1 && rng.Chance(0.5f)) continue;
                // Toms from high to low across the fill.
                int tom = 3 - Math.Min(3, i * 4 / Math.Max(1, n));
                // The note here is a tom number from 3 down to 0, not a pitch. An eight-step fill
                // runs 3, 3, 2, 2, 1, 1, 0, 0, panned from 0.49 to -0.5.
                Add(Inst.Tom, step0 + s, 2, tom, v, -0.5f + tom * 0.33f);
            }
            else
            {
                Add(Inst.Snare, step0 + s, 1, 38, v * 0.85f, 0.05f);
            }
        }
        if (kind != "intro") Add(Inst.Kick, step0 + from, 2, 36, 0.8f, 0f);
    }

    int RootNote(int degree)
    {
        // Folds key and scale offset into one octave, so a root can lie below the previous one:
        // key 9 with offset 5 gives 14, which becomes 2 and note 38.
        int pc = (key + scale[degree % 7]) % 12;
        return 36 + pc; // C2..B2
    }

    void Bass(string kind, int b, int bars, int step0, int degree, int nextDegree, float fade)
    {
        if (kind == "intro" && b < bars / 2) return;
        int root = RootNote(degree);
        string pat = style.Bass;
        if (kind == "break")
        {
            // Held roots only, half as often.
            if (b % 2 == 0) Add(Inst.Bass, step0, 30, root, 0.7f * fade, 0f);
            return;
        }
        // The chord's own fifth (diminished on the leading tone), above the root.
        int fifth = root + ((scale[(degree + 4) % 7] - scale[degree % 7]) % 12 + 12) % 12;
        for (int s = 0; s < 16; s++)
        {
            if (pat[s] == '.') continue;
            int next = s + 1;
            while (next < 16 && pat[next] == '.') next++;
            // A note fills its share of the gap to the next hit, or to the end of the bar after
            // the last one, but at least half a step. A gap of 4 at legato 0.45 gives 1.8 steps.
            double len = Math.Max(0.5, (next - s) * style.Legato);
            int note = root;
            bool onKick = style.Kick[s] != '.';
            if (style.OctaveBass && s % 4 == 2) note = root + 12;
            else if (!onKick && rng.Chance(0.25f)) note = rng.Chance(0.5f) ? fifth : root + 12;
            // Lead into the next chord on the bar's last hit.
            if (next >= 16 && s >= 12 && nextDegree != degree && rng.Chance(0.5f))
            {
                // The scale tone next to the coming root, on the side we come from.
                int target = RootNote(nextDegree);
                // A target above the present root is approached from below, otherwise from above.
                // From 36 to 41 in C major the first try, 40, is in the scale and is taken.
                int side = target > root ? -1 : 1;
                note = target;
                for (int k = 1; k <= 3; k++)
                    if (InScale(target + side * k)) { note = target + side * k; break; }
            }
            float v = (onKick ? 0.95f : 0.75f) * fade;
            Add(Inst.Bass, step0 + s, len, note, v, 0f);
        }
    }

    bool InScale(int midi)
    {
        // The % operator keeps the sign of its left side; adding 12 and taking it again gives 0 to
        // 11 for notes below the key too.
        int rel = ((midi - key) % 12 + 12) % 12;
        return Array.IndexOf(scale, rel) >= 0;
    }

    /// <summary>
    /// Tries each inversion and keeps the cheapest, the earlier one on a tie. It also stores the
    /// choice in lastVoicing, so calls must follow the order of the chords. With no previous chord,
    /// tones 0, 4, 7 in key 0 give lowest notes 60, 52 and 55, costing 3, 5 and 2 from note 57, so
    /// 55, 60, 64 wins.
    /// </summary>
    int[] Voice(int degree)
    {
        bool seventh = style.Sevenths && d.seed % 3 != 0;
        var pcs = Theory.Chord(scale, degree, seventh);
        var best = Array.Empty<int>();
        int bestCost = int.MaxValue;
        for (int inv = 0; inv < pcs.Length; inv++)
        {
            var notes = new int[pcs.Length];
            int low = 52 + ((key + pcs[inv]) % 12 - 52 % 12 + 12) % 12; // first note at or above E3
            for (int i = 0; i < pcs.Length; i++)
            {
                int pc = (key + pcs[(inv + i) % pcs.Length]) % 12;
                // Each further tone goes to its first place above the note before, which keeps the
                // chord in rising order; a repeated pitch class would land on the same note and is
                // moved up an octave.
                int n = i == 0 ? low : notes[i - 1] + ((pc - notes[i - 1] % 12) % 12 + 12) % 12;
                if (i > 0 && n == notes[i - 1]) n += 12;
                notes[i] = n;
            }
            // The cost adds up how far each note lies from the nearest note of the previous chord,
            // so common tones cost nothing.
            int cost = 0;
            if (lastVoicing.Length > 0)
                foreach (var n in notes)
                {
                    int m = int.MaxValue;
                    foreach (var p in lastVoicing) m = Math.Min(m, Math.Abs(n - p));
                    cost += m;
                }
            else cost = Math.Abs(notes[0] - 57);
            // A penalty rather than a ban: a voicing with its top above 79 can still win if the
            // others cost more.
            if (notes[^1] > 79) cost += 20;
            if (cost < bestCost) { bestCost = cost; best = notes; }
        }
        lastVoicing = best;
        return best;
    }

    void Chords(string kind, int b, int step0, int degree, float fade)
    {
        var notes = Voice(degree);
        float level = kind == "chorus" ? 1f : kind == "break" ? 0.9f : 0.8f;
        // Intro and break hold their chords in all styles; elsewhere only patterns with at most
        // two hits and no fixed chord length do, and their hits are then not played.
        bool sustained = kind is "break" or "intro" || style.ChordHits.Count(c => c != '.') <= 2 && style.ChordLen == 0;
        if (sustained)
        {
            // The chord written in the even bar lasts 32 steps and covers this one as well.
            if (kind == "break" && b % 2 == 1) return;
            int len = kind == "break" ? 32 : 16;
            for (int i = 0; i < notes.Length; i++)
                Add(Inst.Chord, step0, len - 0.5, notes[i], 0.8f * level * fade, Spread(i, notes.Length));
            return;
        }
        string pat = style.ChordHits;
        for (int s = 0; s < 16; s++)
        {
            if (pat[s] == '.') continue;
            int next = s + 1;
            while (next < 16 && pat[next] == '.') next++;
            double len = style.ChordLen > 0 ? style.ChordLen : (next - s) * 0.95;
            for (int i = 0; i < notes.Length; i++)
                Add(Inst.Chord, step0 + s, len, notes[i], (s % 4 == 0 ? 0.85f : 0.75f) * level * fade, Spread(i, notes.Length));
        }
    }

    /// <summary>
    /// Spreads the notes from low on the left to high on the right: three notes get -0.6, 0 and
    /// 0.6.
    /// </summary>
    static float Spread(int i, int n) => n <= 1 ? 0f : -0.6f + 1.2f * i / (n - 1);

    void Arp(int step0, int degree, float fade)
    {
        // Asks for the chord without its seventh, whatever the style, since the shape below uses
        // only tones 0 to 2.
        var pcs = Theory.Chord(scale, degree, false);
        int baseNote = 60 + (key + pcs[0]) % 12;
        int[] shape = { 0, 1, 2, 1 };
        for (int s = 0; s < 16; s += 2)
        {
            int idx = shape[(s / 2) % shape.Length];
            int pc = (key + pcs[idx]) % 12;
            // Puts the tone in the octave starting at the chord's root, and one octave higher in
            // the second half of the bar.
            int n = baseNote + ((pc - baseNote % 12) % 12 + 12) % 12 + 12 * (s >= 8 ? 1 : 0);
            Add(Inst.Arp, step0 + s, 1.2, n, 0.55f * fade, s % 4 == 0 ? -0.5f : 0.5f);
        }
    }

    void FinalBar(int step0)
    {
        Add(Inst.Kick, step0, 2, 36, 0.9f, 0f);
        Add(Inst.Crash, step0, 16, 60, 0.8f, 0f);
        // Forgetting the previous chord makes Voice choose the tonic voicing that starts nearest
        // to note 57, not the one nearest to the chord before.
        lastVoicing = Array.Empty<int>();
        var notes = Voice(0);
        for (int i = 0; i < notes.Length; i++) Add(Inst.Chord, step0, 14, notes[i], 0.75f, Spread(i, notes.Length));
        Add(Inst.Bass, step0, 14, RootNote(0), 0.8f, 0f);
        Add(Inst.Lead, step0, 14, LeadTonic(), 0.6f, 0f);
    }

    int LeadTonic()
    {
        int t = 72 + key;
        // Keeps the tonic at 78 or lower: key 6 stays at 78, while key 7 would be 79 and drops to
        // 67.
        return t > 78 ? t - 12 : t;
    }

    /// <summary>A two-bar call and its two-bar answer, written once per section kind and reused.</summary>
    sealed class Melody
    {
        public readonly List<(int step, int len)> Call = new();
        public readonly List<(int step, int len)> Answer = new();
        public readonly long Seed;
        public readonly bool High;

        /// <summary>
        /// Draws only from the given seed, so sections built with the same seed get the same
        /// rhythm. Steps count from the start of each two-bar half.
        /// </summary>
        public Melody(long seed, bool high)
        {
            Seed = seed;
            High = high;
            var r = new SynthRandom(seed);
            Rhythm(ref r, Call, high);
            // The answer keeps the call's first bar and closes on a long note.
            foreach (var n in Call)
                if (n.step < 16) Answer.Add(n);
            int t = 16;
            while (t < 24)
            {
                int len = r.Pick(new[] { 2, 2, 4 });
                Answer.Add((t, len));
                t += len;
            }
            // The loop stops at step 24 or 26, so the closing note lasts 6 or 4 steps and two
            // steps of rest remain before the next phrase.
            Answer.Add((t, 32 - t - 2));
        }

        /// <summary>
        /// The generator is passed by reference, so the answer's draws continue after those made
        /// here. Notes end by step 28, which leaves a rest of at least four steps before the
        /// answer.
        /// </summary>
        static void Rhythm(ref SynthRandom r, List<(int, int)> into, bool high)
        {
            int[] lens = high ? new[] { 2, 2, 2, 4, 4, 3, 1, 6 } : new[] { 2, 4, 4, 2, 6, 8 };
            int t = r.Chance(0.5f) ? 0 : 2;
            while (t < 28)
            {
                int len = r.Pick(lens);
                // A single-step note is allowed only from an odd step, where it brings the line
                // back to an even one.
                if (len == 1 && t % 2 == 0) len = 2;
                if (t + len > 28) len = 28 - t;
                // The length is already drawn at this point; a rest discards it and always takes
                // two steps.
                if (r.Chance(0.15f)) { t += 2; continue; }
                into.Add((t, len));
                t += len;
            }
        }
    }

    void Lead(Melody m, string kind, int bars, int bar0, int[] prog)
    {
        int tonic = LeadTonic();
        int phrases = bars / 4;
        bool sparse = kind == "verse";
        for (int p = 0; p < phrases; p++)
        {
            // Phrases 0 and 2 match, 1 and 3 vary; a verse starts with the lead resting.
            if (sparse && p == 0 && phrases > 1) continue;
            // Reseeded for each phrase from its parity, so phrases two apart get the same draws
            // and differ only where their chords or ending do.
            var r = new SynthRandom(m.Seed * 17 + (p % 2));
            int pStep0 = (bar0 + p * 4) * 16;
            // Pitches are counted in scale steps, seven to the octave, and converted only when the
            // note is added; the line restarts from here in each phrase.
            int pitchStep = m.High ? 4 : 2; // scale steps above the tonic
            int dir = 1;
            for (int half = 0; half < 2; half++)
            {
                var notes = half == 0 ? m.Call : m.Answer;
                for (int i = 0; i < notes.Count; i++)
                {
                    var (st, len) = notes[i];
                    // Position within the four-bar phrase: step 20 of the answer is 52, which
                    // falls in the phrase's fourth bar and takes that bar's chord.
                    int absStep = half * 32 + st;
                    int bar = p * 4 + absStep / 16;
                    int degree = prog[bar % prog.Length];
                    bool strong = st % 4 == 0;
                    bool lastNote = i == notes.Count - 1;
                    // The call climbs until just before the end of its first bar and then falls;
                    // the answer falls throughout.
                    if (half == 0) dir = absStep < 14 ? 1 : -1;
                    else dir = -1;
                    if (lastNote && half == 1)
                    {
                        // Resolve to the chord root (the tonic at the end of the section).
                        int target = p == phrases - 1 ? 0 : degree;
                        pitchStep = Nearest(pitchStep, target);
                    }
                    else if (strong)
                    {
                        // Notes on a beat snap to the chord, while those between move freely
                        // through the scale as passing notes.
                        pitchStep = NearestChordTone(pitchStep + dir, degree);
                    }
                    else
                    {
                        int move = r.Pick(new[] { 1, 1, 1, 2, 0 });
                        if (r.Chance(0.2f)) move = -move;
                        pitchStep += dir * move;
                    }
                    // Turns the line back by two scale steps when it passes 9 or -3, instead of
                    // clamping it, which would repeat the limit: 10 becomes 8.
                    if (pitchStep > 9) pitchStep -= 2;
                    if (pitchStep < -3) pitchStep += 2;
                    int note = Theory.StepPitch(scale, tonic, pitchStep);
                    float v = (strong ? 0.9f : 0.75f) * (kind == "chorus" ? 1f : 0.85f);
                    Add(Inst.Lead, pStep0 + absStep, len * 0.9, note, v, 0f);
                }
            }
        }
    }

    /// <summary>
    /// Finds the octave of the degree closest to the line, so the ending does not leap: from step
    /// 5, degree 0 resolves to 7 rather than 0.
    /// </summary>
    static int Nearest(int from, int degree)
    {
        int best = degree;
        for (int o = -14; o <= 14; o += 7)
            if (Math.Abs(degree + o - from) < Math.Abs(best - from)) best = degree + o;
        return best;
    }

    /// <summary>
    /// Like Nearest, but for the triad, whose tones lie 0, 2 and 4 scale steps above the degree.
    /// Ties keep the first found: from step 3 on degree 0, both 2 and 4 are one away and 2 is
    /// returned.
    /// </summary>
    static int NearestChordTone(int from, int degree)
    {
        int best = int.MaxValue, bestDist = int.MaxValue;
        for (int t = 0; t < 3; t++)
            for (int o = -14; o <= 14; o += 7)
            {
                int s = degree + t * 2 + o;
                int dist = Math.Abs(s - from);
                if (dist < bestDist) { bestDist = dist; best = s; }
            }
        return best;
    }
}
