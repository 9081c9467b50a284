using System.Collections;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Storage;
using GemFuse.Game.Economy;
using GemFuse.Game.Levels;
using GemFuse.Game.Services;
using GemFuse.Tools.Bot;

namespace GemFuse.Tests;

/// <summary>
/// The whole game in its window, as a new player meets it: a fresh data folder, the loading bar, level 1 with its
/// tutorial played for five moves with the mouse, the window closed; then a second start on the same folder.
/// </summary>
[Collection(GameRunCollection.Name)]
public sealed class WindowSmokeTests
{
    private const int Moves = 5;

    [XdotoolFact]
    public void A_new_game_played_for_five_moves_and_started_again_keeps_its_progress()
    {
        using var data = new TempDirectory();

        var player = Run(data.Path, Moves);
        Assert.True(player.Exit.ExitCode == 0, player.Exit.Error);
        Assert.True(player.Driver.Failure is null, player.Driver.Failure);
        Assert.Equal(Moves, player.Driver.MovesPlayed);
        Assert.Equal(1, player.Driver.LevelNumber);
        Assert.True(player.Driver.TutorialShown);
        Assert.Equal(2, ReadSetting(data.Path, s => s.GetInt(TutorialManager.TutorialPhaseKey)));

        var refillStart = ReadSetting(data.Path, s => s.GetString(DateMaster.LastLoginTimeHeartKey));
        Assert.NotEmpty(refillStart);

        var again = Run(data.Path, moves: 0);
        if (again.Exit.ExitCode != 0 && again.Exit.Error.Contains("could not start", StringComparison.Ordinal))
        {
            // The window itself failed to open (other test runs open windows on the same display at the same time):
            // that is no question of the player's progress, which a second try still has to find.
            again = Run(data.Path, moves: 0);
        }

        Assert.True(again.Exit.ExitCode == 0, again.Exit.Error);
        Assert.True(again.Driver.Failure is null, again.Driver.Failure);

        // The second start finds the first run's player: the same level and coins, the finished tutorial steps, the
        // running heart period, and both runs' level starts.
        Assert.Equal(1, again.Driver.LevelNumber);
        using var settings = StoredSettings.Open(data.Path, new GameLog());
        Assert.Equal(2, settings.GetInt(TutorialManager.TutorialPhaseKey));
        Assert.Equal(player.Driver.StoredCoins, settings.GetString(ScoreManager.CoinKey, "0"));
        Assert.Equal(refillStart, settings.GetString(DateMaster.LastLoginTimeHeartKey));
        Assert.Equal(2, settings.ReadEvents().Count(e => e.Name == Vantor.LevelStartedEvent && e.Level == 1));
    }

    private static T ReadSetting<T>(string dataFolder, Func<StoredSettings, T> read)
    {
        using var settings = StoredSettings.Open(dataFolder, new GameLog());
        return read(settings);
    }

    private static (ProgramRun Exit, Player Driver) Run(string dataFolder, int moves)
    {
        Player? driver = null;
        GameLauncher.HostStarted = host =>
        {
            var obj = new GameObject(host, "SmokeDriver");
            host.Scenes.DontDestroyOnLoad(obj);
            driver = obj.AddComponent(new Player { MovesToPlay = moves });
        };
        try
        {
            var exit = ProgramRun.Of("--data-dir", dataFolder, "--size", "360x640", "--seed", "5");
            return (exit, driver ?? throw new InvalidOperationException($"The run never started: {exit.Error}"));
        }
        finally
        {
            GameLauncher.HostStarted = null;
        }
    }

    /// <summary>Waits for the level, plays its moves with the mouse (chains the bot would choose), and closes the window.</summary>
    private sealed class Player : Component
    {
        private XdotoolMouse _mouse = null!;

        public int MovesToPlay { get; init; }

        public int MovesPlayed { get; private set; }

        public int LevelNumber { get; private set; } = -1;

        public bool TutorialShown { get; private set; }

        public string StoredCoins { get; private set; } = string.Empty;

        public string? Failure => _mouse.Failure;

        protected override void Start()
        {
            _mouse = new XdotoolMouse(Host, Host.Screen.Width, Host.Screen.Height);
            StartRoutine(Play());
        }

        protected override void Update() => TutorialShown |= TutorialManager.Instance is { IsAlive: true, hookClickParent.ActiveSelf: true };

        private IEnumerator Play()
        {
            foreach (var wait in _mouse.FindWindow("GemFuse").Concat(_mouse.WaitUntil(() => BotPlayer.CanPress && LevelHelper.Instance is { IsAlive: true }, "the level never took input")))
            {
                yield return wait;
            }

            LevelNumber = LevelManager.Instance!.totalPlayedLevel;
            while (MovesPlayed < MovesToPlay && Failure is null)
            {
                var moves = LevelHelper.Instance!.moveCount;
                var chain = BotPlayer.FindChain(3) ?? [];
                if (chain.Length == 0)
                {
                    // No chain on the board: the hint shuffles it after a few idle seconds.
                    yield return null;
                    continue;
                }

                foreach (var wait in _mouse.DrawChain(chain).Concat(_mouse.WaitUntil(() => LevelHelper.Instance!.moveCount < moves, "a chain did not spend a move")))
                {
                    yield return wait;
                }

                MovesPlayed++;
                foreach (var wait in _mouse.WaitUntil(() => BotPlayer.CanPress || BotPlayer.IsLoseScreenOpen || BotPlayer.IsWinScreenOpen, "the board did not take input again"))
                {
                    yield return wait;
                }
            }

            // Shown for a moment longer, as a player looks before closing.
            foreach (var wait in XdotoolMouse.Frames(30))
            {
                yield return wait;
            }

            StoredCoins = Settings.GetString(ScoreManager.CoinKey, "0");
            Host.Application.Quit();
        }
    }
}
