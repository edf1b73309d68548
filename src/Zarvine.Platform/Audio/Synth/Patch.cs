/*
 * Turns a song description into fixed synthesis settings, all computed once in the constructor and
 * readonly afterwards. Drum, instrument and style names are compared as exact lower-case strings,
 * and a name that matches no case falls through to default values instead of failing. TailFrames
 * later reads the envelopes built there to tell how long a note may ring on.
 */
namespace Zarvine.Platform.Synth;

/// <summary>The sound settings of one song: drum kit, the three pitched instruments and the room.</summary>
internal sealed class Patch
{
    /// <summary>
    /// Twelve of the float fields are filled by position from one tuple in the constructor. A value
    /// added or moved must change in the target list and in each switch arm alike; as they are all
    /// floats, the compiler cannot catch a swap.
    /// </summary>
    public readonly float KickF0, KickF1, KickPitchTau, KickTau, KickClick;
    public readonly float SnareTone, SnareTau, SnareNoise, HatTau, HatCut;
    public readonly string Bass, Chord, Lead;
    public readonly float BassOpen, LeadOpen, Bright;
    public readonly float RoomSize, ReverbWet, ChordReverb, ChordCutScale;
    public readonly float SnareReverb;
    public readonly Adsr BassEnv, ChordEnv, LeadEnv, ArpEnv;

    public Patch(SongDescription d)
    {
        // Must be set before BassOpen and LeadOpen, which read it below.
        Bright = d.brightness;
        (KickF0, KickF1, KickPitchTau, KickTau, KickClick, SnareTone, SnareTau, SnareNoise, HatTau, HatCut, RoomSize, SnareReverb) = d.drums switch
        {
            "acoustic" => (120f, 55f, 0.025f, 0.22f, 0.35f, 180f, 0.16f, 0.9f, 0.05f, 6000f, 0.55f, 0.35f),
            "lofi" => (105f, 50f, 0.03f, 0.2f, 0.15f, 170f, 0.12f, 0.6f, 0.04f, 4500f, 0.45f, 0.2f),
            "big" => (150f, 45f, 0.035f, 0.35f, 0.4f, 190f, 0.24f, 1f, 0.045f, 7000f, 0.8f, 0.55f),
            "electro" => (190f, 43f, 0.05f, 0.45f, 0.25f, 210f, 0.13f, 0.85f, 0.03f, 8000f, 0.6f, 0.3f),
            _ => (165f, 50f, 0.03f, 0.28f, 0.45f, 200f, 0.14f, 0.8f, 0.035f, 7500f, 0.5f, 0.25f),
        };
        Bass = d.bass;
        Chord = d.chords;
        Lead = d.lead;
        // Linear in brightness, which is not clamped here: 0.5 gives 900 for the bass and 3700 for
        // the lead.
        BassOpen = 250f + 1300f * Bright;
        LeadOpen = 1600f + 4200f * Bright;
        ReverbWet = d.style is "ballad" or "chill" ? 0.9f : 0.65f;
        ChordReverb = Chord is "pad" or "strings" ? 0.35f : 0.2f;
        ChordCutScale = Chord is "organ" or "epiano" ? 1.6f : 1f;
        BassEnv = d.bass == "pluck" ? new Adsr(0.002f, 0.18f, 0.25f, 0.06f) : new Adsr(0.003f, 0.25f, 0.75f, 0.05f);
        bool stabs = d.style is "house" or "disco";
        // The house and disco styles override the chord's own envelope: a pad there starts with
        // 0.01 instead of 0.18 and ends with 0.14 instead of 0.5.
        ChordEnv = stabs ? new Adsr(Chord is "pad" or "strings" ? 0.01f : 0.002f, 0.3f, 0.6f, 0.14f) : Chord switch
        {
            "pad" => new Adsr(0.18f, 1.2f, 0.8f, 0.5f),
            "strings" => new Adsr(0.3f, 1.5f, 0.9f, 0.7f),
            "organ" => new Adsr(0.006f, 0.4f, 0.85f, 0.08f),
            "epiano" => new Adsr(0.002f, 1.1f, 0.3f, 0.35f),
            _ => new Adsr(0.002f, 0.35f, 0.12f, 0.15f),
        };
        LeadEnv = Lead switch
        {
            "bell" => new Adsr(0.002f, 0.7f, 0.25f, 0.4f),
            "flute" => new Adsr(0.05f, 0.5f, 0.85f, 0.15f),
            "pluck" => new Adsr(0.002f, 0.3f, 0.2f, 0.2f),
            _ => new Adsr(0.008f, 0.35f, 0.7f, 0.14f),
        };
        ArpEnv = new Adsr(0.002f, 0.18f, 0.05f, 0.1f);
    }

    /// <summary>Frames a note may still sound after its held length.</summary>
    public int TailFrames(Inst inst) => inst switch
    {
        Inst.Bass => BassEnv.ReleaseFrames,
        Inst.Chord => ChordEnv.ReleaseFrames,
        Inst.Lead => LeadEnv.ReleaseFrames,
        Inst.Arp => ArpEnv.ReleaseFrames,
        Inst.Crash => Mixer.SampleRate * 4,
        _ => Mixer.SampleRate * 2,
    };
}
