using GemFuse.Engine.Scenes;
using GemFuse.Game.Content;

namespace GemFuse.Game.Scenes;

/// <summary>
/// The game's scene list, from the content's scene list file: build index 0 is the loading scene a run starts in,
/// index 1 the title, and the level scenes follow (level number v at build index v + 1).
/// </summary>
public static class GameScenes
{
    /// <summary>The scenes of the content shipped next to the program.</summary>
    /// <exception cref="ContentException">The scene list, the tuning file or a level file is missing, unreadable or
    /// breaks a rule.</exception>
    public static SceneList CreateList() => CreateList(GameContent.LoadShipped());

    /// <summary>The scenes of content already loaded: the loading scene, the title, then the level scenes.</summary>
    public static SceneList CreateList(GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var scenes = new List<SceneDefinition> { LoadingSceneBuilder.Define(content), TitleSceneBuilder.Create() };
        for (var buildIndex = SceneListFile.FirstLevelBuildIndex; buildIndex < content.SceneList.Scenes.Count; buildIndex++)
        {
            scenes.Add(LevelSceneBuilder.Define(content.Levels[content.SceneList.Scenes[buildIndex]]));
        }

        return new SceneList(scenes);
    }
}
