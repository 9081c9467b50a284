using System.Runtime.InteropServices;

namespace GemFuse.Engine.Files;

/// <summary>
/// What kind of file a path names. A named pipe blocks the program in its open until something writes to it, and a
/// device such as /dev/zero never ends: a file the program reads must be a plain file.
/// </summary>
public static partial class FileKind
{
    /// <summary>What <see cref="FindNotRegular"/> answers for a named pipe (a FIFO).</summary>
    public const string NamedPipe = "a named pipe";

    private const int AtCurrentDirectory = -100;
    private const uint StatxType = 0x1;
    private const int StatxSize = 256;
    private const int StatxModeOffset = 28;
    private const int TypeMask = 0xF000;

    /// <summary>None when <paramref name="path"/> (after its links) is a regular file or cannot be asked about;
    /// otherwise what it is, as "a named pipe".</summary>
    public static string? FindNotRegular(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!OperatingSystem.IsLinux())
        {
            // Elsewhere the size limit of the reader still keeps an endless file out.
            return null;
        }

        // The kernel's statx record has one layout on every architecture, unlike the C library's stat.
        var record = new byte[StatxSize];
        try
        {
            if (Statx(AtCurrentDirectory, path, 0, StatxType, record) != 0)
            {
                return null;
            }
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }

        var mode = BitConverter.ToUInt16(record, StatxModeOffset) & TypeMask;
        return mode switch
        {
            0x8000 => null,
            0x1000 => NamedPipe,
            0x2000 => "a character device",
            0x6000 => "a block device",
            0x4000 => "a folder",
            0xC000 => "a socket",
            _ => "a special file",
        };
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int directory, string path, int flags, uint mask, [Out] byte[] record);
}
