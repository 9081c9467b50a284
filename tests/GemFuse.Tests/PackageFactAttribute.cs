namespace GemFuse.Tests;

/// <summary>
/// A test of the published package as its own program: runs when GEMFUSE_PACKAGE names the package's folder (CI
/// publishes one) and an X display is set; skipped otherwise.
/// </summary>
public sealed class PackageFactAttribute : FactAttribute
{
    public const string Variable = "GEMFUSE_PACKAGE";

    public PackageFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable)))
        {
            Skip = $"No package: set {Variable} to a folder made by dotnet publish src/GemFuse -c Release -r RID.";
        }
        else if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No X display: set DISPLAY (for example to an Xvfb server) to run the package.";
        }
    }
}
