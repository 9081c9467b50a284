namespace GemFuse.Engine.Storage;

/// <summary>Where stored settings live. Every write is durable when the call returns.</summary>
/// <remarks>A key holds an integer or a string, never both: writing one kind replaces the other, and reading the
/// kind a key does not hold answers false.</remarks>
public interface ISettingsStore : IDisposable
{
    bool TryGetInt(string key, out int value);

    bool TryGetString(string key, out string value);

    void SetInt(string key, int value);

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    /// <summary>Appends an entry to the event log kept beside the settings; entries are only ever added, never changed.
    /// Durable when it returns.</summary>
    void AppendEvent(string name, int? level, DateTimeOffset at);

    /// <summary>Every event appended so far, oldest first.</summary>
    IReadOnlyList<StoredEvent> ReadEvents();

    /// <summary>
    /// Adds <paramref name="delta"/> to the integer under <paramref name="key"/> (<paramref name="defaultValue"/> when
    /// it holds none) and answers the new value; the sum saturates at the int range. A store shared between processes
    /// does it atomically; this default reads and then writes.
    /// </summary>
    int AddInt(string key, int delta, int defaultValue)
    {
        var current = TryGetInt(key, out var stored) ? stored : defaultValue;
        var sum = (int)Math.Clamp((long)current + delta, int.MinValue, int.MaxValue);
        SetInt(key, sum);
        return sum;
    }

    /// <summary>Makes <paramref name="changes"/> in order. A database file makes them in one transaction: all or
    /// none. This default makes them one by one.</summary>
    void Apply(IReadOnlyList<SettingChange> changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        foreach (var change in changes)
        {
            change.ApplyTo(this);
        }
    }

    /// <summary>Why the settings this store passes on are not being kept, when it knows; none when they are.</summary>
    SettingsProblem? Problem => null;
}
