using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zarvine.Platform;

/// <summary>How a notification reached the player.</summary>
public enum NotificationShownBy { System, Toast }
