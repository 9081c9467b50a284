namespace GemFuse.Engine.Raylib;

/// <summary>
/// Whether this machine gives the window the OpenGL version raylib's renderer is built for. raylib takes the process
/// down when it cannot make that context (on Linux and on Windows alike), so the check runs before the window opens
/// and names what is missing instead.
/// </summary>
public static class OpenGLCheck
{
    /// <summary>The core profile the renderer's shaders and buffers are written for.</summary>
    public const int NeededMajor = 3;

    /// <inheritdoc cref="NeededMajor"/>
    public const int NeededMinor = 3;

    private static string? _passedOn;

    /// <summary>None when a window here can draw; otherwise what is missing, as one line without a full stop.</summary>
    public static string? FindProblem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            // macOS gives every supported Mac a 4.1 core context; Windows reports a missing driver as a failed window.
            return null;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "no display for the window: DISPLAY is not set (--headless runs without one)";
        }

        // A driver does not lose its OpenGL while the game runs: one probe a display is enough.
        if (string.Equals(display, _passedOn, StringComparison.Ordinal))
        {
            return null;
        }

        var problem = GlxProbe.FindProblem(display, NeededMajor, NeededMinor);
        if (problem is null)
        {
            _passedOn = display;
        }

        return problem;
    }
}
