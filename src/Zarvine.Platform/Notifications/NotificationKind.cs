using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zarvine.Platform;

/// <summary>The small icon a notification carries beside the app's own icon.</summary>
public enum NotificationKind { Bell, Coin, Star }
