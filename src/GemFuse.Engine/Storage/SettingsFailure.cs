/*
 * Turns an exception into a short phrase by walking from it down through its inner exceptions and
 * returning at the first one it recognises. Each is tested by SQLite code, then by exception type
 * and system error number, and last by message text. The settings opener hands the phrase to the
 * in-memory settings it falls back to.
 */
using Microsoft.Data.Sqlite;

namespace GemFuse.Engine.Storage;

/// <summary>Puts a failure of the settings file into the few words the player is shown.</summary>
internal static class SettingsFailure
{
    // SQLite's primary result codes.
    private const int Busy = 5;
    private const int Locked = 6;
    private const int ReadOnly = 8;
    private const int IoError = 10;
    private const int Corrupt = 11;
    private const int Full = 13;
    private const int CantOpen = 14;
    private const int NotADatabase = 26;

    // The system's "no space left on device" as .NET reports it on Linux, macOS and Windows.
    private const int LinuxNoSpace = 28;
    private const int WindowsDiskFull = 112;
    private const int WindowsHandleDiskFull = 39;

    public static string Describe(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        for (var cause = exception; cause is not null; cause = cause.InnerException)
        {
            // SQLite's extended codes keep the primary code in the low byte: 266 & 0xFF gives 10,
            // IoError. Zero means no code was found here, so the tests below the switch decide.
            var code = cause switch
            {
                SettingsStoreException store when store.SqliteCode != 0 => store.SqliteCode,
                SqliteException sqlite => sqlite.SqliteErrorCode & 0xFF,
                _ => 0,
            };
            switch (code)
            {
                case Busy or Locked:
                    return "another program holds the settings file";
                case ReadOnly:
                    return "the settings file is read-only";
                case Full:
                    return "the disk is full";
                case Corrupt or NotADatabase:
                    return "the settings file is damaged";
                case CantOpen:
                    return "the settings file cannot be opened";
                case IoError:
                    return "the settings file cannot be written";
            }

            if (cause is UnauthorizedAccessException)
            {
                return "the data folder may not be written";
            }

            // On Windows the low 16 bits of the HResult hold the system error: 0x80070070 gives
            // 0x70, which is 112.
            if (cause is IOException io && (io.HResult & 0xFFFF) is LinuxNoSpace or WindowsDiskFull or WindowsHandleDiskFull)
            {
                return "the disk is full";
            }

            // This match is case-sensitive and depends on the wording of the message, so it comes
            // after the code tests.
            if (cause.Message.Contains("read-only", StringComparison.Ordinal))
            {
                return "the settings file is read-only";
            }
        }

        return "the settings file cannot be used";
    }
}
