namespace GemFuse.Engine.Raylib.Tests;

/// <summary>A test that opens a window: skipped on Linux when no X display is set (DISPLAY).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!HasDisplay)
        {
            Skip = "No graphical display: set DISPLAY (for example to an Xvfb server) to run the window tests.";
        }
    }

    public static bool HasDisplay =>
        !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
}
