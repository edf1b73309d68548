using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// A two-point shuttle with pauses: fast to <see cref="target"/>, a wait, slower back to
/// <see cref="target2"/>, a wait. Steps are per rendered frame, not scaled by frame time.
/// </summary>
public class ShuttleBase : Component
{
    public const float Equal = 0.0001f;

    public GameObject? target;
    public GameObject? target2;
    /// <summary>Kept from the scene data; the legs use their own fixed steps.</summary>
    public float speed;
    public bool Reach;

    /// <summary>
    /// Game time of the first frame spent at the current point, NaN while travelling. The first of the
    /// scheduled flips lands exactly one wait after it, which is what a look-ahead needs to know.
    /// </summary>
    public float arrivedAt = float.NaN;

    protected virtual float StepToTarget => 0.3f;
    protected virtual float StepToTarget2 => 0.1f;
    public virtual float WaitAtTarget => 2f;
    public virtual float WaitAtTarget2 => 1f;

    public float StepOut => StepToTarget;
    public float StepBack => StepToTarget2;

    public override void Start()
    {
        Reach = false;
    }

    public override void Update()
    {
        if (!Reach) Approach(target, StepToTarget, nameof(bool1), WaitAtTarget);
        else Approach(target2, StepToTarget2, nameof(bool2), WaitAtTarget2);
    }

    /// <summary>Moves toward a point; once there, schedules the turn back after the wait.</summary>
    void Approach(GameObject? point, float step, string turn, float wait)
    {
        if (point is null) return;
        var p = point.transform.position;
        transform.position = MathX.MoveTowards(transform.position, p, step);
        if (Vector3.Distance(transform.position, p) < Equal)
        {
            if (float.IsNaN(arrivedAt)) arrivedAt = Time.time;
            Invoke(turn, wait);
        }
        else arrivedAt = float.NaN;
    }

    public void bool1()
    {
        if (!Reach) arrivedAt = float.NaN;
        Reach = true;
    }

    public void bool2()
    {
        if (Reach) arrivedAt = float.NaN;
        Reach = false;
    }
}

/// <summary>Shuttle: 0.3 per frame out with a 2 s wait, 0.1 per frame back with a 1 s wait.</summary>
public sealed class Movement : ShuttleBase
{
}

/// <summary>Shuttle: 0.1 per frame both ways, 1 s waits at both points.</summary>
public sealed class Movement1 : ShuttleBase
{
    protected override float StepToTarget => 0.1f;
    public override float WaitAtTarget => 1f;
}
