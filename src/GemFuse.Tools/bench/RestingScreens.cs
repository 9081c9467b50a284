using System.Globalization;
using GemFuse.Engine;
using GemFuse.Engine.Scenes;
using GemFuse.Game.Board;
using GemFuse.Game.Content;
using GemFuse.Game.Scenes;
using GemFuse.Game.Levels;
using GemFuse.Game.Ui;
using GemFuse.Game.Ui.Home;
using GemFuse.Tools.Bot;

namespace GemFuse.Tools.Bench;

/// <summary>
/// Brings up each <see cref="RestingScreen"/> headless in a host of its own, at a given screen size, the way play
/// reaches it (buttons are clicked through the pointer where there is one), and lets it settle: what stays on screen
/// afterwards is what a player who walked away would leave running. The game's managers are singletons, so only one
/// such host may live at a time on a thread; the caller disposes it.
/// </summary>
public static class RestingScreens
{
    /// <summary>The board of most screens: the level the window bench draws.</summary>
    public const string BoardLevel = "Level12";

    public const string TutorialLevel = "Level01";

    public const string BossLevel = "Level05Boss";

    /// <summary>Game time a screen is given to finish opening: its tweens, the win screen's confetti.</summary>
    public const double SettleSeconds = 4.0;

    private const float Frame = 1f / 60f;

    public static IReadOnlyList<RestingScreen> All { get; } = Enum.GetValues<RestingScreen>();

    /// <summary>The screen's name in the bench's reports.</summary>
    public static string Name(RestingScreen screen) => screen switch
    {
        RestingScreen.StillBoard => "still board",
        RestingScreen.HintPulse => "hint pulsing",
        RestingScreen.TutorialHand => "tutorial hand",
        RestingScreen.LoadingBar => "loading bar",
        RestingScreen.Home => "home",
        RestingScreen.HomeStore => "home store",
        RestingScreen.HomeSettings => "home settings",
        RestingScreen.SettingsMenu => "settings menu",
        RestingScreen.HowToPlay => "how to play",
        RestingScreen.BossPopup => "boss popup",
        RestingScreen.NoHearts => "no hearts",
        RestingScreen.WinScreen => "win screen",
        RestingScreen.LoseScreen => "lose screen",
        _ => throw new ArgumentOutOfRangeException(nameof(screen), screen, "No such screen."),
    };

    /// <summary>A host showing <paramref name="screen"/> on a screen of <paramref name="width"/> by
    /// <paramref name="height"/> pixels, settled. The loading bar takes <paramref name="loadingSeconds"/> to fill,
    /// so that it is still filling while it is measured.</summary>
    /// <exception cref="InvalidOperationException">The screen did not come up.</exception>
    public static GameHost Open(GameContent content, RestingScreen screen, int width, int height, double loadingSeconds = 60.0)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (screen == RestingScreen.LoadingBar)
        {
            return OpenLoading(content, width, height, loadingSeconds);
        }

        var level = screen switch
        {
            RestingScreen.TutorialHand => BenchLevel.Start(content, TutorialLevel, screen: (width, height)),
            RestingScreen.BossPopup => BenchLevel.Load(content, BossLevel, screen: (width, height)),
            _ => BenchLevel.Start(content, BoardLevel, screen: (width, height)),
        };
        try
        {
            Bring(level, screen);
            level.RunFor(SettleSeconds);
            Check(level.Host, screen);
            return level.Host;
        }
        catch
        {
            level.Dispose();
            throw;
        }
    }

    private static GameHost OpenLoading(GameContent content, int width, int height, double loadingSeconds)
    {
        var host = new GameHost(new GameHostOptions
        {
            Scenes = GameScenes.CreateList(content),
            RethrowExceptions = true,
            ScreenWidth = width,
            ScreenHeight = height,
        });
        try
        {
            host.Start();

            // The bar reads its time at its first frame; a longer one fills as the real one does, only slower.
            var tuning = ABManager.Instance ?? throw new InvalidOperationException("The loading scene made no tuning manager.");
            tuning.loadingSceneDelayTime = (float)loadingSeconds;
            host.RunFor(1.0, Frame);
            return host;
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    private static void Bring(BenchLevel level, RestingScreen screen)
    {
        var host = level.Host;
        var bot = new BotPlayer(host);
        var ui = UIManager.Instance ?? throw new InvalidOperationException("The scene has no interface.");
        if (screen != RestingScreen.BossPopup)
        {
            // The header's opening animation brings the menu buttons in a few seconds after the level opens.
            level.RunFor(SettleSeconds);
        }

        switch (screen)
        {
            case RestingScreen.StillBoard:
                // Input off, as while a move resolves: the hint's clock does not run, so nothing on the board moves.
                SelectionManager.Instance!.TakeHold(InputHolds.Refilling);
                break;
            case RestingScreen.HintPulse:
            case RestingScreen.TutorialHand:
                level.RunFor(SelectionManager.HintDelaySeconds + 1.0);
                break;
            case RestingScreen.Home:
            case RestingScreen.HomeStore:
            case RestingScreen.HomeSettings:
                bot.Click(Find<HomeButton>(host).GameObject);
                HomeTabUIManager.Instance!.ChangeTab(screen switch
                {
                    RestingScreen.HomeStore => HomeTabs.Store,
                    RestingScreen.HomeSettings => HomeTabs.Settings,
                    _ => HomeTabs.Play,
                });
                break;
            case RestingScreen.SettingsMenu:
                bot.Click(ui.optionUI!);
                break;
            case RestingScreen.HowToPlay:
                bot.Click(ui.infoUI!);
                break;
            case RestingScreen.BossPopup:
                // The popup comes a moment after the level opens; nothing dismisses it.
                level.RunFor(1.0);
                break;
            case RestingScreen.NoHearts:
                // Out of hearts, the home screen's play button asks for one.
                BenchLevel.SpendHearts((int)Game.Economy.ScoreManager.Instance!.heart);
                bot.Click(Find<HomeButton>(host).GameObject);
                bot.Click(HomeTabUIManager.Instance!.playButton!);
                break;
            case RestingScreen.WinScreen:
                // Every goal met, as the collector's fusions would meet them.
                var goals = LevelHelper.Instance!;
                foreach (var goal in goals.goalOptions.ToArray())
                {
                    goals.CheckModel(goal.gemModel, goal.count);
                }

                break;
            case RestingScreen.LoseScreen:
                LevelHelper.Instance!.SetMoveCount(0);
                LevelHelper.Instance.CheckFinishProcess();
                break;
        }
    }

    /// <summary>Fails unless the screen is up.</summary>
    private static void Check(GameHost host, RestingScreen screen)
    {
        var ui = UIManager.Instance!;
        var up = screen switch
        {
            RestingScreen.StillBoard => SelectionManager.Instance is { isActive: false },
            RestingScreen.HintPulse => SelectionManager.Instance is { helpActive: true, isActive: true },
            RestingScreen.TutorialHand => LevelManager.Instance is { isPlayingTutorial: true },
            RestingScreen.Home or RestingScreen.HomeStore or RestingScreen.HomeSettings => ui.homeTabPopUp is { ActiveInHierarchy: true },
            RestingScreen.SettingsMenu => ui.settingsMenu is { ActiveInHierarchy: true },
            RestingScreen.HowToPlay => ui.infoMenu is { ActiveInHierarchy: true },
            RestingScreen.BossPopup => ui.bossLevelPopUp is { ActiveInHierarchy: true },
            RestingScreen.NoHearts => ui.heartNotEnoughTab is { ActiveInHierarchy: true },
            RestingScreen.WinScreen => BotPlayer.IsWinScreenOpen,
            RestingScreen.LoseScreen => BotPlayer.IsLoseScreenOpen,
            _ => true,
        };
        if (!up)
        {
            throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"The {Name(screen)} did not come up ({host.Scenes.ActiveScene.Name})."));
        }
    }

    private static T Find<T>(GameHost host)
        where T : Component =>
        host.Scenes.FindObjectOfType<T>() ?? throw new InvalidOperationException($"The scene has no {typeof(T).Name}.");
}
