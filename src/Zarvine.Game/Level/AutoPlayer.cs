using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game.Level;

/// <summary>
/// The built-in player. It plays from what is on screen: every frame it looks at where each hazard
/// stands and how it is turned, and at its own place and speed on the road. From what it has watched it
/// learns how each hazard moves — a steady turn, or a slide along a line with the ends and the pauses
/// it has seen there — and looks a couple of seconds ahead. Where it has not yet seen a block turn back,
/// it assumes the block may come back at any moment. It then tries a handful of plans (hold all the
/// way, or hold a while and let go) with the run's own speed rules, holds while a plan that starts with
/// holding stays clear, and lets go otherwise. It only ever touches the screen, as a finger would, and
/// steps its look-ahead by the longest frame time it has lately seen, checking between frames too, so
/// it plays at any frame rate and through uneven frames.
/// </summary>
public sealed class AutoPlayer : IAutoPilot
{
    const float LookAhead = 2.5f;
    const int MaxSteps = 200;
    const int MaxNear = 24;
    const int MaxSamples = 6;
    const float Margin = 0.24f;
    /// <summary>How far off its learned pause a block may leave, seconds.</summary>
    const float PauseSlack = 0.12f;
    /// <summary>Still this long before a block counts as stopped (a body moved by physics steps stutters).</summary>
    const float StillTime = 0.05f;
    /// <summary>Hold plans, seconds of holding before letting go; the first is "hold throughout".</summary>
    static readonly float[] Plans = { float.PositiveInfinity, 1.6f, 1.15f, 0.85f, 0.6f, 0.42f, 0.28f, 0.17f, 0.1f, 0.05f, 0f };

    /// <summary>What the player has seen of one hazard.</summary>
    sealed class Seen
    {
        public Collider collider = null!;
        public bool seen;
        public Vector3 pos;
        public Quaternion rot;
        public float at;
        // A steady turn, world axis and radians per second.
        public Vector3 spinAxis;
        public float spin;
        // A slide along a line: position s along the axis from the origin.
        public bool slides;
        public Vector3 origin, axis;
        public float s;
        public int dir;          // +1, −1, 0 while stopped
        public int lastDir;      // the way it went before it stopped
        public float stillFor;
        public float stoppedAt = float.NaN;
        public float lo = float.NaN, hi = float.NaN;
        public float pauseLo = float.NaN, pauseHi = float.NaN;
        public float speedUp, speedDown;
    }

    Engine? bound;
    int boundLoads = -1;
    PathFollower? runner;
    BezierPath? path;
    float finishDistance = float.MaxValue;
    Seen[] hazards = Array.Empty<Seen>();
    readonly int[] near = new int[MaxNear];
    readonly WorldShape[] shapes = new WorldShape[MaxNear * (MaxSteps + 1) * MaxSamples];
    readonly int[] counts = new int[MaxNear * (MaxSteps + 1)];
    float step = 1f / 60f;
    readonly float[] recent = Enumerable.Repeat(1f / 60f, 30).ToArray();
    int recentAt;
    float slack;
    int steps;
    /// <summary>Looks between frames too: a long frame is checked at this many points, so nothing passes unseen between two.</summary>
    int sub = 1;

    /// <summary>Seconds it watches a level before its first press.</summary>
    public float HoldBack { get; init; }

    /// <summary>A failed level played again starts this much later each time: starting as before would meet the hazards as before.</summary>
    public const float RetryHoldBack = 0.45f;

    int failedScene = -1, retries;
    float startAt;

    /// <summary>Frames in which it held the screen (for reports and tests).</summary>
    public int HeldFrames { get; private set; }

    /// <summary>Times the character came to rest before the finish.</summary>
    public int Stops { get; private set; }

    /// <summary>Times it braked below half its cruising speed and drove on before coming to rest: a stop in all but name.</summary>
    public int NearStops { get; private set; }

    /// <summary>
    /// The shortest of the chances it took after waiting: how long, from the moment it went, going
    /// would still have been clear. Infinity while it has not had to wait.
    /// </summary>
    public float ShortestWindow { get; private set; } = float.PositiveInfinity;

    float lastSpeed;
    bool lastHeld = true, rolling, waiting, dipped;
    int chosen;

    public void BeforeFrame(Engine engine, ref InputFrame input)
    {
        Bind(engine);
        if (runner is null || path is null || !runner.isActiveAndEnabled) return;
        Watch(engine);
        if (engine.Prefs.GetInt(SavedKeys.IsFail) != 0) failedScene = engine.Scenes.activeSceneIndex;
        bool hold = engine.Time.time >= startAt && Decide(engine);
        if (!finishTrigger.isPlayerfree && engine.Prefs.GetInt(SavedKeys.IsFail) == 0)
        {
            // A stop counts once the character has got going since the last one, so edging forward does not;
            // braking below half speed and getting going again without coming to rest is a near stop.
            if (runner.speed >= PathFollower.CruiseSpeed * 0.5f)
            {
                if (rolling && dipped) NearStops++;
                rolling = true;
                dipped = false;
            }
            else if (rolling && runner.speed > 0) dipped = true;
            if (rolling && lastSpeed > 0 && runner.speed <= 0)
            {
                Stops++;
                rolling = false;
                dipped = false;
                waiting = true;
            }
            if (waiting && hold && !lastHeld && runner.speed <= 0.5f && near0 > 0)
            {
                ShortestWindow = MathF.Min(ShortestWindow, Window(near0, chosen));
                waiting = false;
            }
        }
        lastSpeed = runner.speed;
        lastHeld = hold;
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
        retries = engine.Scenes.activeSceneIndex == failedScene ? retries + 1 : 0;
        failedScene = -1;
        startAt = engine.Time.time + HoldBack + RetryHoldBack * (retries % 4);
        runner = engine.FindWithTag("Player")?.GetComponent<PathFollower>();
        path = engine.FindFirstObjectOfType<BezierPath>();
        finishDistance = float.MaxValue;
        var finish = engine.FindFirstObjectOfType<finishTrigger>();
        if (finish is not null && path is not null) finishDistance = path.ClosestDistanceTo(finish.transform.position) - 0.3f - Scenes.LevelSceneBuilder.PlayerRadius;

        // The hazards are what carries the warning colours: the fans' arms and the blocks.
        var list = new List<Seen>();
        foreach (var r in engine.FindObjectsOfType<obstacleRotator>()) AddColliders(r.gameObject, list);
        foreach (var e in engine.FindObjectsOfType<EnemyCube>()) AddColliders(e.gameObject, list);
        hazards = list.ToArray();
    }

    static void AddColliders(GameObject go, List<Seen> list)
    {
        foreach (var c in go.Components)
            if (c is Collider col) list.Add(new Seen { collider = col });
    }

    /// <summary>Looks at every hazard as it stands now and updates what it has learned of its motion.</summary>
    void Watch(Engine engine)
    {
        float now = engine.Time.time;
        float dtSeen = engine.Time.deltaTime;
        if (dtSeen > 1e-5f)
        {
            // Plans step by the longest of the recent frames: the next may be as long, and a long
            // frame carries the character further than a short one.
            recent[recentAt++ % recent.Length] = Math.Clamp(dtSeen, 1f / 240f, 0.1f);
            step = recent.Max();
            slack = 0.5f * PathFollower.CruiseSpeed * MathF.Max(0, step - recent.Min());
        }
        foreach (var h in hazards)
        {
            if (!h.collider.Alive()) continue;
            var t = h.collider.transform;
            var pos = t.position;
            var rot = t.rotation;
            if (!h.seen)
            {
                h.seen = true;
                h.pos = pos;
                h.rot = rot;
                h.at = now;
                continue;
            }
            float dt = now - h.at;
            if (dt <= 1e-6f) continue;

            var delta = rot * Quaternion.Inverse(h.rot);
            if (delta.W < 0) delta = -delta;
            float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
            if (angle > 1e-5f)
            {
                float sin = MathF.Sqrt(MathF.Max(1e-12f, 1f - delta.W * delta.W));
                h.spinAxis = new Vector3(delta.X, delta.Y, delta.Z) / sin;
                h.spin = angle / dt;
            }
            else h.spin = 0;

            var move = pos - h.pos;
            if (!h.slides && move.LengthSquared() > 1e-8f)
            {
                h.slides = true;
                h.axis = Vector3.Normalize(move);
                h.origin = h.pos;
                h.s = 0;
            }
            if (h.slides)
            {
                float s = Vector3.Dot(pos - h.origin, h.axis);
                float ds = s - h.s;
                if (MathF.Abs(ds) > 1e-5f)
                {
                    int d = ds > 0 ? 1 : -1;
                    float v = MathF.Abs(ds) / dt;
                    if (h.dir == 0 && !float.IsNaN(h.stoppedAt))
                    {
                        // It leaves an end: that is how long it waits there.
                        float pause = MathF.Max(0, h.at - h.stoppedAt);
                        if (d > 0) h.pauseLo = pause;
                        else h.pauseHi = pause;
                    }
                    else if (h.dir != 0 && d != h.dir)
                    {
                        // Turned back without a pause.
                        if (h.dir > 0) { h.hi = h.s; h.pauseHi = 0; }
                        else { h.lo = h.s; h.pauseLo = 0; }
                    }
                    h.dir = d;
                    h.lastDir = d;
                    h.stillFor = 0;
                    h.stoppedAt = float.NaN;
                    if (d > 0) h.speedUp = v;
                    else h.speedDown = v;
                }
                else if (h.dir != 0)
                {
                    if (float.IsNaN(h.stoppedAt)) h.stoppedAt = h.at;
                    h.stillFor += dt;
                    if (h.stillFor >= StillTime)
                    {
                        if (h.dir > 0) h.hi = s;
                        else h.lo = s;
                        h.dir = 0;
                    }
                }
                h.s = s;
            }
            h.pos = pos;
            h.rot = rot;
            h.at = now;
        }
    }

    bool Decide(Engine engine)
    {
        if (runner is null || path is null) return false;
        if (engine.Prefs.GetInt(SavedKeys.IsFail) != 0 || finishTrigger.isPlayerfree) return false;
        if (engine.Time.timeScale <= 0) return Retry_Next.mousepressed;

        sub = Math.Max(1, (int)MathF.Ceiling(step * 60f - 0.01f));
        steps = Math.Min(MaxSteps / sub, (int)MathF.Ceiling(LookAhead / step));
        var here = runner.transform.position;
        float reach = PathFollower.CruiseSpeed * LookAhead + 12f;
        int n = 0;
        for (int i = 0; i < hazards.Length && n < MaxNear; i++)
        {
            var h = hazards[i];
            if (!h.seen || !h.collider.Alive() || !h.collider.isActiveAndEnabled) continue;
            var shape = h.collider.Shape();
            if (Vector3.Distance(shape.BoundsCentre, here) - shape.BoundsRadius > reach) continue;
            near[n] = i;
            Predict(n, h);
            n++;
        }
        near0 = n;
        if (n == 0) return true;

        int bestSurvival = -1;
        float bestPlan = 0;
        foreach (float plan in Plans)
        {
            int k = float.IsPositiveInfinity(plan) ? int.MaxValue : (int)MathF.Round(plan / step);
            int survived = Simulate(k, n);
            if (survived > steps)
            {
                chosen = k;
                return k > 0; // the longest clear plan decides
            }
            if (survived > bestSurvival)
            {
                bestSurvival = survived;
                bestPlan = k;
            }
        }
        return bestPlan > 0;
    }

    int near0;

    /// <summary>How long going stays clear from now: the first delay (up to 1.5 s) at which holding throughout would hit.</summary>
    float Window(int n, int plan)
    {
        int most = Math.Min(steps / 2, (int)MathF.Round(1.5f / step));
        for (int wait = 1; wait <= most; wait++)
            if (Simulate(plan, n, wait) <= steps) return wait * step;
        return (most + 1) * step;
    }

    /// <summary>Steps the plan "wait, then hold for k frames, then let go" stays clear; steps + 1 when it never hits.</summary>
    int Simulate(int k, int n, int wait = 0)
    {
        float d = runner!.distanceTravelled;
        float v = runner.speed;
        if (k != int.MaxValue) k += wait;
        var lift = new Vector3(0, Scenes.LevelSceneBuilder.PlayerHeight, 0);
        float radius = Scenes.LevelSceneBuilder.PlayerRadius + Margin + slack;
        for (int f = 1; f <= steps; f++)
        {
            float was = d;
            if (d >= finishDistance)
            {
                if (d < path!.Length) d += v * step;
            }
            else if (f > wait && f <= k)
            {
                if (v < PathFollower.CruiseSpeed) v += PathFollower.Acceleration * step;
                d += v * step;
            }
            else if (v > 0)
            {
                v += PathFollower.Braking * step;
                d += v * step;
            }
            for (int part = 1; part <= sub; part++)
            {
                var me = WorldShape.Sphere(path!.PointAt(was + (d - was) * part / sub, EndOfPath.Stop) + lift, radius);
                for (int h = 0; h < n; h++)
                {
                    int cell = h * (MaxSteps + 1) + (f - 1) * sub + part;
                    int first = cell * MaxSamples;
                    for (int j = 0; j < counts[cell]; j++)
                        if (Overlap.Test(me, shapes[first + j])) return f;
                }
            }
        }
        return steps + 1;
    }

    /// <summary>Where hazard <paramref name="h"/> may stand at each step ahead, as a few shapes per step.</summary>
    void Predict(int slot, Seen h)
    {
        var c = h.collider;
        var t = c.transform;
        var scale = t.lossyScale;
        for (int f = 0; f <= steps * sub; f++)
        {
            float ahead = f * step / sub;
            var rot = h.spin > 0 ? Quaternion.Normalize(Quaternion.CreateFromAxisAngle(h.spinAxis, h.spin * ahead) * h.rot) : h.rot;
            int cell = slot * (MaxSteps + 1) + f;
            int first = cell * MaxSamples;
            if (!h.slides)
            {
                shapes[first] = c.ShapeAt(h.pos, rot, scale);
                counts[cell] = 1;
                continue;
            }
            var (a, b) = Span(h, ahead);
            int samples = Math.Clamp((int)MathF.Ceiling((b - a) / 0.35f) + 1, 1, MaxSamples);
            for (int j = 0; j < samples; j++)
            {
                float s = samples == 1 ? a : a + (b - a) * j / (samples - 1);
                shapes[first + j] = c.ShapeAt(h.origin + h.axis * s, rot, scale);
            }
            counts[cell] = samples;
        }
    }

    /// <summary>The stretch of its line a sliding hazard may be on <paramref name="ahead"/> seconds from now.</summary>
    static (float, float) Span(Seen h, float ahead)
    {
        float fastest = MathF.Max(h.speedUp, h.speedDown);
        if (h.dir != 0)
        {
            float v = h.dir > 0 ? h.speedUp : h.speedDown;
            float back = h.dir > 0 ? h.speedDown : h.speedUp;
            if (back <= 0) back = fastest;
            float end = h.dir > 0 ? h.hi : h.lo;
            float x = h.s + h.dir * v * ahead;
            // Not yet seen where it turns: it may turn at any moment.
            if (float.IsNaN(end) || (end - h.s) * h.dir < -0.05f) return Order(x, h.s - h.dir * back * ahead);
            float reachEnd = MathF.Abs(end - h.s) / MathF.Max(v, 1e-4f);
            if (ahead <= reachEnd) return (x, x);
            float pause = h.dir > 0 ? h.pauseHi : h.pauseLo;
            return Return(h, end, -h.dir, back, ahead - reachEnd, pause, 0);
        }
        if (float.IsNaN(h.stoppedAt)) return (h.s, h.s);
        // Stopped at an end: it leaves the way it came.
        int away = -h.lastDir;
        float speed = away > 0 ? h.speedUp : h.speedDown;
        if (speed <= 0) speed = fastest;
        float waited = h.at - h.stoppedAt;
        float p = h.lastDir > 0 ? h.pauseHi : h.pauseLo;
        return Return(h, h.s, away, speed, ahead, p, waited);
    }

    /// <summary>The stretch covered by a hazard that waits at <paramref name="end"/> and then slides off the other way.</summary>
    static (float, float) Return(Seen h, float end, int way, float speed, float after, float pause, float waited)
    {
        float other = way > 0 ? h.hi : h.lo;
        float leg = float.IsNaN(other) ? float.PositiveInfinity : MathF.Abs(other - end);
        // The earliest and the latest it may leave, counted from now.
        float early = float.IsNaN(pause) ? 0 : MathF.Max(0, pause - PauseSlack - waited);
        float late = float.IsNaN(pause) ? after : MathF.Max(0, pause + PauseSlack - waited);
        float far = MathF.Min(leg, speed * MathF.Max(0, after - early));
        float nearer = MathF.Min(leg, speed * MathF.Max(0, after - late));
        // Past the other end it may already be coming back: the whole line.
        if (speed * MathF.Max(0, after - early) > leg && !float.IsNaN(other)) return Order(end, other);
        return Order(end + way * nearer, end + way * far);
    }

    static (float, float) Order(float a, float b) => a <= b ? (a, b) : (b, a);
}
