using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace GemFuse.Tools.Replay;

/// <summary>
/// A recorded session: everything a fresh headless host needs to play it again frame for frame (the seed, the
/// stored values the session read, the clock's start and zone, the remote configuration, the screen), each frame's
/// input and delta, and the state hash the session ended in.
/// </summary>
/// <remarks>
/// On disk it is JSON lines: a header object, one object per frame (quiet frames that repeat share a line with a
/// count "n"), and an "end" object. Floats are written in their shortest round-trip form, so a trace reads back to
/// the same bits.
/// </remarks>
public sealed class InputTrace
{
    public const string FormatName = "gemfuse-input-trace";
    public const int FormatVersion = 1;

    public ulong Seed { get; init; }

    /// <summary>The level position asked for on the command line, if any (it is in the stored values too).</summary>
    public int? Level { get; init; }

    public (int Width, int Height, float Dpi) Screen { get; init; } = (540, 960, 96f);

    public DateTimeOffset ClockStart { get; init; }

    public int UtcOffsetMinutes { get; init; }

    /// <summary>Fingerprint of the content folder the session played (see <see cref="ContentFingerprint"/>).</summary>
    public string Content { get; init; } = string.Empty;

    /// <summary>Integers the session found stored when it first touched them.</summary>
    public IReadOnlyDictionary<string, int> StartInts { get; init; } = new Dictionary<string, int>();

    /// <summary>Strings the session found stored when it first touched them.</summary>
    public IReadOnlyDictionary<string, string> StartStrings { get; init; } = new Dictionary<string, string>();

    /// <summary>The text of the remote configuration the session read; none when it had none.</summary>
    public string? RemoteConfig { get; init; }

    public IReadOnlyList<TraceFrame> Frames { get; init; } = [];

    /// <summary>Pause and resume notices after the last frame (closing the window pauses).</summary>
    public IReadOnlyList<bool> FinalPauses { get; init; } = [];

    /// <summary>The state hash the session ended in (<see cref="GameStateHash"/>); none when it was not taken.</summary>
    public string? Hash { get; init; }

    /// <summary>Frames stepped, repeats counted.</summary>
    public long FrameCount
    {
        get
        {
            long count = 0;
            foreach (var frame in Frames)
            {
                count += frame.Repeat;
            }

            return count;
        }
    }

    /// <summary>Writes the trace to <paramref name="path"/> through a temporary file, so a half-written trace never
    /// stands under the name.</summary>
    public void Save(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var temporary = path + ".partial";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            Write(stream);
        }

        File.Move(temporary, path, overwrite: true);
    }

    public void Write(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        WriteLine(stream, WriteHeader);
        foreach (var frame in Frames)
        {
            WriteLine(stream, writer => WriteFrame(writer, frame));
        }

        WriteLine(stream, WriteEnd);
    }

    /// <exception cref="TraceFormatException">The file is missing, unreadable, or not a trace.</exception>
    public static InputTrace Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            using var reader = new StreamReader(path, Encoding.UTF8);
            return Read(reader, path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new TraceFormatException($"{path}: cannot be read: {ex.Message}", ex);
        }
    }

    /// <exception cref="TraceFormatException">The text is not a trace; the message names <paramref name="source"/> and the line.</exception>
    public static InputTrace Read(TextReader reader, string source)
    {
        ArgumentNullException.ThrowIfNull(reader);
        ArgumentNullException.ThrowIfNull(source);
        var number = 0;
        InputTrace? header = null;
        var frames = new List<TraceFrame>();
        while (reader.ReadLine() is { } line)
        {
            number++;
            if (line.Length == 0)
            {
                continue;
            }

            try
            {
                using var document = JsonDocument.Parse(line);
                var root = document.RootElement;
                if (root.ValueKind != JsonValueKind.Object)
                {
                    throw new FormatException("the line is not a JSON object");
                }

                if (header is null)
                {
                    header = ReadHeader(root);
                }
                else if (root.TryGetProperty("end", out var end))
                {
                    return ReadEnd(header, frames, end);
                }
                else
                {
                    frames.Add(ReadFrame(root));
                }
            }
            catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or OverflowException or KeyNotFoundException or ArgumentException)
            {
                throw new TraceFormatException(string.Create(CultureInfo.InvariantCulture, $"{source} line {number}: {ex.Message.TrimEnd('.')}"), ex);
            }
        }

        throw new TraceFormatException(header is null
            ? $"{source}: is empty, not a trace"
            : $"{source}: ends before its \"end\" line; the recording was cut short");
    }

    private static InputTrace ReadHeader(JsonElement root)
    {
        if (!root.TryGetProperty("format", out var format) || format.GetString() != FormatName)
        {
            throw new FormatException($"not a trace: the first line must have \"format\": \"{FormatName}\"");
        }

        var version = root.GetProperty("version").GetInt32();
        if (version != FormatVersion)
        {
            throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"trace version {version} is not known; this program reads version {FormatVersion}"));
        }

        var screen = root.GetProperty("screen");
        var clock = root.GetProperty("clock");
        var settings = root.GetProperty("settings");
        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var entry in settings.GetProperty("ints").EnumerateObject())
        {
            ints[entry.Name] = entry.Value.GetInt32();
        }

        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in settings.GetProperty("strings").EnumerateObject())
        {
            strings[entry.Name] = entry.Value.GetString() ?? throw new FormatException($"stored string \"{entry.Name}\" is null");
        }

        var offset = clock.GetProperty("utcOffsetMinutes").GetInt32();
        if (offset is < -14 * 60 or > 14 * 60)
        {
            throw new FormatException("clock.utcOffsetMinutes must lie within 14 hours of UTC");
        }

        return new InputTrace
        {
            Seed = root.GetProperty("seed").GetUInt64(),
            Level = root.TryGetProperty("level", out var level) && level.ValueKind == JsonValueKind.Number ? level.GetInt32() : null,
            Screen = ReadScreen(screen),
            ClockStart = DateTimeOffset.Parse(clock.GetProperty("start").GetString() ?? string.Empty, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind),
            UtcOffsetMinutes = offset,
            Content = root.GetProperty("content").GetString() ?? string.Empty,
            StartInts = ints,
            StartStrings = strings,
            RemoteConfig = root.TryGetProperty("remoteConfig", out var remote) && remote.ValueKind == JsonValueKind.String ? remote.GetString() : null,
        };
    }

    private static TraceFrame ReadFrame(JsonElement root)
    {
        var delta = root.GetProperty("dt").GetSingle();
        if (!float.IsFinite(delta) || delta < 0f)
        {
            throw new FormatException("dt must be a finite number of seconds, 0 or more");
        }

        var button = root.TryGetProperty("b", out var b) ? b.GetString() : null;
        var repeat = root.TryGetProperty("n", out var n) ? n.GetInt32() : 1;
        if (repeat < 1)
        {
            throw new FormatException("n must be 1 or more");
        }

        return new TraceFrame
        {
            Delta = delta,
            Pointer = new Vector2(root.GetProperty("x").GetSingle(), root.GetProperty("y").GetSingle()),
            Down = button is "down" or "click" ? true : button is null or "up" ? false : throw new FormatException($"b must be \"down\", \"up\" or \"click\", not \"{button}\""),
            Up = button is "up" or "click",
            KeysHeld = root.TryGetProperty("k", out var k) ? k.GetInt32() : 0,
            KeysDown = root.TryGetProperty("kd", out var kd) ? kd.GetInt32() : 0,
            Typed = root.TryGetProperty("t", out var t) ? t.GetString() ?? string.Empty : string.Empty,
            Screen = root.TryGetProperty("screen", out var screen) ? ReadScreen(screen) : null,
            PausesBefore = root.TryGetProperty("pause", out var pause) ? ReadPauses(pause) : [],
            Repeat = repeat,
        };
    }

    private static InputTrace ReadEnd(InputTrace header, List<TraceFrame> frames, JsonElement end)
    {
        var trace = new InputTrace
        {
            Seed = header.Seed,
            Level = header.Level,
            Screen = header.Screen,
            ClockStart = header.ClockStart,
            UtcOffsetMinutes = header.UtcOffsetMinutes,
            Content = header.Content,
            StartInts = header.StartInts,
            StartStrings = header.StartStrings,
            RemoteConfig = header.RemoteConfig,
            Frames = frames,
            FinalPauses = end.TryGetProperty("pause", out var pause) ? ReadPauses(pause) : [],
            Hash = end.TryGetProperty("hash", out var hash) && hash.ValueKind == JsonValueKind.String ? hash.GetString() : null,
        };
        if (end.TryGetProperty("frames", out var count) && count.GetInt64() != trace.FrameCount)
        {
            throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"the end line counts {count.GetInt64()} frames but the trace holds {trace.FrameCount}"));
        }

        return trace;
    }

    private static (int Width, int Height, float Dpi) ReadScreen(JsonElement screen)
    {
        var width = screen[0].GetInt32();
        var height = screen[1].GetInt32();
        var dpi = screen[2].GetSingle();
        if (width < 1 || height < 1 || !float.IsFinite(dpi) || dpi <= 0f)
        {
            throw new FormatException("screen must be [width, height, dpi] with all of them above 0");
        }

        return (width, height, dpi);
    }

    private static bool[] ReadPauses(JsonElement pauses)
    {
        var list = new List<bool>();
        foreach (var item in pauses.EnumerateArray())
        {
            list.Add(item.GetBoolean());
        }

        return [.. list];
    }

    private static void WriteLine(Stream stream, Action<Utf8JsonWriter> write)
    {
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            write(writer);
            writer.WriteEndObject();
        }

        stream.WriteByte((byte)'\n');
    }

    private void WriteHeader(Utf8JsonWriter writer)
    {
        writer.WriteString("format", FormatName);
        writer.WriteNumber("version", FormatVersion);
        writer.WriteNumber("seed", Seed);
        if (Level is { } level)
        {
            writer.WriteNumber("level", level);
        }
        else
        {
            writer.WriteNull("level");
        }

        WriteScreen(writer, "screen", Screen);
        writer.WriteStartObject("clock");
        writer.WriteString("start", ClockStart.UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
        writer.WriteNumber("utcOffsetMinutes", UtcOffsetMinutes);
        writer.WriteEndObject();
        writer.WriteString("content", Content);
        writer.WriteStartObject("settings");
        writer.WriteStartObject("ints");
        foreach (var (key, value) in StartInts.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            writer.WriteNumber(key, value);
        }

        writer.WriteEndObject();
        writer.WriteStartObject("strings");
        foreach (var (key, value) in StartStrings.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            writer.WriteString(key, value);
        }

        writer.WriteEndObject();
        writer.WriteEndObject();
        if (RemoteConfig is { } remote)
        {
            writer.WriteString("remoteConfig", remote);
        }
        else
        {
            writer.WriteNull("remoteConfig");
        }
    }

    private static void WriteFrame(Utf8JsonWriter writer, TraceFrame frame)
    {
        if (frame.Repeat != 1)
        {
            writer.WriteNumber("n", frame.Repeat);
        }

        writer.WriteNumber("dt", frame.Delta);
        writer.WriteNumber("x", frame.Pointer.X);
        writer.WriteNumber("y", frame.Pointer.Y);
        if (frame.Down || frame.Up)
        {
            writer.WriteString("b", frame.Down && frame.Up ? "click" : frame.Down ? "down" : "up");
        }

        if (frame.KeysHeld != 0)
        {
            writer.WriteNumber("k", frame.KeysHeld);
        }

        if (frame.KeysDown != 0)
        {
            writer.WriteNumber("kd", frame.KeysDown);
        }

        if (frame.Typed.Length > 0)
        {
            writer.WriteString("t", frame.Typed);
        }

        if (frame.Screen is { } screen)
        {
            WriteScreen(writer, "screen", screen);
        }

        if (frame.PausesBefore.Count > 0)
        {
            WritePauses(writer, frame.PausesBefore);
        }
    }

    private void WriteEnd(Utf8JsonWriter writer)
    {
        writer.WriteStartObject("end");
        writer.WriteNumber("frames", FrameCount);
        if (FinalPauses.Count > 0)
        {
            WritePauses(writer, FinalPauses);
        }

        if (Hash is { } hash)
        {
            writer.WriteString("hash", hash);
        }

        writer.WriteEndObject();
    }

    private static void WriteScreen(Utf8JsonWriter writer, string name, (int Width, int Height, float Dpi) screen)
    {
        writer.WriteStartArray(name);
        writer.WriteNumberValue(screen.Width);
        writer.WriteNumberValue(screen.Height);
        writer.WriteNumberValue(screen.Dpi);
        writer.WriteEndArray();
    }

    private static void WritePauses(Utf8JsonWriter writer, IReadOnlyList<bool> pauses)
    {
        writer.WriteStartArray("pause");
        foreach (var paused in pauses)
        {
            writer.WriteBooleanValue(paused);
        }

        writer.WriteEndArray();
    }
}
