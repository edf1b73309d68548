using Zarvine.Platform;

namespace Zarvine.Desktop;

/// <summary>Everything the command line decides.</summary>
public sealed class DesktopOptions
{
    public string? DataDir;
    /// <summary>Write the level files into this folder and quit.</summary>
    public string? GenerateLevels;
    /// <summary>With <see cref="GenerateLevels"/>: the only levels drawn again; null = all.</summary>
    public SortedSet<int>? GenerateOnly;
    /// <summary>Write the song pictures into this assets folder and quit.</summary>
    public string? GeneratePictures;
    public int? Scene;
    public int? Frames;
    public string? Screenshot;
    /// <summary>Write the last frame's 3D draws (meshes, instances, camera, shaders) to this file, for bench/SceneReplay.</summary>
    public string? DumpDraws;
    public bool Offline;
    public AdsMode Ads = AdsMode.Fill;
    public bool Mute;
    public bool Headless;
    public bool Autoplay;
    /// <summary>With --autoplay, keep playing the levels that follow instead of stopping after the first.</summary>
    public bool PlayOn;
    /// <summary>Print every saved write to standard error as it starts and once it has returned.</summary>
    public bool TraceWrites;
    public bool Showcase;
    /// <summary>Start at the song list on a screen of its own.</summary>
    public bool SongList;
    public bool BareShowcase;
    public bool FrameStats;
    /// <summary>Write one line per warm frame (its parts, steps, collections, draws) to this file on exit.</summary>
    public string? FrameLog;
    public bool Help;
    public bool Version;
    public bool Dev;
    public string? HazardMask;
    /// <summary>Frame rate the window aims for; 0 runs as fast as it can (frame-time measurements).</summary>
    public int Fps = 60;
    /// <summary>Anti-aliasing asked for on the command line; null = the saved setting.</summary>
    public Zarvine.Desktop.Rendering.Quality? Quality;
    public int Width = 540;
    public int Height = 960;
    public string? AudioOut;
    /// <summary>Where the window writes its sound output latency measurements.</summary>
    public string? AudioLatencyLog;
    public string? ScriptFile;
    /// <summary>A recorded run to play again instead of the game.</summary>
    public string? Replay;
    /// <summary>--edit: a built-in level's number or a level file to open in the editor.</summary>
    public string? Edit;
    /// <summary>The engine's random seed; null = fixed headless, from the clock in the window.</summary>
    public int? Seed;
    /// <summary>The device's local time at start; null = the computer's clock (headless: a fixed moment).</summary>
    public DateTime? Clock;
    /// <summary>Saved keys written before the first frame: an int when the value is an integer, else a string.</summary>
    public readonly List<KeyValuePair<string, object>> Sets = new();
}
