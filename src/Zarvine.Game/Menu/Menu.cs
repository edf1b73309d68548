using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>The main menu controller.</summary>
public sealed class Menu : Component
{
    public static Menu? instance;

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register() => Engine.RegisterStaticReset(_ => instance = null);

    public override void Awake() => instance = this;

    public void AddRewardAfterWatchingVideo() { }

    public void OpenRewardPanel() { }
}
