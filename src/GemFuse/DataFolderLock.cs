namespace GemFuse;

/// <summary>
/// A hold on a data folder for one running copy of the game. Two copies on one folder would each keep their own
/// wallet in memory and write over each other's coins, so a second copy is refused at start. The hold is the
/// system's file lock on <see cref="FileName"/>: it goes with the process, also when the process is killed.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "gemfuse.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>The hold on <paramref name="dataDirectory"/>, or none when another copy holds it.</summary>
    /// <exception cref="UnauthorizedAccessException">The folder cannot be written.</exception>
    public static DataFolderLock? TryTake(string dataDirectory)
    {
        try
        {
            return new DataFolderLock(new FileStream(Path.Combine(dataDirectory, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException)
        {
            return null;
        }
    }

    public void Dispose() => _stream.Dispose();
}
