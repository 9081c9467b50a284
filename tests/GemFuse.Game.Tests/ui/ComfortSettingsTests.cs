/*
 * Drives the settings rows with the bot's clicks in a running level and checks three results: the
 * stored percent, the text on screen, and the state after a restart. A restart is two harnesses
 * opened one after the other on the same data folder, so the first must be disposed before the
 * second starts. The helpers at the end find rows and buttons by object name, which ties these
 * tests to the names used in the menu.
 */
using GemFuse.Engine;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Storage;
using GemFuse.Engine.UI;
using GemFuse.Game.Board;
using GemFuse.Game.Tests.Harness;
using GemFuse.Game.Ui;
using GemFuse.Game.Ui.Home;
using GemFuse.Game.Ui.Layout;
using GemFuse.Game.Ui.Settings;

namespace GemFuse.Game.Tests.Ui;

/// <summary>The settings rows beside the sound switch: the two volumes, the text size and reduced motion, each set
/// by clicks alone, stored at once and read back after a restart.</summary>
public sealed class ComfortSettingsTests
{
    /// <summary>
    /// The board only has to give a level that runs; the tests click the menus and leave the gems
    /// alone.
    /// </summary>
    private static readonly string[] Board = ["34534", "45245", "53453", "42534", "11125"];

    /// <summary>
    /// The allowed range depends on the key: text size runs from 100 to 200 and the volumes from 0
    /// to 100. So 40 reads as 100 for text, while 30 stays 30 for a volume.
    /// </summary>
    [Theory]
    [InlineData(PlayerPreferences.TextScaleKey, 100, 100)]
    [InlineData(PlayerPreferences.TextScaleKey, 40, 100)]
    [InlineData(PlayerPreferences.TextScaleKey, 175, 175)]
    [InlineData(PlayerPreferences.TextScaleKey, 900, 200)]
    [InlineData(PlayerPreferences.EffectVolumeKey, -5, 0)]
    [InlineData(PlayerPreferences.EffectVolumeKey, 30, 30)]
    [InlineData(PlayerPreferences.InterfaceVolumeKey, 101, 100)]
    public void A_stored_percent_out_of_its_range_reads_as_the_nearest_allowed_one(string key, int stored, int read)
    {
        using var settings = StoredSettings.InMemory();
        settings.SetInt(key, stored);
        Assert.Equal(read, PlayerPreferences.Percent(settings, key));
    }

    [Fact]
    public void Missing_settings_read_as_full_volume_designed_text_size_and_full_motion()
    {
        using var settings = StoredSettings.InMemory();
        Assert.Equal(100, PlayerPreferences.EffectVolumePercent(settings));
        Assert.Equal(100, PlayerPreferences.InterfaceVolumePercent(settings));
        Assert.Equal(1f, PlayerPreferences.TextScale(settings));
        Assert.False(PlayerPreferences.IsMotionReduced(settings));
    }

    [Fact]
    public void Clicks_on_the_settings_menu_store_each_setting_and_a_restart_shows_and_applies_them()
    {
        var folder = Path.Combine(Path.GetTempPath(), "gemfuse-comfort-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var play = Start(folder))
            {
                var menu = OpenSettingsMenu(play);
                var title = Label(menu, "Title");
                // Taken before any click, so that the growth can be checked as a factor and not as
                // a fixed size.
                var designed = title.FontSize;
                // A volume click moves 10 percent, so three bring 100 to 70. Twelve would pass 0,
                // which is reached after ten, and the last two must change nothing. Two text
                // clicks of 25 percent give 150.
                ClickTimes(play, Row(menu, "EffectVolume", "Less"), 3);
                ClickTimes(play, Row(menu, "InterfaceVolume", "Less"), 12);
                ClickTimes(play, Row(menu, "TextSize", "More"), 2);
                // The switch is reached as the row's second child, so this click depends on the
                // order of the children in that row.
                play.Bot.Click(Find(menu, "ReducedMotion").Transform.GetChild(1).GameObject);

                // The text grows at once, without a new scene.
                Assert.Equal(designed * 1.5f, title.FontSize, 3);
                Assert.Equal("0 %", Label(Find(menu, "InterfaceVolume"), "Value").Text);
                Assert.False(Row(menu, "InterfaceVolume", "Less").GetComponent<Button>()!.Interactable);
            }

            using (var again = Start(folder))
            {
                // The stored values are read before the menu opens, so opening it cannot be what
                // put them there.
                var settings = again.Host.Settings;
                Assert.Equal(70, PlayerPreferences.EffectVolumePercent(settings));
                Assert.Equal(0, PlayerPreferences.InterfaceVolumePercent(settings));
                Assert.Equal(150, PlayerPreferences.TextScalePercent(settings));
                Assert.True(PlayerPreferences.IsMotionReduced(settings));

                var menu = OpenSettingsMenu(again);
                Assert.Equal("70 %", Label(Find(menu, "EffectVolume"), "Value").Text);
                Assert.Equal("150 %", Label(Find(menu, "TextSize"), "Value").Text);
                Assert.True(Find(menu, "ReducedMotion").GetComponentInChildren<Toggle>()!.IsOn);
                // No click has been made since the restart, so the scale of 1.5 in the menu and on
                // the main canvas comes from the stored 150 percent.
                Assert.All(menu.GetComponentsInChildren<TextScaler>(), s => Assert.Equal(1.5f, s.AppliedScale));
                Assert.Equal(1.5f, again.Host.Scenes.Find("Canvas")!.GetComponent<TextScaler>()!.AppliedScale);
            }
        }
        finally
        {
            // If the start failed before the folder was made, deleting it would throw and hide the
            // first error.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [Fact]
    public void The_text_size_steps_by_a_quarter_between_its_ends_and_the_home_page_shows_what_the_menu_stored()
    {
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Board, goals: [(GemModels.ModelAll, 500)]));
        var menu = OpenSettingsMenu(play);
        var more = Row(menu, "TextSize", "More");
        // From 100, four steps of 25 reach 200; the fifth and sixth clicks must leave it there.
        ClickTimes(play, more, 6);
        Assert.Equal(200, PlayerPreferences.TextScalePercent(play.Host.Settings));
        Assert.False(more.GetComponent<Button>()!.Interactable);
        ClickTimes(play, Row(menu, "TextSize", "Less"), 1);
        Assert.Equal(175, PlayerPreferences.TextScalePercent(play.Host.Settings));

        var ui = UIManager.Instance!;
        ui.ChangeVisibilityOfSettingsMenu();
        ui.ChangeActivityOfHomePopUp();
        HomeTabUIManager.Instance!.ChangeTab(HomeTabs.Settings);
        play.RunFor(1.0);
        // No row on this page was clicked, so the 175 it shows can only come from what the menu
        // stored.
        var page = Find(ui.homeTabPopUp!, "SettingsTab");
        Assert.Equal("175 %", Label(Find(page, "TextSize"), "Value").Text);
    }

    /// <summary>
    /// Opens real settings in the folder, so a second call with the same folder sees what the first
    /// one stored.
    /// </summary>
    private static LevelHarness Start(string folder) =>
        LevelHarness.Start(
            LevelHarness.MakeLevel(Board, goals: [(GemModels.ModelAll, 500)]),
            options: new GameHostOptions { Settings = StoredSettings.Open(folder, new GameLog()) });

    private static GameObject OpenSettingsMenu(LevelHarness play)
    {
        // The header's buttons grow in as the opening animation ends.
        play.RunFor(1.5);
        play.Bot.Click(UIManager.Instance!.optionUI!);
        var menu = UIManager.Instance.settingsMenu!;
        Assert.True(menu.ActiveSelf);
        play.RunFor(0.1);
        return menu;
    }

    /// <summary>
    /// Game time runs after each click so that it is handled before the next. The button may reach
    /// its end and switch off midway; the remaining clicks are still made.
    /// </summary>
    private static void ClickTimes(LevelHarness play, GameObject button, int times)
    {
        for (var i = 0; i < times; i++)
        {
            play.Bot.Click(button);
            play.RunFor(0.05);
        }
    }

    /// <summary>
    /// Button names such as "Less" repeat from row to row, so the row is found first and the button
    /// only inside it.
    /// </summary>
    private static GameObject Row(GameObject menu, string row, string button) => Find(Find(menu, row), button);

    private static TextLabel Label(GameObject parent, string name) => Find(parent, name).GetComponent<TextLabel>()!;

    /// <summary>
    /// Throws with both names when nothing matches, so a renamed object fails here and not later as
    /// a null reference.
    /// </summary>
    private static GameObject Find(GameObject parent, string name) =>
        Search(parent.Transform, name) ?? throw new InvalidOperationException($"No {name} under {parent.Name}.");

    /// <summary>
    /// Searches below the node, not the node itself, and goes through a child's whole subtree
    /// before its next sibling. Where a name occurs twice, the first in that order is returned.
    /// </summary>
    private static GameObject? Search(Transform node, string name)
    {
        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (child.GameObject.Name == name)
            {
                return child.GameObject;
            }

            if (Search(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
