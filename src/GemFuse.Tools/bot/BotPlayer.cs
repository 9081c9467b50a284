using System.Globalization;
using System.Numerics;
using GemFuse.Engine;
using GemFuse.Engine.Rendering;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Board;
using GemFuse.Game.Board.Model;
using GemFuse.Game.Economy;
using GemFuse.Game.Economy.Spending;
using GemFuse.Game.Levels;
using GemFuse.Game.Ui;
using GemFuse.Game.Ui.Home;

namespace GemFuse.Tools.Bot;

/// <summary>
/// Plays a loaded level scene the way a player's mouse would: it presses on a gem's screen point through the camera,
/// drags through its neighbours a few frames per cell, and releases, stepping the host at 60 frames a second. It picks
/// chains by a simple rule (goal models first, then longer chains, then chains whose gems will fuse into a goal model)
/// and checks the board's promises after every move: a full board whose gems name their cells, an honest collector
/// tally, and input back within <see cref="InputTimeoutSeconds"/> of game time.
/// </summary>
public sealed class BotPlayer
{
    public const float Frame = 1f / 60f;
    public const double InputTimeoutSeconds = 20.0;
    public const int DragFramesPerCell = 8;
    public const int SettleFramesPerCell = 3;

    /// <summary>Game time after which a game that has not ended counts as stuck.</summary>
    public const double GameTimeLimitSeconds = 900.0;

    public const int SearchBudgetPerGroup = 4000;
    private const int MaxIdleRounds = 3;
    private const int MaxFailedDraws = 10;

    // The search of the casual rule: one at a time per thread, as each thread plays one game.
    [ThreadStatic]
    private static ChainSearch? _search;

    private readonly ChainChooser? _chooser;

    /// <param name="host">The host with the level loaded.</param>
    /// <param name="chooser">Picks the chains; none plays by <see cref="ChooseChain"/>.</param>
    public BotPlayer(GameHost host, ChainChooser? chooser = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        Host = host;
        _chooser = chooser;
    }

    public GameHost Host { get; }

    private static ChainSearch Search => _search ??= new ChainSearch();

    private static GridManager Grid => GridManager.Instance ?? throw new InvalidOperationException("The scene has no board.");

    private Camera Camera => Camera.FindMain(Host) ?? throw new InvalidOperationException("The scene has no main camera.");

    /// <summary>Every goal is met.</summary>
    public static bool IsWon => LevelHelper.Instance is { } goals && !HasOpenGoal(goals);

    public static bool IsLoseScreenOpen => UIManager.Instance?.loseParent is { ActiveSelf: true };

    public static bool IsWinScreenOpen => UIManager.Instance?.winParent is { ActiveSelf: true };

    /// <summary>A press now would start a chain.</summary>
    public static bool CanPress =>
        SelectionManager.Instance is { isActive: true } &&
        LevelManager.Instance is { isGamePlayable: true, isInMenu: false, isGameFinished: false };

    public void Step(int frames = 1) => Host.RunFrames(frames, Frame);

    public void RunFor(double seconds) => Host.RunFor(seconds, Frame);

    /// <summary>Steps until <paramref name="condition"/> holds; false when <paramref name="timeoutSeconds"/> of game
    /// time pass first.</summary>
    public bool RunUntil(Func<bool> condition, double timeoutSeconds)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var end = Host.Time.Elapsed + timeoutSeconds;
        while (!condition())
        {
            if (Host.Time.Elapsed > end)
            {
                return false;
            }

            Step();
        }

        return true;
    }

    /// <summary>The pointer position, in pixels from the bottom-left, over a world point.</summary>
    public Vector2 ScreenPoint(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public Vector2 ScreenPointOf(int x, int y) =>
        ScreenPoint((Grid.GetGridAtPosition(x, y) ?? throw new ArgumentException(string.Create(CultureInfo.InvariantCulture, $"No cell at ({x}, {y})."))).Transform.Position);

    public void Press((int X, int Y) cell)
    {
        Host.Input.Press(ScreenPointOf(cell.X, cell.Y));
        Step();
    }

    /// <summary>Moves the pointer from where it is to the cell's centre over several frames, as a hand moves.</summary>
    public void DragTo((int X, int Y) cell, int frames = DragFramesPerCell)
    {
        var from = Host.Input.PointerPosition;
        var to = ScreenPointOf(cell.X, cell.Y);
        for (var f = 1; f <= frames; f++)
        {
            Host.Input.Move(Vector2.Lerp(from, to, f / (float)frames));
            Step();
        }

        Step(SettleFramesPerCell);
    }

    public void Release()
    {
        Host.Input.Release(Host.Input.PointerPosition);
        Step();
    }

    /// <summary>Presses on the first cell, drags through the others, releases.</summary>
    public void DrawChain(IReadOnlyList<(int X, int Y)> cells)
    {
        ArgumentNullException.ThrowIfNull(cells);
        Press(cells[0]);
        for (var i = 1; i < cells.Count; i++)
        {
            DragTo(cells[i]);
        }

        Release();
    }

    /// <summary>The first path (in scan order) of neighbouring cells whose gems share a model, of at least
    /// <paramref name="length"/> cells; of <paramref name="model"/> only, when given.</summary>
    public static (int X, int Y)[]? FindChain(int length = 3, GemModels? model = null)
    {
        var grid = Grid;
        for (var x = 0; x < grid.Width; x++)
        {
            for (var y = 0; y < grid.Height; y++)
            {
                var start = ModelAt(grid, x, y);
                if (start is null || (model is not null && start != model))
                {
                    continue;
                }

                var path = new List<(int X, int Y)> { (x, y) };
                if (Extend(grid, path, start.Value, length))
                {
                    return [.. path];
                }
            }
        }

        return null;
    }

    /// <summary>The chain the bot would draw now: for each group of three or more connected gems of one model, its
    /// longest path the search finds, scored by <see cref="CasualScore"/>; the first of the best.</summary>
    public static (int X, int Y)[]? ChooseChain()
    {
        if (SceneBoard.Snapshot() is not { } board)
        {
            _ = Grid;
            return null;
        }

        (int X, int Y)[]? best = null;
        var bestScore = double.MinValue;
        foreach (var chain in Search.Chains(board.Board, SearchBudgetPerGroup))
        {
            var score = CasualScore.Of(board, chain);
            if (score > bestScore)
            {
                bestScore = score;
                best = chain;
            }
        }

        return best;
    }

    /// <summary>Board promises: every cell holds one active gem at rest that names that cell, and no gem stands on two cells.</summary>
    public static List<string> CheckBoard()
    {
        var problems = new List<string>();
        var gems = new HashSet<Gem>();
        foreach (var cell in Grid.gridControllers)
        {
            var where = string.Create(CultureInfo.InvariantCulture, $"cell {cell.positionX},{cell.positionY}");
            var gem = cell.GetGem();
            if (gem is null)
            {
                problems.Add($"{where} is empty after the refill");
                continue;
            }

            if (!gems.Add(gem))
            {
                problems.Add($"the gem on {where} also stands on another cell");
            }

            if (!ReferenceEquals(gem.GetGridController(), cell))
            {
                var named = gem.GetGridController() is { } other ? string.Create(CultureInfo.InvariantCulture, $"cell {other.positionX},{other.positionY}") : "no cell";
                problems.Add($"the gem on {where} names {named}");
            }

            if (!gem.GameObject.ActiveInHierarchy)
            {
                problems.Add($"the gem on {where} is inactive");
            }
            else if (gem.GetGameStates() != GemStates.Normal)
            {
                problems.Add($"the gem on {where} is {gem.GetGameStates()}, not Normal, with no chain drawn");
            }
        }

        return problems;
    }

    /// <summary>Tally promises: each gem counted once, every counted gem loose in the collector (active, but for a
    /// cleared top-model gem), and the label showing the count.</summary>
    public static List<string> CheckTally()
    {
        var problems = new List<string>();
        if (TotalController.Instance is not { } tally)
        {
            return problems;
        }

        var distinct = new HashSet<Gem>(tally.allGem);
        if (distinct.Count != tally.allGem.Count)
        {
            problems.Add(string.Create(CultureInfo.InvariantCulture, $"the collector counts {tally.allGem.Count} gems but holds {distinct.Count} different ones"));
        }

        foreach (var gem in distinct)
        {
            // A cleared top-model gem stays counted, inactive, until the collector is emptied.
            if (!gem.GameObject.ActiveInHierarchy && gem.GetGemModel() != GemModels.Model8)
            {
                problems.Add($"the collector counts an inactive {gem.GetGemModel()} gem");
            }
            else if (gem.GetGameStates() is not (GemStates.RigidbodyActive or GemStates.Finish))
            {
                problems.Add($"the collector counts a {gem.GetGemModel()} gem in state {gem.GetGameStates()}");
            }
        }

        var label = string.Create(CultureInfo.InvariantCulture, $"{tally.allGem.Count} / {tally.maxValue}");
        if (tally.text is { } text && !string.Equals(text.Text, label, StringComparison.Ordinal))
        {
            problems.Add($"the collector label reads \"{text.Text}\" for {label}");
        }

        return problems;
    }

    /// <summary>Clicks an interface element in its middle, as a player's mouse would.</summary>
    public void Click(GameObject element)
    {
        ArgumentNullException.ThrowIfNull(element);
        var rect = element.GetComponent<RectTransform>() ?? throw new ArgumentException($"{element.Name} is not an interface element.", nameof(element));
        var point = rect.GetScreenRect().Center;
        Host.Input.Press(point);
        Step();
        Host.Input.Release(point);
        Step();
    }

    /// <summary>Plays past what stands between a level's start and its board: the home screen (its play button) and
    /// the boss popup (its play button, once shown). True once neither is in the way.</summary>
    public bool DismissStartScreens()
    {
        var ui = UIManager.Instance;
        if (ui?.homeTabPopUp is { ActiveInHierarchy: true } && HomeTabUIManager.Instance?.playButton is { ActiveInHierarchy: true } play)
        {
            Click(play);
            return false;
        }

        if (ui?.bossLevelPopUp is { ActiveInHierarchy: true } boss)
        {
            if (boss.GetComponentInChildren<BossLevelPlayButton>() is { } bossPlay)
            {
                Click(bossPlay.GameObject);
            }

            return false;
        }

        return true;
    }

    /// <summary>Plays the loaded level to its end (win or lose screen) or to the first broken promise.</summary>
    public BotGame Play()
    {
        var faults = new List<string>();
        var goals = LevelHelper.Instance ?? throw new InvalidOperationException("The scene has no level goals.");
        if (!RunUntil(() => DismissStartScreens() && CanPress && GridManager.Instance?.allGrids is not null, InputTimeoutSeconds))
        {
            faults.Add("the board never took input after the level started");
            return new BotGame(false, 0, 0, faults);
        }

        var startMoves = goals.moveCount;
        var startCoins = ScoreManager.Instance?.coin ?? 0;
        var moves = 0;
        var idleRounds = 0;
        var failedDraws = 0;
        var won = false;
        while (faults.Count == 0)
        {
            // The first result screen decides: goals met only after the lose screen opened leave the level lost.
            if (IsLoseScreenOpen)
            {
                break;
            }

            if (IsWon)
            {
                if (UIManager.Instance?.winParent is null)
                {
                    won = true;
                }
                else if (RunUntil(() => IsWinScreenOpen || IsLoseScreenOpen, 5.0))
                {
                    won = IsWinScreenOpen;
                }
                else
                {
                    faults.Add("the win screen did not open within 5 s of the last goal");
                }

                break;
            }

            if (Host.Time.Elapsed > GameTimeLimitSeconds)
            {
                faults.Add(string.Create(CultureInfo.InvariantCulture, $"the level did not end within {GameTimeLimitSeconds} s of game time"));
                break;
            }

            if (!CanPress)
            {
                if (!RunUntil(() => CanPress || IsWon || IsLoseScreenOpen, InputTimeoutSeconds))
                {
                    faults.Add(string.Create(CultureInfo.InvariantCulture, $"after move {moves}: input did not come back within {InputTimeoutSeconds} s of game time"));
                }

                continue;
            }

            var chain = _chooser is null ? ChooseChain() : _chooser.Choose();
            if (chain is null)
            {
                // Five idle seconds make the board hint, and shuffle when it has no group.
                if (++idleRounds > MaxIdleRounds)
                {
                    faults.Add(string.Create(CultureInfo.InvariantCulture, $"after move {moves}: no chain on the board after {MaxIdleRounds} idle rounds"));
                    break;
                }

                RunFor(SelectionManager.HintDelaySeconds + 0.5);
                continue;
            }

            idleRounds = 0;
            var before = goals.moveCount;
            DrawChain(chain);
            if (goals.moveCount >= before)
            {
                if (++failedDraws > MaxFailedDraws)
                {
                    faults.Add(string.Create(CultureInfo.InvariantCulture, $"after move {moves}: {MaxFailedDraws} chains in a row were drawn without spending a move"));
                }

                continue;
            }

            failedDraws = 0;
            moves++;
            if (!RunUntil(() => CanPress || IsWon || IsLoseScreenOpen || (goals.moveCount <= 0 && goals.IsLoseCheckRunning), InputTimeoutSeconds))
            {
                faults.Add(string.Create(CultureInfo.InvariantCulture, $"after move {moves}: input did not come back within {InputTimeoutSeconds} s of game time"));
                break;
            }

            if (CanPress)
            {
                foreach (var problem in CheckBoard())
                {
                    faults.Add(string.Create(CultureInfo.InvariantCulture, $"after move {moves}: {problem}"));
                }
            }

            foreach (var problem in CheckTally())
            {
                faults.Add(string.Create(CultureInfo.InvariantCulture, $"after move {moves}: {problem}"));
            }
        }

        // The win screen pays the reward as it opens; a win without one has it still owed.
        var owed = won && LevelManager.Instance is not { isGainedThisLevelCoin: true } ? ScoreManager.Instance?.thisLevelReward ?? 0 : 0;
        var coins = (ScoreManager.Instance?.coin ?? 0) - startCoins + owed;
        return new BotGame(won, startMoves - goals.moveCount, coins, faults);
    }

    private static bool HasOpenGoal(LevelHelper goals)
    {
        foreach (var goal in goals.goalOptions)
        {
            if (goal.active)
            {
                return true;
            }
        }

        return false;
    }

    private static GemModels? ModelAt(GridManager grid, int x, int y) => grid.GetGridAtPosition(x, y)?.GetGem()?.GetGemModel();

    private static bool Extend(GridManager grid, List<(int X, int Y)> path, GemModels model, int length)
    {
        if (path.Count >= length)
        {
            return true;
        }

        var (x, y) = path[^1];
        foreach (var (dx, dy) in GemBoard.Neighbours)
        {
            var next = (x + dx, y + dy);
            if (path.Contains(next) || ModelAt(grid, next.Item1, next.Item2) != model)
            {
                continue;
            }

            path.Add(next);
            if (Extend(grid, path, model, length))
            {
                return true;
            }

            path.RemoveAt(path.Count - 1);
        }

        return false;
    }
}
