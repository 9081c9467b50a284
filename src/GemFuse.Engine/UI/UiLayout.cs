using System.Numerics;
using GemFuse.Engine.Scenes;

namespace GemFuse.Engine.UI;

/// <summary>
/// Lays out user-interface elements from their canvas down. Nothing is cached: every query walks the parent chain,
/// so results follow tweens and screen changes at once, and nothing is allocated.
/// </summary>
internal static class UiLayout
{
    /// <summary>The frame of <paramref name="transform"/>, or false when no canvas lies on or above it.</summary>
    public static bool TryResolve(Transform transform, out UiFrame frame)
    {
        var parent = transform.Parent;
        if (parent is not null && TryResolve(parent, out var parentFrame))
        {
            frame = Child(parentFrame, transform);
            return true;
        }

        var canvas = transform.GameObject.GetComponent<Canvas>();
        if (canvas is null)
        {
            frame = default;
            return false;
        }

        frame = Root(canvas);
        return true;
    }

    public static UiFrame Root(Canvas canvas)
    {
        var rect = canvas.GetRootRect(out var pivotPoint);
        return new UiFrame(canvas, rect, pivotPoint, Vector2.One, Vector2.Zero);
    }

    /// <summary>The frame of a child inside its parent's frame. An object without a rectangle takes its parent's.</summary>
    public static UiFrame Child(in UiFrame parent, Transform transform)
    {
        var rectTransform = transform.GameObject.GetComponent<RectTransform>();
        if (rectTransform is null)
        {
            return parent;
        }

        var pivotPoint = PivotPoint(parent.LocalRect, rectTransform, transform, out var size);
        var pivot = rectTransform.Pivot;
        var rect = new UiRect(pivotPoint.X - (pivot.X * size.X), pivotPoint.Y - (pivot.Y * size.Y), size.X, size.Y);
        var localScale = new Vector2(transform.LocalScale.X, transform.LocalScale.Y);
        var scale = parent.Scale * localScale;
        var offset = (parent.Scale * (pivotPoint - (pivotPoint * localScale))) + parent.Offset;
        return new UiFrame(parent.Canvas, rect, pivotPoint, scale, offset);
    }

    /// <summary>The point inside the anchors from which the anchored position is measured.</summary>
    public static Vector2 AnchorReference(UiRect parentRect, RectTransform rectTransform, out Vector2 size)
    {
        var anchorMin = parentRect.Min + (rectTransform.AnchorMin * parentRect.Size);
        var anchorMax = parentRect.Min + (rectTransform.AnchorMax * parentRect.Size);
        size = anchorMax - anchorMin + rectTransform.SizeDelta;
        return anchorMin + ((anchorMax - anchorMin) * rectTransform.Pivot);
    }

    public static Canvas? GetCanvas(Transform transform) => TryResolve(transform, out var frame) ? frame.Canvas : null;

    public static UiRect GetCanvasRect(Transform transform) => TryResolve(transform, out var frame) ? frame.CanvasRect : UiRect.Empty;

    public static UiRect GetScreenRect(Transform transform)
    {
        if (!TryResolve(transform, out var frame) || frame.Canvas.RenderMode == CanvasRenderMode.WorldSpace)
        {
            return UiRect.Empty;
        }

        var rect = frame.CanvasRect;
        var scale = frame.Canvas.ScaleFactor;
        return new UiRect(rect.X * scale, rect.Y * scale, rect.Width * scale, rect.Height * scale);
    }

    public static UiRect GetScreenRectTopLeft(Transform transform)
    {
        var rect = GetScreenRect(transform);
        return rect == UiRect.Empty ? rect : rect.FlipY(transform.GameObject.Host.Screen.Height);
    }

    /// <summary>Window pixels per local unit of <paramref name="transform"/>, both axes; zero for world-space canvases.</summary>
    public static Vector2 GetScreenScale(Transform transform) =>
        TryResolve(transform, out var frame) && frame.Canvas.RenderMode != CanvasRenderMode.WorldSpace
            ? frame.Scale * frame.Canvas.ScaleFactor
            : Vector2.Zero;

    private static Vector2 PivotPoint(UiRect parentRect, RectTransform rectTransform, Transform transform, out Vector2 size)
    {
        var reference = AnchorReference(parentRect, rectTransform, out size);
        var local = transform.LocalPosition;
        return reference + rectTransform.AnchoredPosition + new Vector2(local.X, local.Y);
    }
}
