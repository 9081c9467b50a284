using System.Globalization;
using System.Text.Json;

namespace GemFuse.Game.Scenes;

/// <summary>
/// Reads the members of one JSON object of a content file, refusing anything missing, mistyped or out of range with
/// a <see cref="ContentException"/> that names the file and the member's JSON path.
/// </summary>
public readonly struct JsonContentReader
{
    private readonly JsonElement _element;

    public JsonContentReader(string file, JsonElement element, string path = "$")
    {
        File = file;
        _element = element;
        Path = path;
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw Fail(path, $"expected an object, found {Describe(element)}");
        }
    }

    public string File { get; }

    public string Path { get; }

    /// <summary>The text of a content file; one that cannot be read is refused, named as <paramref name="shown"/>.</summary>
    public static string ReadFile(string path, string shown)
    {
        try
        {
            return System.IO.File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(shown, "$", $"cannot be read ({ex.Message})");
        }
    }

    /// <summary>Parses <paramref name="text"/>; malformed JSON is refused with the line and position it breaks at.</summary>
    public static JsonDocument Parse(string file, string text)
    {
        try
        {
            return JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 32 });
        }
        catch (JsonException ex)
        {
            var where = ex.LineNumber is { } line ? string.Create(CultureInfo.InvariantCulture, $"line {line + 1}, position {ex.BytePositionInLine + 1}") : "unknown position";
            throw new ContentException(file, ex.Path ?? "$", $"not valid JSON ({where})");
        }
    }

    public bool Has(string name) => _element.TryGetProperty(name, out var value) && value.ValueKind != JsonValueKind.Null;

    public ContentException Fail(string path, string problem) => new(File, path, problem);

    public string Member(string name) => $"{Path}.{name}";

    public int RequireInt(string name, int min = int.MinValue, int max = int.MaxValue) =>
        ReadInt(Require(name), Member(name), min, max);

    public int OptionalInt(string name, int fallback, int min = int.MinValue, int max = int.MaxValue) =>
        Has(name) ? RequireInt(name, min, max) : fallback;

    public bool OptionalBool(string name, bool fallback)
    {
        if (!Has(name))
        {
            return fallback;
        }

        var value = Require(name);
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail(Member(name), $"expected true or false, found {Describe(value)}"),
        };
    }

    public float RequireFloat(string name, float min = float.MinValue, float max = float.MaxValue)
    {
        var value = Require(name);
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out var number) || !float.IsFinite(number))
        {
            throw Fail(Member(name), $"expected a number, found {Describe(value)}");
        }

        return number < min || number > max
            ? throw Fail(Member(name), string.Create(CultureInfo.InvariantCulture, $"must be from {min} to {max}, found {number}"))
            : number;
    }

    public string RequireString(string name)
    {
        var value = Require(name);
        return value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw Fail(Member(name), $"expected a text, found {Describe(value)}");
    }

    public string? OptionalString(string name) => Has(name) ? RequireString(name) : null;

    public JsonContentReader RequireObject(string name) => new(File, Require(name), Member(name));

    /// <summary>The array member's elements with their JSON paths.</summary>
    public IEnumerable<(JsonElement Element, string Path)> RequireArray(string name, int minCount = 0)
    {
        var value = Require(name);
        var path = Member(name);
        if (value.ValueKind != JsonValueKind.Array)
        {
            throw Fail(path, $"expected a list, found {Describe(value)}");
        }

        var count = value.GetArrayLength();
        if (count < minCount)
        {
            throw Fail(path, string.Create(CultureInfo.InvariantCulture, $"expected at least {minCount} entries, found {count}"));
        }

        return Enumerate(value, path);
    }

    public int[] RequireIntArray(string name, int length, int min, int max)
    {
        var values = new List<int>();
        foreach (var (element, path) in RequireArray(name))
        {
            values.Add(ReadInt(element, path, min, max));
        }

        return values.Count != length
            ? throw Fail(Member(name), string.Create(CultureInfo.InvariantCulture, $"expected {length} whole numbers, found {values.Count}"))
            : [.. values];
    }

    public int ReadInt(JsonElement value, string path, int min = int.MinValue, int max = int.MaxValue)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var number))
        {
            throw Fail(path, $"expected a whole number, found {Describe(value)}");
        }

        return number < min || number > max
            ? throw Fail(path, string.Create(CultureInfo.InvariantCulture, $"must be from {min} to {max}, found {number}"))
            : number;
    }

    public static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => string.Create(CultureInfo.InvariantCulture, $"the number {value.GetRawText()}"),
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private static IEnumerable<(JsonElement Element, string Path)> Enumerate(JsonElement array, string path)
    {
        var index = 0;
        foreach (var element in array.EnumerateArray())
        {
            yield return (element, string.Create(CultureInfo.InvariantCulture, $"{path}[{index++}]"));
        }
    }

    private JsonElement Require(string name) =>
        _element.TryGetProperty(name, out var value) && value.ValueKind != JsonValueKind.Null
            ? value
            : throw Fail(Member(name), "missing");
}
