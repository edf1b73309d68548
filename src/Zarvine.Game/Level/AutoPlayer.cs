using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game.Level;

/// <summary>
/// The built-in player. Before each frame it predicts where every nearby hazard will be over the next
/// seconds and tries a handful of plans — hold all the way, or hold for k frames and then let go — with
/// the run's own speed rules. It holds while some plan that starts with holding stays clear, and lets go
/// otherwise; it only ever touches the screen, as a finger would.
/// </summary>
public sealed class AutoPlayer : IAutoPilot
{
    public const int Horizon = 150;
    const int MaxHazards = 48;
    const float Margin = 0.22f;
    const float Dt = 1f / 60f;
    static readonly int[] Plans = { Horizon, 100, 70, 50, 35, 24, 16, 10, 6, 3, 0 };

    enum Motion { Still, Turning, Shuttle, Patrol }

    struct Hazard
    {
        public Collider collider;
        public Motion motion;
        public obstacleRotator? rotator;
        public ShuttleBase? shuttle;
        public playerController? patrol;
    }

    Engine? bound;
    int boundLoads = -1;
    PathFollower? runner;
    BezierPath? path;
    float finishDistance = float.MaxValue;
    Hazard[] hazards = Array.Empty<Hazard>();
    readonly int[] near = new int[MaxHazards];
    readonly WorldShape[,] predicted = new WorldShape[MaxHazards, Horizon + 1];
    readonly Vector3[] playerAt = new Vector3[Horizon + 1];

    /// <summary>Frames in which it held the screen (for reports and tests).</summary>
    public int HeldFrames { get; private set; }

    public void BeforeFrame(Engine engine, ref InputFrame input)
    {
        Bind(engine);
        if (runner is null || path is null || !runner.isActiveAndEnabled) return;
        bool hold = Decide(engine);
        if (hold)
        {
            var p = new Vector2(engine.Input.screenWidth * 0.5f, engine.Input.screenHeight * 0.25f);
            input.Touching = true;
            input.TouchPos = p;
            input.Pointer = p;
            input.Primary = true;
            HeldFrames++;
        }
        else
        {
            input.Touching = false;
            input.Primary = false;
        }
    }

    void Bind(Engine engine)
    {
        if (bound == engine && boundLoads == engine.Scenes.LoadCount && runner.Alive()) return;
        bound = engine;
        boundLoads = engine.Scenes.LoadCount;
        runner = engine.FindWithTag("Player")?.GetComponent<PathFollower>();
        path = engine.FindFirstObjectOfType<BezierPath>();
        finishDistance = float.MaxValue;
        var finish = engine.FindFirstObjectOfType<finishTrigger>();
        if (finish is not null && path is not null) finishDistance = path.ClosestDistanceTo(finish.transform.position) - 0.3f - LevelSceneBuilderPlayer.Radius;

        var list = new List<Hazard>();
        foreach (var r in engine.FindObjectsOfType<obstacleRotator>())
            foreach (var c in r.gameObject.Components)
                if (c is Collider col) list.Add(new Hazard { collider = col, motion = Motion.Turning, rotator = r });
        foreach (var e in engine.FindObjectsOfType<EnemyCube>())
        {
            var shuttle = e.GetComponent<ShuttleBase>();
            var patrol = e.GetComponent<playerController>();
            foreach (var c in e.gameObject.Components)
                if (c is Collider col)
                    list.Add(new Hazard
                    {
                        collider = col,
                        motion = shuttle is not null ? Motion.Shuttle : patrol is not null ? Motion.Patrol : Motion.Still,
                        shuttle = shuttle,
                        patrol = patrol,
                    });
        }
        hazards = list.ToArray();
    }

    bool Decide(Engine engine)
    {
        if (runner is null || path is null) return false;
        if (engine.Prefs.GetInt("isfail") != 0 || finishTrigger.isPlayerfree) return false;
        if (engine.Time.timeScale <= 0) return Retry_Next.mousepressed;

        var here = runner.transform.position;
        float reach = PathFollower.CruiseSpeed * Horizon * Dt + 10f;
        int n = 0;
        for (int i = 0; i < hazards.Length && n < MaxHazards; i++)
        {
            var col = hazards[i].collider;
            if (!col.Alive() || !col.isActiveAndEnabled) continue;
            var s = col.Shape();
            if (Vector3.Distance(s.BoundsCentre, here) - s.BoundsRadius > reach) continue;
            near[n] = i;
            Predict(engine, n, i);
            n++;
        }
        if (n == 0) return true;

        int bestSurvival = -1;
        int bestPlan = 0;
        foreach (int k in Plans)
        {
            int survived = Simulate(k, n);
            if (survived > Horizon) return k > 0; // the largest clear plan decides
            if (survived > bestSurvival)
            {
                bestSurvival = survived;
                bestPlan = k;
            }
        }
        return bestPlan > 0;
    }

    /// <summary>Frames the plan "hold for k frames, then let go" stays clear; Horizon + 1 when it never hits.</summary>
    int Simulate(int k, int n)
    {
        float d = runner!.distanceTravelled;
        float v = runner.speed;
        var lift = new Vector3(0, LevelSceneBuilderPlayer.Height, 0);
        float radius = LevelSceneBuilderPlayer.Radius + Margin;
        for (int f = 1; f <= Horizon; f++)
        {
            bool coasting = d >= finishDistance;
            if (coasting)
            {
                if (d < path!.Length) d += v * Dt;
            }
            else if (f <= k)
            {
                if (v < PathFollower.CruiseSpeed) v += PathFollower.Acceleration * Dt;
                d += v * Dt;
            }
            else if (v > 0)
            {
                v += PathFollower.Braking * Dt;
                d += v * Dt;
            }
            var me = WorldShape.Sphere(path!.PointAt(d, EndOfPath.Stop) + lift, radius);
            for (int h = 0; h < n; h++)
                if (Overlap.Test(me, predicted[h, f])) return f;
        }
        return Horizon + 1;
    }

    void Predict(Engine engine, int slot, int index)
    {
        ref var hz = ref hazards[index];
        var t = hz.collider.transform;
        var pos = t.position;
        var rot = t.rotation;
        var scale = t.lossyScale;
        float now = engine.Time.time;
        switch (hz.motion)
        {
            case Motion.Turning:
            {
                float w = hz.rotator!.DegreesPerSecond * MathX.Deg2Rad;
                for (int f = 0; f <= Horizon; f++)
                    predicted[slot, f] = hz.collider.ShapeAt(pos, rot * Quaternion.CreateFromAxisAngle(MathX.Up, w * Dt * f), scale);
                break;
            }
            case Motion.Shuttle:
            {
                var s = hz.shuttle!;
                if (s.target is null || s.target2 is null) goto default;
                var a = s.target.transform.position;
                var b = s.target2.transform.position;
                bool reachFlag = s.Reach;
                float arrived = s.arrivedAt;
                predicted[slot, 0] = hz.collider.ShapeAt(pos, rot, scale);
                for (int f = 1; f <= Horizon; f++)
                {
                    float time = now + f * Dt;
                    var goal = reachFlag ? b : a;
                    pos = MathX.MoveTowards(pos, goal, reachFlag ? s.StepBack : s.StepOut);
                    if (Vector3.Distance(pos, goal) < ShuttleBase.Equal)
                    {
                        if (float.IsNaN(arrived)) arrived = time;
                        if (time >= arrived + (reachFlag ? s.WaitAtTarget2 : s.WaitAtTarget) - 1e-4f)
                        {
                            reachFlag = !reachFlag;
                            arrived = float.NaN;
                        }
                    }
                    predicted[slot, f] = hz.collider.ShapeAt(pos, rot, scale);
                }
                break;
            }
            case Motion.Patrol:
            {
                var p = hz.patrol!;
                if (p.target.Length == 0) goto default;
                var body = p.GetComponent<Rigidbody>();
                var at = body?.targetPosition ?? pos;
                int cur = p.current;
                predicted[slot, 0] = hz.collider.ShapeAt(pos, rot, scale);
                for (int f = 1; f <= Horizon; f++)
                {
                    var wp = p.target[cur].transform.position;
                    if (Vector3.Distance(at, wp) >= 0.00001f) at = MathX.MoveTowards(at, wp, p.speed * Dt);
                    else cur = (cur + 1) % p.target.Length;
                    predicted[slot, f] = hz.collider.ShapeAt(at, rot, scale);
                }
                break;
            }
            default:
                for (int f = 0; f <= Horizon; f++) predicted[slot, f] = hz.collider.ShapeAt(pos, rot, scale);
                break;
        }
    }
}

/// <summary>The character's collision sphere as the builder makes it.</summary>
static class LevelSceneBuilderPlayer
{
    public const float Radius = Scenes.LevelSceneBuilder.PlayerRadius;
    public const float Height = Scenes.LevelSceneBuilder.PlayerHeight;
}
