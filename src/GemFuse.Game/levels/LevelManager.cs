using GemFuse.Engine.Application;
using GemFuse.Engine.Scenes;

namespace GemFuse.Game.Levels;

/// <summary>The state of the level being played: whether touches may start a chain, popups, the end, settings.</summary>
public sealed class LevelManager : Component, IApplicationPauseHandler
{
    public static LevelManager? Instance { get; private set; }

    public bool isGamePlayable;
    public bool isGameFinished;
    public bool isLevelCompleted;
    public bool isGainedThisLevelCoin;
    public bool isPlayingTutorial;
    public bool isPlayingBossLevel;
    public bool isInMenu;
    public int totalPlayedLevel = 1;
    public List<GameObject> activePopUps = [];
    public bool isAudio = true;
    public bool isVibration = true;
    public bool _isCompleteEventSent;
    public bool isGamePause;

    public void PopUpOpened(GameObject popUp)
    {
        activePopUps.Add(popUp);
        isInMenu = true;
    }

    public void PopUpClosed(GameObject popUp)
    {
        activePopUps.Remove(popUp);
        if (activePopUps.Count == 0)
        {
            isInMenu = false;
        }
    }

    public void AssignSettings()
    {
        isVibration = Settings.GetInt("isVibration", 1) == 1;
        isAudio = Settings.GetInt("isAudio", 1) == 1;
    }

    public void OnApplicationPause(bool paused)
    {
        _ = paused;
    }

    protected override void Awake()
    {
        if (Exists(Instance))
        {
            Destroy(GameObject);
            return;
        }

        Instance = this;
        totalPlayedLevel = Settings.GetInt("totalPlayedLevel", 1);
        AssignSettings();
    }
}
