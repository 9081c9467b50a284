using System.Numerics;
using System.Text;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Rendering;
using GemFuse.Engine.UI;
using Raylib_cs;
using EngineColor = GemFuse.Engine.Mathematics.Color;
using Image = GemFuse.Engine.UI.Image;
using Mesh = GemFuse.Engine.Rendering.Mesh;
using RlColor = Raylib_cs.Color;
using Transform = GemFuse.Engine.Scenes.Transform;

namespace GemFuse.Engine.Raylib;

/// <summary>
/// Draws the canvases: the screen-space ones over the 3D picture, back to front, and the world-space ones as panels
/// inside the 3D scene. Images are tinted rectangles, or their sprite's picture: a mesh registered for the sprite's
/// name (<see cref="SpriteMesh"/>), lit and fitted into the rectangle, or one of the backend's own drawn pictures
/// ("tick", "disc", "panel": a rounded plate, "face-smile", "face-grin", "face-wink", "coin", "gear", "play", "home", "hand"). Text labels use a system TrueType font (raylib's own when none is found), laid out in their
/// rectangles with word wrap and alignment; user-interface particles are small squares. Screen canvases work in
/// framebuffer pixels with a top-left origin, world canvases in their own units. Layout lists and the text buffer
/// are reused, so a steady interface draws without allocating. Main thread only.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    private const int FontBaseSize = 64;
    private const float LineAdvance = 1.15f;
    private const int CullFront = 0;
    private const int CullBack = 1;

    /// <summary>Depth of a mesh picture's space, in pixels either side of the screen.</summary>
    private const float PictureDepth = 4096f;

    /// <summary>The way toward the light in a mesh picture's space (pixels, y down, the viewer toward +z).</summary>
    private static readonly Vector3 PictureLight = Vector3.Normalize(new Vector3(-0.4f, -0.75f, 0.6f));

    private static readonly Vector3 PictureAmbient = new(0.5f, 0.5f, 0.55f);
    private static readonly EngineColor TickGreen = new(0.25f, 0.78f, 0.36f);

    private readonly GameLog _log;
    private readonly MeshCache _meshes;
    private readonly SceneMaterials _materials;
    private readonly DrawCounter _counter;
    private readonly FrameClip _clip;
    private readonly Dictionary<Mesh, float> _reach = new(ReferenceEqualityComparer.Instance);
    private readonly List<Piece> _pieces = new(128);
    private readonly List<Line> _lines = new(16);
    private byte[] _utf8 = new byte[256];
    private Font _font;
    private bool _fontChosen;
    private bool _ownsFont;
    private float _spacingPerPixel;
    /// <summary>The largest corner of a "panel" plate, in canvas units.</summary>
    private const float PanelCornerRadius = 56f;

    private Surface _surface;
    private BatchKind _batch;

    /// <summary>The damage of a frame drawn in part and the part being drawn, outside which elements are left out;
    /// none draws them all.</summary>
    private (FrameDamage Damage, PixelRect Area)? _cull;

    public UiRenderer(GameLog log, MeshCache meshes, SceneMaterials materials, DrawCounter counter, FrameClip clip)
    {
        _log = log;
        _meshes = meshes;
        _materials = materials;
        _counter = counter;
        _clip = clip;
    }

    private enum BatchKind
    {
        None,
        Shapes,
        Text,
    }

    /// <summary>The font file in use, once text was first drawn; none for raylib's built-in font.</summary>
    public string? FontPath { get; private set; }

    /// <summary>The screen-space canvases, over everything drawn so far; with <paramref name="cull"/>, only the
    /// elements that may fall in its part of the damage.</summary>
    public void Draw(GameHost host, int width, int height, (FrameDamage Damage, PixelRect Area)? cull)
    {
        _cull = cull;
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

            _surface = new Surface(height, width, height, canvas.ScaleFactor, World: false);
            DrawTree(canvas.Transform);
        }

        if (begun)
        {
            Flush();
        }

        _cull = null;
    }

    /// <summary>The world-space canvases, as panels in the 3D scene: inside the camera's 3D mode, after the
    /// see-through meshes, tested against the scene's depth without writing it.</summary>
    public void DrawWorld(GameHost host)
    {
        var canvases = host.Ui.GetCanvasesInDrawOrder();
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.RenderMode != CanvasRenderMode.WorldSpace || !canvas.IsActiveAndEnabled)
            {
                continue;
            }

            Flush();
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            Rlgl.PushMatrix();
            // Drawing points (x, y down) to canvas units (y up), to the world, to raylib's mirrored space.
            var flipY = Matrix4x4.CreateScale(1f, -1f, 1f);
            var mirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);
            Rlgl.MultMatrixf(Matrix4x4.Transpose(flipY * canvas.Transform.LocalToWorldMatrix * mirrorZ));
            _surface = new Surface(0f, 0, 0, 1f, World: true);
            DrawTree(canvas.Transform);
            Flush();
            Rlgl.PopMatrix();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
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

    /// <summary>Like <see cref="TopLeftOrtho"/>, with room in depth for a mesh drawn in pixels.</summary>
    internal static Matrix4x4 PictureOrtho(int width, int height) => new(
        2f / width, 0f, 0f, 0f,
        0f, -2f / height, 0f, 0f,
        0f, 0f, -1f / PictureDepth, 0f,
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

    private void DrawTree(Transform node)
    {
        var obj = node.GameObject;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { Enabled: true, IsAlive: true } graphic && (_cull is not { } cull || cull.Damage.Touches(graphic, cull.Area)))
            {
                DrawGraphic(graphic);
            }
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (child.GameObject.ActiveSelf && child.GameObject.IsAlive)
            {
                DrawTree(child);
            }
        }
    }

    private void DrawGraphic(Graphic graphic)
    {
        switch (graphic)
        {
            case Image image:
                DrawImage(image);
                break;
            case TextLabel label:
                DrawLabel(label);
                break;
            case UiParticleEffect effect when !_surface.World:
                DrawParticles(effect, _surface.FlipHeight);
                break;
        }
    }

    /// <summary>The element's rectangle in the surface's units (y up) and its vertical scale to them.</summary>
    private bool TryGetRect(Graphic graphic, out UiRect rect, out float scale)
    {
        if (!UiLayout.TryResolve(graphic.Transform, out var frame))
        {
            rect = UiRect.Empty;
            scale = 0f;
            return false;
        }

        var r = frame.CanvasRect;
        var unit = _surface.UnitScale;
        rect = new UiRect(r.X * unit, r.Y * unit, r.Width * unit, r.Height * unit);
        scale = frame.Scale.Y * unit;
        return true;
    }

    private void DrawImage(Image image)
    {
        if (!TryGetRect(image, out var rect, out _) || rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        var color = image.GetDrawColor();
        if (color.A <= 0f)
        {
            return;
        }

        var sprite = image.Sprite;
        if (sprite is not null)
        {
            var area = image.PreserveAspect ? Image.FitAspect(rect, 1f) : rect;
            if (DrawPicture(sprite, area, color))
            {
                return;
            }
        }

        var fill = image.GetDrawRect(rect, 0f);
        UseBatch(BatchKind.Shapes, 4);
        Raylib_cs.Raylib.DrawRectangleRec(TopLeft(fill, _surface.FlipHeight), Multiply(color, sprite?.Tint));
    }

    /// <summary>Draws a sprite the backend knows a picture for, in <paramref name="rect"/> (surface units, y up);
    /// false when it knows none.</summary>
    private bool DrawPicture(Sprite sprite, UiRect rect, EngineColor color)
    {
        if (!_surface.World && SpriteMesh.Find(sprite.Name) is { } picture)
        {
            DrawMeshPicture(picture, rect, Multiply(color, sprite.Tint));
            return true;
        }

        var box = TopLeft(rect, _surface.FlipHeight);
        var centre = new Vector2(box.X + (box.Width * 0.5f), box.Y + (box.Height * 0.5f));
        var radius = MathF.Min(box.Width, box.Height) * 0.5f;
        switch (sprite.Name)
        {
            case "tick":
                DrawTick(centre, radius, color);
                return true;
            case "disc":
                UseBatch(BatchKind.Shapes, 36 * 3);
                Raylib_cs.Raylib.DrawCircleV(centre, radius, Multiply(color, sprite.Tint));
                return true;
            case "panel":
                var shorter = MathF.Max(1e-3f, MathF.Min(box.Width, box.Height));
                var roundness = Math.Clamp(PanelCorner(box.Width, box.Height, _surface.UnitScale) / (shorter * 0.5f), 0f, 1f);
                UseBatch(BatchKind.Shapes, 64 * 3);
                Raylib_cs.Raylib.DrawRectangleRounded(box, roundness, 8, Multiply(color, sprite.Tint));
                return true;
            case "coin":
                DrawCoin(centre, radius, color);
                return true;
            case "gear":
            case "play":
            case "home":
            case "hand":
                DrawGlyph(sprite.Name, centre, radius, Multiply(color, sprite.Tint));
                return true;
            case "face-smile":
            case "face-grin":
            case "face-wink":
                DrawFace(sprite.Name, centre, radius, color);
                return true;
            default:
                return false;
        }
    }

    /// <summary>For an image whose sprite is drawn as a "panel" plate, the rectangle of the plate in
    /// <paramref name="rect"/> (pixels) and its corners' radius; none for other pictures.</summary>
    public static (UiRect Plate, float Corner)? PlateOf(Image image, UiRect rect)
    {
        if (image.Sprite is not { Name: "panel" } || SpriteMesh.Find("panel") is not null || image.GetCanvas() is not { } canvas)
        {
            return null;
        }

        // As the image draws it: fitted to a square when it keeps its aspect.
        rect = image.PreserveAspect ? Image.FitAspect(rect, 1f) : rect;
        return (rect, PanelCorner(rect.Width, rect.Height, canvas.ScaleFactor));
    }

    /// <summary>A plate's corner radius in pixels: a third of its shorter side, but no rounder than a button's, so big
    /// cards stay cards.</summary>
    private static float PanelCorner(float width, float height, float unitScale) =>
        MathF.Min(MathF.Max(1e-3f, MathF.Min(width, height)) / 3f, PanelCornerRadius * unitScale);

    /// <summary>A gold coin: a darker rim, a raised ring and a shine at the upper left.</summary>
    private void DrawCoin(Vector2 centre, float radius, EngineColor color)
    {
        UseBatch(BatchKind.Shapes, 36 * 3 * 5);
        Raylib_cs.Raylib.DrawCircleV(centre, radius, Multiply(new EngineColor(0.72f, 0.44f, 0.04f), color));
        Raylib_cs.Raylib.DrawCircleV(centre, radius * 0.86f, Multiply(new EngineColor(1f, 0.8f, 0.18f), color));
        Raylib_cs.Raylib.DrawRing(centre, radius * 0.56f, radius * 0.66f, 0f, 360f, 32, Multiply(new EngineColor(0.86f, 0.58f, 0.08f), color));
        Raylib_cs.Raylib.DrawCircleV(centre - new Vector2(radius * 0.36f, radius * 0.36f), radius * 0.16f, Multiply(new EngineColor(1f, 0.97f, 0.8f), color));
    }

    /// <summary>Simple white glyphs for buttons: a gear, a play triangle, a house, a pointing hand.</summary>
    private void DrawGlyph(string kind, Vector2 centre, float radius, RlColor ink)
    {
        UseBatch(BatchKind.Shapes, 36 * 3 * 4);
        switch (kind)
        {
            case "gear":
                for (var i = 0; i < 8; i++)
                {
                    var angle = i * 45f;
                    var tooth = new Raylib_cs.Rectangle(centre.X, centre.Y, radius * 0.34f, radius * 1.9f);
                    Raylib_cs.Raylib.DrawRectanglePro(tooth, new Vector2(radius * 0.17f, radius * 0.95f), angle, ink);
                }

                Raylib_cs.Raylib.DrawRing(centre, radius * 0.3f, radius * 0.74f, 0f, 360f, 32, ink);
                break;
            case "play":
                // Corners in screen order (y down), anticlockwise as raylib wants them.
                Raylib_cs.Raylib.DrawTriangle(
                    centre + new Vector2(-radius * 0.55f, -radius * 0.75f),
                    centre + new Vector2(-radius * 0.55f, radius * 0.75f),
                    centre + new Vector2(radius * 0.8f, 0f),
                    ink);
                break;
            case "home":
                Raylib_cs.Raylib.DrawTriangle(
                    centre + new Vector2(0f, -radius * 0.9f),
                    centre + new Vector2(-radius * 0.95f, -radius * 0.05f),
                    centre + new Vector2(radius * 0.95f, -radius * 0.05f),
                    ink);
                Raylib_cs.Raylib.DrawRectangleRec(new Raylib_cs.Rectangle(centre.X - (radius * 0.65f), centre.Y - (radius * 0.1f), radius * 1.3f, radius * 0.95f), ink);
                break;
            default:
                // A hand pointing up: a finger over a rounded palm.
                Raylib_cs.Raylib.DrawRectangleRounded(new Raylib_cs.Rectangle(centre.X - (radius * 0.2f), centre.Y - (radius * 0.95f), radius * 0.4f, radius * 1.2f), 1f, 8, ink);
                Raylib_cs.Raylib.DrawRectangleRounded(new Raylib_cs.Rectangle(centre.X - (radius * 0.55f), centre.Y - (radius * 0.1f), radius * 1.1f, radius * 1f), 0.5f, 8, ink);
                break;
        }
    }

    /// <summary>A round yellow face: smiling, grinning with an open mouth, or winking.</summary>
    private void DrawFace(string kind, Vector2 centre, float radius, EngineColor color)
    {
        UseBatch(BatchKind.Shapes, 36 * 3 * 6);
        Raylib_cs.Raylib.DrawCircleV(centre, radius, Multiply(new EngineColor(0.78f, 0.5f, 0.05f), color));
        Raylib_cs.Raylib.DrawCircleV(centre, radius * 0.92f, Multiply(new EngineColor(1f, 0.83f, 0.22f), color));
        var ink = Multiply(new EngineColor(0.35f, 0.18f, 0.05f), color);
        var eyeY = centre.Y - (radius * 0.22f);
        var eyeRadius = radius * 0.11f;
        var left = new Vector2(centre.X - (radius * 0.32f), eyeY);
        var right = new Vector2(centre.X + (radius * 0.32f), eyeY);
        if (kind == "face-wink")
        {
            Raylib_cs.Raylib.DrawLineEx(left - new Vector2(eyeRadius * 1.3f, 0f), left + new Vector2(eyeRadius * 1.3f, 0f), MathF.Max(2f, eyeRadius * 0.7f), ink);
        }
        else
        {
            Raylib_cs.Raylib.DrawCircleV(left, eyeRadius, ink);
        }

        Raylib_cs.Raylib.DrawCircleV(right, eyeRadius, ink);
        var mouth = new Vector2(centre.X, centre.Y + (radius * 0.05f));
        if (kind == "face-grin")
        {
            // Screen angles: 0 points right and 90 down, so 0 to 180 is the lower half.
            Raylib_cs.Raylib.DrawCircleSector(mouth, radius * 0.5f, 0f, 180f, 24, ink);
        }
        else
        {
            Raylib_cs.Raylib.DrawRing(mouth, radius * 0.42f, radius * 0.52f, 20f, 160f, 24, ink);
        }
    }

    /// <summary>A white check mark on a green disc with a darker rim.</summary>
    private void DrawTick(Vector2 centre, float radius, EngineColor color)
    {
        UseBatch(BatchKind.Shapes, 36 * 3 * 2 + 24);
        Raylib_cs.Raylib.DrawCircleV(centre, radius, Multiply(new EngineColor(0.08f, 0.35f, 0.14f), color));
        Raylib_cs.Raylib.DrawCircleV(centre, radius * 0.86f, Multiply(TickGreen, color));
        var white = Multiply(EngineColor.White, color);
        var thickness = MathF.Max(2f, radius * 0.22f);
        var a = centre + (new Vector2(-0.42f, 0.02f) * radius);
        var b = centre + (new Vector2(-0.1f, 0.34f) * radius);
        var c = centre + (new Vector2(0.46f, -0.32f) * radius);
        Raylib_cs.Raylib.DrawLineEx(a, b, thickness, white);
        Raylib_cs.Raylib.DrawLineEx(b, c, thickness, white);
        Raylib_cs.Raylib.DrawCircleV(b, thickness * 0.5f, white);
    }

    /// <summary>
    /// A mesh lit and turned by its pose, fitted into <paramref name="rect"/> (pixels, y up), with a depth buffer of
    /// its own so that its facets hide each other.
    /// </summary>
    private void DrawMeshPicture(SpriteMesh picture, UiRect rect, RlColor tint)
    {
        Flush();

        // The depth buffer is cleared under this picture's own rectangle only: a picture drawn earlier where this one
        // stands (a goal's gem under a popup's star) would otherwise cut holes in its facets.
        var left = (int)MathF.Floor(rect.X);
        var bottom = (int)MathF.Floor(rect.Y);
        _clip.Push(new PixelRect(left, bottom, (int)MathF.Ceiling(rect.X + rect.Width) - left, (int)MathF.Ceiling(rect.Y + rect.Height) - bottom));
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
        _clip.Pop();

        var mesh = picture.Mesh;
        var reach = Reach(mesh);
        var size = MathF.Min(rect.Width, rect.Height) * 0.5f / reach;
        var centre = new Vector2(rect.X + (rect.Width * 0.5f), _surface.FlipHeight - (rect.Y + (rect.Height * 0.5f)));
        // Raylib's space mirrors z; pixels grow downward, which flips y and so turns the facets inside out.
        var model = Matrix4x4.CreateFromQuaternion(RaylibSpace.Mirror(picture.Pose)) *
                    Matrix4x4.CreateScale(size, -size, size) *
                    Matrix4x4.CreateTranslation(centre.X, centre.Y, 0f);
        var color = picture.Color;
        var drawColor = new RlColor(
            (byte)(tint.R * color.R), (byte)(tint.G * color.G), (byte)(tint.B * color.B), (byte)(tint.A * Math.Clamp(color.A, 0f, 1f)));

        Rlgl.EnableDepthTest();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(PictureOrtho(_surface.Width, _surface.Height)));
        _materials.SetLight(PictureLight, Vector3.One, PictureAmbient, new Vector3(centre, PictureDepth));
        _materials.SetLitColor(drawColor);
        _materials.SetEmission(0f);
        Rlgl.SetCullFace(CullFront);
        Raylib_cs.Raylib.DrawMesh(_meshes.Get(mesh), _materials.Lit, Matrix4x4.Transpose(model));
        _counter.Add(1, mesh.VertexCount);
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(TopLeftOrtho(_surface.Width, _surface.Height)));
    }

    /// <summary>The farthest vertex from the mesh's origin, so a picture fills its square whichever way it turns.</summary>
    private float Reach(Mesh mesh)
    {
        if (!_reach.TryGetValue(mesh, out var reach))
        {
            foreach (var p in mesh.Positions)
            {
                reach = MathF.Max(reach, p.Length());
            }

            reach = MathF.Max(reach, 1e-4f);
            _reach[mesh] = reach;
        }

        return reach;
    }

    private void DrawParticles(UiParticleEffect effect, float surfaceHeight)
    {
        if (effect.AliveCount == 0 || !effect.TryGetScreenMapping(out var origin, out var scale))
        {
            return;
        }

        UseBatch(BatchKind.Shapes, effect.AliveCount * 36 * 3);

        var tint = effect.GetDrawColor();
        foreach (ref readonly var particle in effect.Particles)
        {
            if (!particle.IsAlive)
            {
                continue;
            }

            // Round sparks that shrink as they age.
            var centre = origin + (particle.Position * scale);
            var life = particle.Lifetime > 0f ? Math.Clamp(particle.Age / particle.Lifetime, 0f, 1f) : 0f;
            var radius = particle.Size * MathF.Abs(scale.Y) * 0.5f * (1f - (0.6f * life));
            Raylib_cs.Raylib.DrawCircleV(new Vector2(centre.X, surfaceHeight - centre.Y), radius, Multiply(particle.Color, tint));
        }
    }

    private void DrawLabel(TextLabel label)
    {
        if (label.FontSize <= 0f || label.Text.Length == 0 || !TryGetRect(label, out var rect, out var scale))
        {
            return;
        }

        var surfaceHeight = _surface.FlipHeight;
        var drawColor = label.GetDrawColor();
        if (scale <= 0f || drawColor.A <= 0f)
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

    private void DrawInlineSprite(Sprite? sprite, Vector2 topLeft, float size, EngineColor labelColor)
    {
        if (sprite is null)
        {
            return;
        }

        var rect = new UiRect(topLeft.X, _surface.FlipHeight - topLeft.Y - size, size, size);
        if (DrawPicture(sprite, rect, labelColor))
        {
            return;
        }

        // A picture the backend does not know: a disc in the sprite's own colour stands for it.
        var color = Multiply(sprite.Tint ?? EngineColor.White, labelColor);
        UseBatch(BatchKind.Shapes, 36 * 3);
        Raylib_cs.Raylib.DrawCircleV(topLeft + new Vector2(size * 0.5f), size * 0.42f, color);
    }

    /// <summary>Notes what the next primitives add to the batch: switching between shapes and letters costs a draw call.</summary>
    private void UseBatch(BatchKind kind, int vertices)
    {
        if (_batch != kind)
        {
            // Shapes are flat colour; letters read the font's texture.
            if (kind == BatchKind.Shapes)
            {
                _materials.BeginFlat();
            }
            else
            {
                _materials.EndFlat();
            }

            _batch = kind;
            _counter.Add(1, 0);
        }

        _counter.Add(0, vertices);
    }

    private void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        _materials.EndFlat();
        _batch = BatchKind.None;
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

        UseBatch(BatchKind.Text, text.Length * (bold ? 8 : 4));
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
        var path = TextFont.Find();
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

        _log.Warning($"The text font {TextFont.ShippedPath} is missing and no TrueType font was found on the system; text uses raylib's built-in font.");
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

    /// <summary>What the canvas being drawn maps to: the height to flip y by (0 for a world canvas, whose drawing
    /// points are its own units with y down), the framebuffer size, and surface units per canvas unit.</summary>
    private readonly record struct Surface(float FlipHeight, int Width, int Height, float UnitScale, bool World);

    private struct LineState
    {
        public int PieceCount;
        public float Width;
        public float VisibleWidth;
        public float Height;
    }
}
