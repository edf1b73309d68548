namespace Zarvine.Platform;

/// <summary>A notification that was shown; <see cref="Missed"/> when it fell due while the game was closed.</summary>
public readonly record struct ShownNotification(LocalNotification Notification, NotificationShownBy By, bool Missed);
