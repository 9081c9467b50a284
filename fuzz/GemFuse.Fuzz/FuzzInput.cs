using System.Text;

namespace GemFuse.Fuzz;

/// <summary>Turns fuzz bytes into the text the game would read from a file with those bytes.</summary>
internal static class FuzzInput
{
    /// <summary>Decodes as <see cref="File.ReadAllText(string)"/> does: UTF-8 unless a byte order mark names
    /// another encoding, invalid bytes replaced.</summary>
    public static string Decode(ReadOnlySpan<byte> bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes.ToArray()), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
