/*
 * Keeps integers, strings and events in process memory, so nothing outlives the object. Each
 * setter first clears its key from the other dictionary, so a key never holds both kinds. Adding
 * to an integer and applying a list of changes run through the interface's default methods, which
 * call back into these.
 */
namespace GemFuse.Engine.Storage;

/// <summary>A store that forgets everything at the end of the run: for tests and tools.</summary>
public sealed class InMemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly List<StoredEvent> _events = [];

    public bool TryGetInt(string key, out int value) => _ints.TryGetValue(key, out value);

    public bool TryGetString(string key, out string value) => _strings.TryGetValue(key, out value!);

    public void SetInt(string key, int value)
    {
        _strings.Remove(key);
        _ints[key] = value;
    }

    public void SetString(string key, string value)
    {
        _ints.Remove(key);
        _strings[key] = value;
    }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public void DeleteKey(string key)
    {
        _ints.Remove(key);
        _strings.Remove(key);
    }

    public void AppendEvent(string name, int? level, DateTimeOffset at)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        // Stored in UTC: 14:00 at +02:00 is kept as 12:00 at +00:00.
        _events.Add(new StoredEvent(name, level, at.ToUniversalTime()));
    }

    /// <summary>
    /// A copy, so later appends do not alter a list already handed out.
    /// </summary>
    public IReadOnlyList<StoredEvent> ReadEvents() => [.. _events];

    public void Dispose()
    {
    }
}
