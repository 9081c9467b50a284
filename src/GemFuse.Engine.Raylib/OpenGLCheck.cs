namespace GemFuse.Engine.Raylib;

/// <summary>
/// Whether the display gives the window the OpenGL version raylib's renderer is built for. raylib takes the process
/// down when it cannot make that context, so the check runs on the display's connection before the window opens and
/// names what is missing instead.
/// </summary>
internal static class OpenGLCheck
{
    /// <summary>The core profile the renderer's shaders and buffers are written for.</summary>
    public const int NeededMajor = 3;

    /// <inheritdoc cref="NeededMajor"/>
    public const int NeededMinor = 3;

    private static string? _passedOn;

    /// <summary>None when a window on <paramref name="display"/> (the connection <see cref="DisplayProbe"/> opened)
    /// can draw; otherwise what is missing, as one line without a full stop.</summary>
    public static string? FindProblem(nint display)
    {
        if (display == 0 || !OperatingSystem.IsLinux())
        {
            // macOS gives every Mac it supports a 4.1 core context. Windows is not probed.
            return null;
        }

        // A driver does not lose its OpenGL while the game runs: one probe a display is enough.
        var name = Environment.GetEnvironmentVariable("DISPLAY") ?? string.Empty;
        if (string.Equals(name, _passedOn, StringComparison.Ordinal))
        {
            return null;
        }

        var problem = GlxProbe.FindProblem(display, name, NeededMajor, NeededMinor);
        if (problem is null)
        {
            _passedOn = name;
        }

        return problem;
    }
}
