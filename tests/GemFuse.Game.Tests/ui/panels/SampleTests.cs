/*
 * Taps keys on a Sample component in a test scene and checks which panel, popup or scene each one
 * brings up. Every test first registers what the key should reach, then adds the component and
 * steps one frame before the tap. The panel and popup tests let game time run on afterwards, so
 * they check the end of the opening animation.
 */
using GemFuse.Engine.Input;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Ui.Panels;

namespace GemFuse.Game.Tests.Ui.Panels;

public sealed class SampleTests
{
    [Theory]
    [InlineData(Key.A, "test")]
    [InlineData(Key.S, "test2")]
    public void A_and_S_open_the_demonstration_panels(Key key, string id)
    {
        using var scene = new PanelTestScene();
        var registry = scene.AddPanelRegistry("none", ("test", AnimationType.alpha), ("test2", AnimationType.alpha));
        scene.AddObject("Sample").AddComponent<Sample>();
        scene.Step();

        scene.Tap(key);
        // The fade must be over within this time, since the alpha is compared with exactly 1.
        scene.RunFor(0.6);

        Assert.Equal(id, registry.activePanel!.Id);
        Assert.Equal(1f, registry.activePanel.myCanvasGroup!.Alpha);
    }

    [Fact]
    public void W_opens_the_message_popup_with_its_notice()
    {
        using var scene = new PanelTestScene();
        scene.AddPopupRegistry(("message", AnimationType.popup));
        scene.AddObject("Sample").AddComponent<Sample>();
        scene.Step();

        scene.Tap(Key.W);
        scene.RunFor(0.6);

        var popup = RUIPopup.Get("message")!;
        Assert.Equal("Bildirim !", popup.popupTitle!.GetComponent<TextLabel>()!.Text);
        Assert.Equal("Bildirim Deniyrouz ", popup.popupText!.GetComponent<TextLabel>()!.Text);
        Assert.Equal(System.Numerics.Vector3.One, popup.Transform.LocalScale);
    }

    [Fact]
    public void Q_loads_the_first_scene()
    {
        var loads = 0;
        using var scene = new PanelTestScene(new SceneList([new SceneDefinition("Loading", "content/scenes/Loading", _ => loads++)]));
        scene.AddObject("Sample").AddComponent<Sample>();
        scene.Step();

        // No time is run after this, so the load must have happened when Tap returns.
        scene.Tap(Key.Q);

        Assert.Equal(1, loads);
        Assert.Equal("Loading", scene.Host.Scenes.ActiveScene.Name);
    }
}
