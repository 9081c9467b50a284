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
/// <see cref="Problem"/> tells why progress is not being saved. Settings opened for the copy that holds its data
/// folder (<see cref="OpenHeld(string, GameLog)"/>) also put every refused change in a journal beside the file at
/// once, so that neither a close nor a kill loses it.</para>
/// </remarks>
public sealed class StoredSettings : IDisposable
{
    /// <summary>The database file's name inside the data folder.</summary>
    public const string FileName = "settings.db";

    /// <summary>The journal's name inside the data folder: the changes the settings file refused, until it takes them.</summary>
    public const string JournalFileName = SettingsJournal.FileName;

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

    /// <summary>How often a closing window tries the file again during <see cref="CloseWait"/>.</summary>
    public static readonly TimeSpan CloseRetryInterval = TimeSpan.FromMilliseconds(100);

    /// <summary>How long a closing window shows what became of the changes the file did not take.</summary>
    public static readonly TimeSpan ClosedNoticeTime = TimeSpan.FromSeconds(2);

    /// <summary>How often a file another program holds exclusively is asked again while the game waits for it.</summary>
    public static readonly TimeSpan WaitRetryInterval = TimeSpan.FromMilliseconds(250);

    private readonly GameLog? _log;
    private readonly TimeProvider _clock;
    private readonly SettingsJournal? _journal;
    private ISettingsStore _store;
    private SettingsProblem? _memoryOnly;

    // What each key holds as far as this object knows: written by it, read through it, or read whole at opening.
    private readonly Dictionary<string, Known> _known = new(StringComparer.Ordinal);
    private bool _knowsAll;

    // Changes the file has not taken yet, oldest first; a later change of a key takes the place of an earlier one.
    private readonly List<SettingChange> _pending = [];
    private readonly Dictionary<string, int> _pendingByKey = new(StringComparer.Ordinal);
    private SettingsProblem? _notSaving;
    private long _retryAt;
    private bool _disposed;

    // While the journal file may hold changes the settings file lacks, every change goes into it first.
    private bool _journaling;
    private bool _journalMissesChanges;

    private Closing _closing;
    private long _closingStageEndsAt;
    private SettingsProblem? _closingProblem;

    // While another program holds the file exclusively at start: how to try it again; nothing is known until then.
    private Func<SettingsSource?>? _waitingFor;

    public StoredSettings(ISettingsStore store)
        : this(store, log: null)
    {
    }

    /// <summary>Settings on <paramref name="store"/>; <paramref name="log"/> hears when writes start failing and when
    /// they are stored again.</summary>
    public StoredSettings(ISettingsStore store, GameLog? log)
        : this(new SettingsSource(store ?? throw new ArgumentNullException(nameof(store))), log, TimeProvider.System, journal: null)
    {
    }

    /// <summary>Settings from <paramref name="source"/>; with a <paramref name="journal"/>, the changes it holds are
    /// applied first and refused changes go into it.</summary>
    internal StoredSettings(SettingsSource source, GameLog? log, TimeProvider clock, SettingsJournal? journal)
        : this(log, clock, journal)
    {
        ArgumentNullException.ThrowIfNull(source);
        Adopt(source);
    }

    private StoredSettings(GameLog? log, TimeProvider clock, SettingsJournal? journal)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _log = log;
        _clock = clock;
        _journal = journal;
        _store = new InMemorySettingsStore();
    }

    /// <summary>False when the settings live only in memory and are lost at exit.</summary>
    public bool IsPersistent => _waitingFor is null && _memoryOnly is null && _store is not InMemorySettingsStore && _store.Problem is not { Kind: SettingsProblemKind.MemoryOnly };

    /// <summary>Why the player's progress is not being kept right now; none while it is.</summary>
    public SettingsProblem? Problem => _closingProblem ?? _memoryOnly ?? _notSaving ?? _store.Problem;

    /// <summary>How many changes the file has not taken yet.</summary>
    public int PendingWrites => _pending.Count;

    /// <summary>True while another program holds the settings file so that it cannot even be read, at start: nothing
    /// may be read or written until it is free. <see cref="RetryPendingWrites"/> asks the file again.</summary>
    public bool IsWaitingForFile => _waitingFor is not null;

    /// <summary>True from <see cref="BeginClose"/> for as long as the window should stay open to show the wait for the
    /// file and what came of it.</summary>
    public bool IsClosing => _closing is Closing.Saving or Closing.Told;

    /// <summary>Settings that live only as long as this object.</summary>
    public static StoredSettings InMemory() => new(new InMemorySettingsStore());

    /// <summary>Settings that live only as long as this object because no file could be had, for
    /// <paramref name="reason"/> (a short clause for the player, such as "the settings file is read-only").</summary>
    public static StoredSettings InMemory(string reason)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(reason);
        return new StoredSettings(SettingsSource.InMemory(reason), log: null, TimeProvider.System, journal: null);
    }

    /// <summary>
    /// Opens the settings database <see cref="FileName"/> in <paramref name="dataDirectory"/>, creating the folder and
    /// the file if needed. Never fails: a file that is no usable settings database is moved aside under a dated name
    /// (never deleted) and a fresh one is started; a file that can be read but not written is read, and this run's
    /// changes live in memory; when no database can be had at all the settings live in memory for this run.
    /// <see cref="Problem"/> says why, and either case writes one warning to <paramref name="log"/>.
    /// </summary>
    public static StoredSettings Open(string dataDirectory, GameLog log) => SettingsFileOpener.Open(dataDirectory, log, TimeProvider.System, holdsFolder: false);

    /// <summary>
    /// As <see cref="Open"/>, for the one running copy of the game that holds <paramref name="dataDirectory"/>, so that
    /// no other copy writes there: the changes the file refuses also go into the journal <see cref="JournalFileName"/>
    /// beside it at once, a journal an earlier run left is applied before anything is read, and a file another program
    /// holds exclusively is waited for (<see cref="IsWaitingForFile"/>) instead of given up.
    /// </summary>
    public static StoredSettings OpenHeld(string dataDirectory, GameLog log) => OpenHeld(dataDirectory, log, TimeProvider.System);

    /// <summary>As <see cref="OpenHeld(string, GameLog)"/>; the waits for the file (retries, closing) go by
    /// <paramref name="clock"/>.</summary>
    public static StoredSettings OpenHeld(string dataDirectory, GameLog log, TimeProvider clock) => SettingsFileOpener.Open(dataDirectory, log, clock, holdsFolder: true);

    /// <summary>Settings that wait for a file another program holds; <paramref name="tryOpen"/> answers what opening
    /// it gives, or none while it is still held.</summary>
    internal static StoredSettings WaitingForFile(Func<SettingsSource?> tryOpen, GameLog? log, TimeProvider clock, SettingsJournal? journal)
    {
        ArgumentNullException.ThrowIfNull(tryOpen);
        var settings = new StoredSettings(log, clock, journal) { _waitingFor = tryOpen };
        settings._retryAt = settings.After(WaitRetryInterval);
        return settings;
    }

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
        RequireOpen();
        _known[key] = Known.Integer(value);
        Write(SettingChange.SetInt(key, value));
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        RequireOpen();
        _known[key] = Known.Text(value);
        Write(SettingChange.SetString(key, value));
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        RequireOpen();
        _known[key] = Known.Absent;
        Write(SettingChange.Delete(key));
    }

    /// <summary>Adds <paramref name="delta"/> to the stored integer (<paramref name="defaultValue"/> when there is none)
    /// and answers the new value. On a database file this is one atomic step, also across running copies of the game;
    /// one the file refuses is kept as an addition and added when the file takes it.</summary>
    public int AddInt(string key, int delta, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        RequireOpen();
        if (_pending.Count == 0)
        {
            try
            {
                // The journal keeps the sum, which this copy knows: it holds the data folder.
                if (_journaling)
                {
                    Journal(SettingChange.SetInt(key, SumWith(key, delta, defaultValue)));
                }

                var stored = _store.AddInt(key, delta, defaultValue);
                _known[key] = Known.Integer(stored);
                Stored();
                return stored;
            }
            catch (IOException ex)
            {
                Refused(ex, SettingChange.SetInt(key, SumWith(key, delta, defaultValue)));
            }
        }
        else if (_journaling)
        {
            Journal(SettingChange.SetInt(key, SumWith(key, delta, defaultValue)));
        }

        var sum = SumWith(key, delta, defaultValue);
        _known[key] = Known.Integer(sum);
        Keep(SettingChange.AddInt(key, delta, defaultValue));
        RetryPendingWrites();
        return sum;
    }

    /// <summary>Appends an event (name, number or none, time) to the database's event log.
    /// The values are stored as data: nothing in them can change what the database does.</summary>
    public void AppendEvent(string name, int? level, DateTimeOffset at)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        RequireOpen();
        Write(SettingChange.AppendEvent(name, level, at));
    }

    /// <summary>Every event logged so far, oldest first, those the file has not taken yet included.</summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public IReadOnlyList<StoredEvent> ReadEvents()
    {
        RequireOpen();
        var events = _store.ReadEvents();
        if (!_pending.Exists(static change => change.Kind is SettingChangeKind.AppendEvent or SettingChangeKind.AppendEventOnce))
        {
            return events;
        }

        var all = new List<StoredEvent>(events);
        foreach (var change in _pending)
        {
            // An event of a journal applied before may be in the file already.
            if (change.Kind == SettingChangeKind.AppendEvent || (change.Kind == SettingChangeKind.AppendEventOnce && !events.Any(change.IsEvent)))
            {
                all.Add(new StoredEvent(change.Key, change.Level, change.At.ToUniversalTime()));
            }
        }

        return all;
    }

    /// <summary>Tries the writes the file refused again if <see cref="RetryInterval"/> has passed since the last try
    /// (while closing, every <see cref="CloseRetryInterval"/>); while waiting for the file, asks it again. The host
    /// calls this every frame; it costs nothing while there is nothing to do.</summary>
    public void RetryPendingWrites()
    {
        if (_waitingFor is not null)
        {
            TryOpenAwaited();
            return;
        }

        if (_closing != Closing.None)
        {
            StepClosing();
            return;
        }

        if (_pending.Count > 0 && _clock.GetTimestamp() >= _retryAt)
        {
            TryWritePending();
        }
    }

    /// <summary>Tries the writes the file refused again now; answers whether the file holds everything.</summary>
    public bool TryWritePending()
    {
        if (_pending.Count == 0 || _waitingFor is not null)
        {
            return _pending.Count == 0;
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
        Stored();
        _log?.Info(string.Create(CultureInfo.InvariantCulture, $"The settings are saved again: the {count} changes kept meanwhile are stored."));
        return true;
    }

    /// <summary>
    /// The game is closing in a window: the changes the file refused are tried every <see cref="CloseRetryInterval"/>
    /// for up to <see cref="CloseWait"/> while <see cref="Problem"/> says "Saving...", and if some are still refused
    /// then, <see cref="Problem"/> says for <see cref="ClosedNoticeTime"/> whether the journal keeps them for the next
    /// start. <see cref="IsClosing"/> tells the window how long to stay open; the host's frames move it on. With
    /// nothing refused there is nothing to wait for.
    /// </summary>
    public void BeginClose()
    {
        if (_closing != Closing.None)
        {
            return;
        }

        if (_pending.Count == 0 || _waitingFor is not null)
        {
            _closing = Closing.Done;
            return;
        }

        _closing = Closing.Saving;
        _closingStageEndsAt = After(CloseWait);
        _retryAt = _clock.GetTimestamp();
        _closingProblem = new SettingsProblem(SettingsProblemKind.Saving, _notSaving?.Reason ?? "the settings file refuses writes");
    }

    /// <summary>Writes what the file refused before, waiting up to <see cref="CloseWait"/> for it unless a closing
    /// window gave it that wait already, then closes. What is still refused stays in the journal, when there is one.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_pending.Count > 0 && _waitingFor is null)
        {
            if (_closing == Closing.None && _store is SqliteSettingsStore file)
            {
                file.SetBusyWait(CloseWait);
            }

            if (!TryWritePending())
            {
                _log?.Warning(string.Create(CultureInfo.InvariantCulture, $"{_pending.Count} changes to the settings could not be saved before the game closed: {_notSaving?.Reason}{KeptClause()}."));
            }
        }

        _journal?.Dispose();
        _store.Dispose();
    }

    private long After(TimeSpan wait) => _clock.GetTimestamp() + (long)(wait.TotalSeconds * _clock.TimestampFrequency);

    private bool JournalKeepsAll => _journaling && !_journalMissesChanges;

    private string KeptClause() =>
        JournalKeepsAll ? $"; the journal '{_journal!.Path}' keeps them and the next start stores them"
        : _journaling ? $"; the journal '{_journal!.Path}' could not take them all"
        : string.Empty;

    private void StepClosing()
    {
        var now = _clock.GetTimestamp();
        if (_closing == Closing.Saving)
        {
            if (now >= _retryAt)
            {
                if (TryWritePending())
                {
                    _closing = Closing.Done;
                    _closingProblem = null;
                    return;
                }

                _retryAt = After(CloseRetryInterval);
            }

            if (now >= _closingStageEndsAt)
            {
                // What the file did not take in its wait: the window says where it is, not only the log.
                var reason = _notSaving?.Reason ?? "the settings file refuses writes";
                _closingProblem = new SettingsProblem(JournalKeepsAll ? SettingsProblemKind.KeptForNextStart : SettingsProblemKind.NotSaved, reason);
                _closing = Closing.Told;
                _closingStageEndsAt = After(ClosedNoticeTime);
            }
        }
        else if (_closing == Closing.Told && now >= _closingStageEndsAt)
        {
            _closing = Closing.Done;
        }
    }

    private void TryOpenAwaited()
    {
        if (_clock.GetTimestamp() < _retryAt)
        {
            return;
        }

        _retryAt = After(WaitRetryInterval);
        var tryOpen = _waitingFor!;
        if (tryOpen() is not { } source)
        {
            return;
        }

        _waitingFor = null;
        try
        {
            Adopt(source);
        }
        catch (IOException)
        {
            // Taken again between the open and the reading: the wait goes on.
            source.Store.Dispose();
            _known.Clear();
            _pending.Clear();
            _pendingByKey.Clear();
            _store = new InMemorySettingsStore();
            _waitingFor = tryOpen;
            return;
        }

        _log?.Info("The settings file is free again; the game goes on.");
    }

    /// <summary>Takes the settings of <paramref name="source"/>, then what a journal left by an earlier run holds.</summary>
    private void Adopt(SettingsSource source)
    {
        _store = source.Store;
        _memoryOnly = source.MemoryOnly;
        if (_store is SqliteSettingsStore file)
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

        ApplyJournal();
    }

    private void ApplyJournal()
    {
        if (_journal?.Read() is not { Count: > 0 } changes)
        {
            return;
        }

        if (!IsPersistent)
        {
            // Shown for this run, and left for a start that can store them.
            foreach (var change in changes)
            {
                Remember(change);
                change.ApplyTo(_store);
            }

            _log?.Info(string.Create(CultureInfo.InvariantCulture, $"The {changes.Count} changes in the settings journal '{_journal.Path}' are shown; it stays until the settings file can take them."));
            return;
        }

        _journaling = true;
        foreach (var change in changes)
        {
            Remember(change);
            Keep(change);
        }

        if (TryWritePending())
        {
            _log?.Info(string.Create(CultureInfo.InvariantCulture, $"The {changes.Count} changes an earlier run kept in the settings journal are stored."));
        }
    }

    /// <summary>What a change of the journal makes a key hold, in memory.</summary>
    private void Remember(SettingChange change)
    {
        switch (change.Kind)
        {
            case SettingChangeKind.SetInt:
                _known[change.Key] = Known.Integer(change.Number);
                break;
            case SettingChangeKind.SetString:
                _known[change.Key] = Known.Text(change.Text!);
                break;
            case SettingChangeKind.Delete:
                _known[change.Key] = Known.Absent;
                break;
        }
    }

    private void RequireOpen()
    {
        if (_waitingFor is not null)
        {
            throw new InvalidOperationException("The settings are not open yet: another program holds the settings file.");
        }
    }

    private Known Find(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        RequireOpen();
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

    private int SumWith(string key, int delta, int defaultValue)
    {
        var current = Find(key);
        return (int)Math.Clamp((current.Kind == KnownKind.Integer ? (long)current.Number : defaultValue) + delta, int.MinValue, int.MaxValue);
    }

    private void Write(SettingChange change)
    {
        if (_journaling)
        {
            Journal(change);
        }

        // Behind changes the file has not taken, a new one waits its turn: the file gets them in order, together.
        if (_pending.Count == 0)
        {
            try
            {
                change.ApplyTo(_store);
                Stored();
                return;
            }
            catch (IOException ex)
            {
                Refused(ex, change);
                Keep(change);
                return;
            }
        }

        Keep(change);
        RetryPendingWrites();
    }

    /// <summary>The file holds every change so far: a journal has nothing left to keep.</summary>
    private void Stored()
    {
        if (_journaling && _pending.Count == 0 && _journal!.Remove())
        {
            _journaling = false;
            _journalMissesChanges = false;
        }
    }

    /// <summary>The file refused a change, the first one it has not taken: with a journal, the change goes there now
    /// (as <paramref name="journalEntry"/>), and every later change after it until the file takes them.</summary>
    private void Refused(IOException failure, SettingChange journalEntry)
    {
        StartKeeping(failure);
        if (!_journaling && _journal is not null && IsPersistent)
        {
            _journaling = true;
            Journal(journalEntry);
        }
    }

    private void Journal(SettingChange change)
    {
        try
        {
            _journal!.Append(change);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_journalMissesChanges)
            {
                _log?.Warning($"The settings journal '{_journal!.Path}' cannot be written ({ex.Message.ReplaceLineEndings(" ").Trim()}); the changes it misses live in memory until the settings file takes them.");
            }

            _journalMissesChanges = true;
        }
    }

    private void Keep(SettingChange change)
    {
        if (change.Kind is SettingChangeKind.AppendEvent or SettingChangeKind.AppendEventOnce)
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
        _retryAt = After(RetryInterval);
        var reason = SettingsFailure.Describe(failure);
        if (_notSaving?.Reason == reason)
        {
            return;
        }

        _notSaving = new SettingsProblem(SettingsProblemKind.NotSaving, reason);
        var kept = _journal is not null && IsPersistent ? " and its journal" : string.Empty;
        _log?.Warning($"The settings cannot be saved right now ({failure.Message.ReplaceLineEndings(" ").Trim()}); the game keeps the changes in memory{kept} and tries again every second.");
    }

    private enum Closing
    {
        None,
        Saving,
        Told,
        Done,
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
