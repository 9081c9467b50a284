using System.Globalization;
using GemFuse.Engine.Scenes;
using GemFuse.Game.Board;
using GemFuse.Game.Levels;
using GemFuse.Game.Ui;

namespace GemFuse.Game.Economy;

/// <summary>The player's wallet: coins and hearts, kept in the stored settings; every change goes through here.</summary>
public sealed class ScoreManager : Component
{
    public static ScoreManager? Instance { get; private set; }

    public double coin;
    public int thisLevelObjectCount;
    public double thisLevelReward;
    public double heart;
    public int moveCount = -1;
    public int difficultyLevel;
    public int thisLevelTotalWrongMoveCounts;

    /// <summary>Adds coins unless the result would be negative; saves at once.</summary>
    public void UpdateCoin(double amount)
    {
        var prev = coin;
        if (prev + amount < 0)
        {
            return;
        }

        coin = prev + amount;
        Settings.SetString("coin", coin.ToString(CultureInfo.CurrentCulture));
        UIManager.Instance?.UpdateCoinTextInTime(prev);
    }

    /// <summary>Adds hearts unless the result would be negative; saves at once.</summary>
    public void UpdateHeart(double amount)
    {
        var prev = heart;
        if (prev + amount < 0)
        {
            return;
        }

        heart = prev + amount;
        Settings.SetString("heart", heart.ToString(CultureInfo.CurrentCulture));
    }

    /// <summary>Sets up the difficulty-based move counter; a level with a difficulty becomes playable.</summary>
    public void GetMoveCount()
    {
        if (difficultyLevel == -1)
        {
            moveCount = -1;
            return;
        }

        if (LevelManager.Instance is { } levelManager)
        {
            levelManager.isGamePlayable = true;
        }

        moveCount = thisLevelObjectCount;
        var extra = ABManager.Instance?.additionalMoveCountsList;
        if (difficultyLevel is >= 0 and <= 3 && extra is not null && difficultyLevel < extra.Count)
        {
            moveCount += extra[difficultyLevel];
        }
    }

    public void CalculateThisLevelReward()
    {
        thisLevelReward = GridManager.Instance?.targetGold ?? 0;
        if (LevelManager.Instance is { isPlayingBossLevel: true })
        {
            thisLevelReward += 200;
        }
    }

    protected override void Start() => StartRoutine(SetUpLevel());

    private System.Collections.IEnumerator SetUpLevel()
    {
        yield return new GemFuse.Engine.Timing.WaitForSeconds(0.15f);
        GetMoveCount();
        CalculateThisLevelReward();
    }

    protected override void Awake()
    {
        if (Exists(Instance))
        {
            Destroy(GameObject);
            return;
        }

        Instance = this;
        coin = double.TryParse(Settings.GetString("coin", "0"), NumberStyles.Float, CultureInfo.CurrentCulture, out var c) ? c : 0;
        var maxHearts = ABManager.Instance?.max_heart_count ?? 5;
        heart = double.TryParse(Settings.GetString("heart", maxHearts.ToString(CultureInfo.CurrentCulture)), NumberStyles.Float, CultureInfo.CurrentCulture, out var h) ? h : maxHearts;
    }
}
