namespace Zarvine.Game;

/// <summary>The level HUD reached by static reference; valid while its level is loaded.</summary>
public sealed class HudState
{
    public Retry_Next? retryNext;

    public static HudState Current => SharedState.Current<HudState>();
}
