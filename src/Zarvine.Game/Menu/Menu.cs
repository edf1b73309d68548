using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>The main menu controller.</summary>
public sealed class Menu : Component
{
    public static Menu? instance { get => GameShared.Current.menu; set => GameShared.Current.menu = value; }

    public override void Awake() => instance = this;

    public void AddRewardAfterWatchingVideo() { }

    public void OpenRewardPanel() { }
}
