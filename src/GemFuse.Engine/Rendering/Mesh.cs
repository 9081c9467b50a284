using System.Numerics;
using GemFuse.Engine.Mathematics;

namespace GemFuse.Engine.Rendering;

/// <summary>
/// An indexed triangle mesh in its object's local space: positions, unit normals, optional per-vertex colours and
/// three indices per triangle. A triangle's front is the side from which its corners run clockwise (the left-handed
/// convention), so <c>Cross(b - a, c - a)</c> points out of the front. Immutable once made, so one mesh may be shared
/// by any number of renderers and hosts; the backend uploads each mesh once and keeps it while the mesh lives.
/// </summary>
public sealed partial class Mesh
{
    /// <summary>The most vertices a mesh may have (16-bit indices).</summary>
    public const int MaxVertices = 65535;

    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly Color[] _colors;
    private readonly int[] _indices;

    /// <summary>Makes a mesh from copies of the given arrays.</summary>
    /// <param name="name">What logs and tools call the mesh.</param>
    /// <param name="positions">Vertex positions in local space, at most <see cref="MaxVertices"/>.</param>
    /// <param name="normals">One unit normal per vertex.</param>
    /// <param name="indices">Three vertex indices per triangle, each front side wound clockwise.</param>
    /// <param name="colors">Empty, or one colour per vertex.</param>
    /// <exception cref="ArgumentException">The arrays do not fit together: counts differ, an index is out of range,
    /// the index count is not a multiple of three, or there are more than <see cref="MaxVertices"/> vertices.</exception>
    public Mesh(string name, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<int> indices, ReadOnlySpan<Color> colors = default)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (positions.Length > MaxVertices)
        {
            throw new ArgumentException($"Mesh '{name}' has {positions.Length} vertices; at most {MaxVertices} are allowed.", nameof(positions));
        }

        if (normals.Length != positions.Length)
        {
            throw new ArgumentException($"Mesh '{name}' has {positions.Length} positions but {normals.Length} normals.", nameof(normals));
        }

        if (!colors.IsEmpty && colors.Length != positions.Length)
        {
            throw new ArgumentException($"Mesh '{name}' has {positions.Length} positions but {colors.Length} colours.", nameof(colors));
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{name}' has {indices.Length} indices, which is not a whole number of triangles.", nameof(indices));
        }

        for (var i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)positions.Length)
            {
                throw new ArgumentException($"Mesh '{name}' index {i} is {indices[i]}, outside its {positions.Length} vertices.", nameof(indices));
            }
        }

        Name = name;
        _positions = positions.ToArray();
        _normals = normals.ToArray();
        _colors = colors.ToArray();
        _indices = indices.ToArray();

        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var position in _positions)
        {
            min = Vector3.Min(min, position);
            max = Vector3.Max(max, position);
        }

        BoundsMin = _positions.Length == 0 ? Vector3.Zero : min;
        BoundsMax = _positions.Length == 0 ? Vector3.Zero : max;
    }

    public string Name { get; }

    public ReadOnlySpan<Vector3> Positions => _positions;

    public ReadOnlySpan<Vector3> Normals => _normals;

    /// <summary>One colour per vertex, or empty when the mesh has none (then only the material colours it).</summary>
    public ReadOnlySpan<Color> Colors => _colors;

    public bool HasColors => _colors.Length > 0;

    /// <summary>Three vertex indices per triangle.</summary>
    public ReadOnlySpan<int> Indices => _indices;

    public int VertexCount => _positions.Length;

    public int TriangleCount => _indices.Length / 3;

    /// <summary>The smallest corner of the local axis-aligned box around every vertex.</summary>
    public Vector3 BoundsMin { get; }

    /// <summary>The largest corner of the local axis-aligned box around every vertex.</summary>
    public Vector3 BoundsMax { get; }

    public override string ToString() => Name;
}
