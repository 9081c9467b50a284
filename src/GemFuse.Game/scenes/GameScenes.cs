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
    public static SceneList CreateList() => GameContent.LoadShipped().CreateSceneList();

    /// <summary>The scenes of content already loaded.</summary>
    public static SceneList CreateList(GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return content.CreateSceneList();
    }
}
