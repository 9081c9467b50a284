using GemFuse.Engine.Scenes;

namespace GemFuse.Game.Levels;

/// <summary>
/// The game's tuned parameters. Their values come from the first scene; some are overwritten once at start from the
/// remote configuration.
/// </summary>
public sealed class ABManager : Component
{
    public static ABManager? Instance { get; private set; }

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
    public int heart_renewal_time = 30;
    public int max_heart_count = 5;
    public int skip_level_button_coin_amount = 300;
    public int skip_level_button_activate_mistake_count = 3;
    public List<int> additionalMoveCountsList = [];
    public string additionalMoveCountsStr = string.Empty;

    protected override void Awake()
    {
        if (Exists(Instance))
        {
            Destroy(GameObject);
            return;
        }

        Instance = this;
        DontDestroyOnLoad(GameObject);
        Host.Application.TargetFrameRate = 60;
        Host.Input.MultiTouchEnabled = false;
    }
}
