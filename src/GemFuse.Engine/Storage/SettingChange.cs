namespace GemFuse.Engine.Storage;

/// <summary>One change to stored settings: what a call on <see cref="ISettingsStore"/> would have done, kept while the
/// file cannot take it. Made through the factory methods; <see cref="Key"/> is the event's name for an event.</summary>
public readonly record struct SettingChange
{
    private SettingChange(SettingChangeKind kind, string key, int number = 0, int defaultValue = 0, string? text = null, int? level = null, DateTimeOffset at = default)
    {
        Kind = kind;
        Key = key;
        Number = number;
        DefaultValue = defaultValue;
        Text = text;
        Level = level;
        At = at;
    }

    public SettingChangeKind Kind { get; }

    public string Key { get; }

    /// <summary>The value of <see cref="SettingChangeKind.SetInt"/>, the delta of <see cref="SettingChangeKind.AddInt"/>.</summary>
    public int Number { get; }

    /// <summary>What <see cref="SettingChangeKind.AddInt"/> adds to when the key holds no integer.</summary>
    public int DefaultValue { get; }

    public string? Text { get; }

    public int? Level { get; }

    public DateTimeOffset At { get; }

    public static SettingChange SetInt(string key, int value) => new(SettingChangeKind.SetInt, key, value);

    public static SettingChange SetString(string key, string value) => new(SettingChangeKind.SetString, key, text: value);

    public static SettingChange Delete(string key) => new(SettingChangeKind.Delete, key);

    public static SettingChange AddInt(string key, int delta, int defaultValue) => new(SettingChangeKind.AddInt, key, delta, defaultValue);

    public static SettingChange AppendEvent(string name, int? level, DateTimeOffset at) => new(SettingChangeKind.AppendEvent, name, level: level, at: at);

    public static SettingChange AppendEventOnce(string name, int? level, DateTimeOffset at) => new(SettingChangeKind.AppendEventOnce, name, level: level, at: at);

    /// <summary>Whether <paramref name="stored"/> is the event this change adds.</summary>
    public bool IsEvent(StoredEvent stored)
    {
        ArgumentNullException.ThrowIfNull(stored);
        return Kind is SettingChangeKind.AppendEvent or SettingChangeKind.AppendEventOnce
            && string.Equals(stored.Name, Key, StringComparison.Ordinal) && stored.Level == Level && stored.At.UtcTicks == At.UtcTicks;
    }

    /// <summary>Makes the change on <paramref name="store"/> with its single calls.</summary>
    public void ApplyTo(ISettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        switch (Kind)
        {
            case SettingChangeKind.SetInt:
                store.SetInt(Key, Number);
                break;
            case SettingChangeKind.SetString:
                store.SetString(Key, Text!);
                break;
            case SettingChangeKind.Delete:
                store.DeleteKey(Key);
                break;
            case SettingChangeKind.AddInt:
                store.AddInt(Key, Number, DefaultValue);
                break;
            case SettingChangeKind.AppendEvent:
                store.AppendEvent(Key, Level, At);
                break;
            case SettingChangeKind.AppendEventOnce:
                var change = this;
                if (!store.ReadEvents().Any(change.IsEvent))
                {
                    store.AppendEvent(Key, Level, At);
                }

                break;
            default:
                throw new InvalidOperationException($"Unknown change kind {Kind}.");
        }
    }
}
