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
        return rect.Host.Tweens.Add(new ValueTweener<Vector2>(rect.Host.Tweens, rect, () => rect.AnchoredPosition, v => rect.AnchoredPosition = v, endValue, duration, Interpolators.Vector2Lerp));
    }

    /// <summary>Moves only the x of the anchored position.</summary>
    public static Tween TweenAnchorPosX(this RectTransform rect, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Number(rect, () => rect.AnchoredPosition.X, v => rect.AnchoredPosition = rect.AnchoredPosition with { X = v }, endValue, duration);
    }

    /// <summary>Moves only the y of the anchored position.</summary>
    public static Tween TweenAnchorPosY(this RectTransform rect, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Number(rect, () => rect.AnchoredPosition.Y, v => rect.AnchoredPosition = rect.AnchoredPosition with { Y = v }, endValue, duration);
    }

    /// <summary>Changes <see cref="RectTransform.SizeDelta"/> to <paramref name="endValue"/>.</summary>
    public static Tween TweenSizeDelta(this RectTransform rect, Vector2 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return rect.Host.Tweens.Add(new ValueTweener<Vector2>(rect.Host.Tweens, rect, () => rect.SizeDelta, v => rect.SizeDelta = v, endValue, duration, Interpolators.Vector2Lerp));
    }

    /// <summary>Changes <see cref="Graphic.Color"/> to <paramref name="endValue"/>, alpha included.</summary>
    public static Tween TweenColor(this Graphic graphic, Color endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return graphic.Host.Tweens.Add(new ValueTweener<Color>(graphic.Host.Tweens, graphic, () => graphic.Color, c => graphic.Color = c, endValue, duration, Interpolators.ColorLerp));
    }

    /// <summary>Fades only the alpha of <see cref="Graphic.Color"/> to <paramref name="endAlpha"/>.</summary>
    public static Tween TweenFade(this Graphic graphic, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return Number(graphic, () => graphic.Color.A, a => graphic.Color = graphic.Color.WithAlpha(a), endAlpha, duration);
    }

    /// <summary>Fades <see cref="CanvasGroup.Alpha"/> to <paramref name="endAlpha"/>.</summary>
    public static Tween TweenFade(this CanvasGroup group, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        return Number(group, () => group.Alpha, a => group.Alpha = a, endAlpha, duration);
    }

    /// <summary>Moves <see cref="Slider.Value"/> to <paramref name="endValue"/> (clamped by the slider as usual).</summary>
    public static Tween TweenValue(this Slider slider, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(slider);
        return Number(slider, () => slider.Value, v => slider.Value = v, endValue, duration);
    }

    private static ValueTweener<float> Number(Scenes.Component target, Func<float> getter, Action<float> setter, float endValue, float duration) =>
        target.Host.Tweens.Add(new ValueTweener<float>(target.Host.Tweens, target, getter, setter, endValue, duration, Interpolators.FloatLerp));
}
