namespace Zarvine.Game;

/// <summary>Shuttle: 0.1 per frame both ways, 1 s waits at both points.</summary>
public sealed class Movement1 : ShuttleBase
{
    protected override float StepToTarget => 0.1f;
    protected override float WaitAtTarget => 1f;
}
