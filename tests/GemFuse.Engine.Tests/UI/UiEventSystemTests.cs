/*
 * Tests which object a pointer press and release ends up clicking. Each scene is built with
 * UiFixture, and ClickCounter instances record who was clicked. A click starts with a raycast for
 * the topmost graphic that accepts it, then goes to the nearest object at or above that graphic
 * that handles clicks. Tests that care about the order of events queue Press, Move and Release
 * themselves and step a frame between them, because input takes effect only in a step. The last
 * test runs the same path without a full step to measure its allocations.
 */
using System.Numerics;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using static GemFuse.Engine.Tests.UI.UiFixture;

namespace GemFuse.Engine.Tests.UI;

/// <summary>
/// The test window is 540 x 960 pixels, so the 1080 x 1920 canvas shows at half scale: an element centred at
/// canvas point (540 + x, 960 + y) is hit at pixel ((540 + x) / 2, (960 + y) / 2).
/// </summary>
public sealed class UiEventSystemTests
{
    /// <summary>
    /// A pixel position, while Size is in canvas units: a button of this size at the canvas centre
    /// covers x 220..320 and y 455..505 in pixels.
    /// </summary>
    private static readonly Vector2 Centre = new(270f, 480f);
    private static readonly Vector2 Size = new(200f, 100f);

    [Fact]
    public void Click_goes_to_the_later_sibling_where_siblings_overlap()
    {
        using var host = TestHost.Create();
        var canvas = AddCanvas(host);
        var first = new ClickCounter();
        var second = new ClickCounter();
        AddButton(canvas, "First", Vector2.Zero, Size, first);
        // Moved by 50 units, or 25 pixels, this button covers x 245..345, so the click at x 270
        // lies on both.
        AddButton(canvas, "Second", new Vector2(50f, 0f), Size, second);

        Click(host, Centre);

        Assert.Equal((0, 1), (first.Count, second.Count));
    }

    [Fact]
    public void Click_goes_to_a_child_button_over_its_parent_button()
    {
        using var host = TestHost.Create();
        var canvas = AddCanvas(host);
        var parent = new ClickCounter();
        var child = new ClickCounter();
        var parentButton = AddButton(canvas, "Parent", Vector2.Zero, new Vector2(600f, 600f), parent);
        AddButton(parentButton, "Child", Vector2.Zero, Size, child);

        Click(host, Centre);
        // 100 pixels to the right is 200 canvas units: outside the child, which reaches 100 units
        // from the centre, but inside the parent, which reaches 300.
        Click(host, new Vector2(270f + 100f, 480f));

        Assert.Equal((1, 1), (parent.Count, child.Count));
    }

    [Fact]
    public void Canvas_with_the_higher_sorting_order_takes_the_click_whatever_the_creation_order()
    {
        using var host = TestHost.Create();
        var popup = new ClickCounter();
        var hud = new ClickCounter();
        // The popup canvas is created first, so it would lose if creation order decided as it does
        // between siblings.
        AddButton(AddCanvas(host, "Popups", sortingOrder: 10), "Popup", Vector2.Zero, Size, popup);
        AddButton(AddCanvas(host, "Hud", sortingOrder: 0), "Hud", Vector2.Zero, Size, hud);

        Click(host, Centre);

        Assert.Equal((1, 0), (popup.Count, hud.Count));
    }

    [Fact]
    public void Click_on_a_label_inside_a_button_clicks_the_button()
    {
        using var host = TestHost.Create();
        var canvas = AddCanvas(host);
        var clicks = new ClickCounter();
        var button = AddButton(canvas, "Buy", Vector2.Zero, Size, clicks);
        var label = AddElement(button, "Price", Vector2.Zero, Size).GameObject.AddComponent<TextLabel>();
        label.Text = "150 <sprite=0>";

        Click(host, Centre);

        // The ray stops at the label, not at the button, so the count below proves that the click
        // was passed up to the parent.
        Assert.Same(label, host.Ui.Raycast(Centre));
        Assert.Equal(1, clicks.Count);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Cover_lets_the_click_through_only_when_its_group_does_not_block(bool blocksRaycasts, int expectedClicks)
    {
        using var host = TestHost.Create();
        var canvas = AddCanvas(host);
        var clicks = new ClickCounter();
        AddButton(canvas, "Below", Vector2.Zero, Size, clicks);
        var cover = AddImage(canvas, "Faded popup", Vector2.Zero, new Vector2(1080f, 1920f));
        // The group sits on the cover but has to govern the child image as well, since that child
        // also lies over the button. When the group blocks, the click meets images without a click
        // handler and is used up there.
        var group = cover.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = blocksRaycasts;
        AddImage(cover, "Popup child", Vector2.Zero, Size);

        Click(host, Centre);

        Assert.Equal(expectedClicks, clicks.Count);
        // Only the cover reaches pixel (10, 10), so the answer depends on its group alone.
        Assert.Equal(blocksRaycasts, host.Ui.IsPointerOverUi(new Vector2(10f, 10f)));
    }

    [Fact]
    public void Graphic_that_is_no_raycast_target_or_is_inactive_lets_the_click_through()
    {
        using var host = TestHost.Create();
        var canvas = AddCanvas(host);
        var clicks = new ClickCounter();
        AddButton(canvas, "Below", Vector2.Zero, Size, clicks);
        // Three covers lie over the button, each out of play for a different reason: not a raycast
        // target, inactive object, disabled component. If any one of them still caught the ray,
        // the count would stay at 0.
        AddImage(canvas, "Glow", Vector2.Zero, Size).RaycastTarget = false;
        AddImage(canvas, "Hidden", Vector2.Zero, Size).GameObject.SetActive(false);
        AddImage(canvas, "Disabled", Vector2.Zero, Size).Enabled = false;

        Click(host, Centre);

        Assert.Equal(1, clicks.Count);
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    public void Button_acts_only_when_it_and_every_group_above_it_are_interactable(bool buttonInteractable, bool groupInteractable, int expectedClicks)
    {
        using var host = TestHost.Create();
        var canvas = AddCanvas(host);
        var below = new ClickCounter();
        AddButton(canvas, "Below", Vector2.Zero, Size, below);
        var panel = AddElement(canvas, "Panel", Vector2.Zero, new Vector2(1080f, 1920f));
        // The group is on the parent panel, so the button has to look up the hierarchy and not
        // just at its own flag.
        panel.GameObject.AddComponent<CanvasGroup>().Interactable = groupInteractable;
        var clicks = new ClickCounter();
        var button = AddButton(panel, "Store item", Vector2.Zero, Size, clicks);
        button.Interactable = buttonInteractable;

        Click(host, Centre);

        Assert.Equal(expectedClicks, clicks.Count);
        // A locked button still stops the click, so it must not fall through to the one
        // underneath.
        Assert.Equal(0, below.Count);
    }

    [Fact]
    public void Press_on_one_button_and_release_on_another_clicks_neither()
    {
        using var host = TestHost.Create();
        var canvas = AddCanvas(host);
        var left = new ClickCounter();
        var right = new ClickCounter();
        AddButton(canvas, "Left", new Vector2(-300f, 0f), Size, left);
        AddButton(canvas, "Right", new Vector2(300f, 0f), Size, right);

        // The buttons are centred at canvas x 240 and 840, which are pixels 120 and 420.
        host.Input.Press(new Vector2(120f, 480f));
        // Each event gets its own frame, so the press is settled on the left button before the
        // pointer moves.
        host.Step(TestHost.Frame);
        host.Input.Move(new Vector2(420f, 480f));
        host.Step(TestHost.Frame);
        host.Input.Release(new Vector2(420f, 480f));
        host.Step(TestHost.Frame);

        Assert.Equal((0, 0), (left.Count, right.Count));
    }

    [Fact]
    public void Leaving_the_button_while_held_and_coming_back_still_clicks_it()
    {
        using var host = TestHost.Create();
        var canvas = AddCanvas(host);
        var clicks = new ClickCounter();
        AddButton(canvas, "Play", Vector2.Zero, Size, clicks);

        host.Input.Press(Centre);
        host.Step(TestHost.Frame);
        // This frame has the pointer off the button with the press still held. The press must
        // remember its target, since the release comes back to it.
        host.Input.Move(new Vector2(10f, 10f));
        host.Step(TestHost.Frame);
        host.Input.Release(Centre);
        host.Step(TestHost.Frame);

        Assert.Equal(1, clicks.Count);
    }

    [Fact]
    public void Press_and_release_reported_before_one_frame_click_once()
    {
        using var host = TestHost.Create();
        var canvas = AddCanvas(host);
        var clicks = new ClickCounter();
        AddButton(canvas, "Play", Vector2.Zero, Size, clicks);

        host.Input.Press(Centre);
        host.Input.Release(Centre);
        host.Step(TestHost.Frame);
        // The second step has no new input; it would expose a click that was handled again in the
        // next frame.
        host.Step(TestHost.Frame);

        Assert.Equal(1, clicks.Count);
    }

    [Fact]
    public void Button_deactivated_between_press_and_release_is_not_clicked()
    {
        using var host = TestHost.Create();
        var canvas = AddCanvas(host);
        var clicks = new ClickCounter();
        var button = AddButton(canvas, "Play", Vector2.Zero, Size, clicks);

        host.Input.Press(Centre);
        // The step lets the press take hold of the button while it is still active; without it
        // there would be no pending press to cancel.
        host.Step(TestHost.Frame);
        button.GameObject.SetActive(false);
        host.Input.Release(Centre);
        host.Step(TestHost.Frame);

        Assert.Equal(0, clicks.Count);
    }

    [Fact]
    public void Component_implementing_the_click_handler_on_an_ancestor_receives_the_click()
    {
        using var host = TestHost.Create();
        var canvas = AddCanvas(host);
        var tab = AddElement(canvas, "Tab", Vector2.Zero, Size);
        var handler = tab.GameObject.AddComponent<RecordingHandler>();
        // The icon has no handler of its own, so the click has to climb to the tab, which is no
        // Button but only carries a component with the click interface.
        AddImage(tab, "Icon", Vector2.Zero, new Vector2(50f, 50f));

        Click(host, Centre);

        Assert.Equal(1, handler.Clicks);
    }

    [Fact]
    public void Toggle_click_flips_it_and_raises_its_event_once()
    {
        using var host = TestHost.Create();
        var canvas = AddCanvas(host);
        var toggle = AddImage(canvas, "Sound", Vector2.Zero, Size).GameObject.AddComponent<Toggle>();
        var check = AddImage(toggle, "Check", Vector2.Zero, new Vector2(40f, 40f));
        // Keeps the mark, which lies on top of the toggle, out of the raycast, so that the click
        // meets the toggle's own image.
        check.RaycastTarget = false;
        toggle.Checkmark = check;
        var changes = new List<bool>();
        toggle.ValueChanged += changes.Add;

        Click(host, Centre);
        Assert.True(toggle.IsOn);
        // The mark is shown and hidden through its drawn alpha: 1 while on, 0 while off.
        Assert.Equal(1f, check.GetDrawColor().A);

        Click(host, Centre);

        Assert.False(toggle.IsOn);
        // One entry per click, each with the new value, so a doubled or missing event would change
        // the list.
        Assert.Equal([true, false], changes);
        Assert.Equal(0f, check.GetDrawColor().A);
    }

    [Fact]
    public void Toggle_set_without_notify_or_to_its_own_value_raises_nothing()
    {
        using var host = TestHost.Create();
        var toggle = new GameObject(host, "Vibration").AddComponent<Toggle>();
        var changes = 0;
        toggle.ValueChanged += _ => changes++;

        toggle.SetIsOnWithoutNotify(true);
        // The toggle is already on after the silent set, so this assignment changes nothing and
        // must stay quiet.
        toggle.IsOn = true;

        Assert.True(toggle.IsOn);
        Assert.Equal(0, changes);
    }

    [Fact]
    public void Non_interactable_button_shows_its_disabled_tint_after_a_frame()
    {
        using var host = TestHost.Create();
        var canvas = AddCanvas(host);
        var button = AddButton(canvas, "Skip", Vector2.Zero, Size, new ClickCounter());
        button.Interactable = false;

        // The tint is checked after a frame has passed, not straight after the flag is set.
        host.Step(TestHost.Frame);

        Assert.Equal(button.DisabledColor, button.TargetGraphic!.TintColor);
    }

    [Fact]
    public void Hit_tests_and_layout_queries_allocate_nothing()
    {
        using var host = TestHost.Create();
        var canvas = AddCanvas(host);
        var panel = AddImage(canvas, "Panel", Vector2.Zero, new Vector2(800f, 800f));
        panel.GameObject.AddComponent<CanvasGroup>();
        for (var i = 0; i < 10; i++)
        {
            AddButton(panel, $"Button {i}", new Vector2(0f, i * 60f), Size, new ClickCounter());
        }

        var label = AddElement(panel, "Label", Vector2.Zero, Size).GameObject.AddComponent<TextLabel>();
        label.Text = "<sprite=0> 150";
        // Warms things up before measuring: one full click and one read of the runs, so that
        // first-use work such as parsing the label is not counted.
        Click(host, Centre);
        _ = label.GetRuns();

        // One repetition of the measured work: the queries, then a press and a release. BeginFrame
        // and ProcessPointer are called by hand in that order, once for each event, so only input
        // and UI are measured and not the rest of a frame.
        void Round()
        {
            _ = host.Ui.Raycast(Centre);
            _ = host.Ui.IsPointerOverUi();
            _ = panel.GetScreenRectTopLeft();
            _ = panel.GetDrawColor();
            _ = label.GetRuns();
            host.Input.Press(Centre);
            host.Input.BeginFrame();
            host.Ui.ProcessPointer();
            host.Input.Release(Centre);
            host.Input.BeginFrame();
            host.Ui.ProcessPointer();
        }

        // The limit is zero bytes, so a single boxed value, closure or new list anywhere on these
        // paths fails the test.
        Assert.Equal(0, AllocationProbe.SteadyStateBytes(Round));
    }

    /// <summary>
    /// Counts clicks through IPointerClickHandler alone, which shows that delivery depends on the
    /// interface and not on a widget class.
    /// </summary>
    private sealed class RecordingHandler : Component, IPointerClickHandler
    {
        public int Clicks { get; private set; }

        public void OnPointerClick() => Clicks++;
    }
}
