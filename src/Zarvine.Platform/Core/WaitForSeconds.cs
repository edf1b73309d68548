namespace Zarvine.Platform;

/// <summary>Waits for a span of game time (stands still while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
