namespace GemFuse.Tests;

/// <summary>A theory that needs POSIX signals, skipped on Windows; with <see cref="Window"/>, also skipped without an
/// X display.</summary>
internal sealed class UnixTheoryAttribute : TheoryAttribute
{
    public UnixTheoryAttribute()
    {
        if (OperatingSystem.IsWindows())
        {
            Skip = "POSIX signals are sent only on Unix systems";
        }
    }

    /// <summary>The test opens the game's window.</summary>
    public bool Window
    {
        get => field;
        set
        {
            field = value;
            if (value && Skip is null && (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))))
            {
                Skip = "No X display: set DISPLAY (for example to an Xvfb server) to run the window tests.";
            }
        }
    }
}
