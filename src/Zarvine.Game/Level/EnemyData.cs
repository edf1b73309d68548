namespace Zarvine.Game.Level;

/// <summary>
/// An enemy block: one crossing the road, moved by a shuttle ("Movement", "Movement1") or a waypoint
/// patrol ("playerController"), or a bar turning across the road on its hub ("animrotate",
/// "PlayerRotate").
/// </summary>
public sealed class EnemyData
{
    public static readonly string[] Movers = { "Movement", "Movement1", "playerController", "animrotate", "PlayerRotate" };

    public float at { get; set; }
    public string mover { get; set; } = "Movement1";
    /// <summary>How far either side of its line's centre it goes; for a turning bar, the length of each half.</summary>
    public float span { get; set; } = 4f;
    public float size { get; set; } = 1.2f;
    /// <summary>
    /// Units per second: a patrol's speed, a shuttle's pace on its slower leg (0: the shuttle's own
    /// steps). Not used by a turning bar, whose turn is per frame.
    /// </summary>
    public float speed { get; set; } = 5f;
    /// <summary>Sideways shift of the line it moves on, from the road centre (two blocks with a gap between make a gate).</summary>
    public float offset { get; set; }
    /// <summary>A turning bar's hub above the road.</summary>
    public float height { get; set; }
    /// <summary>A turning bar's angle when the level starts, degrees.</summary>
    public float angle { get; set; }
    /// <summary>A patrol of four waypoints crosses at <see cref="at"/> ± depth; 0 means back and forth.</summary>
    public float depth { get; set; }
    /// <summary>Where it starts, −1 (left end) to +1 (right end).</summary>
    public float start { get; set; }
}
