using System.Security.Cryptography;
using System.Text;
using GemFuse.Engine.Files;

namespace GemFuse.Tools.Replay;

/// <summary>SHA-256 over a content folder's files (their paths inside it, in ordinal order, and their bytes): a trace
/// made with other content will not play the same. Only regular files are content: a named pipe or a device there
/// would hang the hash or never end it.</summary>
public static class ContentFingerprint
{
    public static string Of(string contentDirectory)
    {
        ArgumentNullException.ThrowIfNull(contentDirectory);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var piece = new byte[64 * 1024];
        var files = Directory.GetFiles(contentDirectory, "*", SearchOption.AllDirectories)
            .Where(f => FileKind.FindNotRegular(f) is null)
            .Select(f => (Full: f, Relative: Path.GetRelativePath(contentDirectory, f).Replace('\\', '/')))
            .OrderBy(f => f.Relative, StringComparer.Ordinal);
        foreach (var (full, relative) in files)
        {
            hash.AppendData(Encoding.UTF8.GetBytes(relative + "\n"));
            // Read in pieces: a large file costs time, not memory.
            using var file = File.OpenRead(full);
            hash.AppendData(BitConverter.GetBytes(file.Length));
            int read;
            while ((read = file.Read(piece)) > 0)
            {
                hash.AppendData(piece.AsSpan(0, read));
            }
        }

        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }
}
