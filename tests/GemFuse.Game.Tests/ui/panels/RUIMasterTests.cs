/*
 * Checks the animation shared by panels and popups: the hidden state of a widget, its entrance and
 * exit, the timed close and the listeners raised at the end of them. Most tests build one widget
 * of a given kind, call Open, Close or ShotDown, and run the host long enough for the result.
 * Places are in canvas units, so the scene's width and height give the expected distances. States
 * that last only for the moment an exit finishes are read inside an end listener.
 */
using System.Numerics;
using GemFuse.Game.Ui.Panels;

namespace GemFuse.Game.Tests.Ui.Panels;

public sealed class RUIMasterTests
{
    private const float H = PanelTestScene.Height;
    private const float W = PanelTestScene.Width;

    /// <summary>
    /// The sliding kinds wait two canvas lengths away: horizontal at y = 2 * 1920 = 3840 and
    /// vertical at x = 2 * 1080 = 2160. A popup is hidden by its zero scale alone, with its alpha
    /// at 1 and its group still interactable, while a popup alert has zero alpha as well.
    /// </summary>
    public static TheoryData<AnimationType, float, bool, float, float, float> HiddenStates => new()
    {
        // type, alpha, interactable, local x, local y, scale
        { AnimationType.alpha, 0f, false, 0f, 2f * H, 1f },
        { AnimationType.horizontal, 1f, false, 0f, 2f * H, 1f },
        { AnimationType.vertical, 1f, false, 2f * W, 0f, 1f },
        { AnimationType.popup, 1f, true, 0f, 0f, 0f },
        { AnimationType.popupAlert, 0f, false, 0f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(HiddenStates))]
    public void ShotDown_puts_each_kind_in_its_hidden_place(AnimationType type, float alpha, bool interactable, float x, float y, float scale)
    {
        using var scene = new PanelTestScene();
        var widget = scene.Widget<RUIMaster>(scene.Canvas, "w", type);
        widget.ShotDown();
        scene.Step(2);

        Assert.Equal((alpha, interactable), (widget.myCanvasGroup!.Alpha, widget.myCanvasGroup.Interactable));
        Assert.Equal(new Vector3(x, y, 0f), widget.Transform.LocalPosition);
        Assert.Equal(new Vector3(scale), widget.Transform.LocalScale);
    }

    /// <summary>
    /// The number is how often the listeners run for one opening or one closing. Both popup kinds
    /// raise them twice, so a listener on a popup must stand being called again.
    /// </summary>
    [Theory]
    [InlineData(AnimationType.alpha, 1)]
    [InlineData(AnimationType.horizontal, 1)]
    [InlineData(AnimationType.vertical, 1)]
    [InlineData(AnimationType.popup, 2)]
    [InlineData(AnimationType.popupAlert, 2)]
    public void Each_kind_opens_from_hidden_to_its_rest_place_and_back(AnimationType type, int completions)
    {
        using var scene = new PanelTestScene();
        var widget = scene.Widget<RUIMaster>(scene.Canvas, "w", type);
        var begun = 0;
        var ended = 0;
        widget.onBegin = [() => begun++];
        widget.onEnd.Add(() => ended++);
        widget.ShotDown();
        scene.Step(2);

        // A close time of 0 means the widget stays open until Close is called.
        widget.Open(0f);
        // Brackets the length of the entrance: nothing has been raised after 0.4 seconds, and
        // after 0.6 it is complete.
        scene.RunFor(0.4);
        Assert.Equal(0, begun);
        scene.RunFor(0.2);

        Assert.Equal(completions, begun);
        Assert.Equal((1f, true), (widget.myCanvasGroup!.Alpha, widget.myCanvasGroup.Interactable));
        Assert.Equal(Vector3.Zero, widget.Transform.LocalPosition);
        Assert.Equal(Vector2.Zero, widget.myRectTransform!.AnchoredPosition);
        Assert.Equal(Vector3.One, widget.Transform.LocalScale);

        widget.Close();
        scene.RunFor(0.6);
        Assert.Equal(completions, ended);
        // After an exit the group is transparent and not interactable for the popup kind too,
        // though ShotDown alone leaves that kind at alpha 1 and interactable.
        Assert.Equal((0f, false), (widget.myCanvasGroup.Alpha, widget.myCanvasGroup.Interactable));
    }

    /// <summary>
    /// Horizontal leaves upwards by one canvas height, (0, 1920), and vertical to the side by one
    /// canvas width, (1080, 0).
    /// </summary>
    [Theory]
    [InlineData(AnimationType.horizontal, 0f, H)]
    [InlineData(AnimationType.vertical, W, 0f)]
    public void Slides_leave_along_the_other_axis_than_their_name(AnimationType type, float x, float y)
    {
        using var scene = new PanelTestScene();
        var widget = scene.Widget<RUIMaster>(scene.Canvas, "w", type);
        var at = Vector3.One;
        // The position is taken when the exit ends, since the hidden place lies twice as far out.
        // The start value of one on each axis matches neither expected place, so a listener that
        // never ran would show.
        widget.onEnd.Add(() => at = widget.Transform.LocalPosition);

        widget.Close();
        scene.RunFor(0.6);

        Assert.Equal(new Vector3(x, y, 0f), at);
    }

    [Fact]
    public void A_popup_alert_shrinks_to_half_size_on_its_way_out()
    {
        using var scene = new PanelTestScene();
        var widget = scene.Widget<RUIMaster>(scene.Canvas, "w", AnimationType.popupAlert);
        var scale = Vector3.Zero;
        // Read at the end of the exit, where the scale is 0.5; the hidden state of this kind has
        // scale 0.
        widget.onEnd.Add(() => scale = widget.Transform.LocalScale);

        widget.Close();
        scene.RunFor(0.6);

        Assert.Equal(new Vector3(0.5f), scale);
    }

    /// <summary>
    /// The close time counts from the call to Open, not from the end of the entrance. With 2
    /// seconds the widget is still interactable at 1.95, has not finished closing at 2.05 and has
    /// finished by 2.55. Counted from the end of an entrance of over 0.4 seconds, the exit could
    /// not be over by then.
    /// </summary>
    [Theory]
    [InlineData(AnimationType.alpha, 1)]
    [InlineData(AnimationType.vertical, 1)]
    [InlineData(AnimationType.popup, 2)]
    public void Open_with_a_close_time_closes_by_itself_that_long_after_the_call(AnimationType type, int completions)
    {
        using var scene = new PanelTestScene();
        var widget = scene.Widget<RUIMaster>(scene.Canvas, "w", type);
        var ended = 0;
        widget.onEnd.Add(() => ended++);

        widget.Open(2f);
        scene.RunFor(1.95);
        Assert.True(widget.myCanvasGroup!.Interactable);
        scene.RunFor(0.1);
        Assert.Equal(0, ended);
        scene.RunFor(0.5);

        Assert.Equal(completions, ended);
        Assert.False(widget.myCanvasGroup.Interactable);
    }

    /// <summary>
    /// The dynamic list is emptied after it has been raised. Two exits therefore give "end",
    /// "dynamic", "end", and a caller who wants to hear the next exit has to add the listener
    /// again.
    /// </summary>
    [Fact]
    public void Dynamic_end_listeners_hear_one_exit_after_the_scene_listeners()
    {
        using var scene = new PanelTestScene();
        var widget = scene.Widget<RUIMaster>(scene.Canvas, "w", AnimationType.alpha);
        var heard = new List<string>();
        widget.onEnd.Add(() => heard.Add("end"));
        widget.dynamicOnEnd.Add(() => heard.Add("dynamic"));

        widget.Close();
        scene.RunFor(0.6);
        widget.Open(0f);
        scene.RunFor(0.6);
        widget.Close();
        scene.RunFor(0.6);

        Assert.Equal(["end", "dynamic", "end"], heard);
        Assert.Empty(widget.dynamicOnEnd);
    }

    [Fact]
    public void A_widget_without_its_own_rectangle_gets_one_that_fills_its_parent()
    {
        using var scene = new PanelTestScene();
        // The object has neither a rectangle nor a canvas group. The widget adds both as soon as
        // it is added, without a frame in between, and its rectangle covers the full 1080 by 1920
        // canvas.
        var obj = scene.AddObject("bare");
        var widget = obj.AddComponent<RUIMaster>();

        Assert.NotNull(widget.myCanvasGroup);
        Assert.Equal(new Engine.UI.UiRect(0f, 0f, W, H), widget.myRectTransform!.GetCanvasRect());
    }
}
