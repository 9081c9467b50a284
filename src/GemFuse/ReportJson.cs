using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace GemFuse;

/// <summary>
/// The JSON reports of the commands (the bot's table, the soak, the bench), with their serializers generated at
/// build time as the level files' are: indented, members in declaration order, a member without a value left out.
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(BotTableJson))]
[JsonSerializable(typeof(SoakJson))]
[JsonSerializable(typeof(BenchJson))]
internal sealed partial class ReportJson : JsonSerializerContext
{
    /// <summary>Writes <paramref name="report"/> to <paramref name="output"/> as one JSON object and a line end.</summary>
    public static void Write<T>(TextWriter output, T report, JsonTypeInfo<T> info) => output.WriteLine(JsonSerializer.Serialize(report, info));
}
