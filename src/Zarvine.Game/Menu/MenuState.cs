namespace Zarvine.Game;

/// <summary>The menu, store and gift components reached by static reference; valid while their scene is loaded.</summary>
public sealed class MenuState
{
    public Menu? menu;
    public Store? store;
    public NotificationHandler? notificationHandler;

    public static MenuState Current => SharedState.Current<MenuState>();
}
