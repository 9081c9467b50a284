using System.Globalization;
using System.Text;
using System.Text.Json;
using GemFuse.Engine.Files;

namespace GemFuse.Game.Scenes;

/// <summary>
/// Reads the members of one JSON object of a content file, refusing anything missing, mistyped or out of range with
/// a <see cref="ContentException"/> that names the file and the member's JSON path.
/// </summary>
public readonly struct JsonContentReader
{
    /// <summary>How deep objects and lists may nest in a content file.</summary>
    public const int MaxDepth = 32;

    /// <summary>The largest content file read: the largest shipped one is a few KiB.</summary>
    public const int MaxFileBytes = 1024 * 1024;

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

        // Looking a member up compares names, and a broken name would throw there instead of being refused here.
        foreach (var member in element.EnumerateObject())
        {
            if (!TryGetName(member, out _))
            {
                throw Fail(path, $"the name of a member {BrokenText}");
            }
        }
    }

    public string File { get; }

    public string Path { get; }

    /// <summary>The text of a content file; one that cannot be read, is no regular file or is larger than
    /// <see cref="MaxFileBytes"/> is refused, named as <paramref name="shown"/>.</summary>
    public static string ReadFile(string path, string shown)
    {
        try
        {
            return InputFile.ReadAllText(path, MaxFileBytes, "a content file");
        }
        catch (InputFileException ex)
        {
            throw new ContentException(shown, "$", ex.Message);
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
            return JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = MaxDepth });
        }
        catch (JsonException ex)
        {
            var where = ex.LineNumber is { } line ? string.Create(CultureInfo.InvariantCulture, $"line {line + 1}, position {ex.BytePositionInLine + 1}") : "unknown position";
            throw new ContentException(file, ex.Path ?? "$", NestsTooDeep(text)
                ? string.Create(CultureInfo.InvariantCulture, $"nests objects and lists more than {MaxDepth} deep, the most a content file may ({where})")
                : $"not valid JSON ({where})");
        }
    }

    /// <summary>Whether the text's objects and lists nest deeper than <see cref="MaxDepth"/> before any other fault.</summary>
    private static bool NestsTooDeep(string text)
    {
        // The reader keeps its nesting in a bit stack, not on the call stack, so any depth can be walked.
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text), new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            MaxDepth = int.MaxValue,
        });
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray && reader.CurrentDepth >= MaxDepth)
                {
                    return true;
                }
            }
        }
        catch (JsonException)
        {
            // Broken before it got too deep.
        }

        return false;
    }

    public bool Has(string name) => _element.TryGetProperty(name, out var value) && value.ValueKind != JsonValueKind.Null;

    public ContentException Fail(string path, string problem) => new(File, path, problem);

    /// <summary>The JSON path of the member <paramref name="name"/>: ".name" for a plain name, else "['name']" with
    /// quotes, backslashes and unprintable characters escaped, so that any name the file holds makes one path.</summary>
    public string Member(string name) => IsPlainName(name) ? $"{Path}.{name}" : $"{Path}['{Escape(name, quote: '\'')}']";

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

    public string RequireString(string name) => ReadText(Require(name), Member(name));

    /// <summary>The text of <paramref name="value"/>; anything else, or a text no string can hold, is refused.</summary>
    public string ReadText(JsonElement value, string path, string expected = "a text") =>
        value.ValueKind != JsonValueKind.String ? throw Fail(path, $"expected {expected}, found {Describe(value)}")
        : TryGetText(value, out var text) ? text
        : throw Fail(path, BrokenText);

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

    /// <summary>What a message says when a text holds half a surrogate pair (such as "\uD800" alone), which JSON's
    /// grammar allows but no string can hold.</summary>
    public const string BrokenText = "holds half a surrogate pair (a \\u escape from D800 to DFFF without its partner), which is no character";

    /// <summary>The text of a JSON string; false when it holds half a surrogate pair.</summary>
    public static bool TryGetText(JsonElement value, out string text)
    {
        try
        {
            text = value.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            // The element is a string, so this is the reader failing to turn its escapes into UTF-16.
            text = string.Empty;
            return false;
        }
    }

    /// <summary>The name of a member; false when it holds half a surrogate pair.</summary>
    public static bool TryGetName(JsonProperty member, out string name)
    {
        try
        {
            name = member.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            name = string.Empty;
            return false;
        }
    }

    /// <summary>A text from the file as a message quotes it: on one line, unprintable characters escaped, and cut
    /// after 64 characters.</summary>
    public static string Show(string text)
    {
        const int ShownLength = 64;
        if (text.Length <= ShownLength)
        {
            return Escape(text, quote: null);
        }

        var cut = char.IsHighSurrogate(text[ShownLength - 1]) ? ShownLength - 1 : ShownLength;
        return Escape(text[..cut], quote: null) + "...";
    }

    public static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => string.Create(CultureInfo.InvariantCulture, $"the number {Show(value.GetRawText())}"),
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

    private static bool IsPlainName(string name)
    {
        if (name.Length == 0 || char.IsAsciiDigit(name[0]))
        {
            return false;
        }

        foreach (var c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || (c > '\u007F' && !IsUnprintable(c))))
            {
                return false;
            }
        }

        // Letters beyond ASCII are plain, but only as whole characters.
        return Escape(name, quote: null).Length == name.Length;
    }

    private static bool IsUnprintable(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';

    /// <summary>Escapes backslashes (when quoting), <paramref name="quote"/>, control characters, line separators and
    /// unpaired surrogates as a JSON path string would.</summary>
    private static string Escape(string text, char? quote)
    {
        StringBuilder? escaped = null;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                escaped?.Append(c).Append(text[i + 1]);
                i++;
                continue;
            }

            var replacement = c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                '\\' when quote is not null => "\\\\",
                _ when c == quote => "\\" + c,
                _ when IsUnprintable(c) || char.IsSurrogate(c) => string.Create(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}"),
                _ => null,
            };
            if (replacement is null)
            {
                escaped?.Append(c);
                continue;
            }

            escaped ??= new StringBuilder(text.Length + 8).Append(text, 0, i);
            escaped.Append(replacement);
        }

        return escaped?.ToString() ?? text;
    }

    private JsonElement Require(string name) =>
        _element.TryGetProperty(name, out var value) && value.ValueKind != JsonValueKind.Null
            ? value
            : throw Fail(Member(name), "missing");
}
