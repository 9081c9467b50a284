using System.Numerics;
using GemFuse.Engine.Mathematics;

namespace GemFuse.Engine.Rendering;

/// <summary>
/// How a mesh is shaded: a colour and named vector properties. Copies are independent; a destroyed material counts
/// as absent (<see cref="IsAlive"/>).
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, Vector4> _vectors;

    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
        _vectors = new Dictionary<string, Vector4>(StringComparer.Ordinal);
    }

    /// <summary>A new material with the same name, colour and properties as <paramref name="source"/>.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Color = source.Color;
        Transparent = source.Transparent;
        _vectors = new Dictionary<string, Vector4>(source._vectors, StringComparer.Ordinal);
    }

    public string Name { get; set; }

    public Color Color { get; set; }

    /// <summary>Drawn with its alpha blended over what lies behind.</summary>
    public bool Transparent { get; set; }

    public bool IsAlive { get; private set; } = true;

    public static bool Exists(Material? material) => material is not null && material.IsAlive;

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var value) ? value : Vector4.Zero;

    public bool HasProperty(string name) => _vectors.ContainsKey(name);

    /// <summary>Destroys the material; it counts as absent from now on.</summary>
    public void Destroy() => IsAlive = false;

    public override string ToString() => Name;
}
