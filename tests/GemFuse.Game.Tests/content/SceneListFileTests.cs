/*
 * Checks that the game content loads into the expected list of scenes, and that broken content
 * stops the load with a ContentException. Each test works on its own temporary copy of the shipped
 * content, which the constructor makes and Dispose deletes, since xUnit creates a new instance of
 * the class for every test case. The failing cases overwrite or delete one file in that copy, call
 * GameContent.Load and then compare the file, the field and the problem that the exception
 * carries.
 */
using GemFuse.Game.Content;
using GemFuse.Game.Scenes;

namespace GemFuse.Game.Tests.Content;

public sealed class SceneListFileTests : IDisposable
{
    /// <summary>
    /// The GUID gives each instance a folder of its own, so cases do not meet in one another's
    /// broken files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gemfuse-content-" + Guid.NewGuid().ToString("N"));

    public SceneListFileTests()
    {
        // A copy of the shipped content that each test breaks in its own way.
        ContentFolder.Copy(GameContentPaths.ShippedContentDirectory, _folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_shipped_scene_list_starts_with_the_loading_scene_and_the_title_then_the_levels_by_number()
    {
        var content = GameContent.Load(_folder);
        var scenes = GameScenes.CreateList(content);

        // Loading and Title come before the 100 levels, so level n sits at index n + 1: level 5 is
        // at index 6.
        Assert.Equal(102, scenes.Count);
        Assert.Equal(LoadingSceneBuilder.SceneName, scenes[0].Name);
        Assert.Equal(TitleSceneBuilder.SceneName, scenes[1].Name);
        Assert.Equal("Level01", scenes[2].Name);
        Assert.Equal("content/levels/Level05Boss.json", scenes[6].Path);
        Assert.Equal(100, content.LevelCount);
        Assert.Equal("Level30Boss", content.SceneOfLevel(30));
        Assert.Equal("Level100Boss", content.SceneOfLevel(100));
        // Levels are numbered from 1 to 100; a number just outside either end gives null instead
        // of an exception.
        Assert.Null(content.SceneOfLevel(101));
        Assert.Null(content.SceneOfLevel(0));
        Assert.All(Enumerable.Range(1, 100), n => Assert.Equal(n % 5 == 0, content.SceneOfLevel(n)!.EndsWith("Boss", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Fields are paths into the JSON, with entries counted from 0; text that does not parse at all
    /// is reported at the root, "$". The entry "../tuning" would lead from the levels folder to the
    /// tuning file, which exists, so it has to be refused as a name and not as a missing file.
    /// </summary>
    [Theory]
    [InlineData("""{ "scenes": ["Title", "Loading", "Level01"] }""", "$.scenes[0]", "build index 0 must be the scene 'Loading'")]
    [InlineData("""{ "scenes": ["Loading", "Level01", "Title"] }""", "$.scenes[1]", "build index 1 must be the scene 'Title'")]
    [InlineData("""{ "scenes": ["Loading", "Title", "Level01", "Level01"] }""", "$.scenes[3]", "'Level01' is listed twice")]
    [InlineData("""{ "scenes": ["Loading", "Title", "../tuning"] }""", "$.scenes[2]", "'../tuning' is no scene name")]
    [InlineData("""{ "scenes": ["Loading", "Title", 3] }""", "$.scenes[2]", "expected a scene name")]
    [InlineData("""{ "scenes": ["Loading", "Title"] }""", "$.scenes", "expected at least 3 entries")]
    [InlineData("""{ "levels": [] }""", "$.scenes", "missing")]
    [InlineData("""{ "scenes": ["Loading", "Title", "Level01", ] """, "$", "not valid JSON")]
    [InlineData("""{ "scenes": ["Loading", "Title", "Level999"] }""", "$.scenes[2]", "has no level file content/levels/Level999.json")]
    public void A_broken_scene_list_stops_the_start_with_one_message_naming_the_file_and_the_field(string text, string field, string problem)
    {
        File.WriteAllText(Path.Combine(_folder, "scenes.json"), text);

        var error = Assert.Throws<ContentException>(() => GameContent.Load(_folder));

        Assert.Equal(GameContentPaths.SceneListFile, error.File);
        Assert.Equal(field, error.Field);
        Assert.Contains(problem, error.Problem, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public void A_broken_level_file_of_a_listed_scene_stops_the_start_naming_that_file()
    {
        // The scene list stays intact here, so the error has to come from reading the level
        // itself; this text has a board but no gemPercent, which is the field reported.
        File.WriteAllText(Path.Combine(_folder, "levels", "Level07.json"), """{ "board": ["XXX"] }""");

        var error = Assert.Throws<ContentException>(() => GameContent.Load(_folder));

        Assert.Equal("content/levels/Level07.json", error.File);
        Assert.Equal("$.gemPercent", error.Field);
    }

    [Fact]
    public void A_missing_tuning_file_stops_the_start_naming_it()
    {
        File.Delete(Path.Combine(_folder, "tuning.json"));

        var error = Assert.Throws<ContentException>(() => GameContent.Load(_folder));

        Assert.Equal(GameContentPaths.TuningFile, error.File);
        Assert.Contains("cannot be read", error.Problem, StringComparison.Ordinal);
    }
}
