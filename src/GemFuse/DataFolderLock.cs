namespace GemFuse;

/// <summary>
/// A hold on a data folder for one running copy of the game. Two copies on one folder would each keep their own
/// wallet in memory and write over each other's coins, so a second copy is refused at start. The hold is the
/// system's file lock on <see cref="FileName"/>: it goes with the process, also when the process is killed.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "gemfuse.lock";

    // What the system answers when another process holds the lock: EWOULDBLOCK on Linux and macOS, a sharing or lock
    // violation on Windows.
    private const int LinuxWouldBlock = 11;
    private const int MacWouldBlock = 35;
    private const int WindowsSharingViolation = 32;
    private const int WindowsLockViolation = 33;

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>The hold on <paramref name="dataDirectory"/>, or none when another copy holds it.</summary>
    /// <exception cref="UnauthorizedAccessException">The folder cannot be written.</exception>
    /// <exception cref="IOException">The lock file cannot be opened for another reason (a read-only file system, no
    /// free space or inodes); the message says which.</exception>
    public static DataFolderLock? TryTake(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            return null;
        }
        catch (IOException ex)
        {
            throw new IOException($"the lock file {path} cannot be opened: {ex.Message}", ex);
        }
    }

    public void Dispose() => _stream.Dispose();

    private static bool IsHeldElsewhere(IOException ex)
    {
        if (OperatingSystem.IsWindows())
        {
            return (ex.HResult & 0xFFFF) is WindowsSharingViolation or WindowsLockViolation;
        }

        return ex.HResult == (OperatingSystem.IsMacOS() ? MacWouldBlock : LinuxWouldBlock);
    }
}
