using System.Collections;
using System.Globalization;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Timing;
using GemFuse.Game.Board;
using GemFuse.Game.Levels;
using GemFuse.Game.Scenes;
using GemFuse.Game.Ui;

namespace GemFuse.Game.Economy;

/// <summary>
/// The player's wallet (coins and hearts, kept in the stored settings; every change goes through here and is saved
/// at once) and the level's difficulty-based move counter.
/// </summary>
public sealed class ScoreManager : Component
{
    public const string CoinKey = "coin";
    public const string HeartKey = "heart";

    /// <summary>Where an unreadable stored amount is kept, so the player's coins can still be recovered by hand.</summary>
    public const string UnreadableSuffix = ".unreadable";

    private static readonly WaitForSeconds SetUpWait = new(0.15f);

    public static ScoreManager? Instance { get; private set; }

    public double coin;
    public int thisLevelObjectCount;
    public double thisLevelReward;
    public double heart;
    public int moveCount;
    public int difficultyLevel;
    public int thisLevelTotalWrongMoveCounts;

    /// <summary>Raised after every change of the coins, once they are saved; price buttons follow it.</summary>
    public event Action? CoinsChanged;

    private static int MaxHearts => ABManager.Instance?.max_heart_count ?? ABManager.DefaultMaxHeartCount;

    /// <summary>Adds coins unless the result would be negative; saves and shows the change.</summary>
    public void UpdateCoin(double amount)
    {
        var prev = coin;
        if (prev + amount < 0)
        {
            return;
        }

        coin = prev + amount;
        Settings.SetString(CoinKey, Format(coin));
        UIManager.Instance?.UpdateCoinTextInTime(prev);
        CoinsChanged?.Invoke();
    }

    /// <summary>Adds hearts unless the result would be negative, without an upper limit; a heart leaving a full stock
    /// starts the refill period now.</summary>
    public void UpdateHeart(double amount)
    {
        if (amount < 0 && heart >= MaxHearts)
        {
            DateMaster.Instance?.ResetHeartTimer();
        }

        var prev = heart;
        if (prev + amount < 0)
        {
            return;
        }

        heart = prev + amount;
        Settings.SetString(HeartKey, Format(heart));
        UIManager.Instance?.UpdateHeartTextInTime(prev);
    }

    /// <summary>Adds hearts, capped at the tuned maximum.</summary>
    public void AddHeartWithMaximumThreshold(double amount)
    {
        var prev = heart;
        if (prev + amount < 0)
        {
            return;
        }

        heart = prev + amount > MaxHearts ? MaxHearts : prev + amount;

        Settings.SetString(HeartKey, Format(heart));
        UIManager.Instance?.UpdateHeartTextInTime(prev);
    }

    /// <summary>Pays one heart per whole refill period in <paramref name="totalMinutes"/>, capped; returns the
    /// uncapped number of periods.</summary>
    public int AddHeartWithTime(double totalMinutes)
    {
        var renewal = ABManager.Instance?.heart_renewal_time ?? ABManager.DefaultHeartRenewalMinutes;
        var periods = ToInt32TowardZero(totalMinutes / renewal);
        AddHeartWithMaximumThreshold(periods);
        return periods;
    }

    /// <summary>The coins the level pays on a win: its gold target, 200 more on a boss level.</summary>
    public void CalculateThisLevelReward()
    {
        thisLevelReward = GridManager.Instance?.targetGold ?? 0;
        if (LevelManager.Instance is { isPlayingBossLevel: true })
        {
            thisLevelReward += 200;
        }
    }

    /// <summary>Reads the level's difficulty code; a known one sets the level and shows its label.</summary>
    public void GetDifficultyLevel()
    {
        var code = DifficultyCode();
        var level = DifficultyOf(code);
        if (level < 0)
        {
            difficultyLevel = -1;
            return;
        }

        difficultyLevel = level;
        UIManager.Instance?.UpdateLevelDifficultyText(DifficultyLabel(level));
        if (LevelManager.Instance is { } levelManager)
        {
            levelManager.isGamePlayable = false;
        }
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

        UIManager.Instance?.UpdateMoveCountText();
    }

    /// <summary>Adds moves to the difficulty counter; exactly none left finishes the game, and none left with objects
    /// still to clear fails the level at the end of the frame.</summary>
    public void UpdateMoveCount(int amount)
    {
        if (difficultyLevel == -1)
        {
            return;
        }

        moveCount += amount;
        if (moveCount == 0 && LevelManager.Instance is { } levelManager)
        {
            levelManager.isGamePlayable = false;
            levelManager.isGameFinished = true;
        }

        UIManager.Instance?.UpdateMoveCountText();
        RunRoutine(CheckMoveCountIsSpent());
    }

    public void IncreaseTotalObjectCount() => thisLevelObjectCount++;

    /// <summary>One object fewer to clear; the last one wins the level.</summary>
    public void DecreaseTotalObjectCount()
    {
        thisLevelObjectCount--;
        if (thisLevelObjectCount > 0)
        {
            return;
        }

        if (LevelManager.Instance is { } levelManager)
        {
            levelManager.isLevelCompleted = true;
            levelManager.isGameFinished = true;
            levelManager.isGamePlayable = false;
            // Settled as it is won, as a win on the goals is.
            levelManager.SettleWin();
        }

        if (UIManager.Instance is { } ui)
        {
            ui.RunRoutine(ui.OpenWinScreen());
        }
    }

    /// <summary>One wrong move more; enough of them offer the level skip.</summary>
    public void IncreaseTotalWrongMoveCount()
    {
        thisLevelTotalWrongMoveCounts++;
        var needed = ABManager.Instance?.skip_level_button_activate_mistake_count ?? ABManager.DefaultSkipMistakeCount;
        if (thisLevelTotalWrongMoveCounts >= needed)
        {
            UIManager.Instance?.ChangeActivityOfSkipLevelButton(true);
        }
    }

    public void ResetTotalWrongMoveCount() => thisLevelTotalWrongMoveCounts = 0;

    /// <summary>The level of a difficulty code: "ez" 0, "me" 1, "ha" 2, "ep" 3, anything else -1.</summary>
    public static int DifficultyOf(string? code) => code switch
    {
        "ez" => 0,
        "me" => 1,
        "ha" => 2,
        "ep" => 3,
        _ => -1,
    };

    /// <summary>The word shown for a difficulty level, or null for none.</summary>
    public static string? DifficultyLabel(int level) => level switch
    {
        0 => "Easy",
        1 => "Medium",
        2 => "Hard",
        3 => "Epic",
        _ => null,
    };

    /// <summary>The difficulty code of the current level, or null when the list has none for it.</summary>
    public static string? DifficultyCode()
    {
        var list = ABManager.Instance?.difficultyList;
        var index = ScenesManager.Instance?.levelIndex ?? 0;
        return list is not null && index >= 0 && index < list.Count ? list[index] : null;
    }

    /// <summary>Whole number of periods, truncated toward zero; what does not fit 32 bits (infinity, NaN) becomes
    /// the smallest value, which the wallet then refuses as negative.</summary>
    internal static int ToInt32TowardZero(double value) =>
        double.IsNaN(value) || value >= 2147483648d || value < -2147483648d ? int.MinValue : (int)Math.Truncate(value);

    /// <summary>An amount as the wallet stores it.</summary>
    internal static string Format(double amount) => amount.ToString(CultureInfo.CurrentCulture);

    protected override void Awake()
    {
        if (Exists(Instance))
        {
            Destroy(GameObject);
            return;
        }

        Instance = this;
        coin = ReadAmount(CoinKey, 0);
        heart = ReadAmount(HeartKey, MaxHearts);
    }

    protected override void Start() => RunRoutine(SetUpLevel());

    /// <summary>
    /// A stored amount, read in the current culture (or, failing that, in the invariant one, for a file written
    /// under another language). Text that is no amount, or a negative or endless one, is kept aside under its key
    /// with <see cref="UnreadableSuffix"/> (and a number, when one is kept there already) and named in the log, and the default is used: the player's coins are
    /// never overwritten without a trace.
    /// </summary>
    private double ReadAmount(string key, double fallback)
    {
        if (!Settings.HasKey(key))
        {
            return fallback;
        }

        // An amount stored as a whole number (by a tool, or by the atomic add) is still the player's.
        if (!Settings.TryGetString(key, out var text) && Settings.TryGetInt(key, out var whole))
        {
            text = whole.ToString(CultureInfo.InvariantCulture);
        }

        if ((double.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out var value)
                || double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value))
            && double.IsFinite(value) && value >= 0)
        {
            return value;
        }

        // An earlier unreadable text stays where it was kept: each gets a key of its own.
        var aside = key + UnreadableSuffix;
        for (var n = 2; Settings.HasKey(aside); n++)
        {
            aside = string.Create(CultureInfo.InvariantCulture, $"{key}{UnreadableSuffix}.{n}");
        }

        Settings.SetString(aside, text);
        Log.Warning($"The stored \"{key}\" is not an amount (\"{JsonContentReader.Show(text)}\"); it is kept as \"{aside}\" and {Format(fallback)} is used.");
        Settings.SetString(key, Format(fallback));
        return fallback;
    }

    private IEnumerator SetUpLevel()
    {
        yield return SetUpWait;
        GetMoveCount();
        // With the difficulty counter off the level's own move budget decides, and nothing else would start play:
        // the wallet's set-up is still the moment the board opens.
        if (difficultyLevel == -1 && LevelManager.Instance is { } levelManager && !levelManager.isGameFinished)
        {
            levelManager.isGamePlayable = true;
        }

        CalculateThisLevelReward();
    }

    private IEnumerator CheckMoveCountIsSpent()
    {
        yield return WaitForEndOfFrame.Instance;
        if (moveCount <= 0 && thisLevelObjectCount > 0)
        {
            LevelManager.Instance?.LoseLevel();
            if (UIManager.Instance is { } ui)
            {
                ui.RunRoutine(ui.OpenLoseScreen());
            }
        }
    }
}
