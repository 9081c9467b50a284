namespace GemFuse.Engine.Rendering;

/// <summary>A rectangle of whole screen pixels, from the bottom-left corner as the scissor box counts them; empty
/// when either side is zero.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public static PixelRect Empty => default;

    public bool IsEmpty => Width <= 0 || Height <= 0;

    public int XMax => X + Width;

    public int YMax => Y + Height;

    public long Area => IsEmpty ? 0 : (long)Width * Height;

    /// <summary>The whole pixels that <paramref name="minX"/> to <paramref name="maxX"/> and <paramref name="minY"/> to
    /// <paramref name="maxY"/> touch, grown by <paramref name="margin"/> pixels on every side.</summary>
    public static PixelRect Around(float minX, float minY, float maxX, float maxY, int margin)
    {
        var x = (int)MathF.Floor(minX) - margin;
        var y = (int)MathF.Floor(minY) - margin;
        return new PixelRect(x, y, (int)MathF.Ceiling(maxX) + margin - x, (int)MathF.Ceiling(maxY) + margin - y);
    }

    /// <summary>The smallest rectangle holding both; an empty one adds nothing.</summary>
    public PixelRect Union(PixelRect other)
    {
        if (other.IsEmpty)
        {
            return this;
        }

        if (IsEmpty)
        {
            return other;
        }

        var x = Math.Min(X, other.X);
        var y = Math.Min(Y, other.Y);
        return new PixelRect(x, y, Math.Max(XMax, other.XMax) - x, Math.Max(YMax, other.YMax) - y);
    }

    /// <summary>The part both hold; empty when they do not meet.</summary>
    public PixelRect Intersect(PixelRect other)
    {
        var x = Math.Max(X, other.X);
        var y = Math.Max(Y, other.Y);
        var width = Math.Min(XMax, other.XMax) - x;
        var height = Math.Min(YMax, other.YMax) - y;
        return width > 0 && height > 0 ? new PixelRect(x, y, width, height) : Empty;
    }

    public bool Overlaps(PixelRect other) => !Intersect(other).IsEmpty;
}
