/*
 * Checks that InputFile refuses what it should not read: pipes, endless devices and files over a
 * byte limit, each with an InputFileException. The limit is tested both on a file's size at the
 * start and on a stream whose file grows after opening. Reads that could hang run under a time
 * limit.
 */
using GemFuse.Engine.Files;

namespace GemFuse.Engine.Tests.Files;

public sealed class InputFileTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test case, so each has a folder of its own, which
    /// Dispose removes.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("gemfuse-input-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_named_pipe_is_refused_before_it_is_opened()
    {
        var pipe = Path.Combine(_folder, "pipe.json");
        // Where no pipe can be made, or off Linux, the test passes without checking anything.
        if (!SpecialFiles.TryMakeNamedPipe(pipe) || !OperatingSystem.IsLinux())
        {
            return;
        }

        // Opening a pipe for reading normally blocks until a writer appears, so without the limit
        // of 10 a regression would hang the run instead of failing it.
        var refused = SpecialFiles.EndsWithin(10, () => Assert.Throws<InputFileException>(() => InputFile.ReadAllText(pipe, 1024, "a test file")));

        Assert.Equal("is a named pipe, not a regular file; a test file must be one", refused.Message);
    }

    [Fact]
    public void An_endless_device_is_refused_and_never_read_into_memory()
    {
        if (SpecialFiles.EndlessDevice is not { } device)
        {
            return;
        }

        var refused = SpecialFiles.EndsWithin(10, () => Assert.Throws<InputFileException>(() => InputFile.ReadAllText(device, 1024, "a test file")));

        Assert.Contains("a test file", refused.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The limit is inclusive: 1024 bytes pass at 1024 and 1025 do not. The message states the
    /// limit, not the file's size, in the largest fitting unit: 2 * 1024 * 1024 reads as 2 MiB.
    /// </summary>
    [Theory]
    [InlineData(1024, 1024, null)]
    [InlineData(1025, 1024, "is larger than 1 KiB, the most a test file may be")]
    [InlineData(3 * 1024 * 1024, 2 * 1024 * 1024, "is larger than 2 MiB, the most a test file may be")]
    public void A_file_is_read_up_to_its_limit_and_refused_past_it(int length, int limit, string? expected)
    {
        var file = Path.Combine(_folder, "data.txt");
        // The letter takes one byte in UTF-8, so the length in characters equals the size in
        // bytes.
        File.WriteAllText(file, new string('a', length));

        if (expected is null)
        {
            Assert.Equal(length, InputFile.ReadAllText(file, limit, "a test file").Length);
        }
        else
        {
            Assert.Equal(expected, Assert.Throws<InputFileException>(() => InputFile.ReadAllText(file, limit, "a test file")).Message);
        }
    }

    [Fact]
    public void A_file_that_grows_past_its_limit_while_it_is_read_is_refused_there()
    {
        var file = Path.Combine(_folder, "growing.txt");
        File.WriteAllText(file, "short");
        // The file holds 5 bytes at this point, under the limit of 10, so opening succeeds and
        // only the reading can fail.
        using var stream = InputFile.OpenRead(file, 10, "a test file");
        // Brings the file to 105 bytes while the stream is open; on Windows this works only if the
        // stream shares the file for writing.
        File.AppendAllText(file, new string('b', 100));

        var buffer = new byte[64];
        Assert.Throws<InputFileException>(() =>
        {
            // If the limit were not enforced, the loop would end normally at the end of the file
            // and the assertion would fail.
            while (stream.Read(buffer) > 0)
            {
            }
        });
    }
}
