using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// What the scene's movement to the music reads this frame, worked out once by <see cref="BeatPulse"/>:
/// nothing here is ever read by what decides a run.
/// </summary>
public sealed class BeatPulseState
{
    /// <summary>0 off, 1 gentle, 2 full: the saved setting as the level read it.</summary>
    public int level;

    /// <summary>The playing song's map, or null (none yet, or the setting is off).</summary>
    public BeatMap? map;

    /// <summary>1 as a beat is heard, dying away before the next; 0 with no clear beat.</summary>
    public float flash;

    /// <summary>The beat last heard (its index in the map), −1 before the first.</summary>
    public int beat = -1;

    /// <summary>0..1 through the bar.</summary>
    public float bar;

    /// <summary>1 as a bar starts, dying away quickly.</summary>
    public float kick;

    /// <summary>
    /// How far the view narrows on a bar's first beat at the full pulse, in degrees: the one place the
    /// camera kick's strength is set (0 keeps the view still while everything else pulses).
    /// </summary>
    public float kickDegrees = 1.6f;

    /// <summary>The output latency, in frames, the pulse read this frame (the audio clock is a song's position less it).</summary>
    public long latency;

    /// <summary>Low-band energy, 0..1.</summary>
    public float low;

    /// <summary>The times, in seconds of the run (the clock of --audio-out), at which the level's beats were heard.</summary>
    public readonly List<double> heard = new();

    /// <summary>The player's strength of the pulse, 0 to 1 (1 unless turned down).</summary>
    public float strength = 1f;

    /// <summary>How strongly the scene moves: 0 when it does not.</summary>
    public float Amount => map is null ? 0 : strength * level switch { 1 => 0.5f, 2 => 1f, _ => 0f };
}
