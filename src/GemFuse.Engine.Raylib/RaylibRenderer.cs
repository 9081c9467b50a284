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
/// light, outlines, particles and then the alpha-blended meshes back to front; then the user interface on top.
/// The scene is gathered afresh each frame into reused lists, so a steady scene draws without allocating.
/// Main thread only, inside raylib's BeginDrawing and EndDrawing.
/// </summary>
internal sealed unsafe class RaylibRenderer : IFrameRenderer, IDisposable
{
    /// <summary>World units of outline per unit of dilate shift.</summary>
    private const float OutlineWorldWidth = 0.03f;

    private const int CullFront = 0;
    private const int CullBack = 1;

    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));
    private static readonly Vector3 AmbientLight = new(0.38f, 0.38f, 0.42f);

    private readonly MeshCache _meshes = new();
    private readonly UiRenderer _ui;
    private readonly List<Camera> _cameras = [];
    private readonly List<MeshRenderer> _opaque = [];
    private readonly List<MeshRenderer> _blended = [];
    private readonly List<(MeshRenderer Renderer, float Depth)> _blendedOrder = [];
    private readonly List<Outline> _outlines = [];
    private readonly List<ParticleEffect> _particles = [];
    private readonly RlMaterial _litMaterial;
    private readonly RlMaterial _outlineMaterial;
    private readonly bool _hasOutlineShader;
    private readonly int _lightDirectionLocation;
    private readonly int _lightColorLocation;
    private readonly int _ambientLocation;
    private readonly int _viewPositionLocation;
    private readonly int _outlineWidthLocation;
    private Light? _light;

    public RaylibRenderer(GameLog log)
    {
        _ui = new UiRenderer(log);
        _litMaterial = Raylib_cs.Raylib.LoadMaterialDefault();
        _outlineMaterial = Raylib_cs.Raylib.LoadMaterialDefault();

        var lit = Raylib_cs.Raylib.LoadShaderFromMemory(SceneShaders.LitVertex, SceneShaders.LitFragment);
        if (IsCompiled(lit))
        {
            _litMaterial.Shader = lit;
            _lightDirectionLocation = Raylib_cs.Raylib.GetShaderLocation(lit, "lightDirection");
            _lightColorLocation = Raylib_cs.Raylib.GetShaderLocation(lit, "lightColor");
            _ambientLocation = Raylib_cs.Raylib.GetShaderLocation(lit, "ambientColor");
            _viewPositionLocation = Raylib_cs.Raylib.GetShaderLocation(lit, "viewPosition");
        }
        else
        {
            log.Warning("The lighting shader did not compile; meshes are drawn unlit.");
            _lightDirectionLocation = _lightColorLocation = _ambientLocation = _viewPositionLocation = -1;
        }

        var outline = Raylib_cs.Raylib.LoadShaderFromMemory(SceneShaders.OutlineVertex, SceneShaders.OutlineFragment);
        _hasOutlineShader = IsCompiled(outline);
        if (_hasOutlineShader)
        {
            _outlineMaterial.Shader = outline;
            _outlineWidthLocation = Raylib_cs.Raylib.GetShaderLocation(outline, "outlineWidth");
        }
        else
        {
            log.Warning("The outline shader did not compile; outlines are not drawn.");
            _outlineWidthLocation = -1;
        }
    }

    /// <summary>Meshes uploaded so far.</summary>
    public int UploadedMeshCount => _meshes.Count;

    public void Render(GameHost host)
    {
        Gather(host);
        var width = Math.Max(1, Raylib_cs.Raylib.GetRenderWidth());
        var height = Math.Max(1, Raylib_cs.Raylib.GetRenderHeight());
        if (_cameras.Count == 0)
        {
            Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        }

        for (var i = 0; i < _cameras.Count; i++)
        {
            DrawCamera(_cameras[i], (float)width / height);
        }

        _ui.Draw(host, width, height);
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _ui.Dispose();
        // Unloading a material unloads its shader (unless it is raylib's default) and its map list.
        Raylib_cs.Raylib.UnloadMaterial(_litMaterial);
        Raylib_cs.Raylib.UnloadMaterial(_outlineMaterial);
    }

    /// <summary>raylib hands back its default shader when a program does not compile.</summary>
    private static bool IsCompiled(Shader shader) =>
        Raylib_cs.Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();

    private static bool IsBlended(Rendering.Material material) => material.Transparent || material.Color.A < 0.999f;

    private static float MeanScale(Transform transform)
    {
        var scale = transform.LossyScale;
        var mean = (MathF.Abs(scale.X) + MathF.Abs(scale.Y) + MathF.Abs(scale.Z)) / 3f;
        return mean > 1e-6f ? mean : 1f;
    }

    private void Gather(GameHost host)
    {
        _cameras.Clear();
        _opaque.Clear();
        _blended.Clear();
        _outlines.Clear();
        _particles.Clear();
        _light = null;
        host.Scenes.Lifecycle.ForEachActive(this, static (component, renderer) => renderer.Gather(component));
    }

    private void Gather(Component component)
    {
        switch (component)
        {
            case MeshRenderer renderer when renderer.Mesh is { TriangleCount: > 0 } && Rendering.Material.Exists(renderer.Material):
                (IsBlended(renderer.Material!) ? _blended : _opaque).Add(renderer);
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
            case Outline outline when outline.FrontDilateShift > 0f && outline.FrontColor.A > 0f:
                _outlines.Add(outline);
                break;
            case ParticleEffect effect when effect.IsPlaying:
                _particles.Add(effect);
                break;
        }
    }

    private void DrawCamera(Camera camera, float aspect)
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
        SetLight(view.Position);

        for (var i = 0; i < _opaque.Count; i++)
        {
            DrawLit(_opaque[i]);
        }

        DrawOutlines();
        DrawParticles();
        DrawBlended(camera);
        Raylib_cs.Raylib.EndMode3D();
    }

    private void SetLight(Vector3 viewPosition)
    {
        if (_lightDirectionLocation < 0)
        {
            return;
        }

        var shader = _litMaterial.Shader;
        var direction = _light?.Direction ?? DefaultLightDirection;
        var color = _light is null
            ? new Vector3(0.75f)
            : new Vector3(_light.Color.R, _light.Color.G, _light.Color.B) * _light.Intensity;
        // The shader wants the way toward the light, in raylib's space.
        var towardLight = -RaylibSpace.Mirror(direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : DefaultLightDirection);
        Raylib_cs.Raylib.SetShaderValue(shader, _lightDirectionLocation, towardLight, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(shader, _lightColorLocation, color, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(shader, _ambientLocation, AmbientLight, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(shader, _viewPositionLocation, viewPosition, ShaderUniformDataType.Vec3);
    }

    private void DrawLit(MeshRenderer renderer)
    {
        var localToWorld = renderer.Transform.LocalToWorldMatrix;
        _litMaterial.Maps[(int)MaterialMapIndex.Diffuse].Color = RaylibSpace.ToRaylib(renderer.Material!.Color);
        DrawMesh(renderer.Mesh!, _litMaterial, localToWorld, flipCulling: false);
    }

    private void DrawMesh(Mesh mesh, RlMaterial material, in Matrix4x4 localToWorld, bool flipCulling)
    {
        // A mirroring scale turns the triangles inside out; cull the other side for it.
        var inverted = localToWorld.GetDeterminant() < 0f;
        var cullFront = inverted != flipCulling;
        if (cullFront)
        {
            Rlgl.SetCullFace(CullFront);
        }

        Raylib_cs.Raylib.DrawMesh(_meshes.Get(mesh), material, RaylibSpace.ModelMatrix(localToWorld));
        if (cullFront)
        {
            Rlgl.SetCullFace(CullBack);
        }
    }

    private void DrawOutlines()
    {
        if (!_hasOutlineShader)
        {
            return;
        }

        for (var i = 0; i < _outlines.Count; i++)
        {
            var outline = _outlines[i];
            _outlineMaterial.Maps[(int)MaterialMapIndex.Diffuse].Color = RaylibSpace.ToRaylib(outline.FrontColor);
            DrawOutlineTree(outline.Transform, outline.FrontDilateShift * OutlineWorldWidth);
        }
    }

    private void DrawOutlineTree(Transform node, float worldWidth)
    {
        var renderer = node.GameObject.GetComponent<MeshRenderer>();
        if (renderer is { Enabled: true, Mesh: { TriangleCount: > 0 } mesh })
        {
            // The hull grows in the mesh's own units; dividing by the scale keeps the width in world units.
            var width = worldWidth / MeanScale(node);
            Raylib_cs.Raylib.SetShaderValue(_outlineMaterial.Shader, _outlineWidthLocation, width, ShaderUniformDataType.Float);
            // Only the far side of the grown hull is drawn, so it shows as a rim around the object in front of it.
            DrawMesh(mesh, _outlineMaterial, node.LocalToWorldMatrix, flipCulling: true);
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (child.GameObject.ActiveSelf)
            {
                DrawOutlineTree(child, worldWidth);
            }
        }
    }

    private void DrawParticles()
    {
        if (_particles.Count == 0)
        {
            return;
        }

        for (var i = 0; i < _particles.Count; i++)
        {
            var effect = _particles[i];
            var color = RaylibSpace.ToRaylib(effect.CurrentColor);
            var size = effect.CurrentSize;
            foreach (var position in effect.Positions)
            {
                Raylib_cs.Raylib.DrawCube(RaylibSpace.Mirror(position), size, size, size, color);
            }
        }

        Rlgl.DrawRenderBatchActive();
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
