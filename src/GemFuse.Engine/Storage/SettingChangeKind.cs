namespace GemFuse.Engine.Storage;

/// <summary>What a <see cref="SettingChange"/> does.</summary>
public enum SettingChangeKind
{
    SetInt,
    SetString,
    Delete,
    AddInt,
    AppendEvent,
}
