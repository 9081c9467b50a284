using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using GemFuse.Engine.Files;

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
    /// <summary>
    /// ReadHeader compares this exactly, case included, so changing it makes every trace already on
    /// disk unreadable.
    /// </summary>
    public const string FormatName = "gemfuse-input-trace";
    /// <summary>
    /// ReadHeader accepts this number alone; there is no path for reading a lower or higher one.
    /// </summary>
    public const int FormatVersion = 1;

    /// <summary>The largest trace file read; a day of play recorded takes a few hundred MiB at most.</summary>
    public const long MaxFileBytes = 512L * 1024 * 1024;

    /// <summary>The most frames a trace may hold: a day at 60 frames a second, which replays in about a quarter of an
    /// hour. A count past it is damage, and would keep a replay busy for days.</summary>
    public const long MaxFrames = 24L * 60 * 60 * 60;

    public ulong Seed { get; init; }

    /// <summary>The level position asked for on the command line, if any (it is in the stored values too).</summary>
    public int? Level { get; init; }

    /// <summary>
    /// ReadScreen refuses a width or height below 1 and a dpi that is not finite and above 0.
    /// </summary>
    public (int Width, int Height, float Dpi) Screen { get; init; } = (540, 960, 96f);

    /// <summary>
    /// Only the instant survives a save: 10:00 at +02:00 is written as 08:00 UTC and reads back
    /// with offset zero. The zone travels separately in UtcOffsetMinutes.
    /// </summary>
    public DateTimeOffset ClockStart { get; init; }

    /// <summary>
    /// Reading accepts -840 to 840, the same 14 hours either way that HostRealTimeClock allows.
    /// </summary>
    public int UtcOffsetMinutes { get; init; }

    /// <summary>Fingerprint of the content folder the session played (see <see cref="ContentFingerprint"/>).</summary>
    public string Content { get; init; } = string.Empty;

    /// <summary>Integers the session found stored when it first touched them.</summary>
    public IReadOnlyDictionary<string, int> StartInts { get; init; } = new Dictionary<string, int>();

    /// <summary>Strings the session found stored when it first touched them.</summary>
    public IReadOnlyDictionary<string, string> StartStrings { get; init; } = new Dictionary<string, string>();

    /// <summary>The text of the remote configuration the session read; none when it had none.</summary>
    public string? RemoteConfig { get; init; }

    /// <summary>
    /// In the order played. An entry may stand for several equal frames, so the number of entries
    /// is not the number of frames stepped; FrameCount gives that.
    /// </summary>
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
            // A long, because each Repeat may be as large as an int allows and their sum can pass
            // that.
            long count = 0;
            foreach (var frame in Frames)
            {
                // Entries with repeats 1, 5 and 1 make 7 frames.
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
        // The temporary file sits in the same folder as the target, so the move at the end is a
        // rename and not a copy between volumes.
        var temporary = path + ".partial";
        // The block closes the file before the move; with FileShare.None the open handle would
        // make the move fail on Windows. If Write throws, the move is never reached and an earlier
        // trace under the name stays as it was.
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            Write(stream);
        }

        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>Creates and removes the temporary file <see cref="Save"/> writes first, so that a recording into a
    /// folder that cannot be written fails before the session rather than after it.</summary>
    /// <exception cref="IOException">The file cannot be created there.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public static void CheckWritable(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var temporary = path + ".partial";
        // Only the ".partial" name is touched, so a trace already standing at the path is kept.
        // FileMode.Create empties a leftover temporary file instead of failing on it.
        using (new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
        }

        File.Delete(temporary);
    }

    /// <summary>
    /// Leaves the stream open for the caller. The order of the three steps is part of the format,
    /// since Read takes the first non-empty line as the header and stops at the "end" line.
    /// </summary>
    public void Write(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        WriteLine(stream, WriteHeader);
        foreach (var frame in Frames)
        {
            // An entry is written once with its count, not once per repeat.
            WriteLine(stream, writer => WriteFrame(writer, frame));
        }

        WriteLine(stream, WriteEnd);
    }

    /// <exception cref="TraceFormatException">The file is missing, unreadable, no regular file, too large, or not a trace.</exception>
    public static InputTrace Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            using var reader = new StreamReader(InputFile.OpenRead(path, MaxFileBytes, "a trace"), Encoding.UTF8);
            return Read(reader, path);
        }
        catch (InputFileException ex)
        {
            throw new TraceFormatException($"{path}: {ex.Message}", ex);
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
        long frameCount = 0;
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
                    var frame = ReadFrame(root);
                    frameCount += frame.Repeat;
                    if (frameCount > MaxFrames)
                    {
                        throw new FormatException(string.Create(CultureInfo.InvariantCulture,
                            $"the trace holds more than {MaxFrames} frames (a day at 60 frames a second), the most a replay plays"));
                    }

                    frames.Add(frame);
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

    /// <summary>
    /// Checks the format name before anything else, so that some other JSON file is reported as no
    /// trace rather than as one with a missing field. Properties it does not know are ignored.
    /// </summary>
    private static InputTrace ReadHeader(JsonElement root)
    {
        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != FormatName)
        {
            throw new FormatException($"not a trace: the first line must have \"format\": \"{FormatName}\"");
        }

        // Checked before the remaining fields, so a file of another version is refused for its
        // version and not for a field it lays out differently.
        var version = Int(Field(root, "version", "version"), "version");
        if (version != FormatVersion)
        {
            throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"trace version {version} is not known; this program reads version {FormatVersion}"));
        }

        // In the order the header is written, so the first fault of a line is the one named.
        var seedValue = Field(root, "seed", "seed");
        // The kind is tested first because TryGetUInt64 throws on anything but a number, with a
        // message that would not name the seed. Values such as -1 or 12.5 fail the second test.
        var seed = seedValue.ValueKind == JsonValueKind.Number && seedValue.TryGetUInt64(out var number)
            ? number
            : throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"seed must be a whole number from 0 to {ulong.MaxValue}"));
        // A missing level and a null one both mean none was asked for; a level that is given must
        // be at least 1.
        int? level = root.TryGetProperty("level", out var levelValue) && levelValue.ValueKind != JsonValueKind.Null ? Int(levelValue, "level", 1) : null;
        var screen = ReadScreen(Field(root, "screen", "screen"), "screen");
        var clock = Field(root, "clock", "clock");
        var settings = Field(root, "settings", "settings");
        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var entry in Object(Field(settings, "ints", "settings.ints"), "settings.ints").EnumerateObject())
        {
            // Setting by index lets the last of two equal names win, where Add would throw.
            ints[entry.Name] = Int(entry.Value, $"settings.ints.{entry.Name}");
        }

        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in Object(Field(settings, "strings", "settings.strings"), "settings.strings").EnumerateObject())
        {
            strings[entry.Name] = Text(entry.Value, $"settings.strings.{entry.Name}");
        }

        var start = Text(Field(clock, "start", "clock.start"), "clock.start");
        if (!DateTimeOffset.TryParse(start, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var clockStart))
        {
            throw new FormatException("clock.start must be a date and time");
        }

        // 14 hours of 60 minutes, so 840.
        const int maxOffset = 14 * 60;
        var offset = Int(Field(clock, "utcOffsetMinutes", "clock.utcOffsetMinutes"), "clock.utcOffsetMinutes", -maxOffset, maxOffset);

        // Frames, FinalPauses and Hash keep their defaults here; ReadEnd fills them in on a second
        // object.
        return new InputTrace
        {
            Seed = seed,
            Level = level,
            Screen = screen,
            ClockStart = clockStart,
            UtcOffsetMinutes = offset,
            Content = Text(Field(root, "content", "content"), "content"),
            StartInts = ints,
            StartStrings = strings,
            RemoteConfig = root.TryGetProperty("remoteConfig", out var remote) && remote.ValueKind != JsonValueKind.Null ? Text(remote, "remoteConfig") : null,
        };
    }

    private static TraceFrame ReadFrame(JsonElement root)
    {
        // A number too large for a float, such as 1e99, can parse as infinity, which is why
        // finiteness is tested as well. A delta of 0 is allowed.
        var deltaValue = Field(root, "dt", "dt");
        if (deltaValue.ValueKind != JsonValueKind.Number || !deltaValue.TryGetSingle(out var delta) || !float.IsFinite(delta) || delta < 0f)
        {
            throw new FormatException("dt must be a finite number of seconds, 0 or more");
        }

        var button = root.TryGetProperty("b", out var b) ? Text(b, "b") : null;
        // At least 1, so no entry can stand for zero frames. A missing "n" means 1, since
        // WriteFrame leaves it out then.
        var repeat = root.TryGetProperty("n", out var n) ? Int(n, "n", 1) : 1;
        // Each optional property that is missing takes the value for which WriteFrame omits it.
        // "click" sets both Down and Up, "down" and "up" set one each, and any other text throws
        // while Down is worked out. The key masks have no lower limit because a mask with bit 31
        // set is a negative int.
        return new TraceFrame
        {
            Delta = delta,
            Pointer = new Vector2(Coordinate(root, "x"), Coordinate(root, "y")),
            Down = button is "down" or "click" ? true : button is null or "up" ? false : throw new FormatException($"b must be \"down\", \"up\" or \"click\", not \"{button}\""),
            Up = button is "up" or "click",
            KeysHeld = root.TryGetProperty("k", out var k) ? Int(k, "k") : 0,
            KeysDown = root.TryGetProperty("kd", out var kd) ? Int(kd, "kd") : 0,
            Typed = root.TryGetProperty("t", out var t) ? Text(t, "t") : string.Empty,
            Screen = root.TryGetProperty("screen", out var screen) ? ReadScreen(screen, "screen") : null,
            PausesBefore = root.TryGetProperty("pause", out var pause) ? ReadPauses(pause) : [],
            Repeat = repeat,
        };
    }

    /// <summary>
    /// The properties can only be set at construction, so the header's values are copied one by one
    /// into a new object. A header property added to ReadHeader must be added here too, or it is
    /// lost from the loaded trace.
    /// </summary>
    private static InputTrace ReadEnd(InputTrace header, List<TraceFrame> frames, JsonElement end)
    {
        // Called for its check alone; it makes a wrong kind of value fail with a message that
        // names "end".
        Object(end, "end");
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
        // The count is optional, but when present it must agree with the frames read.
        if (end.TryGetProperty("frames", out var count))
        {
            if (count.ValueKind != JsonValueKind.Number || !count.TryGetInt64(out var counted) || counted < 0)
            {
                throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"end.frames must be a whole number from 0 to {long.MaxValue}"));
            }

            // Compares with repeats counted: two lines with "n" 10 and no "n" need a count of 11.
            // This catches a frame line lost from the middle of a file that still has its end.
            if (counted != trace.FrameCount)
            {
                throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"the end line counts {counted} frames but the trace holds {trace.FrameCount}"));
            }
        }

        return trace;
    }

    /// <summary>
    /// Serves the header and the frames alike; the path only shapes the messages.
    /// </summary>
    private static (int Width, int Height, float Dpi) ReadScreen(JsonElement screen, string path)
    {
        if (screen.ValueKind != JsonValueKind.Array || screen.GetArrayLength() != 3)
        {
            throw new FormatException($"{path} must be [width, height, dpi]");
        }

        var width = Int(screen[0], $"{path}[0] (the width)", 1);
        var height = Int(screen[1], $"{path}[1] (the height)", 1);
        if (screen[2].ValueKind != JsonValueKind.Number || !screen[2].TryGetSingle(out var dpi) || !float.IsFinite(dpi) || dpi <= 0f)
        {
            throw new FormatException($"{path}[2] (the dpi) must be a number above 0");
        }

        return (width, height, dpi);
    }

    // Readers that name the field they were reading when the value is missing or of the wrong kind or range.
    private static JsonElement Field(JsonElement parent, string name, string path) =>
        parent.ValueKind == JsonValueKind.Object && parent.TryGetProperty(name, out var value)
            ? value
            : throw new FormatException(parent.ValueKind == JsonValueKind.Object ? $"{path} is missing" : $"{path} is missing: its parent is no JSON object");

    /// <summary>
    /// Hands the value back so that a call can be chained, as ReadHeader does before
    /// EnumerateObject, which throws on other kinds.
    /// </summary>
    private static JsonElement Object(JsonElement value, string path) =>
        value.ValueKind == JsonValueKind.Object ? value : throw new FormatException($"{path} must be a JSON object");

    /// <summary>
    /// Both bounds are inclusive. A fraction or a number outside int fails like one outside the
    /// bounds, so a level of 0 gives "level must be a whole number from 1 to 2147483647".
    /// </summary>
    private static int Int(JsonElement value, string path, int minimum = int.MinValue, int maximum = int.MaxValue) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) && number >= minimum && number <= maximum
            ? number
            : throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"{path} must be a whole number from {minimum} to {maximum}"));

    /// <summary>
    /// GetString returns null only for a JSON null, which the kind test has already refused, so the
    /// result is never null.
    /// </summary>
    private static string Text(JsonElement value, string path) =>
        value.ValueKind == JsonValueKind.String ? value.GetString()! : throw new FormatException($"{path} must be a string");

    /// <summary>
    /// Negative positions pass; a missing one does not, since WriteFrame writes x and y for every
    /// entry.
    /// </summary>
    private static float Coordinate(JsonElement frame, string name)
    {
        var value = Field(frame, name, name);
        return value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var number) && float.IsFinite(number)
            ? number
            : throw new FormatException($"{name} must be a finite number of pixels");
    }

    /// <summary>
    /// Keeps the order of the notices, and an empty list is accepted.
    /// </summary>
    private static bool[] ReadPauses(JsonElement pauses)
    {
        if (pauses.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException("pause must be a list of true and false");
        }

        var list = new List<bool>();
        foreach (var item in pauses.EnumerateArray())
        {
            list.Add(item.ValueKind is JsonValueKind.True or JsonValueKind.False ? item.GetBoolean() : throw new FormatException("pause must be a list of true and false"));
        }

        return [.. list];
    }

    /// <summary>
    /// Takes a new writer for each line, because a Utf8JsonWriter accepts only one top-level value.
    /// Its default output is not indented and line breaks inside strings are escaped, so each
    /// object stays on one line, as Read requires. The callback writes properties only; the outer
    /// braces come from here.
    /// </summary>
    private static void WriteLine(Stream stream, Action<Utf8JsonWriter> write)
    {
        // Disposing the writer flushes its buffer but leaves the stream open. It must happen
        // before the line break is written straight to the stream, or the break would land ahead
        // of the text.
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
        // The "O" form of a UTC time ends in "Z" and has seven decimals, so the instant survives
        // to the tick.
        writer.WriteString("start", ClockStart.UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
        writer.WriteNumber("utcOffsetMinutes", UtcOffsetMinutes);
        writer.WriteEndObject();
        writer.WriteString("content", Content);
        writer.WriteStartObject("settings");
        writer.WriteStartObject("ints");
        // Sorted by ordinal key, so equal settings give equal bytes whatever order the dictionary
        // yields.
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
        // An empty configuration is written as an empty string and a missing one as null, so the
        // two stay distinct when read.
        if (RemoteConfig is { } remote)
        {
            writer.WriteString("remoteConfig", remote);
        }
        else
        {
            writer.WriteNull("remoteConfig");
        }
    }

    /// <summary>
    /// Writes dt and the position each time and the rest only when it differs from the default,
    /// which keeps quiet frames short. ReadFrame must assume the same defaults.
    /// </summary>
    private static void WriteFrame(Utf8JsonWriter writer, TraceFrame frame)
    {
        if (frame.Repeat != 1)
        {
            writer.WriteNumber("n", frame.Repeat);
        }

        // The writer throws on NaN and infinity, so a trace with such a value fails in Save before
        // it can replace an older file.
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

        // Left out when null, unlike the header's level and remote configuration, which are
        // written as null.
        if (Hash is { } hash)
        {
            writer.WriteString("hash", hash);
        }

        writer.WriteEndObject();
    }

    /// <summary>
    /// ReadScreen takes the three numbers by position, so their order is fixed.
    /// </summary>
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
