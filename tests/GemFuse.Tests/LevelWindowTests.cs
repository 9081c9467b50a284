using System.Collections;
using GemFuse.Engine;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Raylib;
using GemFuse.Engine.Scenes;
using GemFuse.Game.Board;
using GemFuse.Game.Economy;
using GemFuse.Game.Economy.Spending;
using GemFuse.Game.Levels;
using GemFuse.Game.Scenes;
using GemFuse.Game.Ui;

namespace GemFuse.Tests;

/// <summary>
/// Plays a level in the real window: the mouse is pressed, dragged and released by the X server's test input
/// (xdotool), so the events take the way a player's do, through GLFW and raylib into the game.
/// </summary>
[Collection(GameRunCollection.Name)]
public sealed class LevelWindowTests
{
    private const string Title = "GemFuse pointer test";

    // Three designer gems of model 1 in the middle row; the others are drawn from models 2 to 4, so the three are the
    // only chain of their model and nothing else on the board can join it.
    private const string Level = """
        {
          "board": ["XXXXX", "XXXXX", "X111X", "XXXXX", "XXXXX"],
          "gemPercent": [0, 10, 10, 10, 0, 0, 0, 0],
          "matterPercent": [60, 30, 10],
          "minGemValue": 2,
          "maxGemValue": 4,
          "targetGold": 100,
          "data": {
            "level": 1, "gridSizeX": 5, "gridSizeY": 5, "baseValue": 0, "moveCount": 20,
            "GemOptionsList": [{ "gemModel": "ModelAll", "targetGemCount": 500 }],
            "colorController": "ColorTable", "gridDirectionDatas": null, "grids": ""
          }
        }
        """;

    [XdotoolFact]
    public void Dragging_the_mouse_over_three_gems_spends_a_move_and_takes_them_off_the_board()
    {
        var level = LevelFileLoader.Parse("content/levels/PointerTest.json", Level);
        using var host = new GameHost(new GameHostOptions
        {
            Seed = 3,
            Scenes = new SceneList([LevelSceneBuilder.Define(level)]),
            Log = new GameLog(),
            RethrowExceptions = true,
        });
        host.Start();
        var statistics = new RenderStatistics();
        var options = new RaylibWindowOptions { Width = 360, Height = 640, Title = Title, Statistics = statistics };
        var driver = new GameObject(host, "PointerDriver").AddComponent<PointerDriver>();
        driver.Setup(options, statistics, [(1, 2), (2, 2), (3, 2)]);

        var exit = RaylibWindow.Run(host, options);

        Assert.Equal(0, exit);
        Assert.True(driver.Failure is null, driver.Failure);
        Assert.Equal(20, driver.MovesAtStart);
        Assert.Equal(19, driver.MovesAfter);
        Assert.Equal(3, driver.ChainLength);
        Assert.Equal(0, driver.ModelOnesLeft);

        // The draw path of a level scene that stands still allocates nothing, and a frame stays within its budget.
        Assert.Equal(0, driver.IdleDrawAllocatedBytes);
        Assert.InRange(statistics.PeakVertices, 1, 39_999);
        Assert.InRange(statistics.PeakDrawCalls, 1, 199);
    }

    [XdotoolFact]
    public void A_level_lost_on_its_last_move_goes_on_after_more_moves_are_bought_with_a_click()
    {
        var level = LevelFileLoader.Parse("content/levels/PointerTest.json", Level.Replace("\"moveCount\": 20", "\"moveCount\": 1", StringComparison.Ordinal));
        using var host = new GameHost(new GameHostOptions
        {
            Seed = 3,
            Scenes = new SceneList([LevelSceneBuilder.Define(level)]),
            Log = new GameLog(),
            RethrowExceptions = true,
        });
        host.Settings.SetString(ScoreManager.CoinKey, "150");
        host.Start();
        var statistics = new RenderStatistics();
        var options = new RaylibWindowOptions { Width = 360, Height = 640, Title = Title, Statistics = statistics };
        var driver = new GameObject(host, "PointerDriver").AddComponent<PointerDriver>();
        driver.Setup(options, statistics, [(1, 2), (2, 2), (3, 2)], buyMovesWhenLost: true);

        var exit = RaylibWindow.Run(host, options);

        Assert.Equal(0, exit);
        Assert.True(driver.Failure is null, driver.Failure);
        Assert.Equal(0, driver.MovesAfter);
        Assert.Equal(5, driver.MovesAfterBuying);
        Assert.Equal(50, ScoreManager.Instance!.coin);
        Assert.Equal("50", host.Settings.GetString(ScoreManager.CoinKey));
    }

    /// <summary>Losing the focus lets go of the mouse button on the way out; the chain held at that moment must not
    /// be played.</summary>
    [XdotoolFact(AlsoNeeds = "xmessage (x11-utils)")]
    public void Focus_lost_while_a_valid_chain_is_held_cancels_the_chain_and_spends_no_move()
    {
        var level = LevelFileLoader.Parse("content/levels/PointerTest.json", Level);
        using var host = new GameHost(new GameHostOptions
        {
            Seed = 3,
            Scenes = new SceneList([LevelSceneBuilder.Define(level)]),
            Log = new GameLog(),
            RethrowExceptions = true,
        });
        host.Start();
        var options = new RaylibWindowOptions { Width = 360, Height = 640, Title = Title };
        var driver = new GameObject(host, "FocusDriver").AddComponent<FocusLossDriver>();
        driver.Setup(options, [(1, 2), (2, 2), (3, 2)]);

        var exit = RaylibWindow.Run(host, options);

        Assert.Equal(0, exit);
        Assert.True(driver.Failure is null, driver.Failure);
        Assert.Equal(3, driver.ChainHeld);
        Assert.Equal(20, driver.MovesAfter);
        Assert.Equal(3, driver.ModelOnesLeft);
    }

    /// <summary>Holds a chain of three with the mouse over the window (under no window manager the window has the
    /// focus while the pointer is over it), gives another program the focus, lets go, and reads the level.</summary>
    private sealed class FocusLossDriver : Component, Engine.Application.IApplicationPauseHandler
    {
        private XdotoolMouse _mouse = null!;
        private (int X, int Y)[] _cells = [];

        public string? Failure => _mouse.Failure;

        public int ChainHeld { get; private set; }

        /// <summary>The window's last notice: paused (focus lost) or resumed.</summary>
        public bool Paused { get; private set; }

        public int MovesAfter { get; private set; } = -1;

        public int ModelOnesLeft { get; private set; } = -1;

        public void Setup(RaylibWindowOptions options, (int X, int Y)[] cells)
        {
            _mouse = new XdotoolMouse(Host, options.Width, options.Height);
            _cells = cells;
        }

        public void OnApplicationPause(bool paused) => Paused = paused;

        protected override void Start() => StartRoutine(Drive());

        // The pointer rests over the game, as a player's does, when the focus comes and goes.
        private IEnumerable<object?> PointAtFirstCell()
        {
            foreach (var wait in _mouse.MoveTo(_mouse.CellPoint(_cells[0])))
            {
                yield return wait;
            }
        }

        private IEnumerator Drive()
        {
            foreach (var wait in _mouse.FindWindow(Title)
                .Concat(_mouse.WaitUntil(() => SelectionManager.Instance is { isActive: true } && GridManager.Instance?.allGrids is not null, "the board never took input"))
                .Concat(PointAtFirstCell())
                .Concat(XdotoolMouse.Frames(30))
                .Concat(_mouse.HoldChain(_cells)))
            {
                yield return wait;
            }

            ChainHeld = SelectionManager.Instance!.chainFuseControllerList.Count;
            var opened = new List<System.Diagnostics.Process>();
            foreach (var wait in _mouse.FocusAnotherProgram(opened)
                .Concat(_mouse.WaitUntil(() => Paused, "the window never lost the focus"))
                .Concat(_mouse.Run("mouseup", "1"))
                .Concat(XdotoolMouse.Frames(60)))
            {
                yield return wait;
            }

            foreach (var other in opened)
            {
                other.Kill();
                other.Dispose();
            }

            MovesAfter = LevelHelper.Instance!.moveCount;
            ModelOnesLeft = GridManager.Instance!.gridControllers.Count(c => c.GetGem()?.GetGemModel() == GemModels.Model1);
            Host.Application.Quit();
        }
    }

    /// <summary>Waits for the board, then works the mouse through xdotool one step at a time; at the end it asks the
    /// window to close.</summary>
    private sealed class PointerDriver : Component
    {
        private RenderStatistics _statistics = null!;
        private XdotoolMouse _mouse = null!;
        private (int X, int Y)[] _cells = [];
        private int _chainSeen;
        private bool _buyMovesWhenLost;

        public string? Failure => _mouse.Failure;

        public int MovesAtStart { get; private set; } = -1;

        public int MovesAfter { get; private set; } = -1;

        public int ChainLength => _chainSeen;

        public int ModelOnesLeft { get; private set; } = -1;

        public long IdleDrawAllocatedBytes { get; private set; } = -1;

        public int MovesAfterBuying { get; private set; } = -1;

        private static bool IsLoseScreenOpen => UIManager.Instance?.loseParent is { ActiveSelf: true };

        public void Setup(RaylibWindowOptions options, RenderStatistics statistics, (int X, int Y)[] cells, bool buyMovesWhenLost = false)
        {
            _mouse = new XdotoolMouse(Host, options.Width, options.Height);
            _statistics = statistics;
            _cells = cells;
            _buyMovesWhenLost = buyMovesWhenLost;
        }

        protected override void Start() => StartRoutine(Drive());

        protected override void Update()
        {
            if (SelectionManager.Instance is { } selection)
            {
                _chainSeen = Math.Max(_chainSeen, selection.chainFuseControllerList.Count);
            }
        }

        private IEnumerator Drive()
        {
            foreach (var wait in _mouse.FindWindow(Title)
                .Concat(_mouse.WaitUntil(() => SelectionManager.Instance is { isActive: true } && GridManager.Instance?.allGrids is not null, "the board never took input"))
                // Stands still once the interface has opened: its last parts grow in for a second after the header's
                // bar shows, and every label and picture has been drawn at its final size by then.
                .Concat(_mouse.WaitUntil(() => UIManager.Instance is not { blackBar.ActiveSelf: false }, "the interface never opened")))
            {
                yield return wait;
            }

            var opened = Time.Elapsed + 1.2;
            while (Time.Elapsed < opened && Failure is null)
            {
                yield return null;
            }

            var allocated = _statistics.DrawAllocatedBytes;
            foreach (var wait in XdotoolMouse.Frames(30))
            {
                yield return wait;
            }

            IdleDrawAllocatedBytes = _statistics.DrawAllocatedBytes - allocated;
            MovesAtStart = LevelHelper.Instance!.moveCount;
            foreach (var wait in _mouse.DrawChain(_cells).Concat(_mouse.WaitUntil(
                () => LevelHelper.Instance!.moveCount != MovesAtStart && (SelectionManager.Instance is { isActive: true } || IsLoseScreenOpen),
                "the move did not end")))
            {
                yield return wait;
            }

            MovesAfter = LevelHelper.Instance.moveCount;
            if (_buyMovesWhenLost)
            {
                foreach (var wait in BuyMoves())
                {
                    yield return wait;
                }
            }

            ModelOnesLeft = GridManager.Instance!.gridControllers.Count(c => c.GetGem()?.GetGemModel() == GemModels.Model1);
            Host.Application.Quit();
        }

        /// <summary>On the lose screen, clicks the button that buys more moves, then waits for the board.</summary>
        private IEnumerable<object?> BuyMoves()
        {
            foreach (var wait in _mouse.WaitUntil(() => IsLoseScreenOpen, "the lose screen never opened")
                // Let the screen settle before pressing, as a player would look before clicking.
                .Concat(XdotoolMouse.Frames(20)))
            {
                yield return wait;
            }

            var button = UIManager.Instance!.loseParent!.GetComponentInChildren<LevelFailGetMoveButton>()!;
            foreach (var wait in _mouse.Click(button.GameObject)
                .Concat(_mouse.WaitUntil(() => SelectionManager.Instance is { isActive: true } && !IsLoseScreenOpen, "the board did not take input after the moves were bought")))
            {
                yield return wait;
            }

            MovesAfterBuying = LevelHelper.Instance!.moveCount;
        }
    }
}
