/*
 * Checks that overlapping screens hide one another completely and return unchanged. The central
 * tool is Drawn, which takes a snapshot of the visible graphics under a screen; tests take one
 * before a second screen opens and compare it with later ones. One test switches the screens on
 * directly and tries them in pairs, the other reaches them through the game's buttons over a lost
 * level. Frames must be stepped after a screen is switched on or off, since the snapshots are
 * compared only once the change has been processed.
 */
using GemFuse.Engine.Input;
using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Economy;
using GemFuse.Game.Economy.Spending;
using GemFuse.Game.Levels;
using GemFuse.Game.Tests.Harness;
using GemFuse.Game.Ui;
using GemFuse.Game.Ui.Home;

namespace GemFuse.Game.Tests.Ui;

/// <summary>One screen at a time: a screen open over another hides it, and the lower one comes back as it was.</summary>
public sealed class ModalScreenTests
{
    private static readonly string[] Board = ["34534", "45245", "53453", "42534", "11125"];

    [Fact]
    public void Of_any_two_open_screens_only_the_upper_one_is_drawn_and_the_lower_comes_back_as_it_was()
    {
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Board));
        var ui = UIManager.Instance!;
        (string Name, GameObject Screen)[] screens =
        [
            ("win", ui.winParent!), ("lose", ui.loseParent!), ("boss", ui.bossLevelPopUp!), ("settings", ui.settingsMenu!),
            ("info", ui.infoMenu!), ("home", ui.homeTabPopUp!), ("no hearts", ui.heartNotEnoughTab!),
        ];

        // Records how each screen draws with no other open. ToDictionary runs at once, and each
        // screen is switched off before the next is shown, so the snapshots do not mix.
        var alone = screens.ToDictionary(s => s.Screen, s =>
        {
            var drawn = Drawn(Shown(play, s.Screen));
            // Without this check an empty snapshot would let the later comparisons pass while
            // proving nothing.
            Assert.True(drawn.Count > 0, $"{s.Name} draws nothing");
            // Nothing under it reads through its card; the home screen is a card as large as the window.
            var card = s.Screen == ui.homeTabPopUp ? s.Screen.GetComponent<Image>()! : s.Screen.GetComponentsInChildren<Image>().First(i => i.Name == "Card");
            Assert.True(card.GetDrawColor().A >= 1f, $"{s.Name}'s card lets {1f - card.GetDrawColor().A:P1} through");
            s.Screen.SetActive(false);
            return drawn;
        });

        // Tries both opening orders of each pair: 7 screens with 6 partners each give 42
        // combinations.
        foreach (var (firstName, first) in screens)
        {
            Shown(play, first);
            foreach (var (secondName, second) in screens.Where(s => s.Screen != first))
            {
                Shown(play, second);
                // Which screen is on top depends on sibling order, not on which opened last. When
                // the second screen lies lower, it must stay hidden and the first must go on
                // drawing.
                var (upper, lower) = DrawnAfter(second, first) ? (second, first) : (first, second);
                var pair = $"{secondName} opened with {firstName} open";
                Assert.True(Drawn(lower).Count == 0, $"{pair}: {lower.Name} still draws {Describe(Drawn(lower))}");
                // Being on top must not alter a screen, so the order, colours and texts have to
                // match its snapshot exactly.
                Assert.True(alone[upper].SequenceEqual(Drawn(upper)), $"{pair}: {upper.Name} does not draw as it does alone");

                // The second screen is closed while the first stays open, so this holds for both
                // roles: a first screen that was hidden comes back, and one that was on top is
                // undisturbed.
                second.SetActive(false);
                play.Step();
                Assert.True(alone[first].SequenceEqual(Drawn(first)), $"{pair}: {firstName} did not come back as it was");
            }

            first.SetActive(false);
            play.Step();
        }
    }

    public static TheoryData<string> Uppers() => ["settings", "no hearts", "home", "store"];

    /// <summary>The lose screen under the screens a player may open over it, each opened and closed with its buttons.</summary>
    [Theory]
    [MemberData(nameof(Uppers))]
    public void A_screen_opened_over_the_lose_screen_hides_it_until_it_closes(string upper)
    {
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Board));
        var ui = UIManager.Instance!;
        // The settings case clicks the button in the top bar, so that button has to be in before
        // the level is lost.
        play.RunUntil(() => ui.optionUI!.ActiveInHierarchy, 3.0);
        // Zero moves with the goals unmet makes the finish check end in a loss, without playing
        // the board.
        LevelHelper.Instance!.SetMoveCount(0);
        LevelHelper.Instance.CheckFinishProcess();
        play.RunUntil(() => ui.loseParent!.ActiveSelf, 3.0);
        // Its texts are written on its first frame.
        play.Step();
        var lose = ui.loseParent!;
        var retry = lose.GetComponentInChildren<RestartButton>()!.GameObject;
        var buy = lose.GetComponentInChildren<LevelFailGetMoveButton>()!.GameObject;
        // Taken before anything opens on top; the final comparison uses it to show that the screen
        // came back the same.
        var before = Drawn(lose);

        // Both "home" and "store" end in the home popup, reached by different buttons. Each arm
        // uses the route a player has while the lose screen is up.
        var shown = upper switch
        {
            "settings" => Open(play, ui.optionUI!, ui.settingsMenu!),
            "no hearts" => OpenWithoutHearts(play, retry, ui.heartNotEnoughTab!),
            "home" => Open(play, ui.canvasGameplay!.GetComponentInChildren<HomeButton>()!.GameObject, ui.homeTabPopUp!),
            _ => Open(play, ui.canvasGameplay!.GetComponentInChildren<MoneyPlusButton>()!.GameObject, ui.homeTabPopUp!),
        };
        // The lower screen stays active and yet draws nothing, so it is hidden by other means than
        // being switched off.
        Assert.True(lose.ActiveSelf);
        Assert.Empty(Drawn(lose));
        foreach (var button in (GameObject[])[retry, buy])
        {
            // Where the lower screen's buttons were, the pointer meets the upper screen.
            var hit = play.Host.Ui.Raycast(button.GetComponent<RectTransform>()!.GetScreenRect().Center);
            Assert.True(hit is not null && IsWithin(hit.Transform, shown.Transform), $"{button.Name} is still in reach under the {upper} screen");
        }

        // Closes by a different route per screen: the popup's own close button, the home screen's
        // play button, or Escape for the store.
        switch (upper)
        {
            case "settings" or "no hearts":
                play.Bot.Click(shown.GetComponent<PopupKeys>()!.closeButton!.GameObject);
                break;
            case "home":
                play.Bot.Click(HomeTabUIManager.Instance!.playButton!);
                break;
            default:
                Press(play, Key.Escape);
                break;
        }

        Assert.False(shown.ActiveSelf);
        Assert.True(before.SequenceEqual(Drawn(lose)), $"the lose screen came back as {Describe(Drawn(lose))}");
        // Drawing again is not enough: the retry button itself must once more be what the pointer
        // meets.
        Assert.Same(retry, play.Host.Ui.Raycast(retry.GetComponent<RectTransform>()!.GetScreenRect().Center)?.GameObject);
        // Closing the upper screen must not hand the board back to the player, since the level is
        // still lost.
        Assert.False(LevelManager.Instance!.isGamePlayable);
    }

    /// <summary>
    /// The step lets the game react to the newly active screen before the caller inspects it.
    /// </summary>
    private static GameObject Shown(LevelHarness play, GameObject screen)
    {
        screen.SetActive(true);
        play.Step();
        return screen;
    }

    private static GameObject Open(LevelHarness play, GameObject button, GameObject screen)
    {
        play.Bot.Click(button);
        Assert.True(screen.ActiveSelf, $"{button.Name} did not open {screen.Name}");
        return screen;
    }

    private static GameObject OpenWithoutHearts(LevelHarness play, GameObject retry, GameObject screen)
    {
        // With no hearts left the retry button opens the hearts popup instead of restarting, so
        // the count is cleared before the click.
        ScoreManager.Instance!.heart = 0;
        return Open(play, retry, screen);
    }

    private static void Press(LevelHarness play, Key key)
    {
        play.Host.Input.KeyPressed(key);
        play.Step();
        play.Host.Input.KeyReleased(key);
        play.Step();
    }

    /// <summary>What of <paramref name="root"/> shows on screen, in drawing order: each graphic the renderer reaches
    /// that draws with any opacity, with its colour and its text.</summary>
    private static List<(Graphic Graphic, Color Color, string? Text)> Drawn(GameObject root) =>
        root.GetComponentsInChildren<Graphic>()
            .Where(g => g.Enabled && g.GetDrawColor().A > 0f)
            .Select(g => (g, g.GetDrawColor(), (g as TextLabel)?.Text))
            .ToList();

    /// <summary>
    /// Keeps failure messages short: at most six entries, each its quoted text, or the graphic's
    /// name where there is no text.
    /// </summary>
    private static string Describe(List<(Graphic Graphic, Color Color, string? Text)> drawn) =>
        string.Join(", ", drawn.Take(6).Select(d => d.Text is { Length: > 0 } text ? $"\"{text}\"" : d.Graphic.Name));

    /// <summary>
    /// Walks from the node up through its parents, so the root counts as within itself. A null node
    /// gives false.
    /// </summary>
    private static bool IsWithin(Transform? node, Transform root)
    {
        for (; node is not null; node = node.Parent)
        {
            if (node == root)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Both screens are children of the canvas: the later sibling draws over the earlier one.</summary>
    private static bool DrawnAfter(GameObject a, GameObject b) => a.Transform.GetSiblingIndex() > b.Transform.GetSiblingIndex();
}
