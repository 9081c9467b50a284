using System.Collections;
using System.Globalization;
using GemFuse.Engine.Application;
using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Rendering;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Timing;
using GemFuse.Engine.Tweens;
using GemFuse.Engine.UI;
using GemFuse.Game.Board;
using GemFuse.Game.Economy;
using GemFuse.Game.Ui;

namespace GemFuse.Game.Levels;

/// <summary>
/// The level's goals and move budget: released chains and fusions count against the goal slots, and after every
/// count the level is won (every goal met, tested first), lost two seconds after the moves run out, or goes on. The
/// level flow settles the outcome the moment it is decided; the result screens open after it. A pause or resume
/// during the two seconds (the window losing focus or closing) decides the level at once.
/// </summary>
public sealed class LevelHelper : Component, IApplicationPauseHandler
{
    private static readonly WaitForSeconds LoseCheckWait = new(2f);
    private static readonly WaitForSeconds ShakeWait = new(0.2f);

    private static readonly Color[] AllModelsGradient =
    [
        new(0.57254905f, 0.94509804f, 0.09019608f),
        new(0.99607843f, 1f, 0.19607843f),
        new(0.050980393f, 0.93333334f, 1f),
    ];

    public static LevelHelper? Instance { get; private set; }

    public int levelIndex;
    public CameraNoise? vcam;
    public CameraNoise? _cameraNoise;
    public int ChainNormalModelCount;
    public int moveCount = 25;
    public List<GoalOption> goalOptions = [];
    public List<ModelSpriteTypes?> goalModelTypes = [];
    public int maxGoalValue;
    public GridSystemData gridSystemData = new();

    private Routine? _loseCheck;
    private bool _winRequested;

    // The lose check found the level lost: counts that come after it (late fusions in the collector) decide nothing
    // more until bought moves let play go on.
    private bool _isLost;

    /// <summary>The last move's lose check is waiting out its two seconds.</summary>
    public bool IsLoseCheckRunning => _loseCheck is { IsRunning: true };

    /// <summary>Counts <paramref name="gemCount"/> gems of <paramref name="targetGemModel"/> against the goals, then decides.</summary>
    public void CheckModel(GemModels targetGemModel, int gemCount)
    {
        WriteMoveLabel();
        foreach (var goal in goalOptions)
        {
            if (!goal.active || (goal.gemModel != targetGemModel && goal.gemModel != GemModels.ModelAll))
            {
                continue;
            }

            var prev = goal.count;
            var target = prev - gemCount > 0 ? prev - gemCount : 0;
            goal.SetCountText(prev, target);
            goal.count = target;
            goal.effect?.Play();
            if (goal.spriteTargetImage is not null)
            {
                UIAnimation(goal.spriteTargetImage.GameObject);
            }

            if (goal.count <= 0)
            {
                goal.CloseObject();
            }
        }

        CheckFinishProcess();
    }

    public void AllCheckModel(GemModels targetGemModel, int gemCount)
    {
        moveCount--;
        CheckModel(targetGemModel, gemCount);
    }

    /// <summary>Every goal met wins (even on the last move); otherwise no moves left starts the lose check.</summary>
    public void CheckFinishProcess()
    {
        var anyActive = false;
        foreach (var goal in goalOptions)
        {
            anyActive |= goal.active;
        }

        if (!anyActive)
        {
            // The win is settled now, before its screen opens 1.85 s later: a game ended in between keeps it. A goal
            // met only after the level was lost (the lose screen took the level's one result screen) leaves it lost.
            var hud = UIManager.Instance;
            var won = !_isLost && (hud is null || !hud.finish || _winRequested);
            ScoreManager.Instance?.CalculateThisLevelReward();
            if (won)
            {
                _winRequested = true;
                if (LevelManager.Instance is { } levelManager)
                {
                    levelManager.isGameFinished = true;
                    levelManager.isLevelCompleted = true;
                    levelManager.SettleWin();
                }
            }

            if (UIManager.Instance is { } ui)
            {
                ui.RunRoutine(ui.OpenWinScreen());
            }
        }
        else if (moveCount <= 0 && !IsLoseCheckRunning && !_isLost)
        {
            _loseCheck = StartRoutine(LoseCheck());
        }
    }

    public void SetMoveCount(int targetMoveCount)
    {
        moveCount = targetMoveCount;
        WriteMoveLabel();
    }

    /// <summary>
    /// Moves bought to play on after the moves ran out: they join the budget that decides the level, and chain
    /// input comes back (unless the board or the collector is still busy; they switch it on when they end).
    /// </summary>
    public void AddBoughtMoves(int moves)
    {
        SetMoveCount(Math.Max(moveCount, 0) + moves);
        if (moveCount > 0)
        {
            _isLost = false;
            ResumeInput();
        }
    }

    public void SetUIOption()
    {
        foreach (var goal in goalOptions)
        {
            goal.SetFirstOption();
        }
    }

    public void CameraShakeStart() => RunRoutine(CameraShake());

    /// <summary>A pause or resume during the lose check ends its wait: the level is decided now, so that a game closed
    /// in the two seconds before the lose screen still loses the level, its heart and its event. Fusions after this
    /// decide nothing.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (IsLoseCheckRunning)
        {
            StopRoutine(_loseCheck);
            _loseCheck = null;
            DecideLoseCheck();
        }
    }

    /// <summary>Punches the target's scale, then settles it at 1.</summary>
    public void UIAnimation(GameObject targetObject)
    {
        var t = targetObject.Transform;
        t.LocalScale = System.Numerics.Vector3.One;
        t.TweenPunchScale(new System.Numerics.Vector3(0.25f), 0.2f, 1, 1f).OnComplete(t, static o => ((Transform)o).TweenScale(1f, 0.2f));
    }

    protected override void Awake()
    {
        if (Exists(Instance))
        {
            Destroy(GameObject);
            return;
        }

        Instance = this;
        _cameraNoise = vcam;
    }

    protected override void Start()
    {
        foreach (var goal in goalOptions)
        {
            goal.active = false;
            goal.UIObject?.SetActive(false);
            goal.spriteCheckImage?.GameObject.SetActive(false);
        }

        SetMoveCount(gridSystemData.moveCount);
        foreach (var goal in goalOptions)
        {
            goal.UIObject?.SetActive(false);
            goal.active = false;
        }

        var goals = gridSystemData.GemOptionsList;
        for (var i = 0; i < goals.Count && i < goalOptions.Count; i++)
        {
            var model = goals[i].gemModel;
            var entry = (int)model - 1 < goalModelTypes.Count ? goalModelTypes[(int)model - 1] : null;
            if (entry is null)
            {
                continue;
            }

            var slot = goalOptions[i];
            slot.active = true;
            slot.targetSprite = entry.targetSprite;
            slot.count = goals[i].targetGemCount;
            slot.gemModel = entry.gemModel;
            if (slot.effect is { } effect)
            {
                effect.StartColor = entry.effectColor;
                effect.ColorOverLifetime = MakeGradient(entry.gemModel);
            }

            slot.SetFirstOption();
        }
    }

    private static Gradient MakeGradient(GemModels model)
    {
        var gradient = new Gradient();
        if (model == GemModels.ModelAll)
        {
            gradient.SetKeys(
                [new GradientColorKey(AllModelsGradient[0], 0f), new GradientColorKey(AllModelsGradient[1], 0.5f), new GradientColorKey(AllModelsGradient[2], 1f)],
                [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f)]);
        }

        return gradient;
    }

    private IEnumerator LoseCheck()
    {
        if (SelectionManager.Instance is { } selection)
        {
            selection.isActive = false;
        }

        yield return LoseCheckWait;
        DecideLoseCheck();
    }

    /// <summary>The end of the lose check: with no moves left the level is lost (reported, its heart taken, stored at
    /// once) and its screen opens; with moves back, play goes on.</summary>
    private void DecideLoseCheck()
    {
        if (moveCount <= 0)
        {
            _isLost = true;
            // A fusion during the wait may have met the last goal: that level is won, not failed.
            if (HasOpenGoal())
            {
                LevelManager.Instance?.LoseLevel();
            }

            if (UIManager.Instance is { } ui)
            {
                ui.RunRoutine(ui.OpenLoseScreen());
            }
        }
        else
        {
            // Moves came back during the wait: play goes on, so input must too.
            ResumeInput();
        }
    }

    private static void ResumeInput()
    {
        if (SelectionManager.Instance is { } selection && !selection.IsResolvingMove && !(TotalController.Instance?.IsEmptying ?? false))
        {
            selection.isActive = true;
        }
    }

    private bool HasOpenGoal()
    {
        foreach (var goal in goalOptions)
        {
            if (goal.active)
            {
                return true;
            }
        }

        return false;
    }

    private IEnumerator CameraShake()
    {
        if (_cameraNoise is null)
        {
            yield break;
        }

        _cameraNoise.AmplitudeGain = 0.5f;
        yield return ShakeWait;
        _cameraNoise.AmplitudeGain = 0f;
    }

    // The move counter's texts, each made once.
    private static readonly string?[] MoveTexts = new string?[1000];

    private void WriteMoveLabel()
    {
        if (UIManager.Instance?.moveParentText is { } label)
        {
            label.Text = (uint)moveCount < (uint)MoveTexts.Length
                ? MoveTexts[moveCount] ??= moveCount.ToString(CultureInfo.InvariantCulture)
                : moveCount.ToString(CultureInfo.InvariantCulture);
        }
    }
}
