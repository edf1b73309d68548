namespace Zarvine.Platform.Synth;

/// <summary>Clips of built-in songs: named by title, rendered by the synthesiser as they play.</summary>
public static class SongClips
{
    public static AudioClip Create(SongDescription desc, string? origin = null)
    {
        // Writing the notes takes a few milliseconds; it happens on first play and is kept.
        var arrangement = new Lazy<Arrangement>(() => Composer.Compose(desc), LazyThreadSafetyMode.ExecutionAndPublication);
        var clip = new AudioClip(desc.title, _ => new SongRenderer(arrangement.Value, desc), AudioDataLoadState.Loaded,
            Composer.LengthOf(desc), 2)
        {
            artist = desc.artist,
            origin = origin ?? desc.title,
            knownBeats = new Lazy<BeatMap>(() => SongBeats.Of(desc, arrangement.Value), LazyThreadSafetyMode.ExecutionAndPublication),
        };
        return clip;
    }

    public static AudioClip Load(string jsonPath) => Create(SongDescription.Parse(GameFiles.ReadSmallText(jsonPath, SongDescription.MaxFileBytes)), jsonPath);

    /// <summary>Beats per minute, sections and note count of a song as written (for checks and tools).</summary>
    public static (double tempo, (string kind, int bars)[] plan, int notes) Describe(SongDescription desc)
    {
        var a = Composer.Compose(desc);
        return (desc.tempo, Composer.Plan(desc), a.Events.Length);
    }

    /// <summary>The song's beats, bars, tempo and energy, exact from its notes.</summary>
    public static BeatMap BeatMapOf(SongDescription desc) => SongBeats.Of(desc);

    /// <summary>Bytes one playing stream of the song holds.</summary>
    public static long StreamMemory(SongDescription desc) => new SongRenderer(Composer.Compose(desc), desc).MemoryBytes;
}
