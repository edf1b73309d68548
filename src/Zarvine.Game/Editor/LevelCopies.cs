/*
 * Builds new level objects field by field, with fresh lists, items and point arrays, so that
 * changing a copy leaves its source alone. The whole-level copy calls the path and item copies,
 * and CopyInto starts from a whole-level copy. A field missing from an initializer here comes back
 * at its default in the copy, and so in edits and autosaves.
 */
using Zarvine.Game.Level;

namespace Zarvine.Game.Editor;

/// <summary>Deep copies of a level and its parts, so an edit keeps what it replaced.</summary>
public static class LevelCopies
{
    public static RotatorData Copy(this RotatorData r) => new()
    {
        at = r.at, height = r.height, arms = r.arms, armLength = r.armLength, armWidth = r.armWidth,
        rotationSpeed = r.rotationSpeed, clockwise = r.clockwise, startAngle = r.startAngle,
    };

    public static EnemyData Copy(this EnemyData e) => new()
    {
        at = e.at, mover = e.mover, span = e.span, size = e.size, speed = e.speed, offset = e.offset,
        height = e.height, angle = e.angle, depth = e.depth, start = e.start,
    };

    public static DecorData Copy(this DecorData d) => new() { kind = d.kind, x = d.x, y = d.y, z = d.z, scale = d.scale, tag = d.tag };

    /// <summary>
    /// Cloning the list alone would share the point arrays: RaiseRoad adds to p[1] in place, which
    /// would then also change the level's current path.
    /// </summary>
    public static List<float[]> CopyPath(List<float[]> path) => path.Select(p => (float[])p.Clone()).ToList();

    public static LevelData Copy(this LevelData d) => new()
    {
        level = d.level, kind = d.kind, theme = d.theme, roadWidth = d.roadWidth, path = CopyPath(d.path),
        startSpeed = d.startSpeed, finishAt = d.finishAt,
        rotators = d.rotators.Select(Copy).ToList(), enemies = d.enemies.Select(Copy).ToList(), decorations = d.decorations.Select(Copy).ToList(),
    };

    /// <summary>Puts every value of <paramref name="from"/> into <paramref name="into"/> (the model keeps one level object).</summary>
    public static void CopyInto(LevelData from, LevelData into)
    {
        // Copied first, so the lists handed over below belong to the target alone and later edits
        // to it do not reach the source.
        var c = from.Copy();
        into.level = c.level;
        into.kind = c.kind;
        into.theme = c.theme;
        into.roadWidth = c.roadWidth;
        into.path = c.path;
        into.startSpeed = c.startSpeed;
        into.finishAt = c.finishAt;
        into.rotators = c.rotators;
        into.enemies = c.enemies;
        into.decorations = c.decorations;
    }
}
