using Raylib_cs;

namespace GemFuse.Engine.Raylib;

/// <summary>
/// A TrueType font rasterized at one size into glyphs held in managed memory, for the refusal window, which draws
/// its own pixels: it must show where no GL context can be had. raylib's font loader (stb_truetype) runs on the
/// processor only.
/// </summary>
internal sealed class RefusalGlyphs
{
    // Latin letters with their accents, and the punctuation messages use; anything else is drawn as '?'.
    private static readonly int[] Codepoints =
    [
        .. Enumerable.Range(32, 95), .. Enumerable.Range(160, 224), 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026,
    ];

    private readonly Dictionary<int, Glyph> _glyphs;

    private RefusalGlyphs(int size, Dictionary<int, Glyph> glyphs)
    {
        Size = size;
        _glyphs = glyphs;
    }

    /// <summary>The font's size in pixels.</summary>
    public int Size { get; }

    /// <summary>The distance from one line's top to the next.</summary>
    public int LineHeight => (int)MathF.Ceiling(Size * 1.3f);

    /// <summary>The font file at <paramref name="path"/> at <paramref name="size"/> pixels, or none when it cannot be read.</summary>
    public static unsafe RefusalGlyphs? Load(string path, int size)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        var glyphs = new Dictionary<int, Glyph>();
        fixed (byte* data = file)
        fixed (int* codepoints = Codepoints)
        {
            var loaded = Raylib_cs.Raylib.LoadFontData(data, file.Length, size, codepoints, Codepoints.Length, FontType.Default);
            if (loaded is null)
            {
                return null;
            }

            try
            {
                for (var i = 0; i < Codepoints.Length; i++)
                {
                    var info = loaded[i];
                    var image = info.Image;
                    var coverage = image.Data is null || image.Width <= 0 || image.Height <= 0
                        ? []
                        : new ReadOnlySpan<byte>(image.Data, image.Width * image.Height).ToArray();
                    glyphs[info.Value] = new Glyph(info.OffsetX, info.OffsetY, info.AdvanceX, coverage.Length == 0 ? 0 : image.Width, coverage.Length == 0 ? 0 : image.Height, coverage);
                }
            }
            finally
            {
                Raylib_cs.Raylib.UnloadFontData(loaded, Codepoints.Length);
            }
        }

        return glyphs.ContainsKey('?') ? new RefusalGlyphs(size, glyphs) : null;
    }

    /// <summary>How wide <paramref name="text"/> is drawn, in pixels.</summary>
    public int Measure(ReadOnlySpan<char> text)
    {
        var width = 0;
        foreach (var c in text)
        {
            width += Find(c).Advance;
        }

        return width;
    }

    /// <summary>Draws <paramref name="text"/> with its line's top at <paramref name="top"/>, blending
    /// <paramref name="color"/> over what is there.</summary>
    public void Draw(RefusalPixels pixels, int left, int top, ReadOnlySpan<char> text, uint color)
    {
        var x = left;
        foreach (var c in text)
        {
            var glyph = Find(c);
            for (var row = 0; row < glyph.Height; row++)
            {
                for (var column = 0; column < glyph.Width; column++)
                {
                    pixels.Blend(x + glyph.OffsetX + column, top + glyph.OffsetY + row, color, glyph.Coverage[(row * glyph.Width) + column]);
                }
            }

            x += glyph.Advance;
        }
    }

    private Glyph Find(char c) => _glyphs.TryGetValue(c, out var glyph) ? glyph : _glyphs['?'];

    private sealed record Glyph(int OffsetX, int OffsetY, int Advance, int Width, int Height, byte[] Coverage);
}
