namespace GemFuse.Tests;

/// <summary>
/// A test that drives a real window with the X server's test input through xdotool: skipped without a display
/// (DISPLAY), without xdotool on the PATH, or without the other program it names in <see cref="AlsoNeeds"/>.
/// </summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    private readonly string? _alsoNeeds;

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

    /// <summary>Another program the test runs, with the package that has it, such as "xmessage (x11-utils)".</summary>
    public string? AlsoNeeds
    {
        get => _alsoNeeds;
        init
        {
            _alsoNeeds = value;
            if (Skip is null && value is not null && FindProgram(value.Split(' ')[0]) is null)
            {
                Skip = $"{value} is not installed; the test needs it.";
            }
        }
    }

    /// <summary>The xdotool program on the PATH, or none.</summary>
    public static string? FindXdotool() => FindProgram("xdotool");

    /// <summary>A program on the PATH, or none.</summary>
    public static string? FindProgram(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? string.Empty;
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
