namespace GemFuse.Engine.Storage;

/// <summary>Where the player's data (settings, log) lives on this machine.</summary>
public static class DataFolder
{
    /// <summary>
    /// The full path of the data folder: <paramref name="overrideDirectory"/> when given (the --data-dir option);
    /// otherwise $XDG_DATA_HOME/gemfuse or ~/.local/share/gemfuse on Linux, %LOCALAPPDATA%\GemFuse on Windows and
    /// ~/Library/Application Support/GemFuse on macOS. The folder is not created here.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="overrideDirectory"/> is empty or not a valid path.</exception>
    /// <exception cref="InvalidOperationException">No home folder is known and no folder was given.</exception>
    public static string Resolve(string? overrideDirectory) =>
        Resolve(overrideDirectory, CurrentPlatform(), Environment.GetEnvironmentVariable, Environment.GetFolderPath);

    internal static string Resolve(
        string? overrideDirectory,
        DataFolderPlatform platform,
        Func<string, string?> environment,
        Func<Environment.SpecialFolder, string> specialFolder)
    {
        if (overrideDirectory is not null)
        {
            if (string.IsNullOrWhiteSpace(overrideDirectory))
            {
                throw new ArgumentException("The data folder must not be empty.", nameof(overrideDirectory));
            }

            return Path.GetFullPath(overrideDirectory);
        }

        switch (platform)
        {
            case DataFolderPlatform.Windows:
                return Path.Combine(RequireFolder(specialFolder(Environment.SpecialFolder.LocalApplicationData), "local application data"), "GemFuse");
            case DataFolderPlatform.MacOS:
                return Path.Combine(Home(specialFolder), "Library", "Application Support", "GemFuse");
            default:
                // The XDG rules ignore a relative XDG_DATA_HOME.
                var xdg = environment("XDG_DATA_HOME");
                var dataHome = !string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)
                    ? xdg
                    : Path.Combine(Home(specialFolder), ".local", "share");
                return Path.Combine(dataHome, "gemfuse");
        }
    }

    private static DataFolderPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? DataFolderPlatform.Windows
        : OperatingSystem.IsMacOS() ? DataFolderPlatform.MacOS
        : DataFolderPlatform.Unix;

    private static string Home(Func<Environment.SpecialFolder, string> specialFolder) =>
        RequireFolder(specialFolder(Environment.SpecialFolder.UserProfile), "home");

    // The system folders come back fully qualified; an empty or relative one means the system does not know it.
    private static string RequireFolder(string folder, string what) =>
        string.IsNullOrEmpty(folder) || !Path.IsPathFullyQualified(folder)
            ? throw new InvalidOperationException($"The {what} folder is not known; choose a data folder with --data-dir.")
            : folder;
}
