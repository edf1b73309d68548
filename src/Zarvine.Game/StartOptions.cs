using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>What a run starts with: the host's choices (the command line's) that reach the game.</summary>
public sealed class StartOptions
{
    public string? DataDir;
    /// <summary>The scene to start at; null starts at the boot scene.</summary>
    public int? Scene;
    /// <summary>The network unreachable from the start.</summary>
    public bool Offline;
    /// <summary>How the simulated ad networks answer loads.</summary>
    public AdsMode Ads = AdsMode.Fill;
    /// <summary>No sound out; the game still mixes.</summary>
    public bool Mute;
    /// <summary>Show the developer strip of testing controls.</summary>
    public bool Dev;
    /// <summary>Start on the song list alone.</summary>
    public bool SongList;
    /// <summary>The built-in player plays the levels.</summary>
    public bool Autoplay;
    /// <summary>A recorded run to play again (its level, character and input); null plays the game.</summary>
    public string? Replay;
    /// <summary>Start in the level editor on this (read by the start before anything else); null plays the game.</summary>
    public Editor.EditTarget? Edit;
    /// <summary>Start at the showcase instead of the game's scenes.</summary>
    public bool Showcase;
    /// <summary>The engine's random seed: fixed for tests and headless runs, from the clock in the window.</summary>
    public int Seed = GameBootOptions.FixedSeed;
    /// <summary>The device's local time at start; null keeps the device's own clock.</summary>
    public DateTime? Clock;
    /// <summary>Told every saved write as it starts and once it has returned.</summary>
    public Action<string>? TraceWrites;
    /// <summary>Saved keys written before the first frame: an int or a string.</summary>
    public readonly List<KeyValuePair<string, object>> Sets = new();
}
