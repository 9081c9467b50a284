/*
 * Checks the registry that shows one main panel at a time. The first frame registers the panels by
 * id and opens the start panel; after that the static Open and Close act on the registry of the
 * running scene. Opening closes the panel recorded as active and records the new one, while
 * closing leaves the record as it was. Tests run a second of frames after a call so that entrances
 * and exits are over before alpha and position are read.
 */
using GemFuse.Engine.Logging;
using GemFuse.Game.Ui.Panels;

namespace GemFuse.Game.Tests.Ui.Panels;

public sealed class RUIPanelTests
{
    [Fact]
    public void The_start_panel_opens_on_the_first_frame_and_the_others_start_hidden()
    {
        using var scene = new PanelTestScene();
        var registry = scene.AddPanelRegistry("home", ("home", AnimationType.alpha), ("shop", AnimationType.alpha));
        scene.RunFor(1.0);

        var home = RUIPanel.Get("home")!;
        var shop = RUIPanel.Get("shop")!;
        Assert.Same(home, registry.activePanel);
        Assert.Equal((1f, true, 0f), (home.myCanvasGroup!.Alpha, home.myCanvasGroup.Interactable, home.Transform.LocalPosition.Y));
        // The panel that was not opened rests in the hidden place of the alpha kind, two canvas
        // heights up, and not merely at zero alpha.
        Assert.Equal((0f, false, 2f * PanelTestScene.Height), (shop.myCanvasGroup!.Alpha, shop.myCanvasGroup.Interactable, shop.Transform.LocalPosition.Y));
        // Lookup by id regards case and gives null for an id it does not know.
        Assert.Null(RUIPanel.Get("Home"));
    }

    [Fact]
    public void Opening_an_unregistered_id_closes_the_active_panel_and_returns_none()
    {
        using var scene = new PanelTestScene();
        var registry = scene.AddPanelRegistry("home", ("home", AnimationType.alpha));
        scene.RunFor(1.0);
        var home = RUIPanel.Get("home")!;
        var ended = 0;
        home.onEnd.Add(() => ended++);

        // The active panel is closed even though there is nothing to put in its place, which
        // leaves no panel visible. The record still names home, so activePanel does not tell
        // whether a panel is showing.
        Assert.Null(RUIPanel.Open("missing"));
        scene.RunFor(1.0);

        Assert.Equal(1, ended);
        Assert.Equal(0f, home.myCanvasGroup!.Alpha);
        Assert.Same(home, registry.activePanel);
    }

    [Fact]
    public void Opening_the_active_panel_again_does_not_close_it()
    {
        using var scene = new PanelTestScene();
        scene.AddPanelRegistry("home", ("home", AnimationType.alpha));
        scene.RunFor(1.0);
        var home = RUIPanel.Get("home")!;
        var ended = 0;
        home.onEnd.Add(() => ended++);
        // Added after the start panel has come in, so it counts only the second opening. One call
        // shows that the entrance runs again, while the end count of 0 shows there was no exit.
        var begun = 0;
        home.onBegin!.Add(() => begun++);

        Assert.Same(home, RUIPanel.Open("home"));
        scene.RunFor(1.0);

        Assert.Equal((0, 1), (ended, begun));
        Assert.Equal(1f, home.myCanvasGroup!.Alpha);
    }

    [Fact]
    public void Opening_another_panel_closes_the_active_one_and_records_the_new_one()
    {
        using var scene = new PanelTestScene();
        var registry = scene.AddPanelRegistry("home", ("home", AnimationType.alpha), ("shop", AnimationType.vertical));
        scene.RunFor(1.0);

        var shop = RUIPanel.Open("shop");
        Assert.Same(RUIPanel.Get("shop"), shop);
        // The record changes inside Open, before the animation has run a frame.
        Assert.Same(shop, registry.activePanel);
        scene.RunFor(1.0);

        Assert.Equal(0f, RUIPanel.Get("home")!.myCanvasGroup!.Alpha);
        Assert.True(shop!.myCanvasGroup!.Interactable);
        // A vertical panel slides along x, so this is the coordinate that shows it has arrived.
        Assert.Equal(0f, shop.Transform.LocalPosition.X);
    }

    [Fact]
    public void Close_without_an_active_panel_logs_the_fixed_error()
    {
        using var scene = new PanelTestScene();
        // No panel has the id "none", so the first frame opens nothing and there is no active
        // panel for Close to act on.
        scene.AddPanelRegistry("none", ("home", AnimationType.alpha));
        scene.Step();

        Assert.Null(RUIPanel.Close("home"));
        Assert.True(scene.Host.Log.Contains(LogLevel.Error, "Active Panel Not found"));
    }

    /// <summary>
    /// Closing shop while home is active returns null and leaves home visible. Closing home returns
    /// it and hides it, yet it stays recorded as the active panel.
    /// </summary>
    [Theory]
    [InlineData("shop", false)]
    [InlineData("home", true)]
    public void Close_acts_only_on_the_active_panel_which_stays_recorded(string id, bool closes)
    {
        using var scene = new PanelTestScene();
        var registry = scene.AddPanelRegistry("home", ("home", AnimationType.alpha), ("shop", AnimationType.alpha));
        scene.RunFor(1.0);
        var home = RUIPanel.Get("home")!;

        var closed = RUIPanel.Close(id);
        scene.RunFor(1.0);

        Assert.Equal(closes ? home : null, closed);
        Assert.Equal(closes ? 0f : 1f, home.myCanvasGroup!.Alpha);
        Assert.Same(home, registry.activePanel);
    }

    [Fact]
    public void A_second_panel_with_the_same_id_stops_the_registration_with_an_error()
    {
        using var scene = new PanelTestScene();
        // Registration stops at the repeated id: the first home stays available, and shop, which
        // comes after the duplicate, is never registered.
        scene.AddPanelRegistry("home", ("home", AnimationType.alpha), ("home", AnimationType.alpha), ("shop", AnimationType.alpha));
        scene.Step();

        Assert.NotNull(RUIPanel.Get("home"));
        Assert.Null(RUIPanel.Get("shop"));
        Assert.Contains(scene.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'home'", StringComparison.Ordinal));
    }

    [Fact]
    public void Only_panels_on_active_objects_are_registered()
    {
        using var scene = new PanelTestScene();
        scene.AddPanelRegistry("home", ("home", AnimationType.alpha), ("shop", AnimationType.alpha));
        // Switched off before the first frame, which is when the registry collects its panels.
        scene.Host.Scenes.Find("shop")!.SetActive(false);
        scene.Step();

        Assert.NotNull(RUIPanel.Get("home"));
        Assert.Null(RUIPanel.Get("shop"));
    }
}
