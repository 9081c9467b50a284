/*
 * Checks how DataFolder.Resolve picks the data folder: an explicit folder first, otherwise a
 * default for the platform. The platform, the environment lookup and the folder lookup are passed
 * in, so most cases do not depend on the machine's settings. Path rules still come from the
 * running system, which is why two tests return early on some systems.
 */
using GemFuse.Engine.Storage;

namespace GemFuse.Engine.Tests.Storage;

public sealed class DataFolderTests
{
    private const string Home = "/home/player";

    /// <summary>
    /// Null, empty and relative values of XDG_DATA_HOME fall back to the default under home; only
    /// an absolute path is used.
    /// </summary>
    [Theory]
    [InlineData(null, "/home/player/.local/share/gemfuse")]
    [InlineData("", "/home/player/.local/share/gemfuse")]
    [InlineData("relative/data", "/home/player/.local/share/gemfuse")]
    [InlineData("/srv/xdg", "/srv/xdg/gemfuse")]
    public void Linux_uses_an_absolute_xdg_data_home_or_the_default_under_home(string? xdgDataHome, string expected)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var resolved = DataFolder.Resolve(null, DataFolderPlatform.Unix, Environment(xdgDataHome), Folders);
        Assert.Equal(expected, resolved);
    }

    [Fact]
    public void MacOS_uses_application_support()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        Assert.Equal("/home/player/Library/Application Support/GemFuse", DataFolder.Resolve(null, DataFolderPlatform.MacOS, Environment(null), Folders));
    }

    [Fact]
    public void A_given_folder_wins_and_becomes_a_full_path()
    {
        // XDG_DATA_HOME is set to a usable path here, to show that the given folder takes
        // precedence over it.
        var resolved = DataFolder.Resolve("saves", DataFolderPlatform.Unix, Environment("/srv/xdg"), Folders);
        Assert.Equal(Path.GetFullPath("saves"), resolved);
        // This overload gets no lookups, so the result depends on the machine; only its being a
        // full path can be checked.
        Assert.True(Path.IsPathFullyQualified(DataFolder.Resolve(null)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void An_empty_given_folder_is_refused(string given) =>
        Assert.Throws<ArgumentException>(() => DataFolder.Resolve(given));

    [Fact]
    public void No_home_folder_asks_for_a_data_folder()
    {
        // The folder lookup answers with an empty string, so there is no home to build on, and the
        // message has to name the option that helps.
        var error = Assert.Throws<InvalidOperationException>(() => DataFolder.Resolve(null, DataFolderPlatform.Unix, Environment(null), _ => string.Empty));
        Assert.Contains("--data-dir", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Resolving_creates_nothing()
    {
        // The random name makes sure that the folder does not exist beforehand.
        var missing = Path.Combine(Path.GetTempPath(), "gemfuse-test-" + Guid.NewGuid().ToString("N"));
        Assert.Equal(missing, DataFolder.Resolve(missing));
        Assert.False(Directory.Exists(missing));
    }

    /// <summary>
    /// Answers for one variable and reports others as unset, so a case cannot pick up the real
    /// environment.
    /// </summary>
    private static Func<string, string?> Environment(string? xdgDataHome) =>
        name => name == "XDG_DATA_HOME" ? xdgDataHome : null;

    /// <summary>
    /// Only the user profile has a value. A resolver that relied on another special folder would
    /// get an empty string and miss the expected path.
    /// </summary>
    private static string Folders(System.Environment.SpecialFolder folder) =>
        folder == System.Environment.SpecialFolder.UserProfile ? Home : string.Empty;
}
