using GemFuse.Engine.Scenes;

namespace GemFuse.Game.Scenes;

/// <summary>Moves on to the next scene of the list a set time after its first frame; the title scene uses it.</summary>
public sealed class NextSceneTimer : Component
{
    /// <summary>Seconds of game time from the first frame to the load.</summary>
    public float delaySeconds = 1.5f;

    /// <summary>Loads the scene after the active one, if the list has one.</summary>
    public void LoadNext()
    {
        var next = Host.Scenes.ActiveScene.BuildIndex + 1;
        if (next > 0 && next < Host.Scenes.SceneList.Count)
        {
            Host.Scenes.LoadScene(next);
        }
    }

    protected override void Start() => Invoke(LoadNext, delaySeconds);
}
