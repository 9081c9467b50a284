using System.Numerics;

namespace GemFuse.Engine.Rendering;

public sealed partial class Mesh
{
    private static readonly Lock SphereLock = new();
    private static readonly Dictionary<int, Mesh> Spheres = [];

    /// <summary>A cube of side 1 centred on the origin, with flat faces (24 vertices).</summary>
    public static Mesh Cube { get; } = CreateCube();

    /// <summary>A flat square of side 10 in the x-z plane, centred on the origin, facing up (+y).</summary>
    public static Mesh Plane { get; } = CreateSquare("Plane", 10f, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);

    /// <summary>A flat square of side 1 in the x-y plane, centred on the origin, facing -z (toward a camera that
    /// looks along +z).</summary>
    public static Mesh Quad { get; } = CreateSquare("Quad", 1f, Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ);

    /// <summary>
    /// A sphere of diameter 1 centred on the origin, with <paramref name="segments"/> slices around the y axis and
    /// half as many rings from pole to pole. The same mesh is returned for the same count. Thread-safe.
    /// </summary>
    /// <param name="segments">From 3 to 128.</param>
    public static Mesh Sphere(int segments = 16)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(segments, 128);
        lock (SphereLock)
        {
            if (!Spheres.TryGetValue(segments, out var mesh))
            {
                mesh = CreateSphere(segments);
                Spheres[segments] = mesh;
            }

            return mesh;
        }
    }

    private static Mesh CreateCube()
    {
        var positions = new List<Vector3>(24);
        var normals = new List<Vector3>(24);
        var indices = new List<int>(36);
        ReadOnlySpan<Vector3> faceNormals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var normal in faceNormals)
        {
            // Two axes across the face; the corners go round it, and the winding is fixed from the normal below.
            var across = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var other = Vector3.Cross(normal, across);
            AddFace(positions, normals, indices, normal * 0.5f, across * 0.5f, other * 0.5f, normal);
        }

        return new Mesh("Cube", positions.ToArray(), normals.ToArray(), indices.ToArray());
    }

    private static Mesh CreateSquare(string name, float size, Vector3 axisA, Vector3 axisB, Vector3 normal)
    {
        var positions = new List<Vector3>(4);
        var normals = new List<Vector3>(4);
        var indices = new List<int>(6);
        AddFace(positions, normals, indices, Vector3.Zero, axisA * (size * 0.5f), axisB * (size * 0.5f), normal);
        return new Mesh(name, positions.ToArray(), normals.ToArray(), indices.ToArray());
    }

    private static void AddFace(List<Vector3> positions, List<Vector3> normals, List<int> indices, Vector3 centre, Vector3 halfA, Vector3 halfB, Vector3 normal)
    {
        var start = positions.Count;
        positions.Add(centre - halfA - halfB);
        positions.Add(centre + halfA - halfB);
        positions.Add(centre + halfA + halfB);
        positions.Add(centre - halfA + halfB);
        for (var i = 0; i < 4; i++)
        {
            normals.Add(normal);
        }

        AddTriangle(positions, indices, start, start + 1, start + 2, normal);
        AddTriangle(positions, indices, start, start + 2, start + 3, normal);
    }

    private static Mesh CreateSphere(int segments)
    {
        var rings = Math.Max(2, segments / 2);
        var positions = new List<Vector3>((segments + 1) * (rings + 1));
        var indices = new List<int>(segments * rings * 6);
        for (var ring = 0; ring <= rings; ring++)
        {
            var polar = MathF.PI * ring / rings;
            var y = MathF.Cos(polar);
            var radius = MathF.Sin(polar);
            for (var slice = 0; slice <= segments; slice++)
            {
                var azimuth = 2f * MathF.PI * slice / segments;
                positions.Add(new Vector3(radius * MathF.Cos(azimuth), y, radius * MathF.Sin(azimuth)) * 0.5f);
            }
        }

        var normals = new List<Vector3>(positions.Count);
        foreach (var position in positions)
        {
            normals.Add(Vector3.Normalize(position));
        }

        var row = segments + 1;
        for (var ring = 0; ring < rings; ring++)
        {
            for (var slice = 0; slice < segments; slice++)
            {
                var a = (ring * row) + slice;
                var b = a + 1;
                var c = a + row;
                var d = c + 1;
                // At the poles one triangle of each quad has no area; it is left out.
                if (ring != 0)
                {
                    AddTriangle(positions, indices, a, b, d, null);
                }

                if (ring != rings - 1)
                {
                    AddTriangle(positions, indices, a, d, c, null);
                }
            }
        }

        return new Mesh($"Sphere{segments}", positions.ToArray(), normals.ToArray(), indices.ToArray());
    }

    /// <summary>Adds a triangle wound so that its front faces <paramref name="outward"/>, or away from the origin when none is given.</summary>
    private static void AddTriangle(List<Vector3> positions, List<int> indices, int a, int b, int c, Vector3? outward)
    {
        var pa = positions[a];
        var facing = Vector3.Cross(positions[b] - pa, positions[c] - pa);
        var reference = outward ?? (pa + positions[b] + positions[c]);
        indices.Add(a);
        if (Vector3.Dot(facing, reference) >= 0f)
        {
            indices.Add(b);
            indices.Add(c);
        }
        else
        {
            indices.Add(c);
            indices.Add(b);
        }
    }
}
