using System.Numerics;
using GemFuse.Engine.Mathematics;
using GemFuse.Engine.UI;

namespace GemFuse.Engine.Tweens;

/// <summary>
/// Tweens of user-interface components: anchored position and size of a <see cref="RectTransform"/>, colour and
/// alpha of a <see cref="Graphic"/>, alpha of a <see cref="CanvasGroup"/>, value of a <see cref="Slider"/>. The
/// component is the tween's target: the tween dies with it. Positions and sizes in canvas units, durations in seconds.
/// </summary>
public static class UITweenExtensions
{
    /// <summary>Moves <see cref="RectTransform.AnchoredPosition"/> to <paramref name="endValue"/>.</summary>
    public static Tween TweenAnchorPos(this RectTransform rect, Vector2 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return rect.Host.Tweens.Value(rect, new TweenAccessor<Vector2>(rect, static r => R(r).AnchoredPosition, static (r, v) => R(r).AnchoredPosition = v), endValue, duration, Interpolators.Vector2Lerp);
    }

    /// <summary>Moves only the x of the anchored position.</summary>
    public static Tween TweenAnchorPosX(this RectTransform rect, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Number(rect, static r => R(r).AnchoredPosition.X, static (r, v) => R(r).AnchoredPosition = R(r).AnchoredPosition with { X = v }, endValue, duration);
    }

    /// <summary>Moves only the y of the anchored position.</summary>
    public static Tween TweenAnchorPosY(this RectTransform rect, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Number(rect, static r => R(r).AnchoredPosition.Y, static (r, v) => R(r).AnchoredPosition = R(r).AnchoredPosition with { Y = v }, endValue, duration);
    }

    /// <summary>Changes <see cref="RectTransform.SizeDelta"/> to <paramref name="endValue"/>.</summary>
    public static Tween TweenSizeDelta(this RectTransform rect, Vector2 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return rect.Host.Tweens.Value(rect, new TweenAccessor<Vector2>(rect, static r => R(r).SizeDelta, static (r, v) => R(r).SizeDelta = v), endValue, duration, Interpolators.Vector2Lerp);
    }

    /// <summary>Changes <see cref="Graphic.Color"/> to <paramref name="endValue"/>, alpha included.</summary>
    public static Tween TweenColor(this Graphic graphic, Color endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return graphic.Host.Tweens.Value(graphic, new TweenAccessor<Color>(graphic, static g => G(g).Color, static (g, c) => G(g).Color = c), endValue, duration, Interpolators.ColorLerp);
    }

    /// <summary>Fades only the alpha of <see cref="Graphic.Color"/> to <paramref name="endAlpha"/>.</summary>
    public static Tween TweenFade(this Graphic graphic, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return Number(graphic, static g => G(g).Color.A, static (g, a) => G(g).Color = G(g).Color.WithAlpha(a), endAlpha, duration);
    }

    /// <summary>Fades <see cref="CanvasGroup.Alpha"/> to <paramref name="endAlpha"/>.</summary>
    public static Tween TweenFade(this CanvasGroup group, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        return Number(group, static g => ((CanvasGroup)g!).Alpha, static (g, a) => ((CanvasGroup)g!).Alpha = a, endAlpha, duration);
    }

    /// <summary>Moves <see cref="Slider.Value"/> to <paramref name="endValue"/> (clamped by the slider as usual).</summary>
    public static Tween TweenValue(this Slider slider, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(slider);
        return Number(slider, static s => ((Slider)s!).Value, static (s, v) => ((Slider)s!).Value = v, endValue, duration);
    }

    private static RectTransform R(object? state) => (RectTransform)state!;

    private static Graphic G(object? state) => (Graphic)state!;

    private static ValueTweener<float> Number(Scenes.Component target, Func<object?, float> getter, Action<object?, float> setter, float endValue, float duration) =>
        target.Host.Tweens.Value(target, new TweenAccessor<float>(target, getter, setter), endValue, duration, Interpolators.FloatLerp);
}
