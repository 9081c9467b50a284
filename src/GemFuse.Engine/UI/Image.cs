namespace GemFuse.Engine.UI;

/// <summary>A picture stretched over its rectangle, tinted by its colour. Without a sprite it is a plain filled
/// rectangle of its colour.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>Keeps the picture's width-to-height ratio inside the rectangle (centred) instead of stretching it.
    /// Clicks still count over the whole rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The uncovered part of the picture, 0 to 1 (clamped); 1 shows all of it.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public ImageFillMethod FillMethod { get; set; } = ImageFillMethod.Horizontal;

    /// <summary>The part of <paramref name="rect"/> the picture covers, given the picture's width-to-height ratio
    /// <paramref name="pictureAspect"/> (ignored unless <see cref="PreserveAspect"/>) and the fill. Give it a rectangle
    /// with y growing upward (<see cref="Graphic.GetScreenRect"/>), so a vertical fill rises from the bottom, and flip
    /// the result for drawing.</summary>
    public UiRect GetDrawRect(UiRect rect, float pictureAspect)
    {
        if (PreserveAspect && pictureAspect > 0f && rect.Width > 0f && rect.Height > 0f)
        {
            rect = FitAspect(rect, pictureAspect);
        }

        return FillMethod == ImageFillMethod.Horizontal
            ? rect with { Width = rect.Width * _fillAmount }
            : rect with { Height = rect.Height * _fillAmount };
    }

    /// <summary>The largest rectangle of ratio <paramref name="aspect"/> centred in <paramref name="rect"/>.</summary>
    public static UiRect FitAspect(UiRect rect, float aspect)
    {
        if (!(aspect > 0f) || rect.Width <= 0f || rect.Height <= 0f)
        {
            return rect;
        }

        if (rect.Width / rect.Height > aspect)
        {
            var width = rect.Height * aspect;
            return new UiRect(rect.X + ((rect.Width - width) * 0.5f), rect.Y, width, rect.Height);
        }

        var height = rect.Width / aspect;
        return new UiRect(rect.X, rect.Y + ((rect.Height - height) * 0.5f), rect.Width, height);
    }
}
