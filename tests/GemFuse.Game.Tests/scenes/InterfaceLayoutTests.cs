/*
 * Starts a shipped level at a given window size through Open, then takes the level's interface
 * from HudRoots or brings up a screen through Show, and passes those roots to InterfaceInspector.
 * Its findings are gathered as lines that name the screen, level and window, and the tests built
 * on them assert once at the end, so one run reports them all. Show and Banner reach the running
 * game through static Instance members, so they must run on the thread that called Open and before
 * that game is disposed.
 */
using System.Globalization;
using GemFuse.Engine;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Storage;
using GemFuse.Engine.UI;
using GemFuse.Game.Scenes;
using GemFuse.Game.Services;
using GemFuse.Game.Tests.Harness;
using GemFuse.Game.Tests.Levels;
using GemFuse.Game.Ui;
using GemFuse.Game.Ui.Controls;
using GemFuse.Game.Ui.Home;
using GemFuse.Game.Ui.Layout;
using GemFuse.Game.Ui.Settings;

namespace GemFuse.Game.Tests.Scenes;

/// <summary>
/// Every shipped level and every screen, built in windows from a narrow portrait one to an ultrawide one: no piece of
/// the interface leaves the window or partly overlaps its neighbour, text reads at 1280x800, and the board with the
/// collector fills the room the header leaves.
/// </summary>
public sealed class InterfaceLayoutTests
{
    /// <summary>
    /// Pairs of width and height. The 1280x800 entry has to stay, because text size is checked
    /// where a window equals TextCheckWidth by TextCheckHeight.
    /// </summary>
    public static readonly TheoryData<int, int> Sizes = new()
    {
        { 540, 960 }, { 1080, 1920 }, { 400, 900 }, { 800, 600 }, { 1280, 720 }, { 1280, 800 }, { 1366, 768 },
        { 1600, 900 }, { 1920, 1080 }, { 2560, 1440 }, { 3440, 1440 },
    };

    /// <summary>The windows the largest text size must fit: a small landscape window and a small portrait one.</summary>
    public static readonly TheoryData<int, int> LargeTextSizes = new() { { 1280, 720 }, { 540, 960 } };

    /// <summary>The size at which no text may be drawn under <see cref="SmallestText"/> pixels.</summary>
    private const int TextCheckWidth = 1280;
    private const int TextCheckHeight = 800;
    /// <summary>
    /// In window pixels. The inspector forgives a hundredth of a pixel for rounding, so 11.995
    /// passes and 11.9 is reported.
    /// </summary>
    private const float SmallestText = 12f;

    /// <summary>
    /// These names are the keys of the switch in Show, which throws on one it does not know. A name
    /// ending in "Banner" also makes the tests open the game with the banner up.
    /// </summary>
    public static TheoryData<string> Screens() =>
    [
        "Level", "LoseScreen", "WinScreen", "BossLevelPopUp", "HeartNotEnoughTab", "Home", "HomeStore", "HomeSettings",
        "SettingsMenu", "InfoMenu", "PrivacySettings", "LevelBanner", "HomeBanner", "ControlsMenu",
    ];

    [Theory]
    [MemberData(nameof(ShippedLevelTests.LevelFiles), MemberType = typeof(ShippedLevelTests))]
    public void Every_level_fits_every_window_and_its_board_fills_the_room(string file)
    {
        // Each window is a game of its own, so they are built side by side; the problems keep the order of the sizes.
        var sizes = Sizes.Select(row => ((int)row[0], (int)row[1])).ToArray();
        // Every run of the loop writes its own slot, so the threads share no list and need no
        // lock.
        var problemsBySize = new List<string>[sizes.Length];
        // LevelProblems opens, measures and disposes its game within one call, so the game stays
        // on one thread and finds its own managers there.
        Parallel.For(0, sizes.Length, i => problemsBySize[i] = LevelProblems(file, sizes[i].Item1, sizes[i].Item2));

        var problems = problemsBySize.SelectMany(p => p).ToList();
        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_screen_fits_every_window_on_a_first_level_and_a_boss_level(string screen)
    {
        var problems = new List<string>();
        foreach (var file in (ReadOnlySpan<string>)["Level01.json", "Level05Boss.json"])
        {
            foreach (var row in Sizes)
            {
                var (width, height) = ((int)row[0], (int)row[1]);
                // A new game for each window and level, disposed at the end of the round, so
                // nothing that Show opened or closed carries over to the next size.
                using var play = Open(file, width, height, banner: screen.EndsWith("Banner", StringComparison.Ordinal));
                var roots = Show(play, screen);
                var at = string.Create(CultureInfo.InvariantCulture, $"{screen} on {file} at {width}x{height}");
                problems.AddRange(InterfaceInspector.Problems(roots, width, height).Select(p => $"{at}: {p}"));
                if (width == TextCheckWidth && height == TextCheckHeight)
                {
                    problems.AddRange(InterfaceInspector.SmallTexts(roots, SmallestText).Select(p => $"{at}: {p}"));
                }
            }
        }

        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    [Theory]
    [MemberData(nameof(LargeTextSizes))]
    public void Every_level_and_every_screen_fits_at_the_largest_text_size(int width, int height)
    {
        var problems = new List<string>();
        foreach (var file in ShippedLevelTests.LevelFiles().Select(static (object[] row) => (string)row[0]))
        {
            // This first pass measures the level's own interface as it stands after opening,
            // without going through Show.
            using var play = Open(file, width, height, textScale: PlayerPreferences.MaxTextScale);
            var at = string.Create(CultureInfo.InvariantCulture, $"{file} at {width}x{height}, text at 200 %");
            problems.AddRange(InterfaceInspector.Problems(HudRoots(play), width, height).Select(p => $"{at}: {p}"));
        }

        foreach (var screen in Screens().Select(static (object[] row) => (string)row[0]))
        {
            // The second pass brings up each screen over both levels, since a boss level starts in
            // a different state from a first level.
            foreach (var file in (ReadOnlySpan<string>)["Level01.json", "Level05Boss.json"])
            {
                using var play = Open(file, width, height, banner: screen.EndsWith("Banner", StringComparison.Ordinal), textScale: PlayerPreferences.MaxTextScale);
                var roots = Show(play, screen);
                var at = string.Create(CultureInfo.InvariantCulture, $"{screen} on {file} at {width}x{height}, text at 200 %");
                problems.AddRange(InterfaceInspector.Problems(roots, width, height).Select(p => $"{at}: {p}"));
            }
        }

        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void A_banner_takes_its_own_strip_under_the_bar_in_a_level_and_above_the_tab_bar_at_home(int width, int height)
    {
        using var play = Open("Level01.json", width, height, banner: true);
        var banner = Banner(play);
        // Proves that the notice is up. Otherwise the checks below could pass against a banner
        // that is not shown.
        Assert.NotNull(SettingsNotice.Instance!.ShownText);
        foreach (var piece in HudRoots(play))
        {
            AssertClear(banner, piece.Name, InterfaceInspector.Bounds(piece));
        }

        AssertClear(banner, "the board", RoomFill.Of(play, width, height).Board);

        var ui = UIManager.Instance!;
        ui.ChangeActivityOfHomePopUp();
        // The home screen gets a second of game time before it is measured. AssertClear reads the
        // banner's rectangle anew at each call, so it compares places of the same moment.
        play.RunFor(1.0);
        banner = Banner(play);
        foreach (var name in (ReadOnlySpan<string>)["TabBar", "PlayTab", "CoinPanel", "HeartPanel"])
        {
            AssertClear(banner, name, InterfaceInspector.Bounds(Find(play, name)));
        }
    }

    private static List<string> LevelProblems(string file, int width, int height)
    {
        var problems = new List<string>();
        // The caller runs this on several threads at once, so the game and the list are local to
        // the call.
        using var play = Open(file, width, height);
        var at = string.Create(CultureInfo.InvariantCulture, $"{file} at {width}x{height}");
        problems.AddRange(InterfaceInspector.Problems(HudRoots(play), width, height).Select(p => $"{at}: {p}"));
        if (width == TextCheckWidth && height == TextCheckHeight)
        {
            problems.AddRange(InterfaceInspector.SmallTexts(HudRoots(play), SmallestText).Select(p => $"{at}: {p}"));
        }

        var fill = RoomFill.Of(play, width, height);
        // A share of 0.65 is reported as 65 %, while exactly 0.7 passes.
        if (fill.SceneShare < 0.7f)
        {
            problems.Add(string.Create(CultureInfo.InvariantCulture, $"{at}: board and collector span {fill.SceneShare:P0} of the room"));
        }

        // The board's height is judged in landscape windows alone. In a window 720 pixels high the
        // board must span at least 396 of them.
        if (ScreenLayout.ShapeOf(width, height) == ScreenShape.Landscape && fill.BoardHeightShare < 0.55f)
        {
            problems.Add(string.Create(CultureInfo.InvariantCulture, $"{at}: the board spans {fill.BoardHeightShare:P0} of the window's height"));
        }

        return problems;
    }

    /// <summary>
    /// Starts the level in a window of this size and lets it settle. The caller owns the game and
    /// must dispose it before opening another on the same thread.
    /// </summary>
    internal static LevelHarness Open(string file, int width, int height, bool banner = false, int textScale = PlayerPreferences.MinTextScale)
    {
        var level = ShippedLevelTests.Load(file);
        var store = new RefusingSettingsStore();
        // Written before the game starts and while the store still accepts writes, so the
        // interface is built at this text size.
        store.SetInt(PlayerPreferences.TextScaleKey, textScale);
        // The start screens are left standing, so a tutorial or a boss pop-up can still be up when
        // this returns. HudRoots and Show both reckon with that. The notice's template is built
        // before the start, for Banner to find later.
        var play = LevelHarness.Start(
            level,
            options: new GameHostOptions { ScreenWidth = width, ScreenHeight = height, Settings = new StoredSettings(store) },
            beforeStart: host => SettingsNoticeTemplate.Build(host),
            playPastStartScreens: false);
        if (banner)
        {
            // The store refuses from here on, and the write that follows is there to fail, which
            // brings up the notice. Refusing earlier would also have hit the text size.
            store.Refusing = true;
            play.Host.Settings.SetInt("layoutProbe", 1);
        }

        // The header's opening animation settles.
        play.RunFor(2.5);
        return play;
    }

    /// <summary>The level's own interface: the bar, the header and the tutorial while it shows.</summary>
    private static IEnumerable<GameObject> HudRoots(LevelHarness play)
    {
        // The pieces are looked up while the result is enumerated, so a missing one throws there,
        // and a second enumeration searches the scene again.
        yield return Find(play, "TopBar");
        yield return Find(play, "InGameUI");
        if (play.Host.Scenes.Find("Tutorial") is { ActiveInHierarchy: true } tutorial)
        {
            yield return tutorial;
        }
    }

    /// <summary>Opens <paramref name="screen"/> as the game would and returns what must fit: the screen over the level,
    /// or the level's interface with the banner.</summary>
    private static List<GameObject> Show(LevelHarness play, string screen)
    {
        var ui = UIManager.Instance!;
        var boss = ui.bossLevelPopUp!;
        // On a boss level this pop-up can still be up after Open. It is put away unless it is the
        // screen under test.
        if (boss.ActiveSelf && screen != "BossLevelPopUp")
        {
            boss.SetActive(false);
        }

        // Within Show this local function hides the class's Open. It activates the object and runs
        // the game for 1.5 seconds, so opening animations do not distort what is measured.
        GameObject Open(GameObject? obj)
        {
            obj!.SetActive(true);
            play.RunFor(1.5);
            return obj;
        }

        GameObject Home(int tab)
        {
            // The home screen is opened before a tab is chosen. The whole pop-up is returned, so
            // whatever surrounds the tab is measured too.
            ui.ChangeActivityOfHomePopUp();
            HomeTabUIManager.Instance!.ChangeTab(tab);
            play.RunFor(1.5);
            return ui.homeTabPopUp!;
        }

        // The elements of a list are evaluated from left to right, so "HomeBanner" has the home
        // screen open before the banner is fetched. The banner is a root of its own, and the
        // inspector compares neighbours under one parent, so its distance from the other pieces is
        // left to the banner test.
        return screen switch
        {
            "Level" => [.. HudRoots(play)],
            "LoseScreen" => [Open(ui.loseParent)],
            "WinScreen" => [Open(ui.winParent)],
            "BossLevelPopUp" => [Open(boss)],
            "HeartNotEnoughTab" => [Open(ui.heartNotEnoughTab)],
            "Home" => [Home(HomeScreenTemplates.PlayTab)],
            "HomeStore" => [Home(HomeScreenTemplates.StoreTab)],
            "HomeSettings" => [Home(HomeScreenTemplates.SettingsTab)],
            "SettingsMenu" => [Open(ui.settingsMenu)],
            "InfoMenu" => [Open(ui.infoMenu)],
            "ControlsMenu" => [Open(ControlsPage.Instance!.GameObject)],
            "PrivacySettings" => [PrivacySettingsView.Show(play.Host).GameObject],
            "LevelBanner" => [.. HudRoots(play), Banner(play).GameObject],
            "HomeBanner" => [Home(HomeScreenTemplates.PlayTab), Banner(play).GameObject],
            _ => throw new ArgumentOutOfRangeException(nameof(screen), screen, "No such screen."),
        };
    }

    private static RectTransform Banner(LevelHarness play) => SettingsNotice.Instance!.banner!.GetComponent<RectTransform>()!;

    /// <summary>
    /// Throws with the name instead of returning null, so a renamed object shows up as such and not
    /// as a null reference further on.
    /// </summary>
    private static GameObject Find(LevelHarness play, string name) =>
        play.Host.Scenes.Find(name) ?? throw new InvalidOperationException($"No {name} in the scene.");

    /// <summary>
    /// Null bounds mean that the piece draws nothing, which passes. Overlap forgives one pixel:
    /// with a strip reaching up to y 50, a piece starting at 49.5 is clear and one starting at 48
    /// is covered.
    /// </summary>
    private static void AssertClear(RectTransform banner, string what, UiRect? bounds)
    {
        var strip = banner.GetScreenRect();
        Assert.True(bounds is null || !InterfaceInspector.Overlap(strip, bounds.Value), $"the banner {strip} covers {what} {bounds}");
    }
}
