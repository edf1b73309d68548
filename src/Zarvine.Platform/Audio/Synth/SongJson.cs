using System.Text.Json.Serialization;

namespace Zarvine.Platform.Synth;

/// <summary>Song descriptions are read through generated code: the ahead-of-time build has no reflection-based JSON.</summary>
[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(SongDescription))]
internal sealed partial class SongJson : JsonSerializerContext;
