using System.Globalization;
using System.Numerics;
using GemFuse.Engine;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Storage;
using GemFuse.Game.Board;
using GemFuse.Game.Content;
using GemFuse.Game.Economy;
using GemFuse.Game.Levels;
using GemFuse.Game.Scenes;
using GemFuse.Tools.Bot;

namespace GemFuse.Tools.Bench;

/// <summary>
/// A shipped level scene running headless in a host of its own, brought into the states the benchmarks measure: at
/// rest, a chain held and dragged, a full collector, gems fusing in the collector, a refill, a board without a group.
/// The game's managers are singletons, so only one of these may live at a time on a thread; dispose it before
/// starting the next.
/// </summary>
public sealed class BenchLevel : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>Game time a level may take from its start until the board takes input.</summary>
    public const double StartTimeoutSeconds = 20.0;

    /// <summary>Gems the refill takes off the bottom of a column each time.</summary>
    public const int RefillGems = 3;

    private readonly BotPlayer _bot;
    private Vector2 _near;
    private Vector2 _far;
    private bool _towardFar;
    private GridController[] _arrangedCells = [];
    private Gem[] _arrangement = [];

    private BenchLevel(GameHost host, LevelFile level, int levelNumber)
    {
        Host = host;
        Level = level;
        LevelNumber = levelNumber;
        _bot = new BotPlayer(host);
    }

    public GameHost Host { get; }

    public LevelFile Level { get; }

    /// <summary>The level's position in the scene list, 1 for the first.</summary>
    public int LevelNumber { get; }

    private static GridManager Grid => GridManager.Instance ?? throw new InvalidOperationException("The scene has no board.");

    private static TotalController Tally => TotalController.Instance ?? throw new InvalidOperationException("The scene has no collector.");

    /// <summary>The scene name of the level with the most cells; the earliest in the scene list on a tie.</summary>
    public static string LargestLevel(GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        string? best = null;
        var bestCells = -1;
        for (var level = 1; level <= content.LevelCount; level++)
        {
            var scene = content.SceneOfLevel(level)!;
            var cells = content.Levels[scene].Cells().Count();
            if (cells > bestCells)
            {
                best = scene;
                bestCells = cells;
            }
        }

        return best ?? throw new ArgumentException("The content has no level scene.", nameof(content));
    }

    /// <summary>Loads the level scene <paramref name="sceneName"/> of <paramref name="content"/> with its tuning,
    /// plays past the start screens and runs until the board takes input.</summary>
    /// <remarks>The host gets <paramref name="settings"/> (it disposes them), or settings in memory when none; its
    /// screen is <paramref name="screen"/> pixels, or the host's default.</remarks>
    /// <exception cref="InvalidOperationException">The board never took input.</exception>
    public static BenchLevel Start(GameContent content, string sceneName, ulong seed = 17, StoredSettings? settings = null, (int Width, int Height)? screen = null)
    {
        var bench = Load(content, sceneName, seed, settings, screen);
        try
        {
            bench.RunUntilPlayable();
            return bench;
        }
        catch
        {
            bench.Dispose();
            throw;
        }
    }

    /// <summary>Loads the level scene again in the same host, as the game does when the player retries or plays on,
    /// and runs until the board takes input. The host keeps what outlives a scene: its physics world, its spare engine
    /// objects and tweens, the runtime's warmed-up code.</summary>
    /// <exception cref="InvalidOperationException">The board never took input.</exception>
    public void Restart()
    {
        Host.Settings.SetInt(LevelManager.TotalPlayedLevelKey, LevelNumber);
        Host.Scenes.LoadScene(0);
        RunUntilPlayable();
    }

    /// <summary>Builds the level scene <paramref name="sceneName"/> of <paramref name="content"/> with its tuning in a
    /// new host, before its first frame: what a scene load costs. The host gets <paramref name="settings"/> (it
    /// disposes them), or settings in memory when none; its screen is <paramref name="screen"/> pixels, or the host's
    /// default.</summary>
    public static BenchLevel Load(GameContent content, string sceneName, ulong seed = 17, StoredSettings? settings = null, (int Width, int Height)? screen = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(sceneName);
        var level = content.Levels[sceneName];
        var number = 1;
        while (content.SceneOfLevel(number) is { } scene && !string.Equals(scene, sceneName, StringComparison.Ordinal))
        {
            number++;
        }

        var defaults = new GameHostOptions();
        var host = new GameHost(new GameHostOptions
        {
            Seed = seed,
            Scenes = new SceneList([LevelSceneBuilder.Define(level)]),
            RethrowExceptions = true,
            Settings = settings,
            ScreenWidth = screen?.Width ?? defaults.ScreenWidth,
            ScreenHeight = screen?.Height ?? defaults.ScreenHeight,
        });
        try
        {
            // The level's own number, as the bot plays it: its label is right and the first level's tutorial stays away.
            host.Settings.SetInt(LevelManager.TotalPlayedLevelKey, number);
            content.Tuning.CreateManager(host);
            host.Start();
            return new BenchLevel(host, level, number);
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    private void RunUntilPlayable()
    {
        if (!_bot.RunUntil(() => _bot.DismissStartScreens() && BotPlayer.CanPress && GridManager.Instance?.allGrids is not null, StartTimeoutSeconds))
        {
            throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"{Level.Name}: the board took no input within {StartTimeoutSeconds} s of game time."));
        }
    }

    /// <summary>One frame of 1/60 s.</summary>
    public void Step() => Host.Step(Frame);

    public void Step(int frames) => Host.RunFrames(frames, Frame);

    public void RunFor(double seconds) => Host.RunFor(seconds, Frame);

    /// <summary>Presses on a middle cell and holds: the chain has its first gem and the link follows the pointer.</summary>
    public void PressAndHold()
    {
        var cell = Grid.gridControllers[Grid.gridControllers.Count / 2];
        var centre = cell.Transform.Position;
        _near = _bot.ScreenPoint(centre);
        _far = _bot.ScreenPoint(centre + new Vector3(0.3f, 0.2f, 0f));
        Host.Input.Press(_near);
        Step(30);
        if (SelectionManager.Instance is not { isRotate: true })
        {
            throw new InvalidOperationException("The press on the board started no chain.");
        }
    }

    /// <summary>One frame of the held chain with the pointer moving inside its cell, stretching the link.</summary>
    public void DragFrame()
    {
        MovePointerInChain();
        Step();
    }

    /// <summary>Moves the held pointer to the other end of its short path inside the chain's first cell; the next
    /// frame sees it there.</summary>
    public void MovePointerInChain()
    {
        _towardFar = !_towardFar;
        Host.Input.Move(_towardFar ? _far : _near);
    }

    /// <summary>Drops <paramref name="count"/> loose gems into the collector, as the intake leaves them, and lets them
    /// settle. Without <paramref name="fusing"/> they cannot fuse, so they stay; with it they come in pairs of one
    /// model and fuse as they meet. The collector's capacity is raised to hold them without emptying.</summary>
    public void DropIntoCollector(int count, bool fusing, double settleSeconds = 6.0)
    {
        var tally = Tally;
        tally.maxValue = Math.Max(tally.maxValue, count + 1);
        for (var i = 0; i < count; i++)
        {
            // Pairs of models 1 to 4 when fusing; all eight models in turn otherwise (they cannot fuse anyway).
            var model = fusing ? 1 + (i / 2 % 4) : 1 + (i % 8);
            // The two gems of a pair fall in one column, one above the other, so that they meet as they land.
            var position = new Vector3(5f + (i / 2 % 4) + (0.1f * (i % 2)), 4f + (i * 0.35f), 4.5f);
            var obj = PoolManager.Instance!.GetPoolObject(GridManager.GemTag(model), position, Quaternion.Identity, false, 1f)
                      ?? throw new InvalidOperationException("The pool has no gems.");
            obj.SetActive(true);
            var gem = obj.GetComponent<Gem>()!;
            gem.SetActiveKinematic(false, false);
            gem.SetActiveColliderisTrigger(false);
            gem.SetGemState(GemStates.RigidbodyActive);
            gem.triggerActive = fusing;
            tally.AddGem(gem);
        }

        RunFor(settleSeconds);
    }

    /// <summary>Takes every gem out of the collector at once, back into their pools, as its emptying does.</summary>
    public void EmptyCollector()
    {
        Tally.ClearObject();
        Step();
    }

    /// <summary>Fills the collector to one gem below its capacity, the fullest it stays at rest, with gems that do not fuse.</summary>
    public void FillCollector()
    {
        var capacity = Tally.maxValue;
        DropIntoCollector(capacity - 1, fusing: false);
        Tally.maxValue = capacity;
    }

    /// <summary>A refill is running: gems are falling or new ones are coming in.</summary>
    public static bool IsRefilling => GridManager.Instance?.IsRefilling ?? false;

    /// <summary>Takes <see cref="RefillGems"/> gems off the bottom of a middle column, back into their pool, and starts
    /// the board's fall and refill, as after a chain.</summary>
    public void BeginRefill()
    {
        var grid = Grid;
        var column = grid.Width / 2;
        var taken = 0;
        for (var y = 0; y < grid.Height && taken < RefillGems; y++)
        {
            if (grid.GetGridAtPosition(column, y) is not { } cell || cell.GetGem() is not { } gem)
            {
                continue;
            }

            Host.Tweens.Kill(gem.GameObject);
            cell.SetGem(null);
            gem.SetGridController(null);
            PoolManager.Instance!.ReleaseObject(GridManager.GemTag((int)gem.GetGemModel()), gem.GameObject, false);
            taken++;
        }

        grid.GemDown(grid.Width, grid.Height);
    }

    /// <summary>Gives every cell a gem from the pool so that no two neighbours (diagonals too) share a model: the hint
    /// then finds no group and must shuffle. Run it once, then <see cref="RestoreArrangement"/> before each search.</summary>
    public void ArrangeWithoutGroup()
    {
        var grid = Grid;
        grid.SetPunchActiveGem(false);
        _arrangedCells = [.. grid.gridControllers];
        _arrangement = new Gem[_arrangedCells.Length];
        for (var i = 0; i < _arrangedCells.Length; i++)
        {
            var cell = _arrangedCells[i];
            // (x + 2y) mod 5 differs between any two neighbours, diagonals included.
            var model = 1 + ((cell.positionX + (2 * cell.positionY)) % 5);
            var obj = PoolManager.Instance!.GetPoolObject(GridManager.GemTag(model), cell.Transform.Position, cell.Transform.Rotation, false, 1f)
                      ?? throw new InvalidOperationException("The pool has no gems.");
            if (cell.GetGem() is { } old)
            {
                old.GameObject.SetActive(false);
            }

            obj.SetActive(true);
            _arrangement[i] = obj.GetComponent<Gem>()!;
        }

        RestoreArrangement();
    }

    /// <summary>Puts the arranged gems back on their cells, undoing a shuffle, and stops their moves and pulses.</summary>
    public void RestoreArrangement()
    {
        for (var i = 0; i < _arrangedCells.Length; i++)
        {
            var gem = _arrangement[i];
            Host.Tweens.Kill(gem.GameObject);
            _arrangedCells[i].SetGem(gem);
            gem.SetGridController(_arrangedCells[i]);
            gem.Transform.Position = _arrangedCells[i].Transform.Position;
        }
    }

    /// <summary>The move hint as the idle timer runs it: a search, and shuffles until a group appears.</summary>
    public void FindHint() => Grid.FindGem();

    /// <summary>The level is decided: every goal met, or a result screen open.</summary>
    public static bool IsOver => BotPlayer.IsWon || BotPlayer.IsLoseScreenOpen || BotPlayer.IsWinScreenOpen;

    /// <summary>The chain the bot would draw now; none while the board takes no input or has no chain.</summary>
    public static (int X, int Y)[]? ChooseMove() => BotPlayer.CanPress ? BotPlayer.ChooseChain() : null;

    /// <summary>Draws <paramref name="chain"/> through the pointer as the bot does, then runs until the board takes
    /// input again, the level is decided, or <see cref="BotPlayer.InputTimeoutSeconds"/> of game time pass.</summary>
    public void PlayMove(IReadOnlyList<(int X, int Y)> chain)
    {
        ArgumentNullException.ThrowIfNull(chain);
        _bot.Press(chain[0]);
        for (var i = 1; i < chain.Count; i++)
        {
            _bot.DragTo(chain[i]);
        }

        _bot.Release();
        var end = Host.Time.Elapsed + BotPlayer.InputTimeoutSeconds;
        while (!BotPlayer.CanPress && !IsOver && Host.Time.Elapsed < end)
        {
            Step();
        }
    }

    /// <summary>Spends <paramref name="count"/> hearts as a lost level does: the stock is below its maximum and the
    /// refill clock runs, with its once-a-second checks and label.</summary>
    public static void SpendHearts(int count)
    {
        var wallet = ScoreManager.Instance ?? throw new InvalidOperationException("The scene has no wallet.");
        for (var i = 0; i < count; i++)
        {
            wallet.UpdateHeart(-1);
        }
    }

    /// <summary>The gems counted in the collector.</summary>
    public int CollectorCount => TotalController.Instance?.allGem.Count ?? 0;

    public void Dispose() => Host.Dispose();
}
