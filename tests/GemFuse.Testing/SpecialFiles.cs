using System.Runtime.InteropServices;

namespace GemFuse.Testing;

/// <summary>Files that are not plain files, as a hostile machine leaves them where the program reads: named pipes,
/// whose open waits for a writer, and the system's endless devices.</summary>
public static partial class SpecialFiles
{
    /// <summary>A device that never ends, or none on a system without it.</summary>
    public static string? EndlessDevice => File.Exists("/dev/zero") ? "/dev/zero" : null;

    /// <summary>Makes a named pipe at <paramref name="path"/>; false where the system has none.</summary>
    public static bool TryMakeNamedPipe(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return !OperatingSystem.IsWindows() && MakeFifo(path, Convert.ToUInt32("600", 8)) == 0;
    }

    /// <summary>Runs <paramref name="run"/> and answers its result, or fails the test when it has not ended within
    /// <paramref name="seconds"/>: what hangs must fail, not hang the whole run.</summary>
    public static T EndsWithin<T>(int seconds, Func<T> run)
    {
        var task = Task.Run(run);
        return task.Wait(TimeSpan.FromSeconds(seconds))
            ? task.Result
            : throw new TimeoutException($"Still running after {seconds} s: blocked on a special file.");
    }

    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MakeFifo(string path, uint mode);
}
