using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace GemFuse.Game.Levels;

/// <summary>Arrays as JSON, always wrapped in an object whose one member "Items" holds them.</summary>
/// <remarks>The element types come from <see cref="LevelJsonContext"/>, generated at build time, so the trimmer and
/// the ahead-of-time compiler see every member that is read or written.</remarks>
public static class JsonHelper
{
    public static string ToJson<T>(T[] array) => JsonSerializer.Serialize(new Wrapper<T> { Items = array }, TypeInfo<T>());

    /// <summary>The wrapped array; none when the member "Items" is absent.</summary>
    public static T[]? FromJson<T>(string json) => JsonSerializer.Deserialize(json, TypeInfo<T>())?.Items;

    private static JsonTypeInfo<Wrapper<T>> TypeInfo<T>() =>
        LevelJsonContext.Default.GetTypeInfo(typeof(Wrapper<T>)) as JsonTypeInfo<Wrapper<T>>
        ?? throw new NotSupportedException($"Arrays of {typeof(T).Name} are not among the level data's JSON types.");

    public sealed class Wrapper<T>
    {
        public T[]? Items;
    }
}
