namespace Zarvine.Platform;

/// <summary>The small icon a notification carries beside the app's own icon.</summary>
public enum NotificationKind { Bell, Coin, Star }
