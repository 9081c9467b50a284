using System.Globalization;
using System.Numerics;
using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Rendering;
using GemFuse.Game.Board;
using GemFuse.Game.Scenes;

namespace GemFuse.Game.Tests.Scenes;

/// <summary>
/// Every gem model is told apart from every other by its cut, also for a player who sees no colour or confuses
/// colours. Each model is drawn as the camera sees it (its front facets, shaded by one light, in its own colour, on
/// its cell tile), then seen in grey and through the colour-vision-deficiency simulation of Machado, Oliveira and
/// Fernandes (2009, "A Physiologically-based Model for Simulation of Color Vision Deficiency", severity 1.0) for
/// protanopia, deuteranopia and tritanopia. The measure of a pair is the share of the pixels the two gems cover
/// (their union) where the two pictures differ by a visible step (more than <see cref="VisibleStep"/> in any sRGB
/// channel, about 15 of 255); every pair must differ on at least <see cref="Margin"/> of them in every view.
/// </summary>
public sealed class GemColourVisionTests
{
    private const int Grid = 64;

    /// <summary>The smallest difference of one sRGB channel (0 to 1) that counts as visible.</summary>
    private const float VisibleStep = 0.06f;

    /// <summary>The share of the union of two gems' pixels that must differ visibly.</summary>
    private const float Margin = 0.2f;

    /// <summary>The cell tile a gem stands on.</summary>
    private static readonly Vector3 Tile = new(0.6f, 0.55f, 0.95f);

    /// <summary>Toward the light: above and in front, as the scene's key light.</summary>
    private static readonly Vector3 TowardLight = Vector3.Normalize(new Vector3(0.3f, 0.6f, -1f));

    public static TheoryData<string> Views() => ["grey", "protanopia", "deuteranopia", "tritanopia"];

    [Theory]
    [MemberData(nameof(Views))]
    public void Every_pair_of_gem_models_differs_visibly_on_a_fifth_of_its_pixels(string view)
    {
        var pictures = new Vector3[8][];
        var covered = new bool[8][];
        for (var model = 0; model < 8; model++)
        {
            (pictures[model], covered[model]) = Draw(GemMeshes.For((GemModels)(model + 1)), ColorTableFactory.ForModel((GemModels)(model + 1)), view);
        }

        var problems = new List<string>();
        for (var i = 0; i < 8; i++)
        {
            for (var j = i + 1; j < 8; j++)
            {
                var share = VisibleShare(pictures[i], covered[i], pictures[j], covered[j]);
                if (share < Margin)
                {
                    problems.Add(string.Create(CultureInfo.InvariantCulture, $"Model{i + 1} and Model{j + 1} in {view}: {share:P0} of their pixels differ"));
                }
            }
        }

        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    [Fact]
    public void The_measure_finds_no_difference_between_one_cut_in_two_colours_of_the_same_grey()
    {
        // The case it must catch: without the cut, two colours of one lightness are one gem to a player in grey.
        var mesh = GemMeshes.For(GemModels.Model1);
        var (red, redCovered) = Draw(mesh, new Color(0.9f, 0.2f, 0.3f), "grey");
        var luminance = Luminance(Linear(new Vector3(0.9f, 0.2f, 0.3f)));
        // A green of that lightness: its red and blue at a tenth, its green making up the rest.
        var green = (luminance - ((0.2126f + 0.0722f) * 0.1f)) / 0.7152f;
        var (other, otherCovered) = Draw(mesh, new Color(ToSrgb(0.1f), ToSrgb(green), ToSrgb(0.1f)), "grey");
        Assert.True(VisibleShare(red, redCovered, other, otherCovered) < 0.01f);
        Assert.True(VisibleShare(red, redCovered, Draw(GemMeshes.For(GemModels.Model3), new Color(0.9f, 0.2f, 0.3f), "grey").Picture, Draw(GemMeshes.For(GemModels.Model3), new Color(0.9f, 0.2f, 0.3f), "grey").Covered) >= Margin);
    }

    /// <summary>The gem's front as the camera sees it on a grid over x and y from -1 to 1, in sRGB after the view.</summary>
    private static (Vector3[] Picture, bool[] Covered) Draw(Mesh mesh, Color color, string view)
    {
        var picture = new Vector3[Grid * Grid];
        var covered = new bool[Grid * Grid];
        var depth = new float[Grid * Grid];
        Array.Fill(depth, float.PositiveInfinity);
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var indices = mesh.Indices;
        var own = Linear(new Vector3(color.R, color.G, color.B));
        for (var t = 0; t < indices.Length; t += 3)
        {
            var (a, b, c) = (positions[indices[t]], positions[indices[t + 1]], positions[indices[t + 2]]);
            var normal = normals[indices[t]];
            var shade = 0.35f + (0.65f * MathF.Max(0f, Vector3.Dot(normal, TowardLight)));
            var z = (a.Z + b.Z + c.Z) / 3f;
            for (var cell = 0; cell < picture.Length; cell++)
            {
                var point = new Vector2(((cell % Grid) + 0.5f) / Grid * 2f - 1f, ((cell / Grid) + 0.5f) / Grid * 2f - 1f);
                if (z < depth[cell] && Inside(point, new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), new Vector2(c.X, c.Y)))
                {
                    depth[cell] = z;
                    covered[cell] = true;
                    picture[cell] = own * shade;
                }
            }
        }

        for (var cell = 0; cell < picture.Length; cell++)
        {
            picture[cell] = View(covered[cell] ? picture[cell] : Linear(Tile), view);
        }

        return (picture, covered);
    }

    /// <summary>A linear colour as the view shows it, in sRGB.</summary>
    private static Vector3 View(Vector3 linear, string view)
    {
        var seen = view switch
        {
            "grey" => new Vector3(Luminance(linear)),
            "protanopia" => Multiply(linear, 0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f),
            "deuteranopia" => Multiply(linear, 0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f),
            "tritanopia" => Multiply(linear, 1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f),
            _ => throw new ArgumentOutOfRangeException(nameof(view), view, "No such view."),
        };
        return new Vector3(ToSrgb(seen.X), ToSrgb(seen.Y), ToSrgb(seen.Z));
    }

    /// <summary>Rec. 709 luminance of a linear colour.</summary>
    private static float Luminance(Vector3 linear) => (0.2126f * linear.X) + (0.7152f * linear.Y) + (0.0722f * linear.Z);

    private static Vector3 Linear(Vector3 srgb) => new(ToLinear(srgb.X), ToLinear(srgb.Y), ToLinear(srgb.Z));

    private static Vector3 Multiply(Vector3 c, float m00, float m01, float m02, float m10, float m11, float m12, float m20, float m21, float m22) =>
        new((m00 * c.X) + (m01 * c.Y) + (m02 * c.Z), (m10 * c.X) + (m11 * c.Y) + (m12 * c.Z), (m20 * c.X) + (m21 * c.Y) + (m22 * c.Z));

    private static float ToLinear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    private static float ToSrgb(float c)
    {
        c = Math.Clamp(c, 0f, 1f);
        return c <= 0.0031308f ? c * 12.92f : (1.055f * MathF.Pow(c, 1f / 2.4f)) - 0.055f;
    }

    private static float VisibleShare(Vector3[] a, bool[] aCovered, Vector3[] b, bool[] bCovered)
    {
        var union = 0;
        var differ = 0;
        for (var i = 0; i < a.Length; i++)
        {
            if (!aCovered[i] && !bCovered[i])
            {
                continue;
            }

            union++;
            var d = Vector3.Abs(a[i] - b[i]);
            differ += MathF.Max(d.X, MathF.Max(d.Y, d.Z)) > VisibleStep ? 1 : 0;
        }

        return union == 0 ? 0f : (float)differ / union;
    }

    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 a, Vector2 b) => ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));
        var (d1, d2, d3) = (Side(p, a, b), Side(p, b, c), Side(p, c, a));
        var negative = d1 < 0f || d2 < 0f || d3 < 0f;
        var positive = d1 > 0f || d2 > 0f || d3 > 0f;
        return !(negative && positive);
    }
}
