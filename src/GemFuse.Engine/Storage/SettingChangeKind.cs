namespace GemFuse.Engine.Storage;

/// <summary>What a <see cref="SettingChange"/> does.</summary>
public enum SettingChangeKind
{
    SetInt,
    SetString,
    Delete,
    AddInt,
    AppendEvent,

    /// <summary>Adds an event unless the store has one with the same name, level and time already: an event a journal
    /// applied twice is added once.</summary>
    AppendEventOnce,
}
