namespace GemFuse.Engine.Storage;

/// <summary>
/// The settings file is no usable settings database: not a database at all, damaged, written by a newer version of
/// the game, or holding a table of another shape. Distinct from a file that is merely locked or not writable, which
/// must never be moved aside.
/// </summary>
public sealed class SettingsDatabaseDamagedException : Exception
{
    public SettingsDatabaseDamagedException()
    {
    }

    public SettingsDatabaseDamagedException(string message)
        : base(message)
    {
    }

    public SettingsDatabaseDamagedException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
