/*
 * Drives a single button through TestHost and checks what the UI reports and draws. Pointer events
 * are handed to host.Input and take effect in the next host.Step, so each stage moves or presses,
 * steps one frame and then asserts. The key path calls host.Ui.Click directly and needs no step.
 */
using System.Numerics;
using GemFuse.Engine.UI;
using static GemFuse.Engine.Tests.UI.UiFixture;

namespace GemFuse.Engine.Tests.UI;

/// <summary>What a desktop adds to the pointer: a hover look and a hand over clickable widgets, and clicks that keys
/// give for the pointer. The canvas shows at half scale in the 540 x 960 test window.</summary>
public sealed class HoverAndKeyClickTests
{
    /// <summary>
    /// Window pixels, whereas Size is in canvas units: at half scale the button covers x 220..320
    /// and y 455..505, so Centre is inside it and Outside is not.
    /// </summary>
    private static readonly Vector2 Centre = new(270f, 480f);
    private static readonly Vector2 Outside = new(20f, 20f);
    private static readonly Vector2 Size = new(200f, 100f);

    [Fact]
    public void A_button_under_the_pointer_lightens_shows_the_hand_and_stops_when_pressed_locked_or_left()
    {
        using var host = TestHost.Create();
        var button = AddButton(AddCanvas(host), "Play", Vector2.Zero, Size, new ClickCounter());
        var image = (Image)button.TargetGraphic!;
        image.Color = new GemFuse.Engine.Mathematics.Color(0.2f, 0.4f, 0.6f);

        host.Input.Move(Centre);
        host.Step(TestHost.Frame);
        Assert.Same(button.GameObject, host.Ui.HoveredObject);
        Assert.True(host.Ui.IsPointerOverClickable);
        Assert.Equal(button.HoverHighlight, image.Highlight);
        var lit = image.GetDrawColor();
        Assert.True(lit.R > 0.2f && lit.G > 0.4f && lit.B > 0.6f);

        // The pointer is still over the button, yet the press alone takes the highlight to zero.
        host.Input.Press(Centre);
        host.Step(TestHost.Frame);
        Assert.Equal(0f, image.Highlight);
        host.Input.Release(Centre);
        host.Step(TestHost.Frame);

        // The pointer does not move here, so the hover state has to be worked out again in the
        // frame itself.
        button.Interactable = false;
        host.Step(TestHost.Frame);
        Assert.False(host.Ui.IsPointerOverClickable);
        Assert.Equal(0f, image.Highlight);

        button.Interactable = true;
        host.Input.Move(Outside);
        host.Step(TestHost.Frame);
        Assert.Null(host.Ui.HoveredObject);
        Assert.Equal(0f, image.Highlight);
        Assert.Equal(image.Color, image.GetDrawColor());
    }

    [Fact]
    public void A_click_given_by_a_key_acts_as_a_pointer_click_and_never_on_a_hidden_or_locked_widget()
    {
        using var host = TestHost.Create();
        var clicks = new ClickCounter();
        var button = AddButton(AddCanvas(host), "Next", Vector2.Zero, Size, clicks);

        Assert.True(host.Ui.Click(button.GameObject));
        Assert.Equal(1, clicks.Count);

        // The group sits on the button's own object, and that is enough to lock it.
        var group = button.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        Assert.False(host.Ui.Click(button.GameObject));
        // Unlocked again so that the next refusal can come only from the object being inactive.
        group.Interactable = true;

        button.GameObject.SetActive(false);
        Assert.False(host.Ui.Click(button.GameObject));
        Assert.False(host.Ui.Click(null));
        Assert.Equal(1, clicks.Count);
    }
}
