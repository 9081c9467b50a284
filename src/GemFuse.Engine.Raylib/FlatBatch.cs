using System.Numerics;
using GemFuse.Engine.Rendering;
using Raylib_cs;
using Mesh = GemFuse.Engine.Rendering.Mesh;

namespace GemFuse.Engine.Raylib;

/// <summary>
/// Flat-coloured geometry built on the CPU into raylib's immediate batch, so that the shadows (and the outline hulls)
/// of a whole board go to the GPU in one draw call instead of one per mesh. Each mesh is moved to the world here and
/// only the triangles that would survive culling are sent, so the batch draws with culling off. Positions go out in
/// raylib's mirrored space. Main thread only, inside the camera's 3D mode; the scratch buffer grows once to the
/// largest mesh and is then reused.
/// </summary>
internal sealed class FlatBatch
{
    private Vector3[] _world = new Vector3[1024];

    /// <summary>Vertices sent since the last <see cref="Flush"/>.</summary>
    public int Vertices { get; private set; }

    /// <summary>
    /// The mesh's silhouette as seen from the light, slid onto a plane by <paramref name="flatten"/>: only the facets
    /// that face the light (travelling along <paramref name="light"/>), so a closed mesh covers its shadow once.
    /// </summary>
    public void AddShadow(Mesh mesh, in Matrix4x4 localToWorld, in Matrix4x4 flatten, Vector3 light, Raylib_cs.Color color)
    {
        var world = Transform(mesh, localToWorld, 0f);
        var turn = localToWorld.GetDeterminant() < 0f ? -1f : 1f;
        var indices = mesh.Indices;
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var t = 0; t < indices.Length; t += 3)
        {
            var a = world[indices[t]];
            var b = world[indices[t + 1]];
            var c = world[indices[t + 2]];
            var front = Vector3.Cross(b - a, c - a) * turn;
            if (Vector3.Dot(front, light) >= 0f)
            {
                continue;
            }

            Emit(Vector3.Transform(a, flatten));
            Emit(Vector3.Transform(b, flatten));
            Emit(Vector3.Transform(c, flatten));
        }

        Rlgl.End();
    }

    /// <summary>
    /// The mesh grown by <paramref name="localWidth"/> (its own units) away from its centre, keeping only the facets
    /// that face away from the eye: drawn behind the mesh, they show as a rim around it.
    /// </summary>
    public void AddHull(Mesh mesh, in Matrix4x4 localToWorld, float localWidth, Vector3 eye, Vector3 forward, bool orthographic, Raylib_cs.Color color)
    {
        var world = Transform(mesh, localToWorld, localWidth);
        var turn = localToWorld.GetDeterminant() < 0f ? -1f : 1f;
        var indices = mesh.Indices;
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var t = 0; t < indices.Length; t += 3)
        {
            var a = world[indices[t]];
            var b = world[indices[t + 1]];
            var c = world[indices[t + 2]];
            var front = Vector3.Cross(b - a, c - a) * turn;
            var view = orthographic ? forward : a - eye;
            if (Vector3.Dot(front, view) <= 0f)
            {
                continue;
            }

            Emit(a);
            Emit(b);
            Emit(c);
        }

        Rlgl.End();
    }

    /// <summary>Draws what was added; culling is off for it, as the triangles were chosen already.</summary>
    public void Flush()
    {
        Rlgl.DisableBackfaceCulling();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Vertices = 0;
    }

    private void Emit(Vector3 world)
    {
        Rlgl.Vertex3f(world.X, world.Y, -world.Z);
        Vertices++;
    }

    /// <summary>The mesh's vertices in the world, each first pushed <paramref name="grow"/> away from the mesh's origin.</summary>
    private Vector3[] Transform(Mesh mesh, in Matrix4x4 localToWorld, float grow)
    {
        var positions = mesh.Positions;
        if (_world.Length < positions.Length)
        {
            _world = new Vector3[Math.Max(positions.Length, _world.Length * 2)];
        }

        for (var i = 0; i < positions.Length; i++)
        {
            _world[i] = Vector3.Transform(Outline.Grow(positions[i], grow), localToWorld);
        }

        return _world;
    }
}
