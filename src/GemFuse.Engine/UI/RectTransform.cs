using System.Numerics;
using GemFuse.Engine.Scenes;

namespace GemFuse.Engine.UI;

/// <summary>
/// The rectangle of a user-interface element, laid out inside its parent's rectangle by anchors, pivot, anchored
/// position and size delta, in canvas units. The object's <see cref="Transform.LocalScale"/> scales it about the pivot.
/// </summary>
/// <remarks>
/// The x and y of the object's <see cref="Transform.LocalPosition"/> add to <see cref="AnchoredPosition"/>, so moves
/// written for scene objects move elements too; z and rotation are ignored. An object under a canvas without a
/// rectangle of its own takes its parent's. Canvas units and window pixels here have their origin at the
/// bottom-left, like the pointer; <see cref="GetScreenRectTopLeft"/> is the form for drawing. Layout queries walk
/// the parent chain on every call (nothing is cached, nothing is allocated), so they see changes at once.
/// </remarks>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The pivot's offset from the anchors' reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>The size beyond the distance between the anchors, in canvas units.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The rectangle in its own unscaled units, measured from its pivot (so a centred pivot gives a negative
    /// x and y of half the size). Outside any canvas it is the size delta around the pivot.</summary>
    public UiRect Rect
    {
        get
        {
            if (!UiLayout.TryResolve(Transform, out var frame))
            {
                return new UiRect(-Pivot.X * SizeDelta.X, -Pivot.Y * SizeDelta.Y, SizeDelta.X, SizeDelta.Y);
            }

            var rect = frame.LocalRect;
            return new UiRect(rect.X - frame.PivotPoint.X, rect.Y - frame.PivotPoint.Y, rect.Width, rect.Height);
        }
    }

    /// <summary>The root canvas this element is laid out in, or none.</summary>
    public Canvas? GetCanvas() => UiLayout.GetCanvas(Transform);

    /// <summary>The rectangle in canvas units, origin at the canvas's bottom-left, scales included; empty outside a canvas.</summary>
    public UiRect GetCanvasRect() => UiLayout.GetCanvasRect(Transform);

    /// <summary>The rectangle in window pixels with the origin at the bottom-left, as the pointer reports positions.
    /// Empty outside a screen-space canvas.</summary>
    public UiRect GetScreenRect() => UiLayout.GetScreenRect(Transform);

    /// <summary>The rectangle in window pixels with the origin at the top-left, as drawing wants it.</summary>
    public UiRect GetScreenRectTopLeft() => UiLayout.GetScreenRectTopLeft(Transform);

    /// <summary>Window pixels per unit of this element's own space (canvas scale times every local scale on the
    /// way); a font size or particle offset in canvas units times this is its size on screen.</summary>
    public Vector2 GetScreenScale() => UiLayout.GetScreenScale(Transform);

    /// <summary>The pivot in window pixels, bottom-left origin.</summary>
    public Vector2 GetScreenPosition()
    {
        if (!UiLayout.TryResolve(Transform, out var frame) || frame.Canvas.RenderMode == CanvasRenderMode.WorldSpace)
        {
            return Vector2.Zero;
        }

        return frame.ToCanvas(frame.PivotPoint) * frame.Canvas.ScaleFactor;
    }

    /// <summary>Fills <paramref name="corners"/> (at least four) with the world corners: bottom-left, top-left,
    /// top-right, bottom-right. For a screen-space canvas, world x and y are window pixels from the bottom-left.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        if (!UiLayout.TryResolve(Transform, out var frame))
        {
            corners[..4].Clear();
            return;
        }

        var rect = frame.CanvasRect;
        var canvas = frame.Canvas;
        corners[0] = canvas.CanvasToWorldPoint(new Vector2(rect.X, rect.Y));
        corners[1] = canvas.CanvasToWorldPoint(new Vector2(rect.X, rect.YMax));
        corners[2] = canvas.CanvasToWorldPoint(new Vector2(rect.XMax, rect.YMax));
        corners[3] = canvas.CanvasToWorldPoint(new Vector2(rect.XMax, rect.Y));
    }

    /// <summary>The anchored position that would put the pivot on <paramref name="screenPoint"/> (window pixels,
    /// bottom-left origin); the target for a tween that flies an element to a point on screen. The current value
    /// when the element is a canvas root or lies on a world-space canvas.</summary>
    public Vector2 ScreenPointToAnchoredPosition(Vector2 screenPoint)
    {
        var parent = Transform.Parent;
        if (parent is null || !UiLayout.TryResolve(parent, out var parentFrame) ||
            parentFrame.Canvas.RenderMode == CanvasRenderMode.WorldSpace)
        {
            return AnchoredPosition;
        }

        var canvasPoint = screenPoint / parentFrame.Canvas.ScaleFactor;
        var reference = UiLayout.AnchorReference(parentFrame.LocalRect, this, out _);
        var local = Transform.LocalPosition;
        var current = AnchoredPosition;
        var scale = parentFrame.Scale;
        // A flattened parent maps every point of an axis to one place; keep that axis as it is.
        var x = scale.X == 0f ? current.X : ((canvasPoint.X - parentFrame.Offset.X) / scale.X) - reference.X - local.X;
        var y = scale.Y == 0f ? current.Y : ((canvasPoint.Y - parentFrame.Offset.Y) / scale.Y) - reference.Y - local.Y;
        return new Vector2(x, y);
    }

    /// <summary>Moves the element so that its pivot lies on <paramref name="screenPoint"/> (window pixels, bottom-left origin).</summary>
    public void SetScreenPosition(Vector2 screenPoint) => AnchoredPosition = ScreenPointToAnchoredPosition(screenPoint);
}
