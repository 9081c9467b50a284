namespace GemFuse.Engine.Storage;

/// <summary>How far the player's progress is at risk.</summary>
public enum SettingsProblemKind
{
    /// <summary>The file refuses writes for now; they are kept in memory and written once it takes them again.</summary>
    NotSaving,

    /// <summary>There is no file: nothing of this run will be kept.</summary>
    MemoryOnly,
}
