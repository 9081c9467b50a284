namespace GemFuse.Engine.Storage;

/// <summary>A settings database call that failed after the file was opened: busy with another program's write, a
/// full disk, a file turned read-only. <see cref="SqliteCode"/> is SQLite's primary result code.</summary>
public sealed class SettingsStoreException : IOException
{
    public SettingsStoreException()
    {
    }

    public SettingsStoreException(string message)
        : base(message)
    {
    }

    public SettingsStoreException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public SettingsStoreException(string message, int sqliteCode, Exception? innerException = null)
        : base(message, innerException)
    {
        SqliteCode = sqliteCode;
    }

    public int SqliteCode { get; }
}
