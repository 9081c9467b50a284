/*
 * Loads an image file through raylib into a managed array and lets tests ask about it by pixel,
 * rectangle or predicate. Load is the way in, as the constructor is private; it copies the pixels
 * and frees raylib's memory before it returns, so an instance needs no disposal.
 */
using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace GemFuse.Engine.Raylib.Tests;

/// <summary>A PNG read back into raylib colours, rows from the top.</summary>
internal sealed unsafe class Picture
{
    private readonly RlColor[] _pixels;

    private Picture(int width, int height, RlColor[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Pixels lie row after row: in a picture 540 wide, (3, 2) is element 2 * 540 + 3 = 1083.
    /// Callers keep x below Width, since x = 540 in row 0 would give the first pixel of row 1.
    /// </summary>
    public RlColor this[int x, int y] => _pixels[(y * Width) + x];

    public static Picture Load(string path)
    {
        Assert.True(File.Exists(path), $"No picture at {path}.");
        var image = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            var colors = Raylib_cs.Raylib.LoadImageColors(image);
            // ToArray must copy before the next line frees the native buffer that the span points
            // into.
            var pixels = new Span<RlColor>(colors, image.Width * image.Height).ToArray();
            Raylib_cs.Raylib.UnloadImageColors(colors);
            return new Picture(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Compares the three colour channels one by one, the tolerance included, and ignores alpha.
    /// Bytes widen to int when subtracted, so 10 - 250 is -240 and does not wrap.
    /// </summary>
    public bool IsNear(int x, int y, RlColor expected, int tolerance)
    {
        var actual = this[x, y];
        return Math.Abs(actual.R - expected.R) <= tolerance && Math.Abs(actual.G - expected.G) <= tolerance &&
               Math.Abs(actual.B - expected.B) <= tolerance;
    }

    public int Count(Func<RlColor, bool> match) => _pixels.Count(match);

    /// <summary>The pixels of the rectangle from (<paramref name="left"/>, <paramref name="top"/>) up to but not
    /// including (<paramref name="right"/>, <paramref name="bottom"/>), clipped to the picture.</summary>
    public List<RlColor> Region(int left, int top, int right, int bottom)
    {
        var pixels = new List<RlColor>();
        // A left of -5 with a right of 3 visits columns 0 to 2. A rectangle wholly outside the
        // picture, or one turned inside out, gives an empty list.
        for (var y = Math.Max(0, top); y < Math.Min(Height, bottom); y++)
        {
            for (var x = Math.Max(0, left); x < Math.Min(Width, right); x++)
            {
                pixels.Add(this[x, y]);
            }
        }

        return pixels;
    }

    /// <summary>The mean position of the matching pixels, or none.</summary>
    public Vector2? Centroid(Func<RlColor, bool> match)
    {
        var sum = Vector2.Zero;
        var count = 0;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                if (match(this[x, y]))
                {
                    sum += new Vector2(x, y);
                    count++;
                }
            }
        }

        // No match gives null rather than a division by zero. Positions are pixel indices, so
        // matches at x = 2 and x = 4 average to 3.
        return count == 0 ? null : sum / count;
    }
}
