using System.Text.Json.Serialization;

namespace GemFuse.Game.Levels;

/// <summary>The level data types written and read as JSON, with their serializers generated at build time.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(JsonHelper.Wrapper<Grids>))]
internal sealed partial class LevelJsonContext : JsonSerializerContext;
