/*
 * Checks the game's built-in meshes by their raw geometry and by the registry that serves them as
 * pictures. Find turns a test name into a mesh, whose triangles are then walked three indices at a
 * time. To compare outlines, Silhouette flattens a mesh onto a grid with Inside, and Overlap
 * scores two such grids against each other. No game host is started; the tests read the static
 * members of GemMeshes and the sprite registry.
 */
using System.Numerics;
using GemFuse.Engine.Rendering;
using GemFuse.Game.Board;
using GemFuse.Game.Scenes;

namespace GemFuse.Game.Tests.Scenes;

public sealed class GemMeshesTests
{
    /// <summary>
    /// Cells along each side of the sampling grid. Over the range -1 to 1 a cell is 2/48, about
    /// 0.042, wide, so detail finer than that can be missed.
    /// </summary>
    private const int Grid = 48;

    public static TheoryData<string> Meshes() => ["Gem1", "Gem2", "Gem3", "Gem4", "Gem5", "Gem6", "Gem7", "Gem8", "Coin", "Tile", "AnyGem"];

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Every_mesh_is_small_indexed_and_flat_shaded_with_its_facets_facing_out(string name)
    {
        var mesh = Find(name);

        Assert.InRange(mesh.VertexCount, 4, 499);
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var indices = mesh.Indices;
        var centre = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        for (var t = 0; t < indices.Length; t += 3)
        {
            var (a, b, c) = (indices[t], indices[t + 1], indices[t + 2]);
            // The cross product makes the winding count: swapping two corners flips the facing. A
            // triangle without area normalises to NaN, and since NaN fails the comparison below it
            // is reported as well.
            var facing = Vector3.Normalize(Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]));
            // Flat: all three corners carry the facet's own normal.
            foreach (var corner in (ReadOnlySpan<int>)[a, b, c])
            {
                // A dot product of 0.999 allows about 2.6 degrees between unit vectors.
                Assert.True(Vector3.Dot(normals[corner], facing) > 0.999f, $"{name}: triangle {t / 3} is not flat-shaded.");
            }

            if (name != "AnyGem")
            {
                // Out of the solid: away from its middle (the solids are all star-shaped about it).
                var middle = (positions[a] + positions[b] + positions[c]) / 3f;
                // The small negative limit lets a facet whose plane passes through the centre
                // survive rounding.
                Assert.True(Vector3.Dot(facing, middle - centre) > -1e-4f, $"{name}: triangle {t / 3} faces inward.");
            }
        }
    }

    [Fact]
    public void The_eight_models_have_clearly_different_silhouettes()
    {
        var shapes = new bool[8][];
        for (var model = 0; model < 8; model++)
        {
            shapes[model] = Silhouette(GemMeshes.For((GemModels)(model + 1)));
        }

        for (var i = 0; i < 8; i++)
        {
            // Starting at i + 1 compares each pair once, 28 in all, and never a shape with itself.
            for (var j = i + 1; j < 8; j++)
            {
                // Overlap over union of the two outlines as the camera sees them: one shape is never nearly the other.
                var overlap = Overlap(shapes[i], shapes[j]);
                Assert.True(overlap < 0.85f, $"Model{i + 1} and Model{j + 1} overlap {overlap:0.00}.");
            }
        }
    }

    [Theory]
    [InlineData(GemModels.Model1)]
    [InlineData(GemModels.Model5)]
    [InlineData(GemModels.Model8)]
    public void A_gem_at_rest_fits_its_cell_and_fills_most_of_it(GemModels model)
    {
        var mesh = GemMeshes.For(model);
        var reach = 0f;
        foreach (var p in mesh.Positions)
        {
            // Distance from the z axis, so the bound holds however the gem is turned about that
            // axis.
            reach = MathF.Max(reach, new Vector2(p.X, p.Y).Length());
        }

        Assert.InRange(reach * GemTemplates.RestScale, 0.35f, 0.48f);
    }

    [Fact]
    public void The_goal_pictures_are_registered_for_every_model_and_for_any_model()
    {
        GemMeshes.RegisterSprites();

        // Number 9 stands for the any-gem picture, so "gem9" must be AnyGem and is not passed to
        // For.
        for (var model = 1; model <= 9; model++)
        {
            var picture = SpriteMesh.Find($"gem{model}");
            Assert.NotNull(picture);
            Assert.Same(model == 9 ? GemMeshes.AnyGem : GemMeshes.For((GemModels)model), picture.Mesh);
        }
    }

    [Fact]
    public void Only_models_one_to_eight_have_a_mesh()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => GemMeshes.For(GemModels.ModelAll));
        Assert.Throws<ArgumentOutOfRangeException>(() => GemMeshes.For(0));
    }

    /// <summary>
    /// The last character gives the model number: "Gem7" ends in '7', and '7' - '0' is 7.
    /// </summary>
    private static Mesh Find(string name) => name switch
    {
        "Coin" => GemMeshes.Coin,
        "Tile" => GemMeshes.Tile,
        "AnyGem" => GemMeshes.AnyGem,
        _ => GemMeshes.For((GemModels)(name[^1] - '0')),
    };

    /// <summary>Which cells of a grid over x and y from -1 to 1 the mesh covers, seen along z.</summary>
    private static bool[] Silhouette(Mesh mesh)
    {
        var covered = new bool[Grid * Grid];
        var positions = mesh.Positions;
        var indices = mesh.Indices;
        for (var t = 0; t < indices.Length; t += 3)
        {
            var a = new Vector2(positions[indices[t]].X, positions[indices[t]].Y);
            var b = new Vector2(positions[indices[t + 1]].X, positions[indices[t + 1]].Y);
            var c = new Vector2(positions[indices[t + 2]].X, positions[indices[t + 2]].Y);
            for (var cell = 0; cell < covered.Length; cell++)
            {
                // Samples the middle of the cell, row by row: cell 0 is at (-0.979, -0.979), and
                // cell 48 starts the second row at y = -0.9375.
                var point = new Vector2(((cell % Grid) + 0.5f) / Grid * 2f - 1f, ((cell / Grid) + 0.5f) / Grid * 2f - 1f);
                covered[cell] |= Inside(point, a, b, c);
            }
        }

        return covered;
    }

    /// <summary>
    /// A point is inside when the three edge tests do not disagree in sign. Either winding is
    /// accepted, so back faces count too, and a zero, meaning a point on an edge, counts as inside.
    /// </summary>
    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 a, Vector2 b) => ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));
        var (d1, d2, d3) = (Side(p, a, b), Side(p, b, c), Side(p, c, a));
        var negative = d1 < 0f || d2 < 0f || d3 < 0f;
        var positive = d1 > 0f || d2 > 0f || d3 > 0f;
        return !(negative && positive);
    }

    /// <summary>
    /// Shared cells over cells covered by either: 300 shared of 400 covered gives 0.75. Two empty
    /// outlines score 1, which fails the silhouette test instead of dividing by zero.
    /// </summary>
    private static float Overlap(bool[] a, bool[] b)
    {
        var both = 0;
        var either = 0;
        for (var i = 0; i < a.Length; i++)
        {
            both += a[i] && b[i] ? 1 : 0;
            either += a[i] || b[i] ? 1 : 0;
        }

        return either == 0 ? 1f : (float)both / either;
    }
}
