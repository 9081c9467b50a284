using System.Globalization;
using GemFuse.Engine;
using GemFuse.Engine.Scenes;
using GemFuse.Game.Content;
using GemFuse.Game.Services;

namespace GemFuse.Game.Levels;

/// <summary>
/// The game's tuned parameters. Their values come from the first scene (the tuning file); eleven are overwritten
/// once, at creation, from the remote configuration, with the scene value as the fallback. It lives for the whole run.
/// </summary>
public sealed class ABManager : Component
{
    /// <summary>What the wallet and the refill clock use when no tuned manager is in the scene.</summary>
    public const int DefaultMaxHeartCount = 5;
    public const int DefaultHeartRenewalMinutes = 30;
    public const int DefaultSkipMistakeCount = 3;

    /// <summary>The live ABManager of the game running on this thread, or none.</summary>
    public static ABManager? Instance => GameHost.Current?.Instances.Find<ABManager>();

    public List<int> levelsList = [];
    public List<string> difficultyList = [];
    public string levelsStr = string.Empty;
    public int levelLoopStartLevel = 1;
    public bool isShowDebugMenu;
    public bool isTutorialOn;
    public bool isRemoveAdsOn;
    public float scaleCallValue = 2f;
    public float moveSpeed = 1f;
    public int hapticMergeValue;
    public float continuousHapticIntensity;
    public float continuousHapticSharpness;
    public float bossLevelPopUpDelayTime = 1f;
    public float sphereRadius = 0.3f;
    public float loadingSceneDelayTime = 2f;
    public float bossLevelPopUpNoThanksButtonDelayTime = 2f;
    public int retry_level_additional_move_reward_count = 5;
    public int retry_level_additional_move_cost = 100;
    public List<double> heartCostsOnStoreList = [];
    public string heartCostsOnStoreStr = string.Empty;
    public List<double> heartAmountsOnStoreList = [];
    public string heartAmountsOnStoreStr = string.Empty;
    public int heart_renewal_time = DefaultHeartRenewalMinutes;
    public int max_heart_count = DefaultMaxHeartCount;
    public int skip_level_button_coin_amount = 300;
    public int skip_level_button_activate_mistake_count = DefaultSkipMistakeCount;
    public List<int> additionalMoveCountsList = [];
    public string additionalMoveCountsStr = string.Empty;

    /// <summary>Reads the eleven remote keys, each with the field's value as fallback; the level list is appended to.</summary>
    public void RefreshData()
    {
        var remote = RemoteConfig.GetInstance();
        isRemoveAdsOn = remote.GetBool("isRemoveAdsOn", isRemoveAdsOn);
        isTutorialOn = remote.GetBool("isTutorialOn", isTutorialOn);
        isShowDebugMenu = remote.GetBool("isShowDebugMenu", isShowDebugMenu);
        continuousHapticIntensity = remote.GetFloat("continuousHapticIntensity", continuousHapticIntensity);
        continuousHapticSharpness = remote.GetFloat("continuousHapticSharpness", continuousHapticSharpness);
        hapticMergeValue = remote.GetInt("hapticMergeValue", hapticMergeValue);
        sphereRadius = AtLeast(remote.GetFloat("sphereRadiusv2", sphereRadius), 0f, sphereRadius, "sphereRadiusv2", orEqual: true);
        moveSpeed = remote.GetFloat("moveSpeed", moveSpeed);
        scaleCallValue = AtLeast(remote.GetFloat("scaleCallValue", scaleCallValue), 0f, scaleCallValue, "scaleCallValue", orEqual: false);
        levelLoopStartLevel = remote.GetInt("levelLoopStartLevel", levelLoopStartLevel);
        AppendLevels(remote.Get("levels", levelsStr));
    }

    private void AppendLevels(string text)
    {
        var before = levelsList.Count;
        var added = LevelListText.Append(text, levelsList, out var badPiece);
        if (badPiece is { } bad)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"The level list stops at piece {bad.Index + 1} (\"{JsonContentReader.Show(bad.Piece)}\"), which is no level number from -32768 to 32767; the {added} levels before it are kept."));
        }

        if (string.Equals(text, levelsStr, StringComparison.Ordinal) || levelsList.Exists(level => ScenesManager.HasLevelScene(Host.Scenes, level)))
        {
            return;
        }

        // A remote list that gives no level the build can load would leave the game on its loading bar: the tuned
        // list stands instead.
        Log.Warning(levelsList.Count == 0
            ? "The remote level list gives no level; the tuned level list is played instead."
            : $"The remote level list (\"{JsonContentReader.Show(text)}\") gives no level that has a level scene; the tuned level list is played instead.");
        levelsList.RemoveRange(before, levelsList.Count - before);
        LevelListText.Append(levelsStr, levelsList, out _);
    }

    /// <summary>A probe radius below zero, or a link divisor of zero or less, would break every press: such a remote
    /// value is ignored like one of the wrong kind.</summary>
    private float AtLeast(float value, float minimum, float fallback, string key, bool orEqual)
    {
        if (value > minimum || (orEqual && value == minimum))
        {
            return value;
        }

        Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Remote configuration: \"{key}\" must be {(orEqual ? "at least" : "above")} {minimum}, found {value}; it is ignored and {fallback} is kept."));
        return fallback;
    }

    protected override void Awake()
    {
        if (Exists(Host.Instances.Find<ABManager>()))
        {
            Destroy(GameObject);
            return;
        }

        Host.Instances.Set(this);
        DontDestroyOnLoad(GameObject);
        RefreshData();
        Host.Application.TargetFrameRate = 60;

        // The game keeps tweens it must reach later as handles, so finished ones can be reused.
        Host.Tweens.RecyclesFinished = true;
        Host.Physics.ReusesCollisions = true;
        Host.Input.MultiTouchEnabled = false;
    }
}
