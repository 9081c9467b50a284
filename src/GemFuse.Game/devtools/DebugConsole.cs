using GemFuse.Engine.Scenes;
using GemFuse.Game.Levels;

namespace GemFuse.Game.Devtools;

/// <summary>Holds the developer console: the first one of the run stays across scenes, later copies remove themselves.</summary>
public sealed class DebugConsole : Component
{
    public static DebugConsole? Instance { get; private set; }

    protected override void Awake()
    {
        if (ABManager.Instance is not { isShowDebugMenu: true })
        {
            GameObject.SetActive(false);
            return;
        }

        if (!Exists(Instance))
        {
            Instance = this;
            DontDestroyOnLoad(GameObject);
        }
        else
        {
            Destroy(GameObject);
        }
    }
}
