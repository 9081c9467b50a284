using System.Numerics;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;

namespace GemFuse.Engine.Rendering;

/// <summary>
/// Where on screen a frame differs from the frame drawn before it, so that a window which still holds that picture
/// can draw the changed part alone. The pieces of a <see cref="FrameFingerprint"/> are compared one by one with those
/// of the frame taken last: a piece whose digest changed damages where it stood and where it stands now (a mesh with
/// its shadow and the outlines around it, an outline with its meshes, an element with all its text may cover). A
/// change to the scene outside the pieces (the screen, cameras, light, shadow plane, the canvases, the world-space
/// canvases' elements), pieces that came, went or changed places in the drawing order, and a changed piece that cannot
/// be placed (a mesh reaching behind the camera) damage the whole screen. A change wholly under an opaque element drawn
/// after it (the home screen over the board) damages nothing. The damage is a few rectangles, so that two
/// changes far apart (a pulsing button under a pulsing board) do not damage all that lies between them. Each piece's
/// place is kept, so that the renderer can leave out what lies wholly outside a rectangle. Reads the scene only and
/// allocates nothing once its lists have grown; one per window, on its thread.
/// </summary>
public sealed class FrameDamage
{
    /// <summary>The most rectangles the damage is kept in; past it the two that grow least together are joined.</summary>
    public const int MaxAreas = 8;

    /// <summary>Pixels added around every place, for rounding and for the filtering of letters and edges.</summary>
    private const int Margin = 2;

    /// <summary>How far a light may graze the shadow plane and still throw shadows on it; the backend's rule.</summary>
    private const float GrazingLight = -0.05f;

    private readonly Dictionary<Component, int> _index = new(1024, ReferenceEqualityComparer.Instance);
    private readonly List<Camera> _cameras = new(4);
    private readonly Vector3[] _corners = new Vector3[8];
    private readonly List<PixelRect> _areas = new(MaxAreas + 1);

    // The opaque images of the frame taken, by their place in the drawing order, with the whole pixels they cover.
    private readonly List<(int Index, PixelRect Covered)> _covers = new(64);
    private Vector3[] _points = new Vector3[512];
    private List<Placed> _taken = new(1024);
    private List<Placed> _scratch = new(1024);
    private ulong _takenScene = FrameFingerprint.Moving;
    private PixelRect _screen;
    private Light? _light;
    private ShadowPlane? _plane;
    private bool _shadows;

    /// <summary>The damage of the frame taken last, inside the screen and apart from each other as far as they go:
    /// none when nothing shown changed, the screen when it is <see cref="Whole"/>.</summary>
    public IReadOnlyList<PixelRect> Areas => _areas;

    /// <summary>For an image in a rectangle (pixels, y up) whose picture the backend draws as a plate that paints
    /// all of a rectangle but for round corners: that rectangle and the corners' radius in pixels; none for other
    /// pictures. Without it only plain rectangles hide what lies under them.</summary>
    public Func<Image, UiRect, (UiRect Plate, float Corner)?>? PlateOf { get; init; }

    /// <summary>The frame taken last must be drawn whole.</summary>
    public bool Whole { get; private set; } = true;

    /// <summary>Takes the frame <paramref name="fingerprint"/> last computed for <paramref name="host"/> as the one now
    /// drawn, and finds where it differs from the one taken before (<see cref="Areas"/>, <see cref="Whole"/>).</summary>
    public void Take(GameHost host, FrameFingerprint fingerprint)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(fingerprint);
        _screen = new PixelRect(0, 0, host.Screen.Width, host.Screen.Height);
        _cameras.Clear();
        _light = null;
        _plane = null;
        _shadows = host.Quality.ShadowsEnabled;
        host.Scenes.Lifecycle.ForEachActive(this, static (component, damage) => damage.Note(component));

        var pieces = fingerprint.Pieces;
        var next = _scratch;
        next.Clear();
        _index.Clear();
        _covers.Clear();
        for (var i = 0; i < pieces.Count; i++)
        {
            next.Add(Place(pieces[i], exact: false));
            _index[pieces[i].Source] = i;
            if (pieces[i].Source is Image image)
            {
                AddCovers(i, image);
            }
        }

        var previous = _taken;
        var whole = fingerprint.SceneDigest == FrameFingerprint.Moving || fingerprint.SceneDigest != _takenScene || previous.Count != next.Count;
        _areas.Clear();
        for (var i = 0; i < next.Count && !whole; i++)
        {
            var was = previous[i];
            var now = next[i];
            if (!ReferenceEquals(was.Source, now.Source))
            {
                whole = true;
            }
            else if (was.Digest != now.Digest)
            {
                // A mesh that changes is placed by its vertices, not its bounds: it keeps changing, as a rule.
                now = Place(pieces[i], exact: true);
                next[i] = now;
                whole = was.Unplaced || now.Unplaced;
                Add(i, was.Place.Union(now.Place));
                Add(i, was.Shadow.Union(now.Shadow));
            }
        }

        _taken = next;
        _scratch = previous;
        _takenScene = fingerprint.SceneDigest;
        Whole = whole;
        if (whole)
        {
            _areas.Clear();
            _areas.Add(_screen);
        }
    }

    /// <summary>Whether what <paramref name="source"/> draws may show in <paramref name="area"/>: false only for a
    /// piece of the frame taken last whose part inside it lies wholly under an opaque rectangle drawn after it, or
    /// that has no part inside it.</summary>
    public bool Touches(Component source, PixelRect area) =>
        !_index.TryGetValue(source, out var i) || _taken[i].Unplaced || Shows(i, _taken[i].Place, area);

    /// <summary>Whether opaque rectangles of the screen's interface, drawn over the whole scene, hide all of
    /// <paramref name="area"/> in the frame taken last.</summary>
    public bool Hides(PixelRect area) => IsHidden(-1, area);

    /// <summary>Whether the shadow <paramref name="caster"/> throws may show in <paramref name="area"/>.</summary>
    public bool ShadowTouches(MeshRenderer caster, PixelRect area) =>
        !_index.TryGetValue(caster, out var i) || _taken[i].Unplaced || Shows(i, _taken[i].Shadow, area);

    /// <summary>Adds the damage of the piece drawn <paramref name="index"/>th, unless an opaque rectangle drawn after
    /// it hides all of it.</summary>
    private void Add(int index, PixelRect damage)
    {
        if (!IsHidden(index, damage))
        {
            Add(damage);
        }
    }

    /// <summary>Whether the <paramref name="index"/>th piece, drawing in <paramref name="place"/>, shows anywhere in
    /// <paramref name="area"/>.</summary>
    private bool Shows(int index, PixelRect place, PixelRect area)
    {
        var seen = place.Intersect(area);
        return !seen.IsEmpty && !IsHidden(index, seen);
    }

    /// <summary>Whether an opaque rectangle drawn after the <paramref name="index"/>th piece hides all of
    /// <paramref name="pixels"/>.</summary>
    private bool IsHidden(int index, PixelRect pixels)
    {
        for (var i = 0; i < _covers.Count; i++)
        {
            var (cover, covered) = _covers[i];
            if (cover > index && covered.Intersect(pixels) == pixels)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Notes the whole pixels a fully opaque image hides: all its filled rectangle when it has no picture; for
    /// a plate with round corners the two bands across it that the corners leave whole.</summary>
    private void AddCovers(int index, Image image)
    {
        if (image.GetDrawColor().A < 1f || (image.Sprite?.Tint is { A: < 1f }))
        {
            return;
        }

        var rect = UiLayout.GetScreenRect(image.Transform);
        if (!(rect.Width > 0f && rect.Height > 0f))
        {
            return;
        }

        if (image.Sprite is null)
        {
            AddCover(index, image.GetDrawRect(rect, 0f));
        }
        else if (PlateOf?.Invoke(image, rect) is ({ } plate, var corner))
        {
            AddCover(index, new UiRect(plate.X + corner, plate.Y, plate.Width - (2f * corner), plate.Height));
            AddCover(index, new UiRect(plate.X, plate.Y + corner, plate.Width, plate.Height - (2f * corner)));
        }
    }

    private void AddCover(int index, UiRect covered)
    {
        var x = (int)MathF.Ceiling(covered.X);
        var y = (int)MathF.Ceiling(covered.Y);
        var width = (int)MathF.Floor(covered.XMax) - x;
        var height = (int)MathF.Floor(covered.YMax) - y;
        if (width > 0 && height > 0)
        {
            _covers.Add((index, new PixelRect(x, y, width, height)));
        }
    }

    /// <summary>Adds a damaged rectangle, joined with those it lies close to: where drawing both together costs
    /// little more than drawing each.</summary>
    private void Add(PixelRect damage)
    {
        damage = damage.Intersect(_screen);
        if (damage.IsEmpty)
        {
            return;
        }

        for (var i = 0; i < _areas.Count; i++)
        {
            var joined = _areas[i].Union(damage);
            if (joined.Area * 10 <= (_areas[i].Area + damage.Area) * 11)
            {
                // Joined, it may now lie close to another: put it in again.
                _areas.RemoveAt(i);
                Add(joined);
                return;
            }
        }

        _areas.Add(damage);
        if (_areas.Count > MaxAreas)
        {
            JoinClosest();
        }
    }

    private void JoinClosest()
    {
        var (first, second, growth) = (0, 1, long.MaxValue);
        for (var i = 0; i < _areas.Count; i++)
        {
            for (var j = i + 1; j < _areas.Count; j++)
            {
                var grows = _areas[i].Union(_areas[j]).Area - _areas[i].Area - _areas[j].Area;
                if (grows < growth)
                {
                    (first, second, growth) = (i, j, grows);
                }
            }
        }

        var joined = _areas[first].Union(_areas[second]);
        _areas.RemoveAt(second);
        _areas.RemoveAt(first);
        Add(joined);
    }

    private void Note(Component component)
    {
        switch (component)
        {
            case Camera camera:
                _cameras.Add(camera);
                break;
            case Light light:
                _light ??= light;
                break;
            case ShadowPlane plane:
                _plane ??= plane;
                break;
        }
    }

    /// <summary>Where the piece draws; a mesh by the corners of its bounds, or <paramref name="exact"/>ly by its
    /// vertices.</summary>
    private Placed Place(FramePiece piece, bool exact)
    {
        var placed = new Placed(piece.Source, piece.Digest);
        switch (piece.Source)
        {
            case MeshRenderer renderer:
                PlaceMesh(renderer, exact, ref placed);
                break;
            case Outline outline when outline.IsDrawn:
                PlaceOutline(outline.Transform, outline.Reach, exact, ref placed);
                break;
            case Graphic graphic when graphic.GetDrawColor().A <= 0f:
                // Wholly see-through (a screen covered by another): it draws nothing.
                break;
            case TextLabel label:
                placed.Place = Pixels(TextBounds.Of(label, UiLayout.GetScreenRect(label.Transform), UiLayout.GetScreenScale(label.Transform).Y));
                break;
            case Graphic graphic:
                placed.Place = Pixels(UiLayout.GetScreenRect(graphic.Transform));
                break;
        }

        return placed;
    }

    private void PlaceMesh(MeshRenderer renderer, bool exact, ref Placed placed)
    {
        if (renderer.Mesh is not { TriangleCount: > 0 } mesh || !Material.Exists(renderer.Material) || renderer.Material!.Color.A * renderer.Tint.A <= 0f)
        {
            // Nothing to draw, or wholly see-through.
            return;
        }

        // The outlines around the mesh grow it by their reach.
        var reach = 0f;
        for (var node = renderer.Transform; node is not null; node = node.Parent)
        {
            if (node.GameObject.GetComponent<Outline>() is { IsActiveAndEnabled: true, IsDrawn: true } outline)
            {
                reach = MathF.Max(reach, outline.Reach);
            }
        }

        var points = Points(mesh, renderer.Transform, reach, exact);
        placed.Place = Project(points, ref placed.Unplaced);
        if (!renderer.CastShadows || !_shadows || _plane is null)
        {
            return;
        }

        if (_light is not { } light || light.Direction.LengthSquared() < 1e-8f)
        {
            // Without a light of the scene's own the backend's default one throws the shadows: not known here.
            placed.Unplaced = true;
            placed.Shadow = _screen;
            return;
        }

        placed.Shadow = Flatten(points, light) ? Project(points, ref placed.Unplaced) : PixelRect.Empty;
    }

    private void PlaceOutline(Transform node, float reach, bool exact, ref Placed placed)
    {
        if (node.GameObject.GetComponent<MeshRenderer>() is { Enabled: true, Mesh: { TriangleCount: > 0 } mesh })
        {
            placed.Place = placed.Place.Union(Project(Points(mesh, node, reach, exact), ref placed.Unplaced));
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (child.GameObject.ActiveSelf)
            {
                PlaceOutline(child, reach, exact, ref placed);
            }
        }
    }

    /// <summary>The mesh in the world, grown by <paramref name="reach"/> world units as an outline grows it: the
    /// corners of its bounds, or <paramref name="exact"/>ly its vertices.</summary>
    private Span<Vector3> Points(Mesh mesh, Transform node, float reach, bool exact)
    {
        var grow = reach > 0f ? Outline.HullWidth(node, reach) : 0f;
        var toWorld = node.LocalToWorldMatrix;
        if (!exact)
        {
            // A vertex grows by at most its growth along each axis.
            var min = mesh.BoundsMin - new Vector3(grow);
            var max = mesh.BoundsMax + new Vector3(grow);
            for (var i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
                _corners[i] = Vector3.Transform(corner, toWorld);
            }

            return _corners;
        }

        var positions = mesh.Positions;
        if (_points.Length < positions.Length)
        {
            _points = new Vector3[Math.Max(positions.Length, _points.Length * 2)];
        }

        for (var i = 0; i < positions.Length; i++)
        {
            _points[i] = Vector3.Transform(Outline.Grow(positions[i], grow), toWorld);
        }

        return _points.AsSpan(0, positions.Length);
    }

    /// <summary>Slides the points along the light onto the shadow plane, as the shadows are drawn; false when the
    /// plane gets no shadows.</summary>
    private bool Flatten(Span<Vector3> points, Light light)
    {
        var plane = _plane!;
        var normal = -plane.Transform.Forward;
        if (normal.LengthSquared() < 1e-8f)
        {
            return false;
        }

        normal = Vector3.Normalize(normal);
        var direction = Vector3.Normalize(light.Direction);
        var along = Vector3.Dot(normal, direction);
        if (along > GrazingLight)
        {
            return false;
        }

        var distance = Vector3.Dot(normal, plane.Transform.Position);
        for (var i = 0; i < points.Length; i++)
        {
            var p = points[i];
            points[i] = p + (direction * ((distance - Vector3.Dot(normal, p)) / along));
        }

        return true;
    }

    /// <summary>The pixels the points span on screen through every camera; marks the piece unplaced when a point lies
    /// behind a perspective camera or is no point at all.</summary>
    private PixelRect Project(ReadOnlySpan<Vector3> points, ref bool unplaced)
    {
        var result = PixelRect.Empty;
        for (var c = 0; c < _cameras.Count; c++)
        {
            var camera = _cameras[c];
            var min = new Vector2(float.PositiveInfinity);
            var max = new Vector2(float.NegativeInfinity);
            for (var i = 0; i < points.Length; i++)
            {
                var point = camera.WorldToScreenPoint(points[i]);
                if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || (!camera.Orthographic && point.Z < camera.NearClip))
                {
                    unplaced = true;
                    return _screen;
                }

                min = Vector2.Min(min, new Vector2(point.X, point.Y));
                max = Vector2.Max(max, new Vector2(point.X, point.Y));
            }

            result = result.Union(PixelRect.Around(min.X, min.Y, max.X, max.Y, Margin));
        }

        return result;
    }

    private static PixelRect Pixels(UiRect rect) =>
        rect.Width < 0f || rect.Height < 0f ? PixelRect.Empty : PixelRect.Around(rect.X, rect.Y, rect.XMax, rect.YMax, Margin);

    /// <summary>A piece with where it was drawn: its own pixels and its shadow's.</summary>
    private struct Placed(Component source, ulong digest)
    {
        public readonly Component Source = source;
        public readonly ulong Digest = digest;
        public PixelRect Place;
        public PixelRect Shadow;
        public bool Unplaced;
    }
}
