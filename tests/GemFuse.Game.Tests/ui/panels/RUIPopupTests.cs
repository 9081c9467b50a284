/*
 * Checks popups from registration through opening and chaining to the result that closes them.
 * RUIPopup.Get finds a popup by id after the first frame, and reading its OnOpen property starts
 * the entrance and gives the popup back for further calls. CallbackInvoke turns a number into a
 * result, passes it to the handlers and closes the popup. Scene listeners stay on the popup for
 * later openings, whereas result handlers and dynamic end listeners are dropped after use.
 */
using System.Numerics;
using GemFuse.Engine.Logging;
using GemFuse.Engine.UI;
using GemFuse.Game.Ui.Panels;
using static GemFuse.Game.Ui.Panels.RUIPopupChild;

namespace GemFuse.Game.Tests.Ui.Panels;

public sealed class RUIPopupTests
{
    [Fact]
    public void Popups_are_registered_hidden_on_the_first_frame()
    {
        using var scene = new PanelTestScene();
        scene.AddPopupRegistry(("message", AnimationType.popup), ("alert", AnimationType.popupAlert));
        scene.Step(2);

        // The two kinds are hidden in different ways, so each is checked by the value that hides
        // it: scale for a popup, alpha for a popup alert.
        Assert.Equal(Vector3.Zero, RUIPopup.Get("message")!.Transform.LocalScale);
        Assert.Equal(0f, RUIPopup.Get("alert")!.myCanvasGroup!.Alpha);
        Assert.Null(RUIPopup.Get("Message"));
    }

    [Fact]
    public void A_popups_scene_listeners_run_twice_per_opening_and_closing_and_dynamic_ones_once()
    {
        using var scene = new PanelTestScene();
        scene.AddPopupRegistry(("message", AnimationType.popup));
        scene.Step();
        var popup = RUIPopup.Get("message")!;
        var (begun, ended, dynamic) = (0, 0, 0);
        popup.onBegin!.Add(() => begun++);
        popup.onEnd.Add(() => ended++);

        popup.AddOnEndCallback(() => dynamic++);
        // The value is discarded because reading the property is what opens the popup.
        _ = popup.OnOpen;
        scene.RunFor(0.6);
        popup.Close();
        scene.RunFor(0.6);
        // One opening and one closing give two calls each to the scene listeners, as the popup
        // kind raises its events twice. The dynamic listener hears only the first of the two ends.
        Assert.Equal((2, 2, 1), (begun, ended, dynamic));

        _ = popup.OnOpen;
        scene.RunFor(0.6);
        popup.Close();
        scene.RunFor(0.6);
        // The second round adds two to each scene count, 4 and 4, while the dynamic count stays at
        // 1 because its listener was dropped in the first round.
        Assert.Equal((4, 4, 1), (begun, ended, dynamic));
    }

    [Fact]
    public void The_last_title_and_text_labels_under_the_background_are_the_popups_labels()
    {
        using var scene = new PanelTestScene();
        scene.AddPopupRegistry(("message", AnimationType.popup));
        var popupObject = scene.Host.Scenes.Find("message")!;
        var background = scene.Host.Scenes.Find(RUIPopupChild.BackgroundName)!;
        var lastTitle = scene.Label(background.Transform, "Title2", RUITextType.title);
        // Sits beside the background, not under it, so it does not become the text label even
        // though it was made last.
        scene.Label(popupObject.Transform, "Stray", RUITextType.text);
        // A second popup component is added after the extra labels so that the search for labels
        // runs with them in place. Of the two titles under the background the later wins, and the
        // text is still the one the builder made.
        var popup = popupObject.AddComponent<RUIPopupChild>();

        Assert.Same(popup, popup.m);
        Assert.Same(lastTitle, popup.popupTitle);
        Assert.Equal("Text", popup.popupText!.Name);
    }

    [Fact]
    public void Chaining_writes_the_labels_and_returns_the_popup()
    {
        using var scene = new PanelTestScene();
        scene.AddPopupRegistry(("message", AnimationType.popup));
        scene.Step();
        var popup = RUIPopup.Get("message")!;

        // The calls may come in this order or another, since each returns the popup. Text and
        // title are on their labels at once, with no frame run, and the two callbacks go to
        // separate lists.
        var chained = popup.OnOpen.SetText("body").SetTitle("head").AddCallback(_ => { }).AddOnEndCallback(() => { });

        Assert.Same(popup, chained);
        Assert.Equal("head", popup.popupTitle!.GetComponent<TextLabel>()!.Text);
        Assert.Equal("body", popup.popupText!.GetComponent<TextLabel>()!.Text);
        Assert.Single(popup.callback);
        Assert.Single(popup.dynamicOnEnd);
    }

    /// <summary>
    /// The number 0 stands for no and 1 for yes, the two values that CallbackInvoke accepts.
    /// </summary>
    [Theory]
    [InlineData(0, CallbackResult.no)]
    [InlineData(1, CallbackResult.yes)]
    public void A_result_reaches_every_handler_in_order_then_the_popup_closes(int result, CallbackResult expected)
    {
        using var scene = new PanelTestScene();
        scene.AddPopupRegistry(("message", AnimationType.alpha));
        scene.Step();
        var popup = RUIPopup.Get("message")!;
        var heard = new List<string>();
        popup.OnOpen.AddCallback(r => heard.Add($"first {r}")).AddCallback(r => heard.Add($"second {r}"));
        scene.RunFor(0.6);

        popup.CallbackInvoke(result);
        scene.RunFor(0.6);

        Assert.Equal([$"first {expected}", $"second {expected}"], heard);
        // Handlers serve for one result, so a popup that is opened again starts without the old
        // ones.
        Assert.Empty(popup.callback);
        Assert.Equal(0f, popup.myCanvasGroup!.Alpha);
    }

    /// <summary>A listener that takes itself, or one heard before it, off the list while the event runs must not
    /// cost the listener after it its call.</summary>
    [Theory]
    [InlineData("end", "itself")]
    [InlineData("end", "the first")]
    [InlineData("dynamic end", "itself")]
    [InlineData("dynamic end", "the first")]
    [InlineData("result", "itself")]
    [InlineData("result", "the first")]
    public void Every_listener_present_when_an_event_starts_hears_it_once_in_order_though_one_is_removed_meanwhile(string raised, string removes)
    {
        using var scene = new PanelTestScene();
        scene.AddPopupRegistry(("message", AnimationType.alpha));
        scene.Step();
        var popup = RUIPopup.Get("message")!;
        var heard = new List<string>();
        if (raised == "result")
        {
            // Kept in a variable so that Remove is given the same delegate that was added.
            var first = (Action<CallbackResult>)(_ => heard.Add("first"));
            // Declared before it is assigned, so that its own body can refer to it when it takes
            // itself off the list.
            Action<CallbackResult>? second = null;
            second = _ =>
            {
                heard.Add("second");
                popup.callback.Remove(removes == "itself" ? second! : first);
            };
            popup.AddCallback(first).AddCallback(second).AddCallback(_ => heard.Add("third"));

            popup.CallbackInvoke(1);
        }
        else
        {
            // These are the popup's own lists, so the removal changes the very list being raised.
            // With first, second and third at 0, 1 and 2, removing either of the first two during
            // the second call moves third to 1, and a plain index loop going on to 2 would miss
            // it.
            var listeners = raised == "end" ? popup.onEnd : popup.dynamicOnEnd;
            var first = () => heard.Add("first");
            Action? second = null;
            second = () =>
            {
                heard.Add("second");
                listeners.Remove(removes == "itself" ? second! : first);
            };
            listeners.AddRange([first, second, () => heard.Add("third")]);

            // Raises both the end and the dynamic end listeners directly, so no exit has to be
            // played.
            popup.AnimationFinish();
        }

        Assert.Equal(["first", "second", "third"], heard);
    }

    [Fact]
    public void A_result_without_handlers_just_closes_the_popup()
    {
        using var scene = new PanelTestScene();
        scene.AddPopupRegistry(("message", AnimationType.alpha));
        scene.Step();
        var popup = RUIPopup.Get("message")!;
        _ = popup.OnOpen;
        scene.RunFor(0.6);

        // An empty handler list is no obstacle: the popup closes on a valid result whether or not
        // anybody listens.
        popup.CallbackInvoke(1);
        scene.RunFor(0.6);

        Assert.Equal((0f, false), (popup.myCanvasGroup!.Alpha, popup.myCanvasGroup.Interactable));
    }

    [Fact]
    public void A_result_other_than_no_or_yes_is_logged_and_changes_nothing()
    {
        using var scene = new PanelTestScene();
        scene.AddPopupRegistry(("message", AnimationType.alpha));
        scene.Step();
        var popup = RUIPopup.Get("message")!;
        var called = false;
        popup.OnOpen.AddCallback(_ => called = true);
        scene.RunFor(0.6);

        // A number outside 0 and 1 is logged and goes no further. The handler is neither called
        // nor dropped, and the popup stays open, so a valid result can still follow.
        popup.CallbackInvoke(2);
        scene.RunFor(0.6);

        Assert.False(called);
        Assert.Single(popup.callback);
        Assert.Equal(1f, popup.myCanvasGroup!.Alpha);
        Assert.Contains(scene.Host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_popup_without_its_background_child_logs_an_error_and_chaining_still_works()
    {
        using var scene = new PanelTestScene();
        // Without the background there are no labels to find. The title and text calls then have
        // nothing to write to, but still return the popup so that a chain does not break.
        var popup = scene.AddObject("bare").AddComponent<RUIPopupChild>();

        Assert.Same(popup, popup.SetTitle("t").SetText("x"));
        Assert.Contains(scene.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(RUIPopupChild.BackgroundName, StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_popup_with_the_same_id_stops_the_registration_with_an_error()
    {
        using var scene = new PanelTestScene();
        // Popups are registered in child order up to the repeated id, so the first message stays
        // available and the alert after it is left out.
        scene.AddPopupRegistry(("message", AnimationType.popup), ("message", AnimationType.popup), ("alert", AnimationType.popup));
        scene.Step();

        Assert.NotNull(RUIPopup.Get("message"));
        Assert.Null(RUIPopup.Get("alert"));
        Assert.Contains(scene.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'message'", StringComparison.Ordinal));
    }
}
