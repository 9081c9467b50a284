/*
 * Checks that a log keeps working when one of its outputs does not: a full disk, a disposed
 * console writer, a named pipe where the log file should be. Each test hands the log a
 * StringWriter as its console, then judges it by the text that lands there or by the entries the
 * log keeps in memory.
 */
using GemFuse.Engine.Logging;

namespace GemFuse.Engine.Tests.Logs;

public sealed class GameLogTests
{
    [FullDeviceFact]
    public void A_log_file_on_a_full_disk_never_throws_and_says_so_once_on_the_console()
    {
        var console = new StringWriter();
        using var log = new GameLog(console);
        log.AttachFile("/dev/full");

        for (var i = 0; i < 3; i++)
        {
            log.Info("a line the disk cannot take");
            log.Warning("a warning the disk cannot take");
            log.Exception(new InvalidOperationException("boom"), "a failure the disk cannot take");
        }

        // Three rounds of three calls give nine entries in memory, but the notice about the file
        // must show up once, not once per failed write.
        var lines = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines, line => line.StartsWith("warning: the log file /dev/full cannot be written", StringComparison.Ordinal));
        Assert.Equal(3, lines.Count(line => line == "warning: a warning the disk cannot take"));
        Assert.Equal(9, log.Entries.Count);
    }

    [Fact]
    public void A_console_that_is_gone_takes_nothing_down()
    {
        var console = new StringWriter();
        // A disposed StringWriter throws on every write, so the warning below reaches a console
        // that fails.
        console.Dispose();
        using var log = new GameLog(console);

        log.Warning("nobody reads this");

        Assert.True(log.Contains(LogLevel.Warning, "nobody reads this"));
    }

    [Fact]
    public void A_named_pipe_as_the_log_file_is_not_opened_and_the_log_keeps_to_the_console()
    {
        var folder = Directory.CreateTempSubdirectory("gemfuse-log-").FullName;
        try
        {
            var pipe = Path.Combine(folder, "gemfuse.log");
            // Without a pipe, or off Linux, there is nothing to check and the test passes early.
            if (!SpecialFiles.TryMakeNamedPipe(pipe) || !OperatingSystem.IsLinux())
            {
                return;
            }

            var console = new StringWriter();
            using var log = new GameLog(console);
            // The open of a pipe waits for its reader, for ever when there is none.
            SpecialFiles.EndsWithin(10, () =>
            {
                log.AttachFile(pipe);
                log.Warning("still here");
                return true;
            });

            Assert.Equal(
                [$"warning: the log file {pipe} is a named pipe, not a regular file; warnings and errors go to this console only", "warning: still here"],
                console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
