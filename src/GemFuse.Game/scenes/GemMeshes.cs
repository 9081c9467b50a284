using System.Numerics;
using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Rendering;
using GemFuse.Game.Board;

namespace GemFuse.Game.Scenes;

/// <summary>
/// The faceted meshes of the board: one cut per gem model, each with its own silhouette so that shape alone tells the
/// models apart (round brilliant, square step cut, trillion, hexagon, octahedron, heart, star, and a big top diamond),
/// and the coin and the cell tile. Flat-shaded (every facet has its own vertices and normal) and built once per run.
/// Gems face the camera with their table: their front is toward -z, their silhouette lies in the x-y plane.
/// </summary>
public static class GemMeshes
{
    /// <summary>The largest distance of a gem's silhouette from its centre, in the gem's own units.</summary>
    public const float GemRadius = 0.8f;

    private static readonly Lazy<Mesh[]> Gems = new(CreateGems);
    private static readonly Lazy<Mesh> CoinMesh = new(CreateCoin);
    private static readonly Lazy<Mesh> TileMesh = new(CreateTile);
    private static readonly Lazy<Mesh> AnyGemMesh = new(CreateAnyGem);
    private static readonly Lazy<Mesh> BackdropMesh = new(CreateBackdrop);
    private static readonly Lazy<Mesh> GlowMesh = new(CreateGlow);

    /// <summary>A coin of diameter 1 with bevelled rims, its face toward -z.</summary>
    public static Mesh Coin => CoinMesh.Value;

    /// <summary>A cell tile: a slab of side 1 and depth 1 with rounded corners and a bevelled front toward -z.</summary>
    public static Mesh Tile => TileMesh.Value;

    /// <summary>Three small gems in three models' colours: the picture of a goal that counts every model.</summary>
    public static Mesh AnyGem => AnyGemMesh.Value;

    /// <summary>A square of side 1 facing -z whose vertex colours fade from white at the top to a dusky blue at the
    /// bottom: the backdrop's gradient, times its material's colour.</summary>
    public static Mesh Backdrop => BackdropMesh.Value;

    /// <summary>A square of side 10 in the x-z plane facing up (+y), like <see cref="Mesh.Plane"/>, opaque at its -z
    /// edge and fading out toward its +z edge: the selection background, which rises with the chain.</summary>
    public static Mesh Glow => GlowMesh.Value;

    /// <summary>The mesh of <paramref name="model"/> (Model1 to Model8).</summary>
    public static Mesh For(GemModels model)
    {
        var index = (int)model - 1;
        if (index < 0 || index >= 8)
        {
            throw new ArgumentOutOfRangeException(nameof(model), model, "Only Model1 to Model8 have a mesh.");
        }

        return Gems.Value[index];
    }

    /// <summary>Lets the window draw the goal pictures "gem1" to "gem9" as these meshes, lit and slightly turned.</summary>
    /// <summary>The coin icon: a picture the window backend draws itself.</summary>
    public const string CoinSprite = "coin";
    public const string HeartSprite = "heart";
    public const string BossSprite = "boss";

    public static void RegisterSprites()
    {
        var pose = Quaternion.CreateFromYawPitchRoll(0.35f, -0.3f, 0f);
        for (var model = GemModels.Model1; model <= GemModels.Model8; model++)
        {
            SpriteMesh.Register($"gem{(int)model}", For(model), ColorTableFactory.ForModel(model), pose);
        }

        SpriteMesh.Register($"gem{(int)GemModels.ModelAll}", AnyGem, Color.White, Quaternion.CreateFromYawPitchRoll(0f, -0.2f, 0f));
        SpriteMesh.Register(HeartSprite, For(GemModels.Model6), new Color(1f, 0.22f, 0.36f), Quaternion.CreateFromYawPitchRoll(0f, -0.15f, 0f));
        SpriteMesh.Register(BossSprite, For(GemModels.Model7), new Color(1f, 0.3f, 0.2f), Quaternion.CreateFromYawPitchRoll(0f, -0.2f, 0f));
    }

    private static Mesh[] CreateGems() =>
    [
        Normalize(Brilliant("Gem1Round", Polygon(14, 1f, 0f), crown: 0.30f, table: 0.56f, pavilion: 0.70f), GemRadius * 0.96f),
        Normalize(Step("Gem2Square", Octagon(0.86f, 0.86f, 0.13f)), GemRadius * 1.02f),
        Normalize(Brilliant("Gem3Trillion", Trillion(), crown: 0.28f, table: 0.5f, pavilion: 0.6f), GemRadius * 1.06f),
        Normalize(Step("Gem4Hexagon", Stretch(Polygon(6, 1f, 0f), 0.7f), tableScale: 0.6f), GemRadius * 1.04f),
        Normalize(Octahedron(), GemRadius * 1.04f),
        Normalize(Brilliant("Gem6Heart", Heart(), crown: 0.3f, table: 0.5f, pavilion: 0.62f, centre: new Vector2(0f, 0.12f)), GemRadius),
        Normalize(Step("Gem7Star", Star(5, 1f, 0.5f), tableScale: 0.52f, crown: 0.3f), GemRadius * 1.08f),
        TopDiamond(),
    ];

    /// <summary>
    /// A brilliant cut over any star-shaped outline: a table, kite and star facets on the crown, upper girdle facets,
    /// and a pavilion of lower girdle facets and kites meeting in a culet.
    /// </summary>
    private static Mesh Brilliant(string name, Vector2[] outline, float crown, float table, float pavilion, Vector2 centre = default)
    {
        var b = new Builder();
        var n = outline.Length;
        var girdle = new Vector3[n];
        var tableRing = new Vector3[n];
        var upper = new Vector3[n];
        var lower = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            var o = outline[i];
            var mid = (o + outline[(i + 1) % n]) * 0.5f;
            girdle[i] = new Vector3(o, 0f);
            tableRing[i] = new Vector3(centre + ((o - centre) * table), -crown);
            upper[i] = new Vector3(centre + ((mid - centre) * 0.84f), -crown * 0.45f);
            lower[i] = new Vector3(centre + ((mid - centre) * 0.55f), pavilion * 0.5f);
        }

        b.Fan(new Vector3(centre, -crown), tableRing, Front);
        var culet = new Vector3(centre, pavilion);
        for (var i = 0; i < n; i++)
        {
            var next = (i + 1) % n;
            var previous = (i + n - 1) % n;
            b.Triangle(girdle[i], girdle[next], upper[i], Front);
            b.Triangle(girdle[i], upper[i], tableRing[i], Front);
            b.Triangle(girdle[i], tableRing[i], upper[previous], Front);
            b.Triangle(upper[i], tableRing[next], tableRing[i], Front);

            b.Triangle(girdle[i], girdle[next], lower[i], Back);
            b.Triangle(girdle[i], lower[i], culet, Back);
            b.Triangle(girdle[i], culet, lower[previous], Back);
        }

        return b.Build(name);
    }

    /// <summary>
    /// A step cut: rings of the outline scaled toward the centre, a flat table in front, and a pavilion stepping down to
    /// a culet. Every step is a flat band, as on an emerald cut.
    /// </summary>
    private static Mesh Step(string name, Vector2[] outline, float tableScale = 0.66f, float crown = 0.26f)
    {
        var b = new Builder();
        ReadOnlySpan<(float Scale, float Z)> crownRings = [(1f, 0f), (0.86f, -crown * 0.55f), (tableScale, -crown)];
        ReadOnlySpan<(float Scale, float Z)> pavilionRings = [(1f, 0f), (0.72f, 0.24f), (0.4f, 0.46f)];
        var rings = new List<Vector3[]>();
        foreach (var (scale, z) in crownRings)
        {
            rings.Add(Ring(outline, scale, z));
        }

        for (var r = 0; r < rings.Count - 1; r++)
        {
            b.Bands(rings[r], rings[r + 1], Front);
        }

        b.Fan(new Vector3(0f, 0f, -crown), rings[^1], Front);

        rings.Clear();
        foreach (var (scale, z) in pavilionRings)
        {
            rings.Add(Ring(outline, scale, z));
        }

        for (var r = 0; r < rings.Count - 1; r++)
        {
            b.Bands(rings[r], rings[r + 1], Back);
        }

        b.Cone(new Vector3(0f, 0f, 0.62f), rings[^1], Back);
        return b.Build(name);
    }

    /// <summary>Six corners, a little taller than wide, one corner toward the camera.</summary>
    private static Mesh Octahedron()
    {
        var b = new Builder();
        ReadOnlySpan<Vector3> around = [new(0.92f, 0f, 0f), new(0f, 1.1f, 0f), new(-0.92f, 0f, 0f), new(0f, -1.1f, 0f)];
        var front = new Vector3(0f, 0f, -0.72f);
        var back = new Vector3(0f, 0f, 0.72f);
        for (var i = 0; i < 4; i++)
        {
            var a = around[i];
            var c = around[(i + 1) % 4];
            b.Triangle(a, c, front, Outward);
            b.Triangle(a, c, back, Outward);
        }

        return b.Build("Gem5Octahedron");
    }

    /// <summary>The top model: a round brilliant standing on its culet with its table up, tipped toward the camera,
    /// so it shows the classic diamond outline; bigger than the rest.</summary>
    private static Mesh TopDiamond()
    {
        var standing = Brilliant("Gem8Diamond", Polygon(10, 1f, 0.5f), crown: 0.42f, table: 0.58f, pavilion: 1.0f);
        // Crown (toward -z) up, then the table tipped toward the camera.
        var turn = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateRotationX(-0.3f);
        var turned = Transform(standing, turn, Vector3.Zero, 1f);
        var (min, max) = (turned.BoundsMin, turned.BoundsMax);
        var middle = (min + max) * 0.5f;
        return Normalize(Transform(turned, Matrix4x4.Identity, -middle, 1f), GemRadius * 1.12f);
    }

    /// <summary>Three small cuts in three models' colours, for a goal of any gem.</summary>
    private static Mesh CreateAnyGem()
    {
        var b = new Builder();
        b.Append(For(GemModels.Model5), Matrix4x4.CreateScale(0.6f) * Matrix4x4.CreateTranslation(-0.38f, -0.2f, 0f), ColorTableFactory.ForModel(GemModels.Model1));
        b.Append(For(GemModels.Model3), Matrix4x4.CreateScale(0.6f) * Matrix4x4.CreateTranslation(0.38f, -0.24f, 0f), ColorTableFactory.ForModel(GemModels.Model4));
        b.Append(For(GemModels.Model2), Matrix4x4.CreateScale(0.55f) * Matrix4x4.CreateTranslation(0f, 0.36f, -0.3f), ColorTableFactory.ForModel(GemModels.Model7));
        return b.Build("AnyGem");
    }

    private static Mesh CreateBackdrop()
    {
        // Flat at both ends, the fade in the middle half, so that a backdrop far taller than the view still shows it.
        ReadOnlySpan<(float Y, float Shade)> rows = [(-0.5f, 0f), (-0.25f, 0f), (0.25f, 1f), (0.5f, 1f)];
        var bottom = new Color(0.42f, 0.5f, 0.62f);
        var positions = new List<Vector3>();
        var colors = new List<Color>();
        foreach (var (y, shade) in rows)
        {
            var color = Color.LerpUnclamped(bottom, Color.White, shade);
            positions.Add(new Vector3(-0.5f, y, 0f));
            positions.Add(new Vector3(0.5f, y, 0f));
            colors.Add(color);
            colors.Add(color);
        }

        var indices = new List<int>();
        for (var row = 0; row < rows.Length - 1; row++)
        {
            // Clockwise as seen from -z: the front faces the camera.
            var a = row * 2;
            indices.AddRange([a, a + 2, a + 3, a, a + 3, a + 1]);
        }

        var normals = new Vector3[positions.Count];
        Array.Fill(normals, -Vector3.UnitZ);
        return new Mesh("Backdrop", positions.ToArray(), normals, indices.ToArray(), colors.ToArray());
    }

    private static Mesh CreateGlow()
    {
        ReadOnlySpan<(float Z, float Alpha)> rows = [(-5f, 1f), (1.5f, 0.8f), (5f, 0f)];
        var positions = new List<Vector3>();
        var colors = new List<Color>();
        foreach (var (z, alpha) in rows)
        {
            positions.Add(new Vector3(-5f, 0f, z));
            positions.Add(new Vector3(5f, 0f, z));
            colors.Add(Color.White.WithAlpha(alpha));
            colors.Add(Color.White.WithAlpha(alpha));
        }

        var indices = new List<int>();
        for (var row = 0; row < rows.Length - 1; row++)
        {
            // Left and right corners of this row and the next; clockwise seen from above.
            var a = row * 2;
            indices.AddRange([a, a + 2, a + 3, a, a + 3, a + 1]);
        }

        var normals = new Vector3[positions.Count];
        Array.Fill(normals, Vector3.UnitY);
        return new Mesh("Glow", positions.ToArray(), normals, indices.ToArray(), colors.ToArray());
    }

    private static Mesh CreateCoin()
    {
        var b = new Builder();
        var outline = Polygon(16, 0.5f, 0f);
        var frontFace = Ring(outline, 0.8f, -0.5f);
        var frontRim = Ring(outline, 1f, -0.3f);
        var backRim = Ring(outline, 1f, 0.3f);
        var backFace = Ring(outline, 0.8f, 0.5f);
        b.Fan(new Vector3(0f, 0f, -0.5f), frontFace, Front);
        b.Bands(frontFace, frontRim, Outward);
        b.Bands(frontRim, backRim, Outward);
        b.Bands(backRim, backFace, Outward);
        b.Fan(new Vector3(0f, 0f, 0.5f), backFace, Back);
        return b.Build("Coin");
    }

    private static Mesh CreateTile()
    {
        var b = new Builder();
        var outline = RoundedSquare(0.5f, 0.13f, 3);
        var face = Ring(outline, 0.88f, -0.5f);
        var rim = Ring(outline, 1f, -0.1f);
        var back = Ring(outline, 1f, 0.5f);
        b.Fan(new Vector3(0f, 0f, -0.5f), face, Front);
        b.Bands(face, rim, Outward);
        b.Bands(rim, back, Outward);
        b.Fan(new Vector3(0f, 0f, 0.5f), back, Back);
        return b.Build("Tile");
    }

    private static Vector3 Front(Vector3 centroid) => new(centroid.X * 0.2f, centroid.Y * 0.2f, -1f);

    private static Vector3 Back(Vector3 centroid) => new(centroid.X * 0.2f, centroid.Y * 0.2f, 1f);

    private static Vector3 Outward(Vector3 centroid) => centroid;

    /// <summary>A regular polygon, anticlockwise from angle <paramref name="turn"/> (in steps) past the top.</summary>
    private static Vector2[] Polygon(int corners, float radius, float turn)
    {
        var points = new Vector2[corners];
        for (var i = 0; i < corners; i++)
        {
            var angle = (MathF.PI * 0.5f) + (2f * MathF.PI * (i + turn) / corners);
            points[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }

        return points;
    }

    /// <summary>The outline made narrower (or wider) by <paramref name="widthScale"/>: a tall hexagon reads as a crystal.</summary>
    private static Vector2[] Stretch(Vector2[] outline, float widthScale)
    {
        var points = new Vector2[outline.Length];
        for (var i = 0; i < outline.Length; i++)
        {
            points[i] = new Vector2(outline[i].X * widthScale, outline[i].Y);
        }

        return points;
    }

    private static Vector2[] Octagon(float halfWidth, float halfHeight, float cut) =>
    [
        new(halfWidth - cut, halfHeight), new(-(halfWidth - cut), halfHeight),
        new(-halfWidth, halfHeight - cut), new(-halfWidth, -(halfHeight - cut)),
        new(-(halfWidth - cut), -halfHeight), new(halfWidth - cut, -halfHeight),
        new(halfWidth, -(halfHeight - cut)), new(halfWidth, halfHeight - cut),
    ];

    /// <summary>A triangle pointing up with its corners trimmed, as a trillion is.</summary>
    private static Vector2[] Trillion()
    {
        var corners = Polygon(3, 1.05f, 0f);
        var points = new Vector2[6];
        for (var i = 0; i < 3; i++)
        {
            var c = corners[i];
            points[i * 2] = Vector2.Lerp(c, corners[(i + 2) % 3], 0.09f);
            points[(i * 2) + 1] = Vector2.Lerp(c, corners[(i + 1) % 3], 0.09f);
        }

        return points;
    }

    private static Vector2[] Star(int points, float outer, float inner)
    {
        var outline = new Vector2[points * 2];
        for (var i = 0; i < outline.Length; i++)
        {
            var angle = (MathF.PI * 0.5f) + (MathF.PI * i / points);
            outline[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (i % 2 == 0 ? outer : inner);
        }

        return outline;
    }

    /// <summary>The classic heart curve, anticlockwise from the notch at the top.</summary>
    private static Vector2[] Heart()
    {
        const int count = 18;
        var outline = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            var t = 2f * MathF.PI * i / count;
            var sin = MathF.Sin(t);
            var x = 16f * sin * sin * sin;
            var y = (13f * MathF.Cos(t)) - (5f * MathF.Cos(2f * t)) - (2f * MathF.Cos(3f * t)) - MathF.Cos(4f * t);
            // Anticlockwise: the curve runs clockwise as t grows, so x is mirrored.
            outline[i] = new Vector2(-x, y + 2f) / 16f;
        }

        return outline;
    }

    private static Vector2[] RoundedSquare(float half, float radius, int cornerSteps)
    {
        var points = new List<Vector2>();
        ReadOnlySpan<Vector2> centres = [new(1f, 1f), new(-1f, 1f), new(-1f, -1f), new(1f, -1f)];
        for (var c = 0; c < 4; c++)
        {
            var centre = centres[c] * (half - radius);
            for (var s = 0; s <= cornerSteps; s++)
            {
                var angle = (MathF.PI * 0.5f * c) + (MathF.PI * 0.5f * s / cornerSteps);
                points.Add(centre + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius));
            }
        }

        return [.. points];
    }

    private static Vector3[] Ring(Vector2[] outline, float scale, float z)
    {
        var ring = new Vector3[outline.Length];
        for (var i = 0; i < outline.Length; i++)
        {
            ring[i] = new Vector3(outline[i] * scale, z);
        }

        return ring;
    }

    /// <summary>The mesh scaled so that its silhouette (x and y) reaches <paramref name="radius"/> from its centre.</summary>
    private static Mesh Normalize(Mesh mesh, float radius)
    {
        var reach = 0f;
        foreach (var p in mesh.Positions)
        {
            reach = MathF.Max(reach, new Vector2(p.X, p.Y).Length());
        }

        return Transform(mesh, Matrix4x4.Identity, Vector3.Zero, radius / reach);
    }

    private static Mesh Transform(Mesh mesh, Matrix4x4 rotation, Vector3 offset, float scale)
    {
        var positions = new Vector3[mesh.VertexCount];
        var normals = new Vector3[mesh.VertexCount];
        for (var i = 0; i < positions.Length; i++)
        {
            positions[i] = (Vector3.Transform(mesh.Positions[i], rotation) + offset) * scale;
            normals[i] = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], rotation));
        }

        return new Mesh(mesh.Name, positions, normals, mesh.Indices, mesh.Colors);
    }

    /// <summary>Collects flat facets: each triangle gets its own three corners and its face normal.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _positions = [];
        private readonly List<Vector3> _normals = [];
        private readonly List<Color> _colors = [];
        private readonly List<int> _indices = [];

        /// <summary>A triangle turned so that its front faces the way <paramref name="outward"/> gives for its centre.</summary>
        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Func<Vector3, Vector3> outward)
        {
            var normal = Vector3.Cross(b - a, c - a);
            if (normal.LengthSquared() < 1e-12f)
            {
                return;
            }

            if (Vector3.Dot(normal, outward((a + b + c) / 3f)) < 0f)
            {
                (b, c) = (c, b);
                normal = -normal;
            }

            normal = Vector3.Normalize(normal);
            var start = _positions.Count;
            _positions.Add(a);
            _positions.Add(b);
            _positions.Add(c);
            for (var i = 0; i < 3; i++)
            {
                _normals.Add(normal);
                _indices.Add(start + i);
            }
        }

        /// <summary>A flat polygon from its centre, one triangle per edge of <paramref name="ring"/>.</summary>
        public void Fan(Vector3 centre, Vector3[] ring, Func<Vector3, Vector3> outward)
        {
            // One facet: every triangle shares the polygon's corners and one normal.
            var normal = Vector3.Zero;
            for (var i = 0; i < ring.Length; i++)
            {
                normal += Vector3.Cross(ring[i] - centre, ring[(i + 1) % ring.Length] - centre);
            }

            var flip = Vector3.Dot(normal, outward(centre)) < 0f;
            normal = Vector3.Normalize(flip ? -normal : normal);
            var start = _positions.Count;
            _positions.Add(centre);
            _normals.Add(normal);
            foreach (var corner in ring)
            {
                _positions.Add(corner);
                _normals.Add(normal);
            }

            for (var i = 0; i < ring.Length; i++)
            {
                var a = start + 1 + i;
                var c = start + 1 + ((i + 1) % ring.Length);
                _indices.Add(start);
                _indices.Add(flip ? c : a);
                _indices.Add(flip ? a : c);
            }
        }

        /// <summary>A point joined to every edge of <paramref name="ring"/>: one triangle facet per edge.</summary>
        public void Cone(Vector3 apex, Vector3[] ring, Func<Vector3, Vector3> outward)
        {
            for (var i = 0; i < ring.Length; i++)
            {
                Triangle(ring[i], ring[(i + 1) % ring.Length], apex, outward);
            }
        }

        /// <summary>The flat bands between two rings of the same outline: one quad facet per edge.</summary>
        public void Bands(Vector3[] from, Vector3[] to, Func<Vector3, Vector3> outward)
        {
            for (var i = 0; i < from.Length; i++)
            {
                var next = (i + 1) % from.Length;
                Quad(from[i], from[next], to[next], to[i], outward);
            }
        }

        /// <summary>Another mesh's triangles, moved by <paramref name="transform"/> and painted <paramref name="color"/>.</summary>
        public void Append(Mesh mesh, Matrix4x4 transform, Color color)
        {
            var start = _positions.Count;
            PadColors(start);
            for (var i = 0; i < mesh.VertexCount; i++)
            {
                _positions.Add(Vector3.Transform(mesh.Positions[i], transform));
                _normals.Add(Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], transform)));
                _colors.Add(color);
            }

            foreach (var index in mesh.Indices)
            {
                _indices.Add(start + index);
            }
        }

        public Mesh Build(string name)
        {
            if (_colors.Count > 0)
            {
                PadColors(_positions.Count);
            }

            return new Mesh(name, _positions.ToArray(), _normals.ToArray(), _indices.ToArray(), _colors.ToArray());
        }

        private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Func<Vector3, Vector3> outward)
        {
            var normal = Vector3.Cross(b - a, c - a) + Vector3.Cross(c - a, d - a);
            if (normal.LengthSquared() < 1e-12f)
            {
                return;
            }

            var flip = Vector3.Dot(normal, outward((a + b + c + d) * 0.25f)) < 0f;
            normal = Vector3.Normalize(flip ? -normal : normal);
            var start = _positions.Count;
            _positions.Add(a);
            _positions.Add(b);
            _positions.Add(c);
            _positions.Add(d);
            for (var i = 0; i < 4; i++)
            {
                _normals.Add(normal);
            }

            ReadOnlySpan<int> order = flip ? [0, 2, 1, 0, 3, 2] : [0, 1, 2, 0, 2, 3];
            foreach (var o in order)
            {
                _indices.Add(start + o);
            }
        }

        /// <summary>White for the vertices up to <paramref name="count"/> that have no colour yet.</summary>
        private void PadColors(int count)
        {
            while (_colors.Count < count)
            {
                _colors.Add(Color.White);
            }
        }
    }
}
