using System.Security.Cryptography;
using System.Text;

namespace GemFuse.Tools.Replay;

/// <summary>SHA-256 over a content folder's files (their paths inside it, in ordinal order, and their bytes): a trace
/// made with other content will not play the same.</summary>
public static class ContentFingerprint
{
    public static string Of(string contentDirectory)
    {
        ArgumentNullException.ThrowIfNull(contentDirectory);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var files = Directory.GetFiles(contentDirectory, "*", SearchOption.AllDirectories)
            .Select(f => (Full: f, Relative: Path.GetRelativePath(contentDirectory, f).Replace('\\', '/')))
            .OrderBy(f => f.Relative, StringComparer.Ordinal);
        foreach (var (full, relative) in files)
        {
            hash.AppendData(Encoding.UTF8.GetBytes(relative + "\n"));
            var bytes = File.ReadAllBytes(full);
            hash.AppendData(BitConverter.GetBytes((long)bytes.Length));
            hash.AppendData(bytes);
        }

        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }
}
