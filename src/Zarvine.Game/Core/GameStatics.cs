using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// The engine the game's static instance lookups search (AdsManager.Instance, AudioManager.Instance).
/// Set whenever an engine is created, so each engine — each test — sees its own scenes.
/// </summary>
public static class GameStatics
{
    public static Engine? Engine { get; private set; }

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register() => Platform.Engine.RegisterStaticReset(e => Engine = e);
}
