using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>The level HUD: tap hint, coins, pause, revive, game over and completion panels.</summary>
public sealed class Retry_Next : Component
{
    /// <summary>True while the screen is held in its lower three quarters during a run.</summary>
    public static bool mousepressed;

    public static Retry_Next? instance;

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register() => Engine.RegisterStaticReset(_ =>
    {
        mousepressed = false;
        instance = null;
    });

    public void StartReviveCountDown() { }

    public void ContinueGame() { }

    public void DoubleReward() { }

    public void CompletePanel() { }

    public void StratCoin() { }
}
