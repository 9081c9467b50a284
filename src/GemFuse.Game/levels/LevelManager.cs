using GemFuse.Engine.Application;
using GemFuse.Engine.Scenes;
using GemFuse.Game.Economy;
using GemFuse.Game.Services;
using GemFuse.Game.Ui;

namespace GemFuse.Game.Levels;

/// <summary>
/// The state of the level being played: whether touches may start a chain, popups, the end, the played-level count
/// and the sound and vibration settings. It reports the level's start, completion and failure, moves on to the next
/// level, and settles a finished level the moment it is decided: a won one is paid, reported and advanced, a lost one
/// reported and charged its heart, all stored at once, so that no way of ending the game afterwards (a signal, a kill,
/// a close) changes the outcome; the result screens then only show it. A pause or resume (focus lost, minimised,
/// closing) settles a finished level that is not settled yet.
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

    // The loss has had its heart asked for (once a loss), and whether there was one to take, which bought moves give back.
    private bool _isLossCharged;
    private bool _isLostLevelHeartTaken;

    // The tuned values of the run, as cached on the first frame (a level settled before it asks the instance).
    private ABManager? Tuning => Exists(_aBManager) ? _aBManager : Exists(ABManager.Instance) ? ABManager.Instance : null;

    // A scene manager left behind by an ended run (its object destroyed) is not this game's.
    private ScenesManager? Sequence => Exists(_scenesManager) ? _scenesManager : Exists(ScenesManager.Instance) ? ScenesManager.Instance : null;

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

        Sequence?.LoadScene();
    }

    /// <summary>One more level played, stored; the level position moves on by one, stored too.</summary>
    public void IncreaseLevelIndex()
    {
        totalPlayedLevel++;
        Settings.SetInt(TotalPlayedLevelKey, totalPlayedLevel);
        Sequence?.IncreaseLevelIndex();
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
    /// Settles a won level once: its reward paid unless already paid, its completion sent, the counters advanced, so
    /// that a later press of the next-level button only loads the next level. The win is settled the moment it is
    /// decided, before its screen opens, so that it survives the game being ended at any point after; the pause handler
    /// settles a win it finds unsettled. Settled as it is decided, a win sends its completion as the win screen's
    /// next-level button would: only while the remote flag isRemoveAdsOn is off.
    /// </summary>
    public void SettleWin() => SettleWin(sendsCompletion: !(Tuning?.isRemoveAdsOn ?? false));

    private void SettleWin(bool sendsCompletion)
    {
        if (isGamePause)
        {
            return;
        }

        // The wallet to pay, unless the reward was paid already.
        var wallet = isGainedThisLevelCoin ? null : ScoreManager.Instance;
        // The settled state is stored in one write before the several that make it, so that a game ended between
        // them finishes the settlement at its next start instead of losing or repeating part of it.
        WinSettlement.Begin(
            Settings,
            totalPlayedLevel,
            Sequence?.levelIndex,
            wallet is null ? null : ScoreManager.Format(wallet.coin),
            wallet is null ? null : ScoreManager.Format(wallet.coin + wallet.thisLevelReward),
            sendsCompletion);

        // Marked before anything is paid: a step that fails part-way must not be run a second time by the next pause
        // or by the next-level button.
        isGamePause = true;
        isGainedThisLevelCoin = true;
        wallet?.UpdateCoin(wallet.thisLevelReward);
        if (sendsCompletion)
        {
            LevelComplete();
        }

        IncreaseLevelIndex();
        WinSettlement.End(Settings);
    }

    /// <summary>
    /// The level is lost: it counts as finished and not completed until moves are bought, its failure is reported and
    /// it costs one heart, all stored at once, so that quitting or killing the game on the lose screen keeps no heart.
    /// </summary>
    public void LoseLevel()
    {
        isGamePlayable = false;
        isGameFinished = true;
        isLevelCompleted = false;
        LevelFail();
        TakeLostLevelHeart();
    }

    /// <summary>
    /// Moves bought on the lose screen put the lost level back into play: it is no longer finished, and the heart its
    /// loss took comes back, so that a level continued and then won costs none.
    /// </summary>
    public void ResumeLostLevel()
    {
        isGamePlayable = true;
        isGameFinished = false;
        _isLossCharged = false;
        if (_isLostLevelHeartTaken)
        {
            _isLostLevelHeartTaken = false;
            ScoreManager.Instance?.UpdateHeart(1);
        }
    }

    /// <summary>Pause and resume are handled alike: a finished level is settled, a won one paid and advanced and a
    /// lost one charged its heart, each once.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (!isGameFinished)
        {
            return;
        }

        if (isLevelCompleted)
        {
            // The pause handler reports the completion whatever the remote flag says.
            SettleWin(sendsCompletion: true);
        }
        else
        {
            TakeLostLevelHeart();
        }
    }

    /// <summary>A lost level costs one heart, once however often it is paused or left; none when there is none.</summary>
    private void TakeLostLevelHeart()
    {
        if (_isLossCharged || ScoreManager.Instance is not { } wallet)
        {
            return;
        }

        _isLossCharged = true;
        var before = wallet.heart;
        wallet.UpdateHeart(-1);
        _isLostLevelHeartTaken = wallet.heart < before;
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
