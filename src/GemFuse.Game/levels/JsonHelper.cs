using System.Text.Json;

namespace GemFuse.Game.Levels;

/// <summary>Arrays as JSON, always wrapped in an object whose one member "Items" holds them.</summary>
public static class JsonHelper
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public static string ToJson<T>(T[] array) => JsonSerializer.Serialize(new Wrapper<T> { Items = array }, Options);

    /// <summary>The wrapped array; none when the member "Items" is absent.</summary>
    public static T[]? FromJson<T>(string json) => JsonSerializer.Deserialize<Wrapper<T>>(json, Options)?.Items;

    public sealed class Wrapper<T>
    {
        public T[]? Items;
    }
}
