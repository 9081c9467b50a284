/*
 * Wraps an in-memory settings store and makes its writes fail on demand. Reads go straight to
 * Inner, while each write first calls Refuse, which throws a SettingsStoreException as long as
 * Refusing is set. A refused write therefore leaves Inner as it was. Tests can use Inner directly
 * to prepare or inspect values whatever the switch says.
 */
using GemFuse.Engine.Storage;

namespace GemFuse.Game.Tests.Harness;

/// <summary>Settings in memory whose writes fail, while <see cref="Refusing"/> is set, as a settings file fails when
/// another program holds it; reads keep working, as they do then.</summary>
internal sealed class RefusingSettingsStore : ISettingsStore
{
    /// <summary>
    /// The result code SQLite gives for a busy database, passed on in the exception.
    /// </summary>
    private const int SqliteBusy = 5;

    public InMemorySettingsStore Inner { get; } = new();

    public bool Refusing { get; set; }

    /// <summary>
    /// Counts refused calls, not settings: an Apply with three changes adds one.
    /// </summary>
    public int RefusedWrites { get; private set; }

    public bool TryGetInt(string key, out int value) => Inner.TryGetInt(key, out value);

    public bool TryGetString(string key, out string value) => Inner.TryGetString(key, out value);

    public bool HasKey(string key) => Inner.HasKey(key);

    public IReadOnlyList<StoredEvent> ReadEvents() => Inner.ReadEvents();

    public void SetInt(string key, int value)
    {
        Refuse();
        Inner.SetInt(key, value);
    }

    public void SetString(string key, string value)
    {
        Refuse();
        Inner.SetString(key, value);
    }

    public void DeleteKey(string key)
    {
        Refuse();
        Inner.DeleteKey(key);
    }

    public void AppendEvent(string name, int? level, DateTimeOffset at)
    {
        Refuse();
        Inner.AppendEvent(name, level, at);
    }

    public int AddInt(string key, int delta, int defaultValue)
    {
        Refuse();
        return ((ISettingsStore)Inner).AddInt(key, delta, defaultValue);
    }

    public void Apply(IReadOnlyList<SettingChange> changes)
    {
        // Checked once, ahead of the loop, so a refused batch applies none of its changes.
        Refuse();
        foreach (var change in changes)
        {
            change.ApplyTo(Inner);
        }
    }

    /// <summary>
    /// Leaves Inner alone, so a test can still read the stored values after the owner has disposed
    /// of this store.
    /// </summary>
    public void Dispose()
    {
    }

    private void Refuse()
    {
        if (Refusing)
        {
            RefusedWrites++;
            throw new SettingsStoreException("database is locked", SqliteBusy);
        }
    }
}
