using System.Numerics;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Rendering;
using GemFuse.Engine.Scenes;
using Raylib_cs;
using Mesh = GemFuse.Engine.Rendering.Mesh;
using RlMaterial = Raylib_cs.Material;
using Transform = GemFuse.Engine.Scenes.Transform;

namespace GemFuse.Engine.Raylib;

/// <summary>
/// Draws a host's frame with raylib: for each enabled camera by depth, its clear, the opaque meshes lit by the scene's
/// light, the shadows on the scene's shadow plane (while the quality settings have them on), outlines, particles, the
/// alpha-blended meshes back to front and the world-space canvases; then the screen's user interface on top.
/// At the frame-rate cap a frame that would look like the one on screen is not drawn, and one that changes only a
/// part of it (<see cref="FrameDamage"/>) is drawn inside that part alone, over the picture the back buffer keeps
/// (<see cref="KeptPicture"/>), leaving out what lies wholly outside it. The scene is gathered afresh each frame
/// into reused lists, so a steady scene draws without allocating. Main thread only, inside raylib's BeginDrawing and
/// EndDrawing.
/// </summary>
internal sealed unsafe class RaylibRenderer : IFrameRenderer, IDisposable
{
    /// <summary>How far in front of its plane a shadow is drawn, so that it never fights the surface for depth.</summary>
    private const float ShadowLift = 0.004f;

    private const int CullFront = 0;
    private const int CullBack = 1;

    /// <summary>Vertices raylib builds for one particle cube.</summary>
    private const int CubeVertices = 36;

    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));
    private static readonly Vector3 AmbientLight = new(0.42f, 0.42f, 0.48f);

    private readonly MeshCache _meshes = new();
    private readonly SceneMaterials _materials;
    private readonly UiRenderer _ui;
    private readonly DrawCounter _counter = new();
    private readonly FlatBatch _flat = new();
    private readonly RenderStatistics? _statistics;
    // Sized for a busy level scene, so that play does not grow them frame by frame.
    private readonly List<Camera> _cameras = new(4);
    private readonly List<MeshRenderer> _opaque = new(512);
    private readonly List<MeshRenderer> _blended = new(64);
    private readonly List<(MeshRenderer Renderer, float Depth)> _blendedOrder = new(64);
    private readonly List<Outline> _outlines = new(128);
    private readonly List<ParticleEffect> _particles = new(64);
    private readonly FrameFingerprint _fingerprint = new();
    private readonly UnchangedFrames _unchanged = new();
    private readonly FrameDamage _damage = new() { PlateOf = UiRenderer.PlateOf };
    private readonly KeptPicture _kept = new();
    private readonly FrameClip _clip = new();

    /// <summary>The part of the frame being drawn, outside which (or under an opaque rectangle) pieces are left out;
    /// none draws them all.</summary>
    private PixelRect? _area;
    private Light? _light;
    private ShadowPlane? _shadowPlane;

    public RaylibRenderer(GameLog log, RenderStatistics? statistics = null)
    {
        _statistics = statistics;
        _materials = new SceneMaterials(log);
        _ui = new UiRenderer(log, _meshes, _materials, _counter, _clip);
    }

    /// <summary>Meshes uploaded so far.</summary>
    public int UploadedMeshCount => _meshes.Count;

    /// <summary>A frame that would look like the one on screen is not drawn again (<see cref="FrameFingerprint"/>),
    /// and one that changes a part of it is drawn there alone while the back buffer keeps its picture; a picture that
    /// stands is presented again once a second at 60 Hz, for a window that lost it (drawn afresh when the back
    /// buffer may not hold it).</summary>
    public bool SkipsUnchangedFrames { get; set; }

    /// <summary>The next frame is drawn whatever it shows (a screenshot is taken of it).</summary>
    public bool DrawNextFrame { get; set; }

    /// <summary>The latest frame was drawn; false when it was skipped as unchanged and the old picture stands.</summary>
    public bool DrewLastFrame { get; private set; }

    public void Render(GameHost host)
    {
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var wanted = false;
        if (SkipsUnchangedFrames)
        {
            if (!_unchanged.MustDraw(_fingerprint.Compute(host), DrawNextFrame))
            {
                Keep();
                return;
            }

            if (_unchanged.Refresh && _kept.Holds())
            {
                // The back buffer holds the picture: presented again, it reaches a window that lost it.
                DrewLastFrame = true;
                _statistics?.RecordSkip();
                return;
            }

            _damage.Take(host, _fingerprint);
            wanted = !_unchanged.Whole && !_damage.Whole;
            if (wanted && _damage.Areas.Count == 0)
            {
                // Nothing that changed shows (the pointer moved, a screen hidden under another pulsed): the picture stands.
                Keep();
                return;
            }
        }

        var partial = wanted && _kept.Holds();
        DrawNextFrame = false;
        DrewLastFrame = true;
        _counter.Reset();
        Gather(host);
        if (partial)
        {
            for (var i = 0; i < _damage.Areas.Count; i++)
            {
                _area = _damage.Areas[i];
                _clip.BeginFrame(_area);
                Draw(host);
                _clip.EndFrame();
            }
        }
        else
        {
            // Whole, it still leaves out what opaque rectangles hide, once the frame's pieces are placed.
            _area = SkipsUnchangedFrames ? new PixelRect(0, 0, host.Screen.Width, host.Screen.Height) : null;
            Draw(host);
        }

        _area = null;
        if (SkipsUnchangedFrames)
        {
            // A refresh is marked as well: the next one need only present the picture again.
            _kept.Mark(wanted || _unchanged.Refresh, cornerDrawn: !partial || DrewCorner());
        }

        _statistics?.RecordDraw(_counter, GC.GetAllocatedBytesForCurrentThread() - allocated, partial);
    }

    /// <summary>The gathered scene, inside the clip the frame set.</summary>
    private void Draw(GameHost host)
    {
        var width = Math.Max(1, Raylib_cs.Raylib.GetRenderWidth());
        var height = Math.Max(1, Raylib_cs.Raylib.GetRenderHeight());
        if (_cameras.Count == 0)
        {
            Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        }

        // Under an opaque screen (the home screen, a popup's card) the scene does not show at all.
        var hidden = _area is { } part && _damage.Hides(part);
        for (var i = 0; i < _cameras.Count && !hidden; i++)
        {
            DrawCamera(host, _cameras[i], (float)width / height);
        }

        _ui.Draw(host, width, height, _area is { } area ? (_damage, area) : null);
    }

    /// <summary>Whether <paramref name="source"/> may show inside the part being drawn.</summary>
    private bool Draws(Component source) => _area is not { } area || _damage.Touches(source, area);

    /// <summary>Whether a part drawn in part holds the bottom-left pixel, where the kept picture's mark is.</summary>
    private bool DrewCorner()
    {
        for (var i = 0; i < _damage.Areas.Count; i++)
        {
            if (_damage.Areas[i].Overlaps(new PixelRect(0, 0, 1, 1)))
            {
                return true;
            }
        }

        return false;
    }

    private void Keep()
    {
        DrewLastFrame = false;
        _statistics?.RecordSkip();
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _ui.Dispose();
        _materials.Dispose();
    }

    /// <summary>The colour a renderer draws in: its material's colour times its own tint.</summary>
    private static Mathematics.Color DrawColor(MeshRenderer renderer)
    {
        var a = renderer.Material!.Color;
        var b = renderer.Tint;
        return new Mathematics.Color(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    }

    private static bool IsBlended(MeshRenderer renderer) =>
        renderer.Material!.Transparent || renderer.Material.Color.A * renderer.Tint.A < 0.999f;

    /// <summary>
    /// The row-vector matrix that slides every point along <paramref name="light"/> onto the plane of points x with
    /// dot(<paramref name="normal"/>, x) = <paramref name="distance"/>.
    /// </summary>
    private static Matrix4x4 Flatten(Vector3 normal, float distance, Vector3 light)
    {
        var along = Vector3.Dot(normal, light);
        var k = light / along;
        return new Matrix4x4(
            1f - (normal.X * k.X), -normal.X * k.Y, -normal.X * k.Z, 0f,
            -normal.Y * k.X, 1f - (normal.Y * k.Y), -normal.Y * k.Z, 0f,
            -normal.Z * k.X, -normal.Z * k.Y, 1f - (normal.Z * k.Z), 0f,
            k.X * distance, k.Y * distance, k.Z * distance, 1f);
    }

    private void Gather(GameHost host)
    {
        _cameras.Clear();
        _opaque.Clear();
        _blended.Clear();
        _outlines.Clear();
        _particles.Clear();
        _light = null;
        _shadowPlane = null;
        host.Scenes.Lifecycle.ForEachActive(this, static (component, renderer) => renderer.Gather(component));
    }

    private void Gather(Component component)
    {
        switch (component)
        {
            case MeshRenderer renderer when renderer.Mesh is { TriangleCount: > 0 } && Rendering.Material.Exists(renderer.Material):
                (IsBlended(renderer) ? _blended : _opaque).Add(renderer);
                break;
            case Camera camera:
                // Stable by depth: equal depths keep creation order.
                var at = _cameras.Count;
                while (at > 0 && _cameras[at - 1].Depth > camera.Depth)
                {
                    at--;
                }

                _cameras.Insert(at, camera);
                break;
            case Light light:
                _light ??= light;
                break;
            case ShadowPlane plane:
                _shadowPlane ??= plane;
                break;
            case Outline outline when outline.IsDrawn:
                _outlines.Add(outline);
                break;
            case ParticleEffect effect when effect.IsPlaying:
                _particles.Add(effect);
                break;
        }
    }

    private void DrawCamera(GameHost host, Camera camera, float aspect)
    {
        if (camera.ClearFlags == CameraClearFlags.SolidColor)
        {
            Raylib_cs.Raylib.ClearBackground(RaylibSpace.ToRaylib(camera.BackgroundColor.WithAlpha(1f)));
        }
        else
        {
            // Depth only: the colour channels are masked off for the clear.
            Rlgl.DrawRenderBatchActive();
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }

        var view = RaylibSpace.ToCamera3D(camera);
        Raylib_cs.Raylib.BeginMode3D(view);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(RaylibSpace.GlProjection(camera, aspect)));
        var lightDirection = LightDirection();
        SetLight(lightDirection, view.Position);

        for (var i = 0; i < _opaque.Count; i++)
        {
            if (Draws(_opaque[i]))
            {
                DrawLit(_opaque[i]);
            }
        }

        if (host.Quality.ShadowsEnabled)
        {
            DrawShadows(camera, lightDirection);
        }

        DrawOutlines(camera);
        DrawParticles();
        DrawBlended(camera);
        _ui.DrawWorld(host);
        Raylib_cs.Raylib.EndMode3D();
    }

    /// <summary>The unit world direction the scene's light travels in.</summary>
    private Vector3 LightDirection()
    {
        var direction = _light?.Direction ?? DefaultLightDirection;
        return direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : DefaultLightDirection;
    }

    private void SetLight(Vector3 lightDirection, Vector3 viewPosition)
    {
        var color = _light is null
            ? new Vector3(0.75f)
            : new Vector3(_light.Color.R, _light.Color.G, _light.Color.B) * _light.Intensity;
        // The shader wants the way toward the light, in raylib's space.
        _materials.SetLight(-RaylibSpace.Mirror(lightDirection), color, AmbientLight, viewPosition);
    }

    private void DrawLit(MeshRenderer renderer)
    {
        if (renderer.Material!.Emission >= 1f && _materials.IsUnlitCompiled)
        {
            // Lit or not, a fully emissive material shows its colour as it is; the plain program costs far less.
            _materials.SetUnlitColor(RaylibSpace.ToRaylib(DrawColor(renderer)));
            DrawMesh(renderer.Mesh!, _materials.Unlit, renderer.Transform.LocalToWorldMatrix);
            return;
        }

        _materials.SetLitColor(RaylibSpace.ToRaylib(DrawColor(renderer)));
        _materials.SetEmission(renderer.Material!.Emission);
        DrawMesh(renderer.Mesh!, _materials.Lit, renderer.Transform.LocalToWorldMatrix);
    }

    private void DrawMesh(Mesh mesh, RlMaterial material, in Matrix4x4 localToWorld)
    {
        // A mirroring scale turns the triangles inside out; cull the other side for it.
        var cullFront = localToWorld.GetDeterminant() < 0f;
        if (cullFront)
        {
            Rlgl.SetCullFace(CullFront);
        }

        Raylib_cs.Raylib.DrawMesh(_meshes.Get(mesh), material, RaylibSpace.ModelMatrix(localToWorld));
        _counter.Add(1, mesh.VertexCount);
        if (cullFront)
        {
            Rlgl.SetCullFace(CullBack);
        }
    }

    /// <summary>
    /// Each caster's silhouette, slid along the light onto the plane and painted in the shadow colour, all in one
    /// batch. Only the facets that face the light are kept, so a closed mesh covers its shadow once and the shadow
    /// stays even.
    /// </summary>
    private void DrawShadows(Camera camera, Vector3 lightDirection)
    {
        if (_shadowPlane is not { } plane)
        {
            return;
        }

        var normal = -plane.Transform.Forward;
        if (normal.LengthSquared() < 1e-8f)
        {
            return;
        }

        normal = Vector3.Normalize(normal);
        if (Vector3.Dot(normal, lightDirection) > -0.05f)
        {
            // The light grazes the plane or lights it from behind: no shadow falls on its face.
            return;
        }

        var distance = Vector3.Dot(normal, plane.Transform.Position) + ShadowLift;
        var flatten = Flatten(normal, distance, lightDirection);
        var color = RaylibSpace.ToRaylib(plane.Color);
        Rlgl.DrawRenderBatchActive();
        var clipped = plane.Size.X > 0f && plane.Size.Y > 0f;
        if (clipped)
        {
            _clip.Push(Bounds(camera, plane));
        }

        _materials.BeginFlat();
        for (var i = 0; i < _opaque.Count; i++)
        {
            var renderer = _opaque[i];
            if (!renderer.CastShadows || (_area is { } area && !_damage.ShadowTouches(renderer, area)))
            {
                continue;
            }

            var height = Vector3.Dot(normal, renderer.Transform.Position) - distance;
            if (height > 0f && height <= plane.Reach)
            {
                _flat.AddShadow(renderer.Mesh!, renderer.Transform.LocalToWorldMatrix, flatten, lightDirection, color);
            }
        }

        // Shadows darken what lies under them without hiding what is drawn behind later.
        Rlgl.DisableDepthMask();
        FlushFlat();
        Rlgl.EnableDepthMask();
        if (clipped)
        {
            _clip.Pop();
        }
    }

    /// <summary>Sends the flat batch, drawn by the flat program <see cref="SceneMaterials.BeginFlat"/> took up before
    /// its first vertex.</summary>
    private void FlushFlat()
    {
        var vertices = _flat.Vertices;
        _flat.Flush();
        _materials.EndFlat();
        if (vertices > 0)
        {
            _counter.Add(1, vertices);
        }
    }

    /// <summary>The screen rectangle around the plane's bounds.</summary>
    private static PixelRect Bounds(Camera camera, ShadowPlane plane)
    {
        var transform = plane.Transform;
        var half = plane.Size * 0.5f;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        for (var corner = 0; corner < 4; corner++)
        {
            var x = (corner & 1) == 0 ? -half.X : half.X;
            var y = (corner & 2) == 0 ? -half.Y : half.Y;
            var world = transform.Position + (transform.Right * x) + (transform.Up * y);
            var screen = camera.WorldToScreenPoint(world);
            min = Vector2.Min(min, new Vector2(screen.X, screen.Y));
            max = Vector2.Max(max, new Vector2(screen.X, screen.Y));
        }

        // The camera's pixels are the host screen's, which the window keeps equal to the framebuffer; both have their
        // origin at the bottom-left, as the scissor box has.
        var left = (int)MathF.Floor(min.X);
        var bottom = (int)MathF.Floor(min.Y);
        return new PixelRect(left, bottom, Math.Max(0, (int)MathF.Ceiling(max.X) - left), Math.Max(0, (int)MathF.Ceiling(max.Y) - bottom));
    }

    /// <summary>Every outline in one batch: hulls grown around the meshes, drawn behind them.</summary>
    private void DrawOutlines(Camera camera)
    {
        if (_outlines.Count == 0)
        {
            return;
        }

        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        Rlgl.DrawRenderBatchActive();
        _materials.BeginFlat();
        for (var i = 0; i < _outlines.Count; i++)
        {
            var outline = _outlines[i];
            if (!Draws(outline))
            {
                continue;
            }

            var color = outline.FrontColor;
            var width = outline.FrontDilateShift * Outline.WorldWidthPerShift;
            if (outline.FrontDilateShift > 1f)
            {
                // A bold outline is a selection: a soft halo of its colour beyond it, and the line itself a little
                // lighter than the object, so it reads as a glow rather than as more of the object.
                var halo = Mathematics.Color.LerpUnclamped(color, Mathematics.Color.White, 0.2f).WithAlpha(color.A * 0.4f);
                AddOutlineTree(outline.Transform, width + Outline.BoldHaloWidth, eye, forward, camera.Orthographic, RaylibSpace.ToRaylib(halo));
                color = Mathematics.Color.LerpUnclamped(color, Mathematics.Color.White, 0.35f);
            }

            AddOutlineTree(outline.Transform, width, eye, forward, camera.Orthographic, RaylibSpace.ToRaylib(color));
        }

        FlushFlat();
    }

    private void AddOutlineTree(Transform node, float worldWidth, Vector3 eye, Vector3 forward, bool orthographic, Raylib_cs.Color color)
    {
        var renderer = node.GameObject.GetComponent<MeshRenderer>();
        if (renderer is { Enabled: true, Mesh: { TriangleCount: > 0 } mesh })
        {
            // The hull grows in the mesh's own units; dividing by the scale keeps the width in world units.
            _flat.AddHull(mesh, node.LocalToWorldMatrix, Outline.HullWidth(node, worldWidth), eye, forward, orthographic, color);
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (child.GameObject.ActiveSelf)
            {
                AddOutlineTree(child, worldWidth, eye, forward, orthographic, color);
            }
        }
    }

    private void DrawParticles()
    {
        if (_particles.Count == 0)
        {
            return;
        }

        var cubes = 0;
        for (var i = 0; i < _particles.Count; i++)
        {
            var effect = _particles[i];
            var color = RaylibSpace.ToRaylib(effect.CurrentColor);
            var size = effect.CurrentSize;
            foreach (var position in effect.Positions)
            {
                Raylib_cs.Raylib.DrawCube(RaylibSpace.Mirror(position), size, size, size, color);
                cubes++;
            }
        }

        Rlgl.DrawRenderBatchActive();
        _counter.Add(1, cubes * CubeVertices);
    }

    private void DrawBlended(Camera camera)
    {
        if (_blended.Count == 0)
        {
            return;
        }

        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        _blendedOrder.Clear();
        for (var i = 0; i < _blended.Count; i++)
        {
            // Farthest first; equal depths keep their order.
            var renderer = _blended[i];
            if (!Draws(renderer))
            {
                continue;
            }

            var depth = Vector3.Dot(renderer.Transform.Position - eye, forward);
            var at = _blendedOrder.Count;
            while (at > 0 && _blendedOrder[at - 1].Depth < depth)
            {
                at--;
            }

            _blendedOrder.Insert(at, (renderer, depth));
        }

        Rlgl.DisableDepthMask();
        for (var i = 0; i < _blendedOrder.Count; i++)
        {
            DrawLit(_blendedOrder[i].Renderer);
        }

        Rlgl.EnableDepthMask();
    }
}
