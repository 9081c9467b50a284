using GemFuse.Engine.Application;
using GemFuse.Engine.Scenes;
using GemFuse.Game.Economy;
using GemFuse.Game.Services;
using GemFuse.Game.Ui;

namespace GemFuse.Game.Levels;

/// <summary>
/// The state of the level being played: whether touches may start a chain, popups, the end, the played-level count
/// and the sound and vibration settings. It reports the level's start, completion and failure, moves on to the next
/// level, and settles a finished level when the application is paused (focus lost, minimised, closing) or resumed.
/// </summary>
public sealed class LevelManager : Component, IApplicationPauseHandler
{
    public const string TotalPlayedLevelKey = "totalPlayedLevel";
    public const string AudioKey = "isAudio";
    public const string VibrationKey = "isVibration";

    public static LevelManager? Instance { get; private set; }

    public LevelHelper? currentLevelHelper;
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
    public UIManager? _uIManager;
    public ABManager? _aBManager;
    public ScenesManager? _scenesManager;
    public bool _isCompleteEventSent;
    public bool isGamePause;
    public float targetFrameRate;

    public void GameStart() => Vantor.LevelStarted(totalPlayedLevel, null);

    public void LevelComplete()
    {
        _isCompleteEventSent = true;
        Vantor.LevelCompleted(totalPlayedLevel, null);
    }

    public void LevelFail()
    {
        _isCompleteEventSent = true;
        Vantor.LevelFailed(totalPlayedLevel, null);
    }

    /// <summary>Advances (unless the pause handler already did) and loads the level at the new position.</summary>
    public void GetNextLevel()
    {
        if (!isGamePause)
        {
            IncreaseLevelIndex();
        }

        (_scenesManager ?? ScenesManager.Instance)?.LoadScene();
    }

    /// <summary>One more level played, stored; the level position moves on by one, stored too.</summary>
    public void IncreaseLevelIndex()
    {
        totalPlayedLevel++;
        Settings.SetInt(TotalPlayedLevelKey, totalPlayedLevel);
        (_scenesManager ?? ScenesManager.Instance)?.IncreaseLevelIndex();
    }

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

    /// <summary>Re-reads the stored sound and vibration settings; anything stored but 1 reads as off.</summary>
    public void AssignSettings()
    {
        isVibration = Settings.GetInt(VibrationKey, 1) == 1;
        isAudio = Settings.GetInt(AudioKey, 1) == 1;
    }

    /// <summary>
    /// Pause and resume are handled alike. A lost level costs a heart on every notice; a won one is settled once:
    /// its reward paid unless already paid, its completion sent, the counters advanced, so that a later press of the
    /// next-level button only loads the next level.
    /// </summary>
    public void OnApplicationPause(bool paused)
    {
        if (!isGameFinished)
        {
            return;
        }

        var wallet = ScoreManager.Instance;
        if (!isLevelCompleted)
        {
            wallet?.UpdateHeart(-1);
            return;
        }

        if (isGamePause)
        {
            return;
        }

        isGamePause = true;
        if (!isGainedThisLevelCoin && wallet is not null)
        {
            wallet.UpdateCoin(wallet.thisLevelReward);
        }

        LevelComplete();
        IncreaseLevelIndex();
    }

    protected override void Awake()
    {
        if (Exists(Instance))
        {
            Destroy(GameObject);
            return;
        }

        Instance = this;
        totalPlayedLevel = Settings.GetInt(TotalPlayedLevelKey, 1);
        AssignSettings();
    }

    protected override void Start()
    {
        _aBManager = ABManager.Instance;
        _uIManager = UIManager.Instance;
        _scenesManager = ScenesManager.Instance;
        _uIManager?.AssignToggleSettings();
        GameStart();
    }
}
