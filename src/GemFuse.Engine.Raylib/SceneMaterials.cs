using System.Numerics;
using GemFuse.Engine.Logging;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace GemFuse.Engine.Raylib;

/// <summary>
/// The lit shader program and its uniforms, for the scene's meshes and the mesh pictures of the interface, and the
/// unlit one for fully emissive meshes and for raylib's batches of flat colour (the outlines, the shadows and the
/// interface's shapes). Uniforms are written only when they change.
/// Main thread only, with the window's GL context current.
/// </summary>
internal sealed unsafe class SceneMaterials : IDisposable
{
    private const float Shininess = 36f;

    private readonly int _lightDirectionLocation;
    private readonly int _lightColorLocation;
    private readonly int _ambientLocation;
    private readonly int _viewPositionLocation;
    private readonly int _emissionLocation;
    private readonly int _shininessLocation;
    private RlMaterial _lit;
    private RlMaterial _unlit;
    private float _emission = float.NaN;

    public SceneMaterials(GameLog log)
    {
        _lit = Raylib_cs.Raylib.LoadMaterialDefault();
        _unlit = Raylib_cs.Raylib.LoadMaterialDefault();
        var unlit = Raylib_cs.Raylib.LoadShaderFromMemory(SceneShaders.UnlitVertex, SceneShaders.UnlitFragment);
        if (IsCompiled(unlit))
        {
            _unlit.Shader = unlit;
            IsUnlitCompiled = true;
        }

        var lit = Raylib_cs.Raylib.LoadShaderFromMemory(SceneShaders.LitVertex, SceneShaders.LitFragment);
        if (IsCompiled(lit))
        {
            _lit.Shader = lit;
            _lightDirectionLocation = Raylib_cs.Raylib.GetShaderLocation(lit, "lightDirection");
            _lightColorLocation = Raylib_cs.Raylib.GetShaderLocation(lit, "lightColor");
            _ambientLocation = Raylib_cs.Raylib.GetShaderLocation(lit, "ambientColor");
            _viewPositionLocation = Raylib_cs.Raylib.GetShaderLocation(lit, "viewPosition");
            _emissionLocation = Raylib_cs.Raylib.GetShaderLocation(lit, "emission");
            _shininessLocation = Raylib_cs.Raylib.GetShaderLocation(lit, "shininess");
            Raylib_cs.Raylib.SetShaderValue(lit, _shininessLocation, Shininess, ShaderUniformDataType.Float);
            IsLit = true;
        }
        else
        {
            log.Warning("The lighting shader did not compile; meshes are drawn unlit.");
            _lightDirectionLocation = _lightColorLocation = _ambientLocation = _viewPositionLocation = -1;
            _emissionLocation = _shininessLocation = -1;
        }
    }

    /// <summary>The lit material; its diffuse colour is the mesh's colour.</summary>
    public RlMaterial Lit => _lit;

    public bool IsLit { get; }

    /// <summary>The unlit material, for meshes that glow fully by themselves; its diffuse colour is the mesh's.</summary>
    public RlMaterial Unlit => _unlit;

    /// <summary>The unlit program compiled; without it, emissive meshes take the lit one, which shows them alike.</summary>
    public bool IsUnlitCompiled { get; }

    /// <summary>Lights the lit shader: the way toward the light, its colour, the ambient and where the eye is, all in
    /// the space the next meshes are drawn in.</summary>
    public void SetLight(Vector3 towardLight, Vector3 color, Vector3 ambient, Vector3 viewPosition)
    {
        if (!IsLit)
        {
            return;
        }

        var shader = Lit.Shader;
        Raylib_cs.Raylib.SetShaderValue(shader, _lightDirectionLocation, towardLight, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(shader, _lightColorLocation, color, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(shader, _ambientLocation, ambient, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(shader, _viewPositionLocation, viewPosition, ShaderUniformDataType.Vec3);
    }

    public void SetEmission(float emission)
    {
        if (!IsLit || emission.Equals(_emission))
        {
            return;
        }

        _emission = emission;
        Raylib_cs.Raylib.SetShaderValue(Lit.Shader, _emissionLocation, emission, ShaderUniformDataType.Float);
    }

    /// <summary>Draws what raylib batches next (until <see cref="EndFlat"/>) with the unlit program: shapes of flat
    /// colour. raylib's own program reads its white texture at every pixel, which software GL pays for; the colours
    /// come out the same.</summary>
    public void BeginFlat()
    {
        if (IsUnlitCompiled)
        {
            Raylib_cs.Raylib.BeginShaderMode(_unlit.Shader);
        }
    }

    /// <summary>Sends the flat batch and goes back to raylib's own program, which letters need.</summary>
    public void EndFlat()
    {
        if (IsUnlitCompiled)
        {
            Raylib_cs.Raylib.EndShaderMode();
        }
    }

    public void SetLitColor(Raylib_cs.Color color) => Lit.Maps[(int)MaterialMapIndex.Diffuse].Color = color;

    public void SetUnlitColor(Raylib_cs.Color color) => Unlit.Maps[(int)MaterialMapIndex.Diffuse].Color = color;

    public void Dispose()
    {
        // Unloading a material unloads its shader (unless it is raylib's default) and its map list.
        Raylib_cs.Raylib.UnloadMaterial(_lit);
        Raylib_cs.Raylib.UnloadMaterial(_unlit);
    }

    /// <summary>raylib hands back its default shader when a program does not compile.</summary>
    private static bool IsCompiled(Shader shader) =>
        Raylib_cs.Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
}
