using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using GemFuse.Engine;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Raylib;
using GemFuse.Engine.Rendering;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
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

    /// <summary>Waits for the board, then works the mouse through xdotool one step at a time, each step a process
    /// that the frames wait for; at the end it asks the window to close.</summary>
    private sealed class PointerDriver : Component
    {
        private const double StepTimeoutSeconds = 20.0;

        private RaylibWindowOptions _options = null!;
        private RenderStatistics _statistics = null!;
        private (int X, int Y)[] _cells = [];
        private string _window = string.Empty;
        private int _chainSeen;
        private bool _buyMovesWhenLost;

        public string? Failure { get; private set; }

        public int MovesAtStart { get; private set; } = -1;

        public int MovesAfter { get; private set; } = -1;

        public int ChainLength => _chainSeen;

        public int ModelOnesLeft { get; private set; } = -1;

        public long IdleDrawAllocatedBytes { get; private set; } = -1;

        public int MovesAfterBuying { get; private set; } = -1;

        public void Setup(RaylibWindowOptions options, RenderStatistics statistics, (int X, int Y)[] cells, bool buyMovesWhenLost = false)
        {
            _options = options;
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
            var search = Xdotool("search", "--sync", "--name", $"^{Title}$");
            foreach (var wait in WaitFor(search))
            {
                yield return wait;
            }

            _window = search.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? string.Empty;
            if (Failure is not null || _window.Length == 0)
            {
                yield return Finish(Failure ?? "xdotool found no window called " + Title);
                yield break;
            }

            // Off to the right of the screen and on top, away from windows that other test runs open in the middle.
            foreach (var wait in Run("windowmove", "--sync", _window, "910", "0"))
            {
                yield return wait;
            }

            foreach (var wait in Run("windowraise", _window))
            {
                yield return wait;
            }

            var ready = Time.RealElapsed + StepTimeoutSeconds;
            while (SelectionManager.Instance is not { isActive: true } || GridManager.Instance?.allGrids is null)
            {
                if (Time.RealElapsed > ready)
                {
                    yield return Finish("the board never took input");
                    yield break;
                }

                yield return null;
            }

            // Stands still once the interface has opened: the header's last parts grow in for a second after its bar
            // shows, and every label and picture has been drawn at its final size by then.
            while (UIManager.Instance is { blackBar.ActiveSelf: false })
            {
                yield return null;
            }

            var opened = Time.Elapsed + 1.2;
            while (Time.Elapsed < opened)
            {
                yield return null;
            }

            var allocated = _statistics.DrawAllocatedBytes;
            for (var i = 0; i < 30; i++)
            {
                yield return null;
            }

            IdleDrawAllocatedBytes = _statistics.DrawAllocatedBytes - allocated;
            MovesAtStart = LevelHelper.Instance!.moveCount;

            foreach (var wait in Move(WindowPoint(_cells[0])))
            {
                yield return wait;
            }

            foreach (var wait in Run("mousedown", "1"))
            {
                yield return wait;
            }

            for (var i = 1; i < _cells.Length; i++)
            {
                var from = WindowPoint(_cells[i - 1]);
                var to = WindowPoint(_cells[i]);
                for (var step = 1; step <= 4; step++)
                {
                    foreach (var wait in Move(Vector2.Lerp(from, to, step / 4f)))
                    {
                        yield return wait;
                    }

                    yield return null;
                    yield return null;
                }
            }

            for (var i = 0; i < 6; i++)
            {
                yield return null;
            }

            foreach (var wait in Run("mouseup", "1"))
            {
                yield return wait;
            }

            var spent = Time.RealElapsed + StepTimeoutSeconds;
            while (LevelHelper.Instance!.moveCount == MovesAtStart || (SelectionManager.Instance is not { isActive: true } && !IsLoseScreenOpen))
            {
                if (Time.RealElapsed > spent)
                {
                    break;
                }

                yield return null;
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
            yield return Finish(null);
        }

        private static bool IsLoseScreenOpen => UIManager.Instance?.loseParent is { ActiveSelf: true };

        /// <summary>On the lose screen, clicks the button that buys more moves, then waits for the board.</summary>
        private IEnumerable<object?> BuyMoves()
        {
            var deadline = Time.RealElapsed + StepTimeoutSeconds;
            while (!IsLoseScreenOpen)
            {
                if (Time.RealElapsed > deadline)
                {
                    Failure ??= "the lose screen never opened";
                    yield break;
                }

                yield return null;
            }

            // Let the screen settle before pressing, as a player would look before clicking.
            for (var i = 0; i < 20; i++)
            {
                yield return null;
            }

            var button = UIManager.Instance!.loseParent!.GetComponentInChildren<LevelFailGetMoveButton>()!;
            var centre = button.GetComponent<RectTransform>()!.GetScreenRect().Center;
            var point = new Vector2(centre.X * _options.Width / Host.Screen.Width, (Host.Screen.Height - centre.Y) * _options.Height / Host.Screen.Height);
            // Down and up a few frames apart, as a finger presses: one frame sees only one edge of the button.
            foreach (var wait in Move(point).Concat(Run("mousedown", "1")).Concat(Frames(4)))
            {
                yield return wait;
            }

            foreach (var wait in Run("mouseup", "1"))
            {
                yield return wait;
            }

            while (SelectionManager.Instance is not { isActive: true } || IsLoseScreenOpen)
            {
                if (Time.RealElapsed > deadline)
                {
                    Failure ??= $"the board did not take input after the moves were bought (the click went to {Host.Ui.Raycast(centre)?.Name ?? "nothing"})";
                    yield break;
                }

                yield return null;
            }

            MovesAfterBuying = LevelHelper.Instance!.moveCount;
            foreach (var wait in Frames(30))
            {
                yield return wait;
            }
        }

        private static IEnumerable<object?> Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                yield return null;
            }
        }

        private object? Finish(string? failure)
        {
            Failure ??= failure;
            Host.Application.Quit();
            return null;
        }

        /// <summary>A cell's centre in window coordinates: from the top-left, in the window's own units.</summary>
        private Vector2 WindowPoint((int X, int Y) cell)
        {
            var camera = Camera.FindMain(Host)!;
            var pixel = camera.WorldToScreenPoint(GridManager.Instance!.GetGridAtPosition(cell.X, cell.Y)!.Transform.Position);
            var scaleX = (float)_options.Width / Host.Screen.Width;
            var scaleY = (float)_options.Height / Host.Screen.Height;
            return new Vector2(pixel.X * scaleX, (Host.Screen.Height - pixel.Y) * scaleY);
        }

        private IEnumerable<object?> Move(Vector2 point) => Run(
            "mousemove", "--window", _window,
            ((int)MathF.Round(point.X)).ToString(CultureInfo.InvariantCulture),
            ((int)MathF.Round(point.Y)).ToString(CultureInfo.InvariantCulture));

        private IEnumerable<object?> Run(params string[] arguments) => WaitFor(Xdotool(arguments));

        /// <summary>Frames pass until the process ends; one that hangs is ended and noted as the failure.</summary>
        private IEnumerable<object?> WaitFor(Process process)
        {
            var deadline = Time.RealElapsed + StepTimeoutSeconds;
            while (!process.HasExited)
            {
                if (Time.RealElapsed > deadline)
                {
                    process.Kill();
                    Failure ??= $"xdotool {string.Join(' ', process.StartInfo.ArgumentList)} did not finish";
                    yield break;
                }

                yield return null;
            }

            if (process.ExitCode != 0)
            {
                Failure ??= $"xdotool {string.Join(' ', process.StartInfo.ArgumentList)} failed with exit code {process.ExitCode}";
            }
        }

        private static Process Xdotool(params string[] arguments)
        {
            var start = new ProcessStartInfo(XdotoolFactAttribute.FindXdotool()!)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var argument in arguments)
            {
                start.ArgumentList.Add(argument);
            }

            return Process.Start(start)!;
        }
    }
}
