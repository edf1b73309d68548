namespace Zarvine.Platform;

/// <summary>How a notification reached the player.</summary>
public enum NotificationShownBy { System, Toast }
