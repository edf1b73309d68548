using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// A two-point shuttle with pauses: to <see cref="target"/>, a wait, back to <see cref="target2"/>, a
/// wait. Steps are per frame, not scaled by frame time. <see cref="speed"/> sets the pace: the slower
/// leg's units per second at 60 frames a second, the other leg keeping its ratio to it; 0 keeps the
/// default steps.
/// </summary>
public class ShuttleBase : Component
{
    public const float Equal = 0.0001f;
    /// <summary>The pace the default steps stand for: 0.1 per frame at 60 frames a second.</summary>
    public const float DefaultSpeed = 6f;

    public GameObject? target;
    public GameObject? target2;
    public float speed;
    public bool Reach;

    protected virtual float StepToTarget => 0.3f;
    protected virtual float StepToTarget2 => 0.1f;
    protected virtual float WaitAtTarget => 2f;
    protected virtual float WaitAtTarget2 => 1f;

    float Pace => speed > 0 ? speed / DefaultSpeed : 1f;

    public override void Start()
    {
        Reach = false;
    }

    public override void Update()
    {
        if (!Reach) Approach(target, StepToTarget * Pace, nameof(bool1), WaitAtTarget);
        else Approach(target2, StepToTarget2 * Pace, nameof(bool2), WaitAtTarget2);
    }

    /// <summary>Moves toward a point; once there, schedules the turn back after the wait.</summary>
    void Approach(GameObject? point, float step, string turn, float wait)
    {
        if (point is null) return;
        var p = point.transform.position;
        transform.position = MathX.MoveTowards(transform.position, p, step);
        if (Vector3.Distance(transform.position, p) < Equal) Invoke(turn, wait);
    }

    public void bool1() => Reach = true;

    public void bool2() => Reach = false;
}
