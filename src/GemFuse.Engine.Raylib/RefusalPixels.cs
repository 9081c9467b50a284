namespace GemFuse.Engine.Raylib;

/// <summary>The refusal window's picture as plain pixels, 0xRRGGBB each, row after row from the top.</summary>
internal sealed class RefusalPixels(int width, int height)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public uint[] Data { get; } = new uint[width * height];

    public uint this[int x, int y] => Data[(y * Width) + x];

    /// <summary>Fills the rectangle, cut to the picture.</summary>
    public void Fill(int left, int top, int width, int height, uint color)
    {
        for (var y = Math.Max(0, top); y < Math.Min(Height, top + height); y++)
        {
            for (var x = Math.Max(0, left); x < Math.Min(Width, left + width); x++)
            {
                Data[(y * Width) + x] = color;
            }
        }
    }

    /// <summary>A frame <paramref name="thickness"/> pixels wide just inside the rectangle.</summary>
    public void Outline(int left, int top, int width, int height, int thickness, uint color)
    {
        Fill(left, top, width, thickness, color);
        Fill(left, top + height - thickness, width, thickness, color);
        Fill(left, top, thickness, height, color);
        Fill(left + width - thickness, top, thickness, height, color);
    }

    /// <summary>Lays <paramref name="color"/> over one pixel with a coverage of 0 (none) to 255 (all).</summary>
    public void Blend(int x, int y, uint color, byte coverage)
    {
        if (coverage == 0 || x < 0 || y < 0 || x >= Width || y >= Height)
        {
            return;
        }

        ref var pixel = ref Data[(y * Width) + x];
        pixel = (Mix(pixel >> 16, color >> 16, coverage) << 16) | (Mix(pixel >> 8, color >> 8, coverage) << 8) | Mix(pixel, color, coverage);
    }

    private static uint Mix(uint under, uint over, byte coverage)
    {
        var a = under & 0xFF;
        var b = over & 0xFF;
        return (uint)(((a * (255 - coverage)) + (b * coverage) + 127) / 255);
    }
}
