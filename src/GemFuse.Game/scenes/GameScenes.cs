using GemFuse.Engine.Scenes;

namespace GemFuse.Game.Scenes;

/// <summary>The game's scene list. Build index 0 is the scene a run starts in.</summary>
public static class GameScenes
{
    public static SceneList CreateList() => new([TitleSceneBuilder.Create()]);
}
