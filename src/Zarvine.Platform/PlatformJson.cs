using System.Text.Json.Serialization;

namespace Zarvine.Platform;

/// <summary>The platform's own JSON (saved reminders, report strings), through generated code for the ahead-of-time build.</summary>
[JsonSerializable(typeof(List<LocalNotifications.Saved>))]
[JsonSerializable(typeof(LocalNotifications.Saved))]
[JsonSerializable(typeof(string))]
internal sealed partial class PlatformJson : JsonSerializerContext;
