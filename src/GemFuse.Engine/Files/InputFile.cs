using System.Globalization;

namespace GemFuse.Engine.Files;

/// <summary>
/// Opens the files the program reads (content, traces, remote values, curves) so that no file can hang it or fill
/// its memory: a named pipe or a device is refused before it is opened, and no more than the file's limit is read,
/// whatever its length says (a device's says nothing).
/// </summary>
public static class InputFile
{
    /// <summary>A stream over the file at <paramref name="path"/> that refuses to read past <paramref name="maxBytes"/>.</summary>
    /// <param name="path">The file.</param>
    /// <param name="maxBytes">The most the file may hold.</param>
    /// <param name="what">What the file is, for messages: "a trace", "a content file".</param>
    /// <exception cref="InputFileException">The file is no regular file or larger than <paramref name="maxBytes"/>
    /// (also raised by the stream's reads).</exception>
    /// <exception cref="IOException">The file cannot be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static Stream OpenRead(string path, long maxBytes, string what)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(what);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        if (FileKind.FindNotRegular(path) is { } kind)
        {
            throw new InputFileException($"is {kind}, not a regular file; {what} must be one");
        }

        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (stream.CanSeek && stream.Length > maxBytes)
        {
            stream.Dispose();
            throw TooLarge(maxBytes, what);
        }

        return new LimitedStream(stream, maxBytes, what);
    }

    /// <summary>The text of the file (UTF-8 unless a byte order mark says otherwise), read as <see cref="OpenRead"/> does.</summary>
    /// <exception cref="InputFileException">The file is no regular file or larger than <paramref name="maxBytes"/>.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static string ReadAllText(string path, long maxBytes, string what)
    {
        using var reader = new StreamReader(OpenRead(path, maxBytes, what), detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>A size as people read it: "1 MiB", "512 KiB", "300 bytes".</summary>
    public static string DescribeSize(long bytes) =>
        bytes >= 1024 * 1024 && bytes % (1024 * 1024) == 0 ? string.Create(CultureInfo.InvariantCulture, $"{bytes / 1024 / 1024} MiB")
        : bytes >= 1024 && bytes % 1024 == 0 ? string.Create(CultureInfo.InvariantCulture, $"{bytes / 1024} KiB")
        : string.Create(CultureInfo.InvariantCulture, $"{bytes} bytes");

    private static InputFileException TooLarge(long maxBytes, string what) =>
        new($"is larger than {DescribeSize(maxBytes)}, the most {what} may be");

    /// <summary>Reads on until the limit, then refuses: a file that grows while it is read, or a device on a system
    /// that was not asked for the kind of the file, ends there.</summary>
    private sealed class LimitedStream(FileStream inner, long maxBytes, string what) : Stream
    {
        private long _read;

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => _read;
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            // One byte past the limit is asked for, so that a file of exactly the limit still reads to its end.
            var wanted = (int)Math.Min(buffer.Length, maxBytes + 1 - _read);
            var read = inner.Read(buffer[..wanted]);
            _read += read;
            return _read > maxBytes ? throw TooLarge(maxBytes, what) : read;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                inner.Dispose();
            }

            base.Dispose(disposing);
        }
    }
}
