using System.Numerics;

namespace GemFuse.Engine.UI;

/// <summary>
/// Where one element lies: its rectangle in its own unscaled space, and the map from that space to canvas units
/// (a per-axis scale and an offset, which is all that local scales about pivots add up to when rotation is ignored).
/// </summary>
internal readonly struct UiFrame
{
    public UiFrame(Canvas canvas, UiRect localRect, Vector2 pivotPoint, Vector2 scale, Vector2 offset)
    {
        Canvas = canvas;
        LocalRect = localRect;
        PivotPoint = pivotPoint;
        Scale = scale;
        Offset = offset;
    }

    public Canvas Canvas { get; }

    public UiRect LocalRect { get; }

    public Vector2 PivotPoint { get; }

    public Vector2 Scale { get; }

    public Vector2 Offset { get; }

    public Vector2 ToCanvas(Vector2 local) => (local * Scale) + Offset;

    /// <summary>The rectangle in canvas units. A negative scale mirrors it into a normal rectangle; a negative size
    /// stays negative, so such a rectangle holds no point.</summary>
    public UiRect CanvasRect
    {
        get
        {
            var a = ToCanvas(LocalRect.Min);
            var b = ToCanvas(LocalRect.Max);
            var x = Scale.X < 0f ? b.X : a.X;
            var y = Scale.Y < 0f ? b.Y : a.Y;
            return new UiRect(x, y, LocalRect.Width * MathF.Abs(Scale.X), LocalRect.Height * MathF.Abs(Scale.Y));
        }
    }
}
