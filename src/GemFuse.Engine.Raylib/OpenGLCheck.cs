namespace GemFuse.Engine.Raylib;

/// <summary>
/// Whether the display gives the window the OpenGL version raylib's renderer is built for. raylib takes the process
/// down when it cannot make that context (on Linux and Windows alike), so the check runs before the window opens (on
/// Linux on the display's connection) and names what is missing instead.
/// </summary>
internal static class OpenGLCheck
{
    /// <summary>The core profile the renderer's shaders and buffers are written for.</summary>
    public const int NeededMajor = 3;

    /// <inheritdoc cref="NeededMajor"/>
    public const int NeededMinor = 3;

    private static string? _passedOn;

    /// <summary>None when a window on <paramref name="display"/> (the X connection <see cref="DisplayProbe"/> opened;
    /// none on Windows) can draw; otherwise what is missing, as one line without a full stop.</summary>
    public static string? FindProblem(nint display)
    {
        var windows = OperatingSystem.IsWindows();
        if (!windows && (display == 0 || !OperatingSystem.IsLinux()))
        {
            // macOS gives every Mac it supports a 4.1 core context.
            return null;
        }

        // A driver does not lose its OpenGL while the game runs: one probe a display is enough.
        var name = windows ? "Windows" : Environment.GetEnvironmentVariable("DISPLAY") ?? string.Empty;
        if (string.Equals(name, _passedOn, StringComparison.Ordinal))
        {
            return null;
        }

        var problem = windows ? FindWindowsProblem() : GlxProbe.FindProblem(display, name, NeededMajor, NeededMinor);
        if (problem is null)
        {
            _passedOn = name;
        }

        return problem;
    }

    private static string? FindWindowsProblem()
    {
        try
        {
            return WglProbe.FindProblem(NeededMajor, NeededMinor);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // A system without these libraries is no Windows the probe knows: the window decides.
            return null;
        }
    }
}
