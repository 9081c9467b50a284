namespace GemFuse.Tests;

/// <summary>A theory that needs POSIX signals, skipped on Windows.</summary>
internal sealed class UnixTheoryAttribute : TheoryAttribute
{
    public UnixTheoryAttribute()
    {
        if (OperatingSystem.IsWindows())
        {
            Skip = "POSIX signals are sent only on Unix systems";
        }
    }
}
