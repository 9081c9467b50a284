/*
 * Checks elements that stay on screen for some panels and vanish for the others. An element can be
 * set directly with ShotDown, or by a panel that has finished coming in and passes its id on.
 * Registration on the first frame makes elements available through RUIFixPanel.Get and also
 * changes the registry's place among its siblings.
 */
using GemFuse.Game.Ui.Panels;

namespace GemFuse.Game.Tests.Ui.Panels;

public sealed class RUIFixTests
{
    /// <summary>
    /// The ids are compared with regard to case: "home" is in the element's list, "Home" is not.
    /// </summary>
    [Theory]
    [InlineData("home", true)]
    [InlineData("shop", true)]
    [InlineData("settings", false)]
    [InlineData("Home", false)]
    public void ShotDown_shows_the_element_only_for_its_panels_and_lets_touches_through_otherwise(string panelId, bool shown)
    {
        using var scene = new PanelTestScene();
        scene.AddFixRegistry(("bar", ["home", "shop"]));
        scene.Step();
        var fix = RUIFixPanel.Get("bar")!;
        // Starts from the opposite of the expected alpha, so the check cannot pass if ShotDown
        // leaves the group as it was.
        fix.myCanvasGroup!.Alpha = shown ? 0f : 1f;

        Assert.Equal(shown, fix.ShotDown(panelId));
        scene.Step();

        var group = fix.myCanvasGroup;
        Assert.Equal((shown ? 1f : 0f, shown, shown), (group.Alpha, group.Interactable, group.BlocksRaycasts));
    }

    [Fact]
    public void A_panel_that_has_come_in_sets_the_fixed_elements_by_its_id()
    {
        using var scene = new PanelTestScene();
        scene.AddFixRegistry(("bar", ["home"]), ("tabs", ["home", "shop"]));
        scene.AddPanelRegistry("home", ("home", AnimationType.alpha), ("shop", AnimationType.alpha));
        scene.RunFor(1.0);
        Assert.Equal((1f, 1f), (RUIFixPanel.Get("bar")!.myCanvasGroup!.Alpha, RUIFixPanel.Get("tabs")!.myCanvasGroup!.Alpha));

        RUIPanel.Open("shop");
        // After 0.3 seconds the shop panel is still coming in and the bar still takes touches. It
        // changes when the panel has arrived, which has happened by 0.8 seconds.
        scene.RunFor(0.3);
        Assert.True(RUIFixPanel.Get("bar")!.myCanvasGroup!.BlocksRaycasts);
        scene.RunFor(0.5);

        Assert.Equal((0f, false), (RUIFixPanel.Get("bar")!.myCanvasGroup!.Alpha, RUIFixPanel.Get("bar")!.myCanvasGroup!.BlocksRaycasts));
        // The tabs element lists both panels, so it stays visible through the change.
        Assert.Equal(1f, RUIFixPanel.Get("tabs")!.myCanvasGroup!.Alpha);
    }

    [Fact]
    public void The_registry_moves_itself_behind_its_siblings()
    {
        using var scene = new PanelTestScene();
        scene.AddObject("Before");
        var registry = scene.AddFixRegistry(("bar", ["home"]));
        // The registry was added second and so has index 1. The first frame moves it to index 0,
        // before its sibling.
        Assert.Equal(1, registry.Transform.GetSiblingIndex());

        scene.Step();

        Assert.Equal(0, registry.Transform.GetSiblingIndex());
    }

    [Fact]
    public void A_second_element_with_the_same_key_stops_the_registration_with_an_error()
    {
        using var scene = new PanelTestScene();
        // Registration runs in child order and ends at the repeated key. The first bar stays
        // registered with its own panel list, and the tabs element after it is not reached.
        scene.AddFixRegistry(("bar", ["home"]), ("bar", ["shop"]), ("tabs", ["home"]));
        scene.Step();

        Assert.Equal(["home"], RUIFixPanel.Get("bar")!.panelIDs);
        Assert.Null(RUIFixPanel.Get("tabs"));
        Assert.Contains(scene.Host.Log.Entries, e => e.Level == Engine.Logging.LogLevel.Error && e.Message.Contains("'bar'", StringComparison.Ordinal));
    }
}
