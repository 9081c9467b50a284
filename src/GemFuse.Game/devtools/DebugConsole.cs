using GemFuse.Engine;
using GemFuse.Engine.Scenes;
using GemFuse.Game.Levels;

namespace GemFuse.Game.Devtools;

/// <summary>Holds the developer console: the first one of the run stays across scenes, later copies remove themselves.</summary>
public sealed class DebugConsole : Component
{
    /// <summary>The live DebugConsole of the game running on this thread, or none.</summary>
    public static DebugConsole? Instance => GameHost.Current?.Instances.Find<DebugConsole>();

    protected override void Awake()
    {
        if (ABManager.Instance is not { isShowDebugMenu: true })
        {
            GameObject.SetActive(false);
            return;
        }

        if (!Exists(Host.Instances.Find<DebugConsole>()))
        {
            Host.Instances.Set(this);
            DontDestroyOnLoad(GameObject);
        }
        else
        {
            Destroy(GameObject);
        }
    }
}
