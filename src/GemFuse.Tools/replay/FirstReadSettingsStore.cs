using GemFuse.Engine.Storage;

namespace GemFuse.Tools.Replay;

/// <summary>
/// Stored settings that pass every call on to the player's settings and note, for each key the first time it is
/// touched, what it held then: the start state a recorded session depended on, so that a replay needs no data folder.
/// </summary>
/// <remarks>Disposing it disposes the settings it wraps.</remarks>
public sealed class FirstReadSettingsStore : ISettingsStore
{
    private readonly StoredSettings _inner;
    private readonly HashSet<string> _touched = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    public FirstReadSettingsStore(StoredSettings inner)
    {
        ArgumentNullException.ThrowIfNull(inner);
        _inner = inner;
    }

    /// <summary>Integer keys as they stood when first touched.</summary>
    public IReadOnlyDictionary<string, int> StartInts => _ints;

    /// <summary>String keys as they stood when first touched.</summary>
    public IReadOnlyDictionary<string, string> StartStrings => _strings;

    public bool TryGetInt(string key, out int value)
    {
        Capture(key);
        value = _inner.GetInt(key, 0);
        return _inner.HasKey(key) && value == _inner.GetInt(key, 1);
    }

    public bool TryGetString(string key, out string value)
    {
        Capture(key);
        value = _inner.GetString(key);
        return _inner.HasKey(key) && !IsInt(key);
    }

    public void SetInt(string key, int value)
    {
        Capture(key);
        _inner.SetInt(key, value);
    }

    public void SetString(string key, string value)
    {
        Capture(key);
        _inner.SetString(key, value);
    }

    public bool HasKey(string key)
    {
        Capture(key);
        return _inner.HasKey(key);
    }

    public void DeleteKey(string key)
    {
        Capture(key);
        _inner.DeleteKey(key);
    }

    public int AddInt(string key, int delta, int defaultValue)
    {
        Capture(key);
        return _inner.AddInt(key, delta, defaultValue);
    }

    public void AppendEvent(string name, int? level, DateTimeOffset at) => _inner.AppendEvent(name, level, at);

    public IReadOnlyList<StoredEvent> ReadEvents() => _inner.ReadEvents();

    public SettingsProblem? Problem => _inner.Problem;

    public void Dispose() => _inner.Dispose();

    // A key holds an integer or a string: asked for an integer with two different defaults, only an integer key
    // answers the same both times.
    private bool IsInt(string key) => _inner.GetInt(key, 0) == _inner.GetInt(key, 1);

    private void Capture(string key)
    {
        if (!_touched.Add(key) || !_inner.HasKey(key))
        {
            return;
        }

        if (IsInt(key))
        {
            _ints[key] = _inner.GetInt(key);
        }
        else
        {
            _strings[key] = _inner.GetString(key);
        }
    }
}
