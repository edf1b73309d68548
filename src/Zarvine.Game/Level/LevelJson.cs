using System.Text.Json.Serialization;

namespace Zarvine.Game.Level;

/// <summary>Level files, read and written through generated code: the ahead-of-time build has no reflection-based JSON.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.Never, NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(LevelData))]
internal sealed partial class LevelJson : JsonSerializerContext;
