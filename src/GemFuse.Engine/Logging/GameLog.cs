using System.Globalization;
using GemFuse.Engine.Files;

namespace GemFuse.Engine.Logging;

/// <summary>
/// The game's log: warnings and errors with their fixed texts, written to the console (standard error) and, once a
/// data folder is known, to a log file there. The latest entries stay in memory so tests can read them.
/// Thread-safe; entries keep the order in which they were written.
/// </summary>
/// <remarks>Writing never throws: a log file that cannot be written (a full disk, a removed drive) is closed with one
/// warning on the console, and opened again for a later line once <see cref="FileRetryInterval"/> has passed.</remarks>
public sealed class GameLog : IDisposable
{
    private const int KeptEntries = 1000;

    /// <summary>How long the log waits before it tries a log file that failed again.</summary>
    public static readonly TimeSpan FileRetryInterval = TimeSpan.FromSeconds(10);

    private readonly Lock _lock = new();
    private readonly Queue<LogEntry> _entries = new();
    private readonly TextWriter? _console;
    private StreamWriter? _file;
    private string? _filePath;
    private long _fileRetryAt;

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

    /// <summary>Also writes every later line to <paramref name="path"/> (appended). A named pipe there is not opened:
    /// the open would wait for a reader for ever; the log says so once on the console and keeps to it.</summary>
    /// <exception cref="IOException">The file cannot be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be written.</exception>
    public void AttachFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        lock (_lock)
        {
            CloseFile();
            if (FileKind.FindNotRegular(path) == FileKind.NamedPipe)
            {
                _filePath = path;
                _fileRetryAt = Environment.TickCount64 + (long)FileRetryInterval.TotalMilliseconds;
                WriteToConsole($"warning: the log file {path} is a named pipe, not a regular file; warnings and errors go to this console only");
                return;
            }

            _file = OpenFile(path);
            _filePath = path;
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
            CloseFile();
            _filePath = null;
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
            WriteToFile(line);
            if (level != LogLevel.Info)
            {
                WriteToConsole($"{level.ToString().ToLowerInvariant()}: {message}");
            }
        }

        Written?.Invoke(entry);
    }

    private static StreamWriter OpenFile(string path)
    {
        if (FileKind.FindNotRegular(path) == FileKind.NamedPipe)
        {
            throw new IOException($"{path} is a named pipe, not a regular file");
        }

        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        return new StreamWriter(stream) { AutoFlush = true };
    }

    private void WriteToFile(string line)
    {
        if (_file is null)
        {
            if (_filePath is null || Environment.TickCount64 < _fileRetryAt)
            {
                return;
            }

            try
            {
                _file = OpenFile(_filePath);
                WriteToConsole($"info: the log file {_filePath} is written again");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _fileRetryAt = Environment.TickCount64 + (long)FileRetryInterval.TotalMilliseconds;
                return;
            }
        }

        try
        {
            _file.WriteLine(line);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // The game goes on without its log file rather than stop over it; the console still has every warning.
            CloseFile();
            _fileRetryAt = Environment.TickCount64 + (long)FileRetryInterval.TotalMilliseconds;
            WriteToConsole($"warning: the log file {_filePath} cannot be written ({ex.Message.ReplaceLineEndings(" ").Trim()}); until it can, warnings and errors go to this console only");
        }
    }

    private void CloseFile()
    {
        var file = _file;
        _file = null;
        if (file is null)
        {
            return;
        }

        try
        {
            file.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // What was still buffered cannot be written either; the stream is closed all the same.
        }
    }

    private void WriteToConsole(string line)
    {
        try
        {
            _console?.WriteLine(line);
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            // A console that is gone (a closed terminal) takes nothing down with it.
        }
    }
}
