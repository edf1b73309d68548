using System.Text.Json;

namespace Zarvine.Platform.Synth;

/// <summary>
/// What a built-in song is made of: read from a small JSON file under assets/Songs. Everything else
/// (the notes, the sound) follows from these fields and the seed.
/// </summary>
public sealed class SongDescription
{
    public static readonly string[] Modes = { "major", "minor", "dorian", "mixolydian", "lydian", "phrygian", "harmonicminor" };
    public static readonly string[] Styles = { "house", "synthpop", "rock", "halftime", "breakbeat", "chill", "disco", "shuffle", "ballad", "drive" };
    public static readonly string[] Kits = { "tight", "acoustic", "lofi", "big", "electro" };
    public static readonly string[] Basses = { "saw", "square", "sine", "pluck", "fm" };
    public static readonly string[] ChordSounds = { "pad", "organ", "epiano", "pluck", "strings" };
    public static readonly string[] Leads = { "square", "saw", "bell", "flute", "pluck" };
    public static readonly string[] SectionKinds = { "intro", "verse", "chorus", "break", "outro" };
    static readonly string[] KeyNames = { "C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B" };

    // Settable rather than init-only: the generated reader gives every init-only property a value, and a
    // key missing from the file would lose its default below.
    public string title { get; set; } = "";
    public string artist { get; set; } = "";
    public double tempo { get; set; }
    public string key { get; set; } = "C";
    public string mode { get; set; } = "major";
    public string style { get; set; } = "synthpop";
    public int seed { get; set; }

    /// <summary>How late the off-beat sixteenths fall, 0 (straight) to 0.4.</summary>
    public float swing { get; set; }

    /// <summary>0 dark to 1 bright: filter openings.</summary>
    public float brightness { get; set; } = 0.6f;

    /// <summary>Mix level trim so that all songs sound equally loud.</summary>
    public float gain { get; set; } = 1f;

    /// <summary>
    /// Output level in dB after the bus compressor, measured offline so that every song plays at one
    /// integrated loudness (bench/tools/loudness.sh); it moves the level only, not the mix.
    /// </summary>
    public float loudness { get; set; }

    public string drums { get; set; } = "tight";
    public string bass { get; set; } = "saw";
    public string chords { get; set; } = "pad";
    public string lead { get; set; } = "square";

    /// <summary>Section plan; null lets the seed choose.</summary>
    public string[]? sections { get; set; }

    /// <summary>Pitch class of the key, 0 = C.</summary>
    public int KeyPitch => Array.IndexOf(KeyNames, NormaliseKey(key));

    static string NormaliseKey(string k) => k switch
    {
        "Db" => "C#", "Eb" => "D#", "Gb" => "F#", "Ab" => "G#", "Bb" => "A#", _ => k,
    };

    /// <summary>A description is a few hundred bytes; a file past this is not one.</summary>
    public const int MaxFileBytes = 256 * 1024;

    /// <summary>Reads and checks a description; a bad one throws <see cref="FormatException"/> naming the fault.</summary>
    public static SongDescription Parse(string json)
    {
        SongDescription? d;
        try
        {
            d = JsonSerializer.Deserialize(json, SongJson.Default.SongDescription);
        }
        catch (JsonException e)
        {
            throw new FormatException($"not a song description: {e.Message}");
        }
        if (d is null) throw new FormatException("empty song description");
        d.Validate();
        return d;
    }

    void Validate()
    {
        if (string.IsNullOrWhiteSpace(title)) throw new FormatException("title missing");
        if (!(tempo >= 60 && tempo <= 200)) throw new FormatException($"tempo {tempo} outside 60..200");
        if (KeyPitch < 0) throw new FormatException($"unknown key '{key}'");
        Check(mode, Modes, "mode");
        Check(style, Styles, "style");
        Check(drums, Kits, "drums");
        Check(bass, Basses, "bass");
        Check(chords, ChordSounds, "chords");
        Check(lead, Leads, "lead");
        if (swing is < 0 or > 0.4f) throw new FormatException($"swing {swing} outside 0..0.4");
        if (brightness is < 0 or > 1) throw new FormatException($"brightness {brightness} outside 0..1");
        if (gain is <= 0 or > 4) throw new FormatException($"gain {gain} outside 0..4");
        if (!(loudness >= -24 && loudness <= 12)) throw new FormatException($"loudness {loudness} outside -24..12 dB");
        if (sections is not null)
        {
            if (sections.Length is 0 or > 24) throw new FormatException("sections: 1 to 24 entries");
            foreach (var s in sections) Check(s, SectionKinds, "section");
        }
    }

    static void Check(string value, string[] allowed, string what)
    {
        if (Array.IndexOf(allowed, value) < 0)
            throw new FormatException($"unknown {what} '{value}' (one of {string.Join(", ", allowed)})");
    }
}
