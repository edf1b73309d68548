using System.Text.Json.Serialization;

namespace Zarvine.Game.Level;

/// <summary>What the level check workers hand back, through generated code like every JSON of the game.</summary>
[JsonSerializable(typeof(List<LevelChecks.Answer>))]
[JsonSerializable(typeof(LevelChecks.Checked))]
internal sealed partial class LevelCheckJson : JsonSerializerContext;
