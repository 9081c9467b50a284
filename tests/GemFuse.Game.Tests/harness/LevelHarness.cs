using System.Numerics;
using GemFuse.Engine;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Rendering;
using GemFuse.Engine.Scenes;
using GemFuse.Game.Board;
using GemFuse.Game.Levels;
using GemFuse.Game.Scenes;
using GemFuse.Tools.Bot;

namespace GemFuse.Game.Tests.Harness;

/// <summary>
/// Plays a level headless: loads its scene, steps fixed 60 Hz frames, moves the pointer over cells through the
/// camera as a player's mouse would, and reads back the board, the chain, the collector and the goals.
/// </summary>
internal sealed class LevelHarness : IDisposable
{
    public const float Frame = FixedSteps.Frame;

    private LevelHarness(GameHost host, LevelFile level)
    {
        Host = host;
        Level = level;
        Bot = new BotPlayer(host);
    }

    /// <summary>Drives the pointer as a player would: the same code the bot plays with.</summary>
    public BotPlayer Bot { get; }

    public GameHost Host { get; }

    public LevelFile Level { get; }

    public GridManager Grid => GridManager.Instance!;

    public SelectionManager Selection => SelectionManager.Instance!;

    public TotalController Tally => TotalController.Instance!;

    public LevelHelper Goals => LevelHelper.Instance!;

    public Camera Camera => Camera.FindMain(Host)!;

    /// <summary>Loads <paramref name="level"/> and runs until the board takes input (about 3 s);
    /// <paramref name="beforeStart"/> runs on the host before the scene loads, for stored settings or tuned values.</summary>
    /// <remarks>With <paramref name="playPastStartScreens"/> it also presses play on a boss popup, as a player would.</remarks>
    public static LevelHarness Start(LevelFile level, ulong seed = 11, Action<GameHost>? beforeStart = null, GameHostOptions? options = null, bool playPastStartScreens = true)
    {
        var host = new GameHost(new GameHostOptions
        {
            Seed = seed,
            Scenes = new SceneList([LevelSceneBuilder.Define(level)]),
            RethrowExceptions = true,
            Log = options?.Log ?? new GameLog(),
            Settings = options?.Settings,
            Clock = options?.Clock,
            CanQuit = options?.CanQuit ?? false,
            ScreenWidth = options?.ScreenWidth ?? 540,
            ScreenHeight = options?.ScreenHeight ?? 960,
        });
        beforeStart?.Invoke(host);
        host.Start();
        var harness = new LevelHarness(host, level);
        harness.RunUntil(() => SelectionManager.Instance is { isActive: true } && GridManager.Instance?.allGrids is not null, 5.0);
        if (playPastStartScreens)
        {
            harness.RunUntil(() => harness.Bot.DismissStartScreens() && BotPlayer.CanPress, 8.0);
        }

        return harness;
    }

    /// <summary>A level from board rows (top row first) with the given goals; drawn cells use every model 1 to 5.</summary>
    public static LevelFile MakeLevel(string[] board, int moves = 20, (GemModels Model, int Count)[]? goals = null, int minGem = 1, int maxGem = 5, int[]? matter = null)
    {
        var data = new GridSystemData { moveCount = moves };
        foreach (var (model, count) in goals ?? [(GemModels.ModelAll, 500)])
        {
            data.GemOptionsList.Add(new GemOptions { gemModel = model, targetGemCount = count });
        }

        return new LevelFile
        {
            Name = "TestLevel",
            Path = "content/levels/TestLevel.json",
            Board = board,
            GemPercent = [0, 10, 10, 10, 10, 10, 10, 10],
            MatterPercent = matter ?? [0, 0, 100],
            MinGemValue = minGem,
            MaxGemValue = maxGem,
            TargetGold = 100,
            Data = data,
        };
    }

    public void Step(int frames = 1) => Host.RunFrames(frames, Frame);

    public void RunFor(double seconds) => Host.RunFor(seconds, Frame);

    /// <summary>Steps until <paramref name="condition"/> holds; fails after <paramref name="timeoutSeconds"/> of game time.</summary>
    public void RunUntil(Func<bool> condition, double timeoutSeconds = 20.0) => Host.RunUntil(condition, timeoutSeconds, "Condition not met");

    public GridController Cell(int x, int y) => Grid.GetGridAtPosition(x, y) ?? throw new ArgumentException($"No cell at ({x}, {y}).");

    public GemModels? ModelAt(int x, int y) => Grid.GetGridAtPosition(x, y)?.GetGem()?.GetGemModel();

    /// <summary>The pointer position, in pixels from the bottom-left, over a world point.</summary>
    public Vector2 ScreenPoint(Vector3 world) => Bot.ScreenPoint(world);

    public Vector2 ScreenPointOf(int x, int y) => Bot.ScreenPointOf(x, y);

    /// <summary>Presses on the first cell, drags through the others (a few frames per cell, as a hand moves), releases.</summary>
    public void DrawChain(params (int X, int Y)[] cells) => Bot.DrawChain(cells);

    public void Press((int X, int Y) cell) => Bot.Press(cell);

    /// <summary>Moves the pointer from where it is to the cell's centre over several frames.</summary>
    public void DragTo((int X, int Y) cell, int frames = BotPlayer.DragFramesPerCell) => Bot.DragTo(cell, frames);

    public void Release() => Bot.Release();

    /// <summary>Waits until the board takes input again after a move.</summary>
    public void WaitForInput(double timeoutSeconds = 20.0) => RunUntil(() => Selection.isActive, timeoutSeconds);

    public List<(int X, int Y)> Chain => Selection.chainFuseControllerList.Select(c => (c.positionX, c.positionY)).ToList();

    /// <summary>A path of neighbouring cells whose gems share a model, of at least <paramref name="length"/> cells.</summary>
    public (int X, int Y)[]? FindChain(int length = 3, GemModels? model = null) => BotPlayer.FindChain(length, model);

    /// <summary>A fresh free gem of <paramref name="model"/> from the pool at <paramref name="position"/>, solid; with
    /// <paramref name="taken"/> also as the intake leaves it: loose in the collector and tallied.</summary>
    public Gem DropGem(GemModels model, Vector3 position, bool taken = false)
    {
        var obj = PoolManager.Instance!.GetPoolObject(GridManager.GemTag((int)model), position, Quaternion.Identity, false, 1f)!;
        obj.SetActive(true);
        var gem = obj.GetComponent<Gem>()!;
        gem.SetActiveKinematic(false, false);
        gem.SetActiveColliderisTrigger(false);
        if (taken)
        {
            gem.SetGemState(GemStates.RigidbodyActive);
            Tally.AddGem(gem);
        }

        return gem;
    }

    /// <summary>Every cell holds one gem that names that cell.</summary>
    public void AssertBoardFull()
    {
        foreach (var cell in Grid.gridControllers)
        {
            var gem = cell.GetGem();
            Assert.NotNull(gem);
            Assert.Same(cell, gem.GetGridController());
            Assert.True(gem.GameObject.ActiveInHierarchy, $"gem on {cell.Name} is inactive");
        }
    }

    public void Dispose() => Host.Dispose();
}
