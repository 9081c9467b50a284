using System.Globalization;
using GemFuse.Engine.Logging;

namespace GemFuse.Engine.Storage;

/// <summary>
/// The player's persistent key-value settings: integers and strings with defaults and a has-key test. Every change
/// is written through at once; nothing needs saving at exit. Main thread only.
/// </summary>
/// <remarks>
/// <para>A key holds one kind: reading an integer key as a string, or the reverse, answers the default, while
/// <see cref="HasKey"/> is true for either kind.</para>
/// <para>Reads answer from memory: a settings file is read whole when it is opened, other stores key by key on first
/// use. One running copy owns its data folder, so what it wrote is what is there.</para>
/// <para>No call throws or waits long for the file. A write the file refuses (another program holds it, the disk
/// is full) stands in memory at once and is kept, in order, with the others the file has not taken; they are tried
/// again, all in one transaction, at most every <see cref="RetryInterval"/> and when the settings close. Meanwhile
/// <see cref="Problem"/> tells why progress is not being saved.</para>
/// </remarks>
public sealed class StoredSettings : IDisposable
{
    /// <summary>The database file's name inside the data folder.</summary>
    public const string FileName = "settings.db";

    /// <summary>The longest data folder path, in UTF-8 bytes, that settings files work in: SQLite takes file names of
    /// at most 512 bytes, and the journal of the temporary file a new settings file is built in ("/settings.db.new-",
    /// 32 hex digits, "-journal") adds 57 to the folder's path.</summary>
    public const int MaxDataFolderPathBytes = 512 - 57;

    /// <summary>How long a call may wait for the file to be free (another program's write) before it gives up.</summary>
    public static readonly TimeSpan WriteWait = TimeSpan.FromMilliseconds(5);

    /// <summary>How often writes the file refused are tried again.</summary>
    public static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(1);

    /// <summary>How long closing waits for the file to take what it refused before.</summary>
    public static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(2);

    private readonly ISettingsStore _store;
    private readonly GameLog? _log;
    private readonly SettingsProblem? _memoryOnly;

    // What each key holds as far as this object knows: written by it, read through it, or read whole at opening.
    private readonly Dictionary<string, Known> _known = new(StringComparer.Ordinal);
    private readonly bool _knowsAll;

    // Changes the file has not taken yet, oldest first; a later change of a key takes the place of an earlier one.
    private readonly List<SettingChange> _pending = [];
    private readonly Dictionary<string, int> _pendingByKey = new(StringComparer.Ordinal);
    private SettingsProblem? _notSaving;
    private long _retryAt;
    private bool _disposed;

    public StoredSettings(ISettingsStore store)
        : this(store, log: null)
    {
    }

    /// <summary>Settings on <paramref name="store"/>; <paramref name="log"/> hears when writes start failing and when
    /// they are stored again.</summary>
    public StoredSettings(ISettingsStore store, GameLog? log)
    {
        ArgumentNullException.ThrowIfNull(store);
        _store = store;
        _log = log;
        if (store is SqliteSettingsStore file)
        {
            foreach (var (key, value) in file.ReadAll())
            {
                _known[key] = value switch
                {
                    long number and >= int.MinValue and <= int.MaxValue => Known.Integer((int)number),
                    string text => Known.Text(text),
                    // An integer outside the int range (the file edited by hand): there, but no value of ours.
                    _ => Known.Unreadable,
                };
            }

            _knowsAll = true;
        }
    }

    private StoredSettings(string reason)
        : this(new InMemorySettingsStore(), log: null) =>
        _memoryOnly = new SettingsProblem(SettingsProblemKind.MemoryOnly, reason);

    /// <summary>False when the settings live only in memory and are lost at exit.</summary>
    public bool IsPersistent => _memoryOnly is null && _store is not InMemorySettingsStore && _store.Problem is not { Kind: SettingsProblemKind.MemoryOnly };

    /// <summary>Why the player's progress is not being kept right now; none while it is.</summary>
    public SettingsProblem? Problem => _memoryOnly ?? _notSaving ?? _store.Problem;

    /// <summary>How many changes the file has not taken yet.</summary>
    public int PendingWrites => _pending.Count;

    /// <summary>Settings that live only as long as this object.</summary>
    public static StoredSettings InMemory() => new(new InMemorySettingsStore());

    /// <summary>Settings that live only as long as this object because no file could be had, for
    /// <paramref name="reason"/> (a short clause for the player, such as "the settings file is read-only").</summary>
    public static StoredSettings InMemory(string reason)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(reason);
        return new StoredSettings(reason);
    }

    /// <summary>
    /// Opens the settings database <see cref="FileName"/> in <paramref name="dataDirectory"/>, creating the folder and
    /// the file if needed. Never fails: a file that is no usable settings database is moved aside under a dated name
    /// (never deleted) and a fresh one is started; when no database can be had at all the settings live in memory for
    /// this run, and <see cref="Problem"/> says why. Either case writes one warning to <paramref name="log"/>.
    /// </summary>
    public static StoredSettings Open(string dataDirectory, GameLog log) => SettingsFileOpener.Open(dataDirectory, log, TimeProvider.System);

    public int GetInt(string key, int defaultValue = 0) => TryGetInt(key, out var value) ? value : defaultValue;

    /// <summary>False when <paramref name="key"/> holds no integer (absent, or a string).</summary>
    public bool TryGetInt(string key, out int value)
    {
        var known = Find(key);
        value = known.Kind == KnownKind.Integer ? known.Number : 0;
        return known.Kind == KnownKind.Integer;
    }

    public string GetString(string key, string defaultValue = "") => TryGetString(key, out var value) ? value : defaultValue;

    /// <summary>False when <paramref name="key"/> holds no string (absent, or an integer).</summary>
    public bool TryGetString(string key, out string value)
    {
        var known = Find(key);
        value = known.Kind == KnownKind.Text ? known.Value! : string.Empty;
        return known.Kind == KnownKind.Text;
    }

    public bool HasKey(string key) => Find(key).Kind != KnownKind.Absent;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _known[key] = Known.Integer(value);
        Write(SettingChange.SetInt(key, value));
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        _known[key] = Known.Text(value);
        Write(SettingChange.SetString(key, value));
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _known[key] = Known.Absent;
        Write(SettingChange.Delete(key));
    }

    /// <summary>Adds <paramref name="delta"/> to the stored integer (<paramref name="defaultValue"/> when there is none)
    /// and answers the new value. On a database file this is one atomic step, also across running copies of the game;
    /// one the file refuses is kept as an addition and added when the file takes it.</summary>
    public int AddInt(string key, int delta, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_pending.Count == 0)
        {
            try
            {
                var stored = _store.AddInt(key, delta, defaultValue);
                _known[key] = Known.Integer(stored);
                return stored;
            }
            catch (IOException ex)
            {
                StartKeeping(ex);
            }
        }

        var current = Find(key);
        var sum = (int)Math.Clamp((current.Kind == KnownKind.Integer ? (long)current.Number : defaultValue) + delta, int.MinValue, int.MaxValue);
        _known[key] = Known.Integer(sum);
        Keep(SettingChange.AddInt(key, delta, defaultValue));
        RetryPendingWrites();
        return sum;
    }

    /// <summary>Appends an analytics event (name, level number or none, time) to the database's own event table.
    /// The values are stored as data: nothing in them can change what the database does.</summary>
    public void AppendEvent(string name, int? level, DateTimeOffset at)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Write(SettingChange.AppendEvent(name, level, at));
    }

    /// <summary>Every analytics event recorded so far, oldest first, those the file has not taken yet included.</summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public IReadOnlyList<StoredEvent> ReadEvents()
    {
        var events = _store.ReadEvents();
        if (!_pending.Exists(static change => change.Kind == SettingChangeKind.AppendEvent))
        {
            return events;
        }

        var all = new List<StoredEvent>(events);
        foreach (var change in _pending)
        {
            if (change.Kind == SettingChangeKind.AppendEvent)
            {
                all.Add(new StoredEvent(change.Key, change.Level, change.At.ToUniversalTime()));
            }
        }

        return all;
    }

    /// <summary>Tries the writes the file refused again if <see cref="RetryInterval"/> has passed since the last try.
    /// The host calls this every frame; it costs nothing while there are none.</summary>
    public void RetryPendingWrites()
    {
        if (_pending.Count > 0 && Environment.TickCount64 >= _retryAt)
        {
            TryWritePending();
        }
    }

    /// <summary>Tries the writes the file refused again now; answers whether the file holds everything.</summary>
    public bool TryWritePending()
    {
        if (_pending.Count == 0)
        {
            return true;
        }

        try
        {
            _store.Apply(_pending);
        }
        catch (IOException ex)
        {
            StartKeeping(ex);
            return false;
        }

        var count = _pending.Count;
        _pending.Clear();
        _pendingByKey.Clear();
        _notSaving = null;
        _log?.Info(string.Create(CultureInfo.InvariantCulture, $"The settings are saved again: the {count} changes kept meanwhile are stored."));
        return true;
    }

    /// <summary>Writes what the file refused before, waiting up to <see cref="CloseWait"/> for it, then closes.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_pending.Count > 0)
        {
            if (_store is SqliteSettingsStore file)
            {
                file.SetBusyWait(CloseWait);
            }

            if (!TryWritePending())
            {
                _log?.Warning(string.Create(CultureInfo.InvariantCulture, $"{_pending.Count} changes to the settings could not be saved before the game closed: {_notSaving?.Reason}."));
            }
        }

        _store.Dispose();
    }

    private Known Find(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_known.TryGetValue(key, out var known))
        {
            return known;
        }

        if (_knowsAll)
        {
            return Known.Absent;
        }

        known = _store.TryGetInt(key, out var number) ? Known.Integer(number)
            : _store.TryGetString(key, out var text) ? Known.Text(text)
            : _store.HasKey(key) ? Known.Unreadable
            : Known.Absent;
        _known[key] = known;
        return known;
    }

    private void Write(SettingChange change)
    {
        // Behind changes the file has not taken, a new one waits its turn: the file gets them in order, together.
        if (_pending.Count == 0)
        {
            try
            {
                change.ApplyTo(_store);
                return;
            }
            catch (IOException ex)
            {
                StartKeeping(ex);
                Keep(change);
                return;
            }
        }

        Keep(change);
        RetryPendingWrites();
    }

    private void Keep(SettingChange change)
    {
        if (change.Kind == SettingChangeKind.AppendEvent)
        {
            _pending.Add(change);
            return;
        }

        if (!_pendingByKey.TryGetValue(change.Key, out var index))
        {
            _pendingByKey[change.Key] = _pending.Count;
            _pending.Add(change);
            return;
        }

        var earlier = _pending[index];
        _pending[index] = change.Kind != SettingChangeKind.AddInt ? change : earlier.Kind switch
        {
            // Two additions add up; an addition after a plain value is that value plus the addition.
            SettingChangeKind.AddInt => SettingChange.AddInt(change.Key, (int)Math.Clamp((long)earlier.Number + change.Number, int.MinValue, int.MaxValue), earlier.DefaultValue),
            _ => SettingChange.SetInt(change.Key, _known[change.Key].Number),
        };
    }

    private void StartKeeping(IOException failure)
    {
        _retryAt = Environment.TickCount64 + (long)RetryInterval.TotalMilliseconds;
        var reason = SettingsFailure.Describe(failure);
        if (_notSaving?.Reason == reason)
        {
            return;
        }

        _notSaving = new SettingsProblem(SettingsProblemKind.NotSaving, reason);
        _log?.Warning($"The settings cannot be saved right now ({failure.Message.ReplaceLineEndings(" ").Trim()}); the game keeps the changes and tries again every second.");
    }

    private enum KnownKind
    {
        Absent,
        Integer,
        Text,
        Unreadable,
    }

    private readonly record struct Known(KnownKind Kind, int Number, string? Value)
    {
        public static Known Absent => default;

        public static Known Unreadable => new(KnownKind.Unreadable, 0, null);

        public static Known Integer(int number) => new(KnownKind.Integer, number, null);

        public static Known Text(string value) => new(KnownKind.Text, 0, value);
    }
}
