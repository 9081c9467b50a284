using System.Globalization;
using System.Text.Json;
using GemFuse.Engine.Files;
using GemFuse.Engine.Logging;
using GemFuse.Game.Scenes;

namespace GemFuse.Game.Services;

/// <summary>
/// The publisher's remote configuration: named values read once at start from a JSON object (a file the player or
/// tester may supply) and never changed after. Every read answers at once; a key that is absent, or whose value is
/// of the wrong JSON kind, answers the caller's fallback, the latter with a warning that names the key.
/// Main thread only.
/// </summary>
public sealed class RemoteConfig
{
    /// <summary>The file looked for in the player's data folder when no file is named on the command line.</summary>
    public const string DefaultFileName = "remote-config.json";

    /// <summary>The largest file read: a real configuration is a few hundred bytes, and a file without an end (a
    /// device) must not fill the memory.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private readonly Dictionary<string, JsonElement> _values;
    private readonly GameLog? _log;

    private RemoteConfig(string source, Dictionary<string, JsonElement> values, GameLog? log)
    {
        Source = source;
        _values = values;
        _log = log;
    }

    /// <summary>No remote values: every key answers its fallback.</summary>
    public static RemoteConfig Empty { get; } = new(string.Empty, new Dictionary<string, JsonElement>(StringComparer.Ordinal), null);

    // After Empty: static fields start in the order they are written.
    private static RemoteConfig _instance = Empty;

    /// <summary>Where the values came from (a file path); empty for <see cref="Empty"/>.</summary>
    public string Source { get; }

    /// <summary>How many keys the remote side defines.</summary>
    public int Count => _values.Count;

    /// <summary>The configuration of this run; <see cref="Empty"/> until the program sets one.</summary>
    public static RemoteConfig GetInstance() => _instance;

    /// <summary>Makes <paramref name="config"/> the configuration of this run. The program does this once, before the
    /// first scene; tests put <see cref="Empty"/> back when they are done.</summary>
    public static void SetInstance(RemoteConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        _instance = config;
    }

    /// <summary>Reads the file at <paramref name="path"/>; <paramref name="displayPath"/> names it in messages.</summary>
    /// <exception cref="ContentException">The file cannot be read, is not JSON, or is not one object of values.</exception>
    public static RemoteConfig Load(string path, string? displayPath = null, GameLog? log = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        var shown = displayPath ?? path;
        return Parse(shown, ReadText(path, shown), log);
    }

    /// <summary>The text of the file at <paramref name="path"/>, at most <see cref="MaxFileBytes"/> long.</summary>
    /// <exception cref="ContentException">The file cannot be read, is no regular file or is longer than that.</exception>
    public static string ReadText(string path, string shown)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(shown);
        try
        {
            return InputFile.ReadAllText(path, MaxFileBytes, "a remote configuration");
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

    /// <summary>The values of a JSON object; <paramref name="source"/> names it in messages.</summary>
    /// <exception cref="ContentException">The text is not JSON, or not one object of values.</exception>
    public static RemoteConfig Parse(string source, string text, GameLog? log = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(text);
        using var document = JsonContentReader.Parse(source, text);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new ContentException(source, "$", $"expected an object of remote values, found {JsonContentReader.Describe(root)}");
        }

        // A key given twice keeps its last value, as a remote service that is sent both would.
        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var property in root.EnumerateObject())
        {
            if (!JsonContentReader.TryGetName(property, out var name))
            {
                throw new ContentException(source, "$", $"the name of a value {JsonContentReader.BrokenText}");
            }

            values[name] = property.Value.Clone();
        }

        return new RemoteConfig(source, values, log);
    }

    public bool GetBool(string key, bool fallback)
    {
        if (!TryGet(key, out var value))
        {
            return fallback;
        }

        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => Ignore(key, "true or false", JsonContentReader.Describe(value), fallback),
        };
    }

    public float GetFloat(string key, float fallback)
    {
        if (!TryGet(key, out var value))
        {
            return fallback;
        }

        return value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var number) && float.IsFinite((float)number)
            ? (float)number
            : Ignore(key, "a number", JsonContentReader.Describe(value), fallback);
    }

    public int GetInt(string key, int fallback)
    {
        if (!TryGet(key, out var value))
        {
            return fallback;
        }

        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number)
            ? number
            : Ignore(key, "a whole number from -2147483648 to 2147483647", JsonContentReader.Describe(value), fallback);
    }

    public string Get(string key, string fallback)
    {
        if (!TryGet(key, out var value))
        {
            return fallback;
        }

        if (value.ValueKind != JsonValueKind.String)
        {
            return Ignore(key, "a text", JsonContentReader.Describe(value), fallback);
        }

        return JsonContentReader.TryGetText(value, out var text) ? text : Ignore(key, "a text", "a text that " + JsonContentReader.BrokenText, fallback);
    }

    private bool TryGet(string key, out JsonElement value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out value) && value.ValueKind != JsonValueKind.Null;
    }

    private T Ignore<T>(string key, string expected, string found, T fallback)
    {
        var kept = fallback switch
        {
            bool flag => flag ? "true" : "false",
            string text => $"\"{text}\"",
            IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
            _ => Convert.ToString(fallback, CultureInfo.InvariantCulture),
        };
        _log?.Warning($"Remote configuration {Source}: \"{key}\" must be {expected}, found {found}; it is ignored and {kept} is kept.");
        return fallback;
    }
}
