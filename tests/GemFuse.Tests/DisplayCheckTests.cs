/*
 * Starts a windowed run with an unusable DISPLAY and expects a single readable error line and exit
 * code 1 instead of a crash. It does nothing on systems other than Linux.
 */
namespace GemFuse.Tests;

[Collection(ProcessEnvironmentCollection.Name)]
public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData("", "DISPLAY is not set")]
    [InlineData(":4711", "cannot open the display ':4711'")]
    public void Without_a_display_a_window_run_ends_in_one_line_and_exit_code_1(string display, string expected)
    {
        // The window backend would take the whole process down here, which is what the check prevents.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var temp = new TempDirectory();
        var saved = Environment.GetEnvironmentVariable("DISPLAY");
        // The variable belongs to the whole process and the program runs inside it, so the old
        // value is put back in the finally block even if the run throws.
        Environment.SetEnvironmentVariable("DISPLAY", display);
        ProgramRun run;
        try
        {
            run = ProgramRun.Of("--frames", "1", "--data-dir", temp.Path);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved);
        }

        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith($"gemfuse: could not start: no display for the window: {expected}", line, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", run.Error, StringComparison.Ordinal);
    }
}
