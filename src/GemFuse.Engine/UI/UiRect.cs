using System.Globalization;
using System.Numerics;

namespace GemFuse.Engine.UI;

/// <summary>
/// An axis-aligned rectangle: <see cref="X"/> and <see cref="Y"/> are its minimum corner. Whether y grows upward
/// (canvas units, pointer pixels) or downward (drawing pixels) is said by the method that returns it.
/// </summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public static UiRect Empty => default;

    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    /// <summary>The rectangle spanned by two corners in any order.</summary>
    public static UiRect FromCorners(Vector2 a, Vector2 b)
    {
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new UiRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>True when <paramref name="point"/> lies inside: the minimum edges count, the maximum edges do not,
    /// so neighbouring rectangles never both claim a point and an empty rectangle claims none.</summary>
    public bool Contains(Vector2 point) =>
        point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;

    /// <summary>The same rectangle measured from the other horizontal edge of a surface <paramref name="surfaceHeight"/> high
    /// (bottom-left origin to top-left origin and back).</summary>
    public UiRect FlipY(float surfaceHeight) => new(X, surfaceHeight - (Y + Height), Width, Height);

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"(x {X:0.###}, y {Y:0.###}, w {Width:0.###}, h {Height:0.###})");
}
