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

    /// <summary>
    /// The content shipped with the program: next to it (and next to the tests), or, in a macOS app bundle, in the
    /// bundle's resources (GemFuse.app/Contents/Resources/content beside Contents/MacOS/gemfuse).
    /// </summary>
    public static string ShippedContentDirectory { get; } = FindShippedContent(AppContext.BaseDirectory);

    /// <summary>The shipped content folder of a program in <paramref name="programDirectory"/>.</summary>
    public static string FindShippedContent(string programDirectory)
    {
        var beside = Path.Combine(programDirectory, ContentFolderName);
        var inBundle = Path.GetFullPath(Path.Combine(programDirectory, "..", "Resources", ContentFolderName));
        return !Directory.Exists(beside) && Directory.Exists(inBundle) ? inBundle : beside;
    }

    /// <summary>The path by which the scene list knows the level file of scene <paramref name="sceneName"/>.</summary>
    public static string LevelPath(string sceneName) => LevelFolder + sceneName + ".json";

    /// <summary>Whether a scene's path is that of a level scene (built from a level file).</summary>
    public static bool IsLevelScene(string scenePath) =>
        scenePath.StartsWith(LevelFolder, StringComparison.Ordinal) && scenePath.EndsWith(".json", StringComparison.Ordinal);
}
