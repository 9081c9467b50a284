using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Scenes;

namespace GemFuse.Engine.UI;

/// <summary>A drawn user-interface element with a colour: images and text labels.</summary>
/// <remarks>The element's rectangle is the <see cref="UI.RectTransform"/> on its object (or its parent's, without
/// one). The backend draws it in <see cref="GetDrawColor"/>.</remarks>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether a pointer click on this element's rectangle reaches the element.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A second colour the widget that drives this graphic multiplies in (a button's pressed and disabled
    /// looks, a toggle's check mark); white leaves <see cref="Color"/> as it is.</summary>
    public Color TintColor { get; set; } = Color.White;

    /// <summary>How far the widget that drives this graphic lightens it toward white, 0 to 1: a button under the
    /// mouse shows it.</summary>
    public float Highlight { get; set; }

    public RectTransform? RectTransform => GameObject.GetComponent<RectTransform>();

    /// <summary>The colour to draw with: <see cref="Color"/> times <see cref="TintColor"/>, lightened by
    /// <see cref="Highlight"/>, its alpha times the alpha
    /// of every enabled <see cref="CanvasGroup"/> on this object and above.</summary>
    public Color GetDrawColor()
    {
        var tint = TintColor;
        var alpha = Color.A * tint.A;
        for (var node = Transform; node is not null; node = node.Parent)
        {
            var group = node.GameObject.GetComponent<CanvasGroup>();
            if (group is not null && group.Enabled)
            {
                alpha *= group.Alpha;
            }
        }

        var lift = Math.Clamp(Highlight, 0f, 1f);
        return new Color(Lighten(Color.R * tint.R, lift), Lighten(Color.G * tint.G, lift), Lighten(Color.B * tint.B, lift), Math.Clamp(alpha, 0f, 1f));
    }

    private static float Lighten(float channel, float lift) => channel + ((1f - channel) * lift);

    /// <inheritdoc cref="UI.RectTransform.GetCanvasRect"/>
    public UiRect GetCanvasRect() => UiLayout.GetCanvasRect(Transform);

    /// <inheritdoc cref="UI.RectTransform.GetScreenRect"/>
    public UiRect GetScreenRect() => UiLayout.GetScreenRect(Transform);

    /// <inheritdoc cref="UI.RectTransform.GetScreenRectTopLeft"/>
    public UiRect GetScreenRectTopLeft() => UiLayout.GetScreenRectTopLeft(Transform);

    /// <inheritdoc cref="UI.RectTransform.GetCanvas"/>
    public Canvas? GetCanvas() => UiLayout.GetCanvas(Transform);
}
