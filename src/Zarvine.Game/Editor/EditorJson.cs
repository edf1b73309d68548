using System.Text.Json.Serialization;

namespace Zarvine.Game.Editor;

/// <summary>The editor's autosave, through generated code like the level files.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(EditorSnapshot))]
internal sealed partial class EditorJson : JsonSerializerContext;
