using System.Numerics;
using Zarvine.Game.Level;
using Zarvine.Platform;

namespace Zarvine.Game.Runs;

/// <summary>
/// The ghost of a level's best run: a see-through ball that moves along the path as that run moved,
/// worked out step by step from its input with the character's own speed rules. It has no collider, so
/// nothing meets it; it stops where its run failed and coasts on past the finish where its run finished.
/// </summary>
public sealed class RunGhost : Component
{
    /// <summary>Set by <see cref="AddTo"/> before the first step.</summary>
    [MayStayEmpty("set in code by AddTo, never by a builder's table")]
    public RunRecord? run;
    [MayStayEmpty("set in code by AddTo, never by a builder's table")]
    public BezierPath? path;
    public float speed;
    public float distance;
    int step = -1;

    /// <summary>The ghost of the best run kept for the level being built, unless the setting is off or none fits this level's data.</summary>
    public static RunGhost? AddTo(Engine engine, BezierPath path, LevelData data, Color color)
    {
        if (engine.Prefs.GetInt(SavedKeys.Ghost) == 0) return null;
        var best = RunStore.In(engine)?.Best(data.level);
        if (best is null || !best.LevelHash.AsSpan().SequenceEqual(RunRecord.HashOf(data))) return null;
        var go = new GameObject(engine, "Ghost");
        go.transform.position = path.PointAt(0, EndOfPath.Stop);
        var ghost = go.AddComponent<RunGhost>();
        ghost.run = best;
        ghost.path = path;
        ghost.speed = data.startSpeed;
        var ball = new GameObject(engine, "GhostBall", go.transform);
        ball.transform.localPosition = new Vector3(0, Scenes.LevelSceneBuilder.PlayerHeight, 0);
        ball.transform.localScale = new Vector3(0.8f, 0.8f, 0.8f);
        var mr = ball.AddComponent<MeshRenderer>();
        mr.shape = PrimitiveType.Sphere;
        mr.sharedMaterial = new Material("Ghost", color.WithAlpha(0.45f)) { emission = 0.3f };
        mr.castShadows = false;
        return ghost;
    }

    public override void Update()
    {
        if (run is null || path is null) return;
        step++;
        // The run's own step length: its pauses stood still, whatever this run does.
        float dt = RunRecord.On(run.Pauses, step) ? 0f : 1f / 60f;
        if (step < run.EndStep) RunMotion.Drive(ref speed, ref distance, RunRecord.On(run.Holds, step), dt);
        else if (run.Outcome == RunOutcome.Finished && distance < path.Length) distance += speed * dt;
        transform.position = path.PointAt(distance, EndOfPath.Stop);
        transform.rotation = path.RotationAt(distance, EndOfPath.Stop);
    }
}
