using System.Numerics;
using System.Text;
using GemFuse.Engine.Logging;
using GemFuse.Engine.UI;
using Raylib_cs;
using EngineColor = GemFuse.Engine.Mathematics.Color;
using Image = GemFuse.Engine.UI.Image;
using RlColor = Raylib_cs.Color;
using Transform = GemFuse.Engine.Scenes.Transform;

namespace GemFuse.Engine.Raylib;

/// <summary>
/// Draws the screen-space canvases over the 3D picture, back to front: images as tinted rectangles, text labels with
/// a system TrueType font (raylib's own when none is found) laid out in their rectangles with word wrap and
/// alignment, and user-interface particles. Works in framebuffer pixels with a top-left origin. Layout lists and the
/// text buffer are reused, so a steady interface draws without allocating. Main thread only.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    private const int FontBaseSize = 64;
    private const float LineAdvance = 1.15f;

    private readonly GameLog _log;
    private readonly List<Piece> _pieces = [];
    private readonly List<Line> _lines = [];
    private byte[] _utf8 = new byte[256];
    private Font _font;
    private bool _fontChosen;
    private bool _ownsFont;
    private float _spacingPerPixel;

    public UiRenderer(GameLog log) => _log = log;

    /// <summary>The font file in use, once text was first drawn; none for raylib's built-in font.</summary>
    public string? FontPath { get; private set; }

    public void Draw(GameHost host, int width, int height)
    {
        var canvases = host.Ui.GetCanvasesInDrawOrder();
        var begun = false;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.RenderMode != CanvasRenderMode.ScreenSpaceOverlay || !canvas.IsActiveAndEnabled)
            {
                continue;
            }

            if (!begun)
            {
                Begin(width, height);
                begun = true;
            }

            DrawTree(canvas.Transform, height);
        }

        if (begun)
        {
            Rlgl.DrawRenderBatchActive();
        }
    }

    public void Dispose()
    {
        if (_ownsFont)
        {
            Raylib_cs.Raylib.UnloadFont(_font);
            _ownsFont = false;
        }
    }

    /// <summary>A row-vector projection from framebuffer pixels (top-left origin) to clip space.</summary>
    internal static Matrix4x4 TopLeftOrtho(int width, int height) => new(
        2f / width, 0f, 0f, 0f,
        0f, -2f / height, 0f, 0f,
        0f, 0f, -1f, 0f,
        -1f, 1f, 0f, 1f);

    private static void Begin(int width, int height)
    {
        // Straight framebuffer pixels, whatever scale raylib keeps for high-density screens.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(TopLeftOrtho(width, height)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
    }

    private static RlColor Multiply(EngineColor a, EngineColor? b) =>
        b is { } tint ? RaylibSpace.ToRaylib(new EngineColor(a.R * tint.R, a.G * tint.G, a.B * tint.B, a.A * tint.A)) : RaylibSpace.ToRaylib(a);

    private static Rectangle TopLeft(UiRect rect, float surfaceHeight) =>
        new(rect.X, surfaceHeight - (rect.Y + rect.Height), rect.Width, rect.Height);

    private void DrawTree(Transform node, float surfaceHeight)
    {
        var obj = node.GameObject;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { Enabled: true, IsAlive: true } graphic)
            {
                DrawGraphic(graphic, surfaceHeight);
            }
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (child.GameObject.ActiveSelf && child.GameObject.IsAlive)
            {
                DrawTree(child, surfaceHeight);
            }
        }
    }

    private void DrawGraphic(Graphic graphic, float surfaceHeight)
    {
        switch (graphic)
        {
            case Image image:
                DrawImage(image, surfaceHeight);
                break;
            case TextLabel label:
                DrawLabel(label, surfaceHeight);
                break;
            case UiParticleEffect effect:
                DrawParticles(effect, surfaceHeight);
                break;
        }
    }

    private static void DrawImage(Image image, float surfaceHeight)
    {
        var rect = image.GetScreenRect();
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        var color = image.GetDrawColor();
        if (color.A <= 0f)
        {
            return;
        }

        var area = image.GetDrawRect(rect, 0f);
        Raylib_cs.Raylib.DrawRectangleRec(TopLeft(area, surfaceHeight), Multiply(color, image.Sprite?.Tint));
    }

    private static void DrawParticles(UiParticleEffect effect, float surfaceHeight)
    {
        if (effect.AliveCount == 0 || !effect.TryGetScreenMapping(out var origin, out var scale))
        {
            return;
        }

        var tint = effect.GetDrawColor();
        foreach (ref readonly var particle in effect.Particles)
        {
            if (!particle.IsAlive)
            {
                continue;
            }

            var centre = origin + (particle.Position * scale);
            var size = particle.Size * MathF.Abs(scale.Y);
            var color = Multiply(particle.Color, tint);
            Raylib_cs.Raylib.DrawRectangleRec(new Rectangle(centre.X - (size * 0.5f), surfaceHeight - centre.Y - (size * 0.5f), size, size), color);
        }
    }

    private void DrawLabel(TextLabel label, float surfaceHeight)
    {
        if (label.FontSize <= 0f || label.Text.Length == 0)
        {
            return;
        }

        var rect = label.GetScreenRect();
        var scale = label.GetScreenFontSize() / label.FontSize;
        var drawColor = label.GetDrawColor();
        if (scale <= 0f || drawColor.A <= 0f || (rect == UiRect.Empty && label.GetCanvas() is null))
        {
            return;
        }

        EnsureFont();
        Layout(label, scale, label.WordWrap && rect.Width > 0f ? rect.Width : float.PositiveInfinity);

        var blockHeight = 0f;
        for (var i = 0; i < _lines.Count; i++)
        {
            blockHeight += _lines[i].Height * LineAdvance;
        }

        var top = surfaceHeight - rect.YMax;
        var y = label.VerticalAlignment switch
        {
            TextVerticalAlignment.Top => top,
            TextVerticalAlignment.Bottom => top + rect.Height - blockHeight,
            _ => top + ((rect.Height - blockHeight) * 0.5f),
        };

        var runs = label.GetRuns();
        var text = label.Text;
        for (var l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            var x = label.HorizontalAlignment switch
            {
                TextHorizontalAlignment.Left => rect.X,
                TextHorizontalAlignment.Right => rect.XMax - line.Width,
                _ => rect.X + ((rect.Width - line.Width) * 0.5f),
            };

            for (var p = line.FirstPiece; p < line.FirstPiece + line.PieceCount; p++)
            {
                var piece = _pieces[p];
                var run = runs[piece.Run];
                // Pieces of one line share a baseline at the bottom of the line's tallest letters.
                var position = new Vector2(x + piece.X, y + (line.Height - piece.Size) + (line.Height * (LineAdvance - 1f) * 0.5f));
                if (run.Kind == TextRunKind.Sprite)
                {
                    DrawInlineSprite(label.GetSprite(run.SpriteIndex), position, piece.Size, drawColor);
                    continue;
                }

                var color = run.Color is { } own ? own.WithAlpha(own.A * drawColor.A) : drawColor;
                DrawText(text.AsSpan(piece.Start, piece.Length), position, piece.Size, RaylibSpace.ToRaylib(color), run.Bold);
            }

            y += line.Height * LineAdvance;
        }
    }

    private static void DrawInlineSprite(Sprite? sprite, Vector2 topLeft, float size, EngineColor labelColor)
    {
        if (sprite is null)
        {
            return;
        }

        // No picture files yet: a disc in the sprite's own colour stands for the icon.
        var color = Multiply(sprite.Tint ?? EngineColor.White, labelColor);
        Raylib_cs.Raylib.DrawCircleV(topLeft + new Vector2(size * 0.5f), size * 0.42f, color);
    }

    /// <summary>Breaks the label's runs into lines of pieces that fit <paramref name="maxWidth"/> pixels.</summary>
    private void Layout(TextLabel label, float scale, float maxWidth)
    {
        _pieces.Clear();
        _lines.Clear();
        var state = new LineState();
        var runs = label.GetRuns();
        var text = label.Text;
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var size = run.FontSize * scale;
            switch (run.Kind)
            {
                case TextRunKind.LineBreak:
                    EndLine(ref state, size);
                    break;
                case TextRunKind.Sprite:
                    if (state.Width > 0f && state.Width + size > maxWidth)
                    {
                        EndLine(ref state, size);
                    }

                    AddPiece(ref state, new Piece(r, run.Start, run.Length, state.Width, size, size), size);
                    break;
                default:
                    LayoutText(ref state, text, r, run.Start, run.Length, size, maxWidth);
                    break;
            }
        }

        if (state.PieceCount > 0 || _lines.Count == 0)
        {
            EndLine(ref state, 0f);
        }
    }

    private void LayoutText(ref LineState state, string text, int run, int start, int length, float size, float maxWidth)
    {
        if (size <= 0f)
        {
            return;
        }

        var end = start + length;
        var i = start;
        while (i < end)
        {
            if (text[i] == '\n')
            {
                EndLine(ref state, size);
                i++;
                continue;
            }

            var wordStart = i;
            while (i < end && text[i] != ' ' && text[i] != '\n')
            {
                i++;
            }

            var wordEnd = i;
            while (i < end && text[i] == ' ')
            {
                i++;
            }

            var wordWidth = Measure(text.AsSpan(wordStart, wordEnd - wordStart), size);
            var fullWidth = i > wordEnd ? Measure(text.AsSpan(wordStart, i - wordStart), size) : wordWidth;
            if (state.Width > 0f && state.Width + wordWidth > maxWidth)
            {
                EndLine(ref state, size);
            }

            AddPiece(ref state, new Piece(run, wordStart, i - wordStart, state.Width, fullWidth, size), size);
            state.VisibleWidth = state.Width - fullWidth + wordWidth;
        }
    }

    private void AddPiece(ref LineState state, Piece piece, float size)
    {
        _pieces.Add(piece);
        state.PieceCount++;
        state.Width += piece.Width;
        state.VisibleWidth = state.Width;
        state.Height = MathF.Max(state.Height, size);
    }

    private void EndLine(ref LineState state, float emptyLineSize)
    {
        var height = state.PieceCount > 0 ? state.Height : emptyLineSize;
        _lines.Add(new Line(_pieces.Count - state.PieceCount, state.PieceCount, state.VisibleWidth, height));
        state = default;
    }

    private float Measure(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty)
        {
            return 0f;
        }

        fixed (byte* utf8 = Encode(text))
        {
            return Raylib_cs.Raylib.MeasureTextEx(_font, (sbyte*)utf8, size, size * _spacingPerPixel).X;
        }
    }

    private void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, RlColor color, bool bold)
    {
        if (text.IsEmpty || color.A == 0)
        {
            return;
        }

        fixed (byte* utf8 = Encode(text))
        {
            var spacing = size * _spacingPerPixel;
            Raylib_cs.Raylib.DrawTextEx(_font, (sbyte*)utf8, position, size, spacing, color);
            if (bold)
            {
                // No bold face is loaded: a second pass a little to the right thickens the strokes.
                Raylib_cs.Raylib.DrawTextEx(_font, (sbyte*)utf8, position + new Vector2(MathF.Max(1f, size * 0.04f), 0f), size, spacing, color);
            }
        }
    }

    /// <summary>The text as null-terminated UTF-8 in the reused buffer.</summary>
    private byte[] Encode(ReadOnlySpan<char> text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < needed)
        {
            _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        }

        var written = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[written] = 0;
        return _utf8;
    }

    private void EnsureFont()
    {
        if (_fontChosen)
        {
            return;
        }

        _fontChosen = true;
        var path = SystemFont.Find();
        if (path is not null)
        {
            var codepoints = FontCodepoints();
            var font = Raylib_cs.Raylib.LoadFontEx(path, FontBaseSize, codepoints, codepoints.Length);
            if (Raylib_cs.Raylib.IsFontValid(font) && font.Texture.Id != 0)
            {
                // Bilinear without mipmaps: building mipmaps costs a tenth of a second in software GL at start.
                Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                _font = font;
                _ownsFont = true;
                _spacingPerPixel = 0f;
                FontPath = path;
                _log.Info($"Text font: {path}");
                return;
            }
        }

        _log.Warning("No TrueType font was found on the system; text uses raylib's built-in font.");
        _font = Raylib_cs.Raylib.GetFontDefault();
        _spacingPerPixel = 0.1f;
    }

    private static int[] FontCodepoints()
    {
        var list = new List<int>(256);
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        // Typographic marks and the symbols a game's labels tend to use.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2665, 0x2713, 0x2715]);
        return [.. list];
    }

    /// <summary>A slice of one run on one line: source characters, offset from the line start and size in pixels.</summary>
    private readonly record struct Piece(int Run, int Start, int Length, float X, float Width, float Size);

    private readonly record struct Line(int FirstPiece, int PieceCount, float Width, float Height);

    private struct LineState
    {
        public int PieceCount;
        public float Width;
        public float VisibleWidth;
        public float Height;
    }
}
