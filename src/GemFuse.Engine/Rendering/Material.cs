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
    private float _emission;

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
        Emission = source.Emission;
        _vectors = new Dictionary<string, Vector4>(source._vectors, StringComparer.Ordinal);
    }

    /// <summary>Takes the name, colour and properties of <paramref name="source"/>, as a copy made from it would
    /// have them, without making a new material.</summary>
    public void CopyFrom(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (ReferenceEquals(source, this))
        {
            return;
        }

        Name = source.Name;
        Color = source.Color;
        Transparent = source.Transparent;
        Emission = source.Emission;
        _vectors.Clear();
        foreach (var (key, value) in source._vectors)
        {
            _vectors[key] = value;
        }
    }

    public string Name { get; set; }

    public Color Color { get; set; }

    /// <summary>Drawn with its alpha blended over what lies behind.</summary>
    public bool Transparent { get; set; }

    /// <summary>How much the material glows by itself, 0 to 1 (clamped): 0 is fully lit by the scene's light, 1
    /// shows its colour as it is, whatever the light.</summary>
    public float Emission
    {
        get => _emission;
        set => _emission = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool IsAlive { get; private set; } = true;

    public static bool Exists(Material? material) => material is not null && material.IsAlive;

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var value) ? value : Vector4.Zero;

    public bool HasProperty(string name) => _vectors.ContainsKey(name);

    /// <summary>Destroys the material; it counts as absent from now on.</summary>
    public void Destroy() => IsAlive = false;

    public override string ToString() => Name;
}
