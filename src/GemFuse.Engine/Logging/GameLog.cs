using System.Globalization;

namespace GemFuse.Engine.Logging;

/// <summary>
/// The game's log: warnings and errors with their fixed texts, written to the console (standard error) and, once a
/// data folder is known, to a log file there. The latest entries stay in memory so tests can read them.
/// Thread-safe; entries keep the order in which they were written.
/// </summary>
public sealed class GameLog : IDisposable
{
    private const int KeptEntries = 1000;

    private readonly Lock _lock = new();
    private readonly Queue<LogEntry> _entries = new();
    private readonly TextWriter? _console;
    private StreamWriter? _file;

    /// <param name="console">Where lines are echoed; none for a silent log (tests).</param>
    public GameLog(TextWriter? console = null) => _console = console;

    /// <summary>The latest entries, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_lock)
            {
                return [.. _entries];
            }
        }
    }

    /// <summary>Raised after an entry is written, on the writing thread.</summary>
    public event Action<LogEntry>? Written;

    /// <summary>Also writes every later line to <paramref name="path"/> (appended).</summary>
    public void AttachFile(string path)
    {
        lock (_lock)
        {
            _file?.Dispose();
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _file = new StreamWriter(stream) { AutoFlush = true };
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Exception(Exception exception, string context)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogLevel.Error, $"{context}: {exception}");
    }

    /// <summary>True when an entry of <paramref name="level"/> with exactly <paramref name="message"/> was written.</summary>
    public bool Contains(LogLevel level, string message)
    {
        lock (_lock)
        {
            foreach (var entry in _entries)
            {
                if (entry.Level == level && string.Equals(entry.Message, message, StringComparison.Ordinal))
                {
                    return true;
                }
            }

            return false;
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    private void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        lock (_lock)
        {
            _entries.Enqueue(entry);
            if (_entries.Count > KeptEntries)
            {
                _entries.Dequeue();
            }

            var line = string.Create(CultureInfo.InvariantCulture, $"{DateTimeOffset.UtcNow:O} {level.ToString().ToUpperInvariant()} {message}");
            _file?.WriteLine(line);
            if (level != LogLevel.Info)
            {
                _console?.WriteLine($"{level.ToString().ToLowerInvariant()}: {message}");
            }
        }

        Written?.Invoke(entry);
    }
}
