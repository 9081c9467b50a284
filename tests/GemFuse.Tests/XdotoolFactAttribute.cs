namespace GemFuse.Tests;

/// <summary>
/// A test that drives a real window with the X server's test input through xdotool: skipped without a display
/// (DISPLAY) or without xdotool on the PATH.
/// </summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No X display: set DISPLAY (for example to an Xvfb server) to run the window tests.";
        }
        else if (FindXdotool() is null)
        {
            Skip = "xdotool is not installed; it presses the mouse for the window tests (apt-get install xdotool).";
        }
    }

    /// <summary>The xdotool program on the PATH, or none.</summary>
    public static string? FindXdotool()
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? string.Empty;
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, "xdotool");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
