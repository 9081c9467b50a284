using GemFuse.Game.Levels;

namespace GemFuse.Game.Content;

/// <summary>
/// Everything the game reads from its content folder at start: the scene list, the tuning file and the level file
/// of every level scene. Loading it checks every file; a broken one stops the start with one message that names the
/// file and the field.
/// </summary>
public sealed class GameContent
{
    private GameContent(string directory, SceneListFile sceneList, TuningFile tuning, IReadOnlyDictionary<string, LevelFile> levels)
    {
        Directory = directory;
        SceneList = sceneList;
        Tuning = tuning;
        Levels = levels;
    }

    /// <summary>The content folder it was read from.</summary>
    public string Directory { get; }

    public SceneListFile SceneList { get; }

    public TuningFile Tuning { get; }

    /// <summary>The level file of every level scene, by scene name.</summary>
    public IReadOnlyDictionary<string, LevelFile> Levels { get; }

    /// <summary>The highest level number the scene list has a scene for.</summary>
    public int LevelCount => SceneList.Scenes.Count - SceneListFile.FirstLevelBuildIndex;

    /// <summary>The content shipped next to the program.</summary>
    /// <exception cref="ContentException">A file is missing, unreadable or breaks a rule.</exception>
    public static GameContent LoadShipped() => Load(GameContentPaths.ShippedContentDirectory);

    /// <exception cref="ContentException">A file is missing, unreadable or breaks a rule.</exception>
    public static GameContent Load(string contentDirectory)
    {
        ArgumentNullException.ThrowIfNull(contentDirectory);
        var sceneList = SceneListFile.Load(Path.Combine(contentDirectory, "scenes.json"), GameContentPaths.SceneListFile);
        var tuning = TuningFile.Load(Path.Combine(contentDirectory, "tuning.json"), GameContentPaths.TuningFile);
        var levels = new Dictionary<string, LevelFile>(StringComparer.Ordinal);
        for (var buildIndex = SceneListFile.FirstLevelBuildIndex; buildIndex < sceneList.Scenes.Count; buildIndex++)
        {
            var name = sceneList.Scenes[buildIndex];
            var file = LevelFilePath(contentDirectory, name);
            if (!File.Exists(file))
            {
                throw new ContentException(sceneList.Path, SceneListFile.EntryPath(buildIndex), $"the level scene '{name}' has no level file {GameContentPaths.LevelPath(name)}");
            }

            levels[name] = LevelFileLoader.Load(file, GameContentPaths.LevelPath(name));
        }

        return new GameContent(contentDirectory, sceneList, tuning, levels);
    }

    /// <summary>Where the level file of scene <paramref name="sceneName"/> lies in <paramref name="contentDirectory"/>.</summary>
    public static string LevelFilePath(string contentDirectory, string sceneName) =>
        Path.Combine(contentDirectory, "levels", sceneName + ".json");

    /// <summary>The scene name of level number <paramref name="level"/>; none past the scene list.</summary>
    public string? SceneOfLevel(int level)
    {
        var buildIndex = level + 1;
        return buildIndex >= SceneListFile.FirstLevelBuildIndex && buildIndex < SceneList.Scenes.Count ? SceneList.Scenes[buildIndex] : null;
    }
}
