using GemFuse.Game.Scenes;

namespace GemFuse.Game.Tests.Scenes;

public sealed class GameContentPathsTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "gemfuse-paths-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// A package keeps its content next to the program; a macOS app bundle keeps the program in Contents/MacOS and the
    /// content in Contents/Resources. Content next to the program wins, and with none anywhere the path named (in the
    /// error that follows) is the one next to the program.
    /// </summary>
    [Theory]
    [InlineData(new[] { "MacOS/content" }, "MacOS/content")]
    [InlineData(new[] { "Resources/content" }, "Resources/content")]
    [InlineData(new[] { "MacOS/content", "Resources/content" }, "MacOS/content")]
    [InlineData(new string[0], "MacOS/content")]
    public void The_shipped_content_is_found_next_to_the_program_or_in_its_bundles_resources(string[] folders, string expected)
    {
        foreach (var folder in folders)
        {
            Directory.CreateDirectory(Path.Combine(_root, folder));
        }

        Directory.CreateDirectory(Path.Combine(_root, "MacOS"));
        var programDirectory = Path.Combine(_root, "MacOS") + Path.DirectorySeparatorChar;

        Assert.Equal(Path.Combine(_root, expected.Replace('/', Path.DirectorySeparatorChar)), GameContentPaths.FindShippedContent(programDirectory));
    }
}
