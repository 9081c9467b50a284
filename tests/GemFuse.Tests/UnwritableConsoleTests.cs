using System.Diagnostics;

namespace GemFuse.Tests;

/// <summary>The program as a real process whose standard output and error go to /dev/full, where every write fails:
/// a command still ends with its own exit code, not with a stack trace and the runtime's abort (134).</summary>
[Collection(GameRunCollection.Name)]
public sealed class UnwritableConsoleTests
{
    [Theory]
    [InlineData(0, "--help")]
    [InlineData(0, "bot", "--help")]
    [InlineData(2, "--seed", "x")]
    [InlineData(2, "--bogus")]
    [InlineData(1, "replay", "/dev/null")]
    [InlineData(0, "levels", "check")]
    public void A_command_whose_console_cannot_be_written_ends_with_its_own_exit_code(int expected, params string[] args)
    {
        if (!File.Exists("/dev/full"))
        {
            // Only where a device refuses every write as a full disk does.
            return;
        }

        Assert.Equal(expected, RunIntoFullDevice(args));
    }

    /// <summary>Runs the program with both console streams on /dev/full; returns its exit code.</summary>
    private static int RunIntoFullDevice(string[] args)
    {
        var start = new ProcessStartInfo("/bin/sh") { UseShellExecute = false };
        foreach (var argument in (string[])["-c", "exec \"$@\" >/dev/full 2>/dev/full", "sh", ProgramProcess.DotnetHost(), "exec", Path.Combine(AppContext.BaseDirectory, "gemfuse.dll"), .. args])
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("The program did not start.");
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill();
            throw new TimeoutException("The program did not end within 60 s.");
        }

        return process.ExitCode;
    }
}
