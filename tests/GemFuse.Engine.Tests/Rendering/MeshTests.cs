/*
 * Checks the built-in meshes and the rules for building a Mesh from raw arrays. The geometry tests
 * get their mesh by name through BuiltIn and test winding, normals and bounds. The others cover
 * the sharing of spheres, the copying of input arrays and the refusal of arrays that do not fit
 * together.
 */
using System.Numerics;
using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Rendering;

namespace GemFuse.Engine.Tests.Rendering;

public sealed class MeshTests
{
    /// <summary>
    /// Sphere names end in their segment count, which BuiltIn parses. 3 is the smallest count used,
    /// as Sphere(2) is refused, and 33 adds an odd, finer one.
    /// </summary>
    public static TheoryData<string> BuiltIns => ["Cube", "Plane", "Quad", "Sphere3", "Sphere16", "Sphere33"];

    [Theory]
    [MemberData(nameof(BuiltIns))]
    public void Built_in_triangles_face_outward_and_have_area(string name)
    {
        var mesh = BuiltIn(name);
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var indices = mesh.Indices;

        Assert.True(mesh.TriangleCount > 0);
        for (var i = 0; i < indices.Length; i += 3)
        {
            var (a, b, c) = (indices[i], indices[i + 1], indices[i + 2]);
            // The cross product of two edges points to the side the winding calls the front, and
            // its length is twice the triangle's area. One calculation therefore serves both
            // checks.
            var front = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            Assert.True(front.Length() > 1e-7f, $"Triangle {i / 3} of {name} has no area.");
            // The sum of the three corner normals stands for the outward direction. Only the sign
            // of the dot product counts, so the sum needs no normalizing.
            var normal = normals[a] + normals[b] + normals[c];
            Assert.True(Vector3.Dot(front, normal) > 0f, $"Triangle {i / 3} of {name} faces inward.");
        }

        foreach (var normal in normals)
        {
            Assert.Equal(1f, normal.Length(), 4);
        }
    }

    /// <summary>
    /// Each row holds the minimum corner, then the maximum. Plane is 10 by 10 units flat in XZ,
    /// Quad is 1 by 1 flat in XY, and the other two fill a unit box around the origin.
    /// </summary>
    [Theory]
    [InlineData("Cube", -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData("Sphere16", -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData("Plane", -5f, 0f, -5f, 5f, 0f, 5f)]
    [InlineData("Quad", -0.5f, -0.5f, 0f, 0.5f, 0.5f, 0f)]
    public void Built_ins_have_their_documented_size(string name, float minX, float minY, float minZ, float maxX, float maxY, float maxZ)
    {
        var mesh = BuiltIn(name);
        AssertClose(new Vector3(minX, minY, minZ), mesh.BoundsMin);
        AssertClose(new Vector3(maxX, maxY, maxZ), mesh.BoundsMax);
    }

    [Fact]
    public void The_quad_faces_a_camera_that_looks_along_forward()
    {
        foreach (var normal in Mesh.Quad.Normals)
        {
            // Forward is +Z here, so a surface seen by such a camera has to point back along -Z.
            Assert.Equal(-Vector3.UnitZ, normal);
        }
    }

    [Fact]
    public void Spheres_are_shared_per_segment_count()
    {
        // Assert.Same compares references: a second request for 12 segments has to return the same
        // Mesh object, not an equal one.
        Assert.Same(Mesh.Sphere(12), Mesh.Sphere(12));
        Assert.NotSame(Mesh.Sphere(12), Mesh.Sphere(13));
        Assert.Throws<ArgumentOutOfRangeException>(() => Mesh.Sphere(2));
    }

    [Fact]
    public void A_mesh_keeps_its_own_copy_of_the_data()
    {
        Vector3[] positions = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        Vector3[] normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
        // The order 0, 2, 1 makes the front face -Z, in line with the normals: the edges are Y and
        // X, and Y cross X is -Z.
        var mesh = new Mesh("Triangle", positions, normals, [0, 2, 1], [Color.White, Color.White, Color.Black]);

        // Writing to the caller's array after construction would show up in the mesh if it had
        // kept a reference.
        positions[1] = new Vector3(9f, 9f, 9f);

        Assert.Equal(Vector3.UnitX, mesh.Positions[1]);
        Assert.True(mesh.HasColors);
        Assert.Equal(1, mesh.TriangleCount);
    }

    /// <summary>
    /// Each row breaks one rule for three vertices: two normals, four indices (not whole
    /// triangles), two colours, and an index past the last vertex. In the rows with no colours
    /// another parameter is blamed, so an empty colour array is acceptable.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 3, 0, "normals")]
    [InlineData(3, 3, 4, 0, "indices")]
    [InlineData(3, 3, 3, 2, "colors")]
    [InlineData(3, 3, -1, 0, "indices")]
    public void Data_that_does_not_fit_together_is_refused(int positionCount, int normalCount, int indexCountOrBadIndex, int colorCount, string parameter)
    {
        var positions = new Vector3[positionCount];
        var normals = new Vector3[normalCount];
        // A negative count asks for a full triangle whose last index, 7, lies outside the three
        // vertices. Otherwise the array holds that many zeros, which are valid indices, so only
        // its length can be wrong.
        int[] indices = indexCountOrBadIndex < 0 ? [0, 1, 7] : new int[indexCountOrBadIndex];
        var colors = new Color[colorCount];

        var error = Assert.Throws<ArgumentException>(() => new Mesh("Bad", positions, normals, indices, colors));
        Assert.Equal(parameter, error.ParamName);
    }

    /// <summary>
    /// Names other than the three fixed ones are taken as "Sphere" plus a number, so "Sphere16"
    /// gives Mesh.Sphere(16). A misspelt name fails while being cut or parsed.
    /// </summary>
    private static Mesh BuiltIn(string name) => name switch
    {
        "Cube" => Mesh.Cube,
        "Plane" => Mesh.Plane,
        "Quad" => Mesh.Quad,
        _ => Mesh.Sphere(int.Parse(name["Sphere".Length..], System.Globalization.CultureInfo.InvariantCulture)),
    };

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"Expected {expected}, got {actual}.");
}
