namespace GemFuse.Tests;

/// <summary>
/// A machine whose OpenGL is older than the renderer's, or that has no OpenGL driver at all, started as its own
/// process with Mesa's software renderer held to that: raylib would take the process down with a segmentation fault,
/// the check ends it with one line instead, the same in the log.
/// </summary>
public sealed class OpenGLCheckTests
{
    [Theory]
    [InlineData("OpenGL 2.1", "the graphics driver offers OpenGL 2.1")]
    [InlineData("OpenGL 3.2", "the graphics driver offers OpenGL 3.2")]
    [InlineData("no driver", "the graphics driver gives no OpenGL context")]
    public void Without_the_needed_OpenGL_the_window_run_ends_in_one_line_and_exit_code_1(string machine, string expected)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return;
        }

        using var data = new TempDirectory();
        using var drivers = new TempDirectory();
        var environment = new Dictionary<string, string?> { ["LIBGL_ALWAYS_SOFTWARE"] = "1" };
        if (machine == "no driver")
        {
            // The driver folder is empty: libGL finds no driver to load.
            environment["LIBGL_DRIVERS_PATH"] = drivers.Path;
        }
        else
        {
            environment["MESA_GL_VERSION_OVERRIDE"] = machine["OpenGL ".Length..];
        }

        var run = ProgramProcess.Run(environment, "--data-dir", data.Path, "--size", "360x640", "--frames", "5");

        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}; stderr: {run.Error}");
        // Mesa's loader says on its own lines ("libGL error: ...") which driver it could not load.
        var line = Assert.Single(run.ErrorLines, l => !l.StartsWith("libGL", StringComparison.Ordinal));
        Assert.StartsWith($"gemfuse: could not start: {expected}", line, StringComparison.Ordinal);
        Assert.EndsWith("the game needs OpenGL 3.3 to draw", line, StringComparison.Ordinal);
        var log = File.ReadAllLines(Path.Combine(data.Path, GameLauncher.LogFileName));
        var failure = Assert.Single(log, l => !l.Contains(" starting; ", StringComparison.Ordinal));
        Assert.EndsWith($"Run failed: {line["gemfuse: could not start: ".Length..]}", failure, StringComparison.Ordinal);
    }
}
