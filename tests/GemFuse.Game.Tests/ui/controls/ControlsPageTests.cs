/*
 * Runs the controls page inside a started level and checks three results of it: the texts on its
 * rows, the bindings in the settings store, and what the bound keys then do. A test starts a
 * harness over in-memory settings, opens the page directly or through a menu, clicks a row's
 * Change button and sends the next key or pad press. The settings object is the only thing carried
 * from one harness to the next, so passing it to a second Start plays the part of a restart. Page,
 * menus and key handling are reached through static instances, which are read after the harness
 * has started. The last test needs no harness and works on the bindings and their stored text
 * alone.
 */
using GemFuse.Engine.Input;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Storage;
using GemFuse.Game.Levels;
using GemFuse.Game.Board;
using GemFuse.Game.Tests.Harness;
using GemFuse.Game.Ui;
using GemFuse.Game.Ui.Controls;
using GemFuse.Game.Ui.Home;
using GemFuse.Game.Scenes;

namespace GemFuse.Game.Tests.Ui.Controls;

/// <summary>The controls page as a player uses it, and the bindings it leaves in the stored settings.</summary>
public sealed class ControlsPageTests
{
    /// <summary>
    /// Five rows of five gems, one digit per gem, turned into a level by MakeLevel in Start.
    /// </summary>
    private static readonly string[] Board = ["34534", "45245", "53453", "42534", "11125"];

    [Fact]
    public void Keys_given_on_the_page_survive_a_restart_and_work_on_the_board_and_on_popups()
    {
        // Shared by both harnesses in this test. The first is disposed at the end of its block, so
        // what the second one knows of the new keys can only have come from here.
        var settings = StoredSettings.InMemory();
        using (var first = Start(settings))
        {
            var page = OpenPage(first);
            Assert.Equal("Space, Enter", RowText(page, GameAction.Select));

            Change(first, page, GameAction.Select);
            // While the page waits for a key, the key handling reports it. The flag is back to
            // false below once B has ended the wait.
            Assert.True(DesktopKeys.Instance!.IsListening);
            Tap(first, Key.X);
            Assert.Equal("Space, Enter, X", RowText(page, GameAction.Select));
            Assert.Equal("X now does Select", page.status!.Text);

            // B ends this wait, so the pad press that follows has no row to go to. Back gains only
            // B, and the FaceLeft button stays free for the later wait on Select.
            Change(first, page, GameAction.Back);
            Tap(first, Key.B);
            first.Host.Input.Pad.ButtonPressed(PadButton.FaceLeft);
            first.Step();
            first.Host.Input.Pad.ButtonReleased(PadButton.FaceLeft);
            first.Step(2);
            Assert.Equal("Escape, B", RowText(page, GameAction.Back));
            Assert.False(DesktopKeys.Instance.IsListening);

            // The pad's X went to nothing: the wait ended with B.
            Change(first, page, GameAction.Select);
            first.Host.Input.Pad.ButtonPressed(PadButton.FaceLeft);
            first.Step();
            first.Host.Input.Pad.ButtonReleased(PadButton.FaceLeft);
            first.Step(2);
            // FaceLeft is shown by its label X and added after A, the button Select already had.
            // The key X given earlier is in the row's key text, not here.
            Assert.Equal("A, X", ButtonText(page, GameAction.Select));
        }

        using var again = Start(settings);
        // Read from the second harness's own instance. The order counts too: the default Escape
        // stays first and the added B follows.
        Assert.Equal(["Escape", "B"], DesktopKeys.Instance!.Bindings.KeysOf(GameAction.Back).Select(ControlBindings.KeyName));

        // On a popup: B closes the info menu as Escape does.
        var ui = UIManager.Instance!;
        ui.ChangeVisibilityOfInfoMenu();
        again.Step();
        Tap(again, Key.B);
        Assert.False(ui.infoMenu!.ActiveSelf);

        // On the board: X presses and releases at the cursor as Space does.
        again.Host.Input.Move(again.ScreenPointOf(0, 0));
        again.Step();
        Tap(again, Key.Up);
        Tap(again, Key.X);
        Tap(again, Key.Right);
        Tap(again, Key.Right);
        Tap(again, Key.X);
        // The first X picks the gem up and the second lets it go two cells to the right. The
        // counter reads 19 only if that pair was taken as a move.
        Assert.Equal(19, again.Goals.moveCount);
    }

    [Fact]
    public void A_key_taken_from_another_action_is_named_an_action_keeps_its_last_key_and_the_defaults_come_back()
    {
        var settings = StoredSettings.InMemory();
        using var play = Start(settings);
        var page = OpenPage(play);

        // Space belongs to Select, which also has Enter, so it may be taken: Select goes from
        // "Space, Enter" to "Enter" and Back gains Space at the end.
        Change(play, page, GameAction.Back);
        Tap(play, Key.Space);
        Assert.Equal("Space moved here from Select", page.status!.Text);
        Assert.Equal("Enter", RowText(page, GameAction.Select));
        Assert.Equal("Escape, Space", RowText(page, GameAction.Back));

        // Enter is now the last key of Select, so the page refuses it. Neither row changes, and
        // Menu still shows the text for no key.
        Change(play, page, GameAction.Menu);
        Tap(play, Key.Enter);
        Assert.Equal("Enter is the only one for Select: give Select another first", page.status.Text);
        Assert.Equal("Enter", RowText(page, GameAction.Select));
        Assert.Equal(ControlsPage.NoneText, RowText(page, GameAction.Menu));
        // The earlier move of Space has already been written to the store, with no separate save
        // step on the page.
        Assert.True(settings.TryGetString(ControlBindings.StoreKey, out _));

        // Still waiting after a refusal; the row's button again stops the wait.
        Assert.Equal(GameAction.Menu, page.Listening);
        Change(play, page, GameAction.Menu);
        Assert.Null(page.Listening);

        play.Host.Ui.Click(Find(play, "RestoreDefaults"));
        play.Step();
        Assert.Equal("Space, Enter", RowText(page, GameAction.Select));
        Assert.Equal("Default controls restored", page.status.Text);
        // Restoring removes the stored entry instead of writing the defaults into it, so a later
        // load finds nothing under this key.
        Assert.False(settings.TryGetString(ControlBindings.StoreKey, out _));
    }

    [Fact]
    public void The_page_is_reached_from_the_settings_menu_with_keys_alone_and_escape_leaves_it_for_the_menu()
    {
        using var play = Start(StoredSettings.InMemory());
        var ui = UIManager.Instance!;
        // The level needs time to bring up its option button, and a further second passes before
        // Escape is sent to open the settings menu.
        play.RunUntil(() => ui.optionUI is { ActiveInHierarchy: true });
        play.RunFor(1.0);
        Tap(play, Key.Escape);
        Assert.True(ui.settingsMenu!.ActiveSelf);

        var focus = UiFocus.Instance!;
        var button = Find(play, "ControlsButton");
        // Down is tapped until the focus reaches the button. The limit allows ten taps, then fails
        // with the name of the focused object, so an unreachable button cannot hang the test.
        for (var steps = 0; focus.Focused != button; steps++)
        {
            Assert.True(steps < 10, $"the focus stays on {focus.Focused?.Name}");
            Tap(play, Key.Down);
        }

        Tap(play, Key.Enter);
        var page = ControlsPage.Instance!;
        Assert.True(page.GameObject.ActiveSelf);
        Assert.True(LevelManager.Instance!.isInMenu);
        // The page's own key handler has to be the topmost one. Otherwise the Escape below would
        // go to the settings menu under it.
        Assert.Same(page.GetComponent<PopupKeys>(), PopupKeys.Topmost(play.Host));

        // The frame left the covered menu; the next key shows it on the page.
        Assert.False(focus.IsShown);
        Tap(play, Key.Down);
        Assert.True(focus.IsShown);
        // The focused object must lie somewhere below the page, so the search goes up its chain of
        // parents.
        Assert.Contains(page.Transform, Ancestors(focus.Focused!.Transform));

        Tap(play, Key.Escape);
        Assert.False(page.GameObject.ActiveSelf);
        Assert.True(ui.settingsMenu.ActiveSelf);
        // Closing the page leaves the settings menu open, so the level still counts as being in a
        // menu, and the arrow keys tapped so far have not brought up the board's cursor.
        Assert.True(LevelManager.Instance.isInMenu);
        Assert.False(BoardCursor.Instance!.IsShown);
    }

    [Fact]
    public void The_home_screens_settings_open_the_page_over_the_home_screen_and_closing_it_goes_back_there()
    {
        using var play = Start(StoredSettings.InMemory());
        var ui = UIManager.Instance!;
        play.RunUntil(() => ui.optionUI is { ActiveInHierarchy: true });
        ui.ChangeActivityOfHomePopUp();
        HomeTabUIManager.Instance!.ChangeTab(HomeScreenTemplates.SettingsTab);
        play.RunFor(1.5);
        var home = ui.homeTabPopUp!;
        // The search is narrowed to the home screen's settings tab, because the name
        // ControlsButton is also used to reach the page from the settings menu.
        play.Host.Ui.Click(FindDeep(FindDeep(home.Transform, "SettingsTab").Transform, "ControlsButton"));
        play.Step();
        var page = ControlsPage.Instance!;
        Assert.True(page.GameObject.ActiveSelf);
        // Only the upper of the two screens is uncovered. The flags swap when the page opens and
        // the home screen's is cleared again when it closes.
        Assert.False(page.GetComponent<ModalScreen>()!.IsCovered);
        Assert.True(home.GetComponent<ModalScreen>()!.IsCovered);

        play.Host.Ui.Click(FindDeep(page.Transform, "Close"));
        play.Step();
        Assert.False(page.GameObject.ActiveSelf);
        Assert.True(home.ActiveSelf);
        Assert.False(home.GetComponent<ModalScreen>()!.IsCovered);
    }

    [Fact]
    public void Stored_bindings_read_back_whole_with_a_key_moved_to_an_earlier_action_and_unknown_names_skipped()
    {
        var settings = StoredSettings.InMemory();
        var bindings = ControlBindings.Defaults();
        // AssignKey answers null when the key had no other owner, and otherwise a message that
        // tells either of a refusal or of a move. Escape shows both: it is refused while it is
        // Back's only key, and moves once Back also has Q.
        Assert.Null(bindings.AssignKey(GameAction.Up, Key.W));
        Assert.Equal("Escape is the only one for Back: give Back another first", bindings.AssignKey(GameAction.Select, Key.Escape));
        Assert.Null(bindings.AssignKey(GameAction.Back, Key.Q));
        Assert.Equal("Escape moved here from Back", bindings.AssignKey(GameAction.Select, Key.Escape));
        bindings.Save(settings);

        var read = ControlBindings.Load(settings);
        // Comparing the formatted text covers the whole set of bindings at once, while the next
        // line checks the lookup from key to action.
        Assert.Equal(bindings.Format(), read.Format());
        Assert.Equal(GameAction.Select, read.ActionOf(Key.Escape));

        // A line holds an action, its keys and, after the slash, its buttons. Nonsense, 42, Turbo
        // and the Jump line are skipped, and the repeated Escape counts once. The number 42 is
        // dropped although .NET enum parsing accepts numeric text. Select has no line, so it keeps
        // its default keys.
        settings.SetString(ControlBindings.StoreKey, "Up=W,Nonsense,42/DpadUp\nJump=Space/\nBack=Escape,Escape/FaceRight,Turbo\n");
        read = ControlBindings.Load(settings);
        Assert.Equal([Key.W], read.KeysOf(GameAction.Up));
        Assert.Equal([Key.Escape], read.KeysOf(GameAction.Back));
        Assert.Equal([PadButton.FaceRight], read.ButtonsOf(GameAction.Back));
        Assert.Equal(ControlBindings.Defaults().KeysOf(GameAction.Select), read.KeysOf(GameAction.Select));
    }

    /// <summary>
    /// Builds a new level on the given store. The caller disposes the harness, and must do so
    /// before starting another that is to act as a restart.
    /// </summary>
    private static LevelHarness Start(StoredSettings settings) =>
        LevelHarness.Start(LevelHarness.MakeLevel(Board), options: new Engine.GameHostOptions { Settings = settings });

    /// <summary>
    /// Opens the page without going through a menu and runs one frame, so the rows can be read and
    /// clicked on return.
    /// </summary>
    private static ControlsPage OpenPage(LevelHarness play)
    {
        var page = ControlsPage.Instance!;
        page.Open();
        play.Step();
        return page;
    }

    /// <summary>
    /// Clicks the Change button of the action's row. Rows share that button name, so the row is
    /// found first, as the parent of its key text. A click on the row that is already waiting stops
    /// the wait.
    /// </summary>
    private static void Change(LevelHarness play, ControlsPage page, GameAction action)
    {
        var row = page.keyTexts[(int)action].Transform.Parent!;
        play.Host.Ui.Click(FindUnder(row, "Change"));
        play.Step();
    }

    /// <summary>
    /// The enum value is the index, so the page's text lists have to follow the order of
    /// GameAction.
    /// </summary>
    private static string RowText(ControlsPage page, GameAction action) => page.keyTexts[(int)action].Text;

    private static string ButtonText(ControlsPage page, GameAction action) => page.buttonTexts[(int)action].Text;

    /// <summary>
    /// Gives the press a frame of its own before the release, then runs twelve more so that what
    /// the key set off can play out before the test looks.
    /// </summary>
    private static void Tap(LevelHarness play, Key key)
    {
        play.Host.Input.KeyPressed(key);
        play.Step();
        play.Host.Input.KeyReleased(key);
        play.Step(12);
    }

    private static GameObject Find(LevelHarness play, string name) =>
        play.Host.Scenes.Find(name) ?? throw new InvalidOperationException($"No {name} in the scene.");

    /// <summary>
    /// Collects the parents from the nearest up to the root. The node itself is left out, so an
    /// object is not its own ancestor.
    /// </summary>
    private static List<Transform> Ancestors(Transform node)
    {
        var all = new List<Transform>();
        for (var t = node.Parent; t is not null; t = t.Parent)
        {
            all.Add(t);
        }

        return all;
    }

    private static GameObject FindDeep(Transform node, string name) =>
        TryFindDeep(node, name) ?? throw new InvalidOperationException($"No {name} under {node.GameObject.Name}.");

    /// <summary>
    /// Searches depth first: a child is tested before its own children, and these before the next
    /// sibling. The starting node is not tested, and null means nothing below it has the name.
    /// </summary>
    private static GameObject? TryFindDeep(Transform node, string name)
    {
        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (child.GameObject.Name == name)
            {
                return child.GameObject;
            }

            if (TryFindDeep(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Looks at direct children only and throws when none matches, so a same-named object deeper
    /// down is not picked up by mistake.
    /// </summary>
    private static GameObject FindUnder(Transform node, string name)
    {
        for (var i = 0; i < node.ChildCount; i++)
        {
            if (node.GetChild(i).GameObject.Name == name)
            {
                return node.GetChild(i).GameObject;
            }
        }

        throw new InvalidOperationException($"No {name} under {node.GameObject.Name}.");
    }
}
