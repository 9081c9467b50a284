namespace GemFuse.Game.Scenes;

/// <summary>Where the game's content lives, as the scene list and the level scenes name it.</summary>
public static class GameContentPaths
{
    /// <summary>The content folder's name, next to the program.</summary>
    public const string ContentFolderName = "content";

    public const string SceneListFile = "content/scenes.json";
    public const string TuningFile = "content/tuning.json";

    /// <summary>Level files: content/levels/&lt;scene name&gt;.json.</summary>
    public const string LevelFolder = "content/levels/";

    /// <summary>The content shipped next to the program (and next to the tests).</summary>
    public static string ShippedContentDirectory => Path.Combine(AppContext.BaseDirectory, ContentFolderName);

    /// <summary>The path by which the scene list knows the level file of scene <paramref name="sceneName"/>.</summary>
    public static string LevelPath(string sceneName) => LevelFolder + sceneName + ".json";

    /// <summary>Whether a scene's path is that of a level scene (built from a level file).</summary>
    public static bool IsLevelScene(string scenePath) =>
        scenePath.StartsWith(LevelFolder, StringComparison.Ordinal) && scenePath.EndsWith(".json", StringComparison.Ordinal);
}
