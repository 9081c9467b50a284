using GemFuse.Engine.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace GemFuse.Engine.Raylib;

/// <summary>
/// The GPU copies of engine meshes, made the first time each mesh is drawn and kept, keyed by the mesh object, until
/// the window closes (engine meshes are immutable and few). Main thread only, with the window's GL context current.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private readonly Dictionary<Mesh, RlMesh> _uploaded = new(ReferenceEqualityComparer.Instance);

    public int Count => _uploaded.Count;

    public RlMesh Get(Mesh mesh)
    {
        if (!_uploaded.TryGetValue(mesh, out var uploaded))
        {
            uploaded = Upload(mesh);
            _uploaded[mesh] = uploaded;
        }

        return uploaded;
    }

    public void Dispose()
    {
        foreach (var mesh in _uploaded.Values)
        {
            Raylib_cs.Raylib.UnloadMesh(mesh);
        }

        _uploaded.Clear();
    }

    /// <summary>
    /// The mesh's data as raylib stores it: positions and normals mirrored into raylib's space, colours as bytes, and
    /// each triangle's corners reversed so that its front stays its front.
    /// </summary>
    internal static (float[] Vertices, float[] Normals, byte[]? Colors, ushort[] Indices) BuildMirrored(Mesh mesh)
    {
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var vertices = new float[positions.Length * 3];
        var normalData = new float[positions.Length * 3];
        for (var i = 0; i < positions.Length; i++)
        {
            var p = RaylibSpace.Mirror(positions[i]);
            var n = RaylibSpace.Mirror(normals[i]);
            vertices[(i * 3) + 0] = p.X;
            vertices[(i * 3) + 1] = p.Y;
            vertices[(i * 3) + 2] = p.Z;
            normalData[(i * 3) + 0] = n.X;
            normalData[(i * 3) + 1] = n.Y;
            normalData[(i * 3) + 2] = n.Z;
        }

        byte[]? colors = null;
        if (mesh.HasColors)
        {
            colors = new byte[positions.Length * 4];
            var source = mesh.Colors;
            for (var i = 0; i < source.Length; i++)
            {
                var c = RaylibSpace.ToRaylib(source[i]);
                colors[(i * 4) + 0] = c.R;
                colors[(i * 4) + 1] = c.G;
                colors[(i * 4) + 2] = c.B;
                colors[(i * 4) + 3] = c.A;
            }
        }

        var indices = mesh.Indices;
        var indexData = new ushort[indices.Length];
        for (var i = 0; i < indices.Length; i += 3)
        {
            indexData[i] = (ushort)indices[i];
            indexData[i + 1] = (ushort)indices[i + 2];
            indexData[i + 2] = (ushort)indices[i + 1];
        }

        return (vertices, normalData, colors, indexData);
    }

    private static RlMesh Upload(Mesh mesh)
    {
        var (vertices, normals, colors, indices) = BuildMirrored(mesh);
        var uploaded = new RlMesh
        {
            VertexCount = mesh.VertexCount,
            TriangleCount = mesh.TriangleCount,
            // raylib frees these with its own allocator when the mesh is unloaded.
            Vertices = CopyToNative(vertices),
            Normals = CopyToNative(normals),
            Indices = CopyToNative(indices),
            Colors = colors is null ? null : CopyToNative(colors),
        };
        Raylib_cs.Raylib.UploadMesh(ref uploaded, false);
        return uploaded;
    }

    private static T* CopyToNative<T>(T[] data)
        where T : unmanaged
    {
        var bytes = (uint)(data.Length * sizeof(T));
        var native = (T*)Raylib_cs.Raylib.MemAlloc(Math.Max(bytes, 1u));
        data.AsSpan().CopyTo(new Span<T>(native, data.Length));
        return native;
    }
}
