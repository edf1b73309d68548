using System.Numerics;
using Zarvine.Game.Level;

namespace Zarvine.Game.MyLevels;

/// <summary>
/// What the live checks of one version of a level have found so far. Never changed once made: the checks
/// hand the game a new one as each answer comes in. A null answer is one not known yet.
/// </summary>
public sealed record LiveCheckSnapshot
{
    public static readonly LiveCheckSnapshot Idle = new();

    /// <summary>Counts the versions asked for; the snapshot of an older version is never handed out after a newer one.</summary>
    public int Generation { get; init; }

    public LiveCheckState State { get; init; }

    /// <summary>Why the loader refuses the level (<see cref="LiveCheckState.Refused"/>), or why a check broke off.</summary>
    public string? Reason { get; init; }

    /// <summary>The level number the checks played it as (its file's, kept to 1 to 91).</summary>
    public int Level { get; init; }

    /// <summary>
    /// True when the level falls under the rule the game's levels keep from level 3 on: no blind play (a held
    /// press, a steady rhythm, a random tapper, one release) may finish it.
    /// </summary>
    public bool Demanding { get; init; }

    /// <summary>The built-in player finishes it, also started a frame and 0.3 s late (as a kept level must).</summary>
    public bool? BuiltInFinishes { get; init; }

    /// <summary>The built-in player's run when it finishes: its stops, waits and shortest window.</summary>
    public LevelChecks.Measure? Measure { get; init; }

    /// <summary>Seconds the built-in player spends waiting (its time to the finish less holding throughout).</summary>
    public float? Waiting => Measure?.waiting;

    /// <summary>The difficulty figure, as the level table of the game's own levels gives it.</summary>
    public float? Figure => Measure?.figure;

    /// <summary>False when the built-in player had to go through a window shorter than a person's timing (luck, not skill).</summary>
    public bool? FairWindow => Measure is { } m ? m.window >= LevelChecks.ShortestFairWindow : null;

    /// <summary>Where the built-in player's failing try ended: its distance along the path, and the point in the world.</summary>
    public float? FailDistance { get; init; }

    public Vector3? FailPoint { get; init; }

    /// <summary>True when that try hit something; false when it stood and waited until its time ran out.</summary>
    public bool? FailHit { get; init; }

    /// <summary>How late that try started (0, a frame, 0.3 s).</summary>
    public float? FailStartedLate { get; init; }

    /// <summary>A single press held to the end finishes it, started somewhere in the first 3 s; and the first such start.</summary>
    public bool? HeldPressFinishes { get; init; }

    public float? HeldPressFrom { get; init; }

    /// <summary>The other blind plays; left null when the check runs without them.</summary>
    public bool? RhythmFinishes { get; init; }

    public bool? TapperFinishes { get; init; }

    public bool? OneReleaseFinishes { get; init; }

    public bool Running => State is LiveCheckState.Waiting or LiveCheckState.Running;

    public bool IsDone => State is LiveCheckState.Done or LiveCheckState.Refused;

    /// <summary>
    /// Whether the level passes what the generator asks of a level it keeps: the built-in player finishes
    /// it through fair windows and, under the rule, no blind play does. Null until that is known.
    /// </summary>
    public bool? Passes
    {
        get
        {
            if (State == LiveCheckState.Refused || BuiltInFinishes == false || FairWindow == false) return false;
            if (Demanding && (HeldPressFinishes == true || RhythmFinishes == true || TapperFinishes == true || OneReleaseFinishes == true)) return false;
            if (BuiltInFinishes is null || FairWindow is null) return null;
            if (Demanding && (HeldPressFinishes is null || !IsDone)) return null;
            return true;
        }
    }
}
