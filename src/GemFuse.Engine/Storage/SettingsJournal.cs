using System.Buffers;
using System.Globalization;
using System.Text.Json;
using GemFuse.Engine.Logging;

namespace GemFuse.Engine.Storage;

/// <summary>
/// The changes a settings file has refused, kept in a small file beside it (<see cref="FileName"/>) so that they
/// outlive the run: a kill, a power cut or a close while another program holds the settings file loses none of them.
/// Each change goes in flushed to the disk before the settings file is tried, for as long as the journal exists; the
/// journal goes once the settings file holds every change in it, and the next start applies one that is left before
/// anything reads the settings. Only the copy of the game that holds its data folder keeps one.
/// </summary>
/// <remarks>One change a line, as JSON. A line cut short by a kill is the last one and is left out. Every line sets
/// a value (an addition is kept as the sum it made) or adds an event that is left out when the file has it already,
/// so a journal applied twice (the game killed between storing it and removing it) changes nothing the second
/// time. Main thread only, like the settings it belongs to.</remarks>
internal sealed class SettingsJournal : IDisposable
{
    /// <summary>The journal's name beside the settings file.</summary>
    public const string FileName = "settings.journal";

    /// <summary>Far more than a run could refuse; a larger file is no journal of ours and is never read.</summary>
    public const long MaxBytes = 16L * 1024 * 1024;

    private const string SetName = "set";
    private const string IntegerName = "integer";
    private const string TextName = "text";
    private const string DeleteName = "delete";
    private const string EventName = "event";
    private const string LevelName = "level";
    private const string AtName = "at";

    private readonly GameLog? _log;
    private readonly ArrayBufferWriter<byte> _line = new(256);
    private FileStream? _stream;

    // A write that failed may have left part of a line: the next one starts on a line of its own.
    private bool _lineOpen;
    private bool _toldCannotRemove;

    /// <param name="path">The journal file, beside the settings file.</param>
    /// <param name="log">Hears what could not be read or written.</param>
    public SettingsJournal(string path, GameLog? log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = path;
        _log = log;
    }

    public string Path { get; }

    /// <summary>
    /// The changes a journal left by an earlier run holds, oldest first; none when there is no journal. A journal
    /// with nothing in it (a pipe or a device under its name reads as one too) is removed unread; one too large to be
    /// ours, or one that cannot be read, is moved aside unread with a warning, so that it is never applied over later
    /// values.
    /// </summary>
    public IReadOnlyList<SettingChange> Read()
    {
        long length;
        try
        {
            // A link counts as what it leads to: a pipe or a device behind one must not be opened either.
            var info = new FileInfo(Path);
            var target = info.LinkTarget is null ? info : info.ResolveLinkTarget(returnFinalTarget: true) as FileInfo;
            if (!info.Exists && info.LinkTarget is null)
            {
                return [];
            }

            length = target is { Exists: true } ? target.Length : 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            SetAside(ex.Message);
            return [];
        }

        if (length == 0)
        {
            Remove();
            return [];
        }

        byte[] bytes;
        try
        {
            bytes = ReadAtMost(MaxBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            SetAside(ex.Message);
            return [];
        }

        var changes = new List<SettingChange>();
        var unreadable = 0;
        var lines = bytes.AsSpan();
        while (lines.Length > 0)
        {
            var end = lines.IndexOf((byte)'\n');
            var line = end < 0 ? lines : lines[..end];
            lines = end < 0 ? [] : lines[(end + 1)..];
            if (line.IsEmpty)
            {
                continue;
            }

            if (Parse(line) is { } change)
            {
                changes.Add(change);
            }
            else if (end >= 0)
            {
                // The last line without its end is a write cut short; any other bad line is damage.
                unreadable++;
            }
        }

        if (unreadable > 0)
        {
            _log?.Warning(string.Create(CultureInfo.InvariantCulture, $"{unreadable} lines of the settings journal '{Path}' cannot be read and are left out."));
        }

        return changes;
    }

    /// <summary>Adds <paramref name="change"/> at the end, on the disk when this returns. An addition must come as
    /// the value it made (<see cref="SettingChangeKind.SetInt"/>).</summary>
    /// <exception cref="IOException">The journal cannot be written (a full disk).</exception>
    /// <exception cref="UnauthorizedAccessException">The data folder may not be written.</exception>
    public void Append(SettingChange change)
    {
        if (change.Kind == SettingChangeKind.AddInt)
        {
            throw new ArgumentException("A journal keeps the sum an addition made, never the addition.", nameof(change));
        }

        _line.ResetWrittenCount();
        if (_lineOpen)
        {
            _line.Write("\n"u8);
        }

        using (var writer = new Utf8JsonWriter(_line))
        {
            Write(writer, change);
        }

        _line.Write("\n"u8);
        try
        {
            _stream ??= new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
            _lineOpen = true;
            _stream.Write(_line.WrittenSpan);
            _stream.Flush(flushToDisk: true);
            _lineOpen = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            CloseStream();
            throw;
        }
    }

    /// <summary>Removes the journal once the settings file holds all it has; one that cannot be removed is emptied,
    /// which is no journal either. False when neither could be done.</summary>
    public bool Remove()
    {
        CloseStream();
        try
        {
            File.Delete(Path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.WriteAllBytes(Path, []);
                return true;
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                if (_toldCannotRemove)
                {
                    return false;
                }

                _toldCannotRemove = true;
                _log?.Warning($"The settings journal '{Path}' cannot be removed ({ex.Message.ReplaceLineEndings(" ").Trim()}); it stays and takes every later change too, so that it never holds an old value over a newer one.");
                return false;
            }
        }
    }

    public void Dispose() => CloseStream();

    /// <summary>The journal's bytes, read no further than <paramref name="limit"/> even if it claims less (a device).</summary>
    private byte[] ReadAtMost(long limit)
    {
        using var file = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var bytes = new MemoryStream();
        var buffer = new byte[64 * 1024];
        int read;
        while ((read = file.Read(buffer)) > 0)
        {
            if (bytes.Length + read > limit)
            {
                throw new IOException(string.Create(CultureInfo.InvariantCulture, $"it is longer than the {limit} bytes a journal may be"));
            }

            bytes.Write(buffer, 0, read);
        }

        return bytes.ToArray();
    }

    private void CloseStream()
    {
        try
        {
            _stream?.Dispose();
        }
        catch (IOException)
        {
            // Every line was flushed as it was written; nothing is left to lose.
        }

        _stream = null;
    }

    private void SetAside(string problem)
    {
        var aside = string.Create(CultureInfo.InvariantCulture, $"{Path}.unreadable-{Guid.NewGuid():N}");
        try
        {
            File.Move(Path, aside);
            _log?.Warning($"The settings journal '{Path}' cannot be read ({problem.ReplaceLineEndings(" ").Trim()}); it was moved to '{aside}' and is not applied.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"The settings journal '{Path}' cannot be read ({problem.ReplaceLineEndings(" ").Trim()}) nor moved aside ({ex.Message.ReplaceLineEndings(" ").Trim()}); it is not applied.");
        }
    }

    private static void Write(Utf8JsonWriter writer, SettingChange change)
    {
        writer.WriteStartObject();
        switch (change.Kind)
        {
            case SettingChangeKind.SetInt:
                writer.WriteString(SetName, change.Key);
                writer.WriteNumber(IntegerName, change.Number);
                break;
            case SettingChangeKind.SetString:
                writer.WriteString(SetName, change.Key);
                writer.WriteString(TextName, change.Text);
                break;
            case SettingChangeKind.Delete:
                writer.WriteString(DeleteName, change.Key);
                break;
            case SettingChangeKind.AppendEvent or SettingChangeKind.AppendEventOnce:
                writer.WriteString(EventName, change.Key);
                if (change.Level is { } level)
                {
                    writer.WriteNumber(LevelName, level);
                }
                else
                {
                    writer.WriteNull(LevelName);
                }

                writer.WriteString(AtName, change.At.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture));
                break;
            default:
                throw new ArgumentException($"A journal keeps no change of kind {change.Kind}.", nameof(change));
        }

        writer.WriteEndObject();
    }

    /// <summary>The change a line holds, or none when it is no line of ours.</summary>
    private static SettingChange? Parse(ReadOnlySpan<byte> line)
    {
        try
        {
            using var document = JsonDocument.Parse(line.ToArray());
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return null;
            }

            if (root.TryGetProperty(SetName, out var set) && set.ValueKind == JsonValueKind.String && set.GetString() is { } key)
            {
                if (root.TryGetProperty(IntegerName, out var integer) && integer.TryGetInt32(out var value))
                {
                    return SettingChange.SetInt(key, value);
                }

                return root.TryGetProperty(TextName, out var text) && text.ValueKind == JsonValueKind.String
                    ? SettingChange.SetString(key, text.GetString()!)
                    : null;
            }

            if (root.TryGetProperty(DeleteName, out var delete) && delete.ValueKind == JsonValueKind.String)
            {
                return SettingChange.Delete(delete.GetString()!);
            }

            if (root.TryGetProperty(EventName, out var name) && name.ValueKind == JsonValueKind.String && name.GetString() is { Length: > 0 } eventName
                && root.TryGetProperty(AtName, out var at) && at.ValueKind == JsonValueKind.String
                && DateTimeOffset.TryParseExact(at.GetString(), "o", CultureInfo.InvariantCulture, DateTimeStyles.None, out var time))
            {
                int? level = root.TryGetProperty(LevelName, out var levelValue) && levelValue.TryGetInt32(out var levelNumber) ? levelNumber : null;
                return SettingChange.AppendEventOnce(eventName, level, time);
            }

            return null;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException)
        {
            // Half a surrogate pair and the like: GetString refuses what the parser let through.
            return null;
        }
    }
}
