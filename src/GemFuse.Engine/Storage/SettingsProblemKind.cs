namespace GemFuse.Engine.Storage;

/// <summary>How far the player's progress is at risk.</summary>
public enum SettingsProblemKind
{
    /// <summary>The file refuses writes for now; they are kept and written once it takes them again.</summary>
    NotSaving,

    /// <summary>There is no file that can be written: nothing of this run will be kept.</summary>
    MemoryOnly,

    /// <summary>The game is closing and gives the file its wait to take what it refused.</summary>
    Saving,

    /// <summary>The game closed with changes the file refused; the journal beside it keeps them, and the next start
    /// stores them.</summary>
    KeptForNextStart,

    /// <summary>The game closed with changes that neither the file nor a journal took: they are lost.</summary>
    NotSaved,
}
