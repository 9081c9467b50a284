using System.Numerics;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Rendering;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using EngineColor = GemFuse.Engine.Mathematics.Color;
using RlColor = Raylib_cs.Color;

namespace GemFuse.Engine.Raylib.Tests;

/// <summary>What the renderer adds to plain lit meshes, checked in screenshots of a real window: shadows on a shadow
/// plane (only while the quality settings have them, only inside the plane's bounds), tints, world-space panels and
/// sprites drawn as meshes.</summary>
[Collection(WindowCollection.Name)]
public sealed class RenderingWindowTests : IDisposable
{
    // An orthographic camera of half-height 5 in the default 540 x 960 window: world x from -2.8125 to 2.8125.
    private const float HalfWidth = 5f * 540f / 960f;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gemfuse-rendering-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [DisplayFact]
    public void Shadows_fall_on_the_plane_inside_its_bounds_only_while_they_are_on()
    {
        var (lit, _) = Shoot("shadows-on", shadows: true);
        var (unlit, _) = Shoot("shadows-off", shadows: false);

        // Down and to the right of the red cube, on the plane: in its shadow.
        var under = Region(lit, new Vector2(-0.95f, 0.45f), 0.25f);
        var bare = Region(unlit, new Vector2(-0.95f, 0.45f), 0.25f);
        Assert.True(under < bare - 40f, $"Shadowed plane {under:0}, bare plane {bare:0}.");

        // The blue cube's shadow would fall right of the plane's bounds, where none is drawn.
        var outside = Region(lit, new Vector2(2.05f, 0.45f), 0.2f);
        var outsideBare = Region(unlit, new Vector2(2.05f, 0.45f), 0.2f);
        Assert.True(MathF.Abs(outside - outsideBare) < 4f, $"Outside the bounds: {outside:0} with shadows, {outsideBare:0} without.");
    }

    [DisplayFact]
    public void Tints_world_panels_and_mesh_pictures_are_drawn_and_a_steady_scene_allocates_nothing()
    {
        var (picture, statistics) = Shoot("features", shadows: true);

        // The white cube tinted blue stands up and to the right.
        var blue = picture.Centroid(c => c.B > 120 && c.R < 60 && c.G < 60);
        Assert.True(blue is { } b && b.X > picture.Width * 0.6f && b.Y < picture.Height * 0.45f, $"Blue centroid {blue}.");

        // The world-space panel: a green plate below the middle, where the camera sees its world position.
        var green = picture.Centroid(c => c.G > 170 && c.R < 80 && c.B < 80);
        var expected = ToPixel(picture, new Vector2(0f, -2.5f));
        Assert.True(green is { } g && Vector2.Distance(g, expected) < picture.Width * 0.04f, $"Green centroid {green}, expected {expected}.");

        // The sprite registered as a mesh is a lit ball, not a flat square: its yellow varies in brightness and
        // leaves the square's corners empty.
        var scale = picture.Width / 540f;
        var ball = picture.Region((int)(20 * scale), (int)(20 * scale), (int)(120 * scale), (int)(120 * scale)).Where(IsYellow).ToList();
        Assert.True(ball.Count > 2000 * scale * scale, $"{ball.Count} yellow pixels.");
        Assert.True(ball.Max(c => c.R) - ball.Min(c => c.R) > 40, "The ball is flat.");
        Assert.False(IsYellow(picture[(int)(22 * scale), (int)(22 * scale)]), "The corner is filled.");

        // A sprite with no picture is its image's rectangle in the image's colour.
        var square = picture.Region((int)(430 * scale), (int)(30 * scale), (int)(510 * scale), (int)(110 * scale));
        Assert.All(square, c => Assert.True(c.R > 230 && c.G < 30 && c.B > 230, $"{c} is not magenta."));

        Assert.Equal(0L, statistics.DrawAllocatedBytes);
        // Three meshes, one batch of shadows, the world panel's shapes, the ball picture and the screen's shapes.
        Assert.Equal(7, statistics.DrawCalls);
        Assert.True(statistics.Vertices >= Mesh.Quad.VertexCount + (2 * Mesh.Cube.VertexCount) + Mesh.Sphere(16).VertexCount, $"{statistics.Vertices} vertices.");
    }

    private static bool IsYellow(RlColor c) => c.R > 90 && c.G > 70 && c.B < 60 && c.R >= c.G;

    private static Vector2 ToPixel(Picture picture, Vector2 world) => new(
        ((world.X / HalfWidth) + 1f) * 0.5f * picture.Width,
        (1f - (world.Y / 5f)) * 0.5f * picture.Height);

    /// <summary>The mean brightness of the square of half-side <paramref name="half"/> world units around a point.</summary>
    private static float Region(Picture picture, Vector2 world, float half)
    {
        var min = ToPixel(picture, world + new Vector2(-half, half));
        var max = ToPixel(picture, world + new Vector2(half, -half));
        var pixels = picture.Region((int)min.X, (int)min.Y, (int)max.X, (int)max.Y);
        return (float)pixels.Average(c => (c.R + c.G + c.B) / 3.0);
    }

    private (Picture Picture, RenderStatistics Statistics) Shoot(string name, bool shadows)
    {
        using var host = new GameHost(new GameHostOptions { Log = new GameLog(), RethrowExceptions = true });
        host.Quality.ShadowsEnabled = shadows;
        BuildScene(host);
        var path = Path.Combine(_folder, name + ".png");
        var statistics = new RenderStatistics { WarmUpFrames = 20 };

        var exit = RaylibWindow.Run(host, new RaylibWindowOptions { Frames = 32, ScreenshotPath = path, Statistics = statistics });

        Assert.Equal(0, exit);
        return (Picture.Load(path), statistics);
    }

    private static void BuildScene(GameHost host)
    {
        var eye = new GameObject(host, "Main Camera") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = eye.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = new EngineColor(0.1f, 0.1f, 0.12f);

        var sun = new GameObject(host, "Light");
        sun.Transform.EulerAnglesDegrees = new Vector3(40f, 30f, 0f);
        sun.AddComponent<Light>();

        // A white wall behind everything; its left part takes shadows.
        var wall = Add(host, "Wall", Mesh.Quad, new Vector3(0f, 0f, 1f), new Vector3(12f, 12f, 1f), EngineColor.White);
        wall.CastShadows = false;
        var plane = new GameObject(host, "Shadows");
        plane.Transform.Position = new Vector3(-1f, 0f, 0.99f);
        plane.AddComponent(new ShadowPlane { Size = new Vector2(4f, 8f), Color = new EngineColor(0f, 0f, 0f, 0.45f) });

        Add(host, "Red", Mesh.Cube, new Vector3(-1.5f, 1.5f, 0f), Vector3.One, new EngineColor(1f, 0f, 0f));
        var blue = Add(host, "Blue", Mesh.Cube, new Vector3(1.5f, 1.5f, 0f), Vector3.One, EngineColor.White);
        blue.Tint = new EngineColor(0f, 0f, 1f);

        // A green panel in the scene, in front of the wall.
        var panel = new GameObject(host, "Panel");
        panel.Transform.Position = new Vector3(0f, -2.5f, -0.5f);
        panel.Transform.LocalScale = new Vector3(0.01f);
        panel.AddComponent(new RectTransform { SizeDelta = new Vector2(200f, 80f) });
        panel.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace });
        panel.AddComponent(new Image { Color = new EngineColor(0f, 1f, 0f) });

        SpriteMesh.Register("test-ball", Mesh.Sphere(16), new EngineColor(1f, 0.85f, 0.1f), Quaternion.Identity);
        var canvas = new GameObject(host, "Canvas");
        canvas.AddComponent<Canvas>();
        AddImage(host, canvas, new Vector2(0f, 1f), new Vector2(40f, -40f), new Image { Sprite = new Sprite("test-ball") });
        AddImage(host, canvas, new Vector2(1f, 1f), new Vector2(-40f, -40f), new Image { Sprite = new Sprite("no-such-picture"), Color = new EngineColor(1f, 0f, 1f) });
    }

    private static MeshRenderer Add(GameHost host, string name, Mesh mesh, Vector3 position, Vector3 scale, EngineColor color)
    {
        var obj = new GameObject(host, name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(name, color);
        return renderer;
    }

    /// <summary>A 200 x 200 image (100 x 100 pixels in the default window) with its corner at <paramref name="offset"/>
    /// from the anchor <paramref name="corner"/>.</summary>
    private static void AddImage(GameHost host, GameObject canvas, Vector2 corner, Vector2 offset, Image image)
    {
        var obj = new GameObject(host, "Image");
        obj.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        obj.AddComponent(new RectTransform { AnchorMin = corner, AnchorMax = corner, Pivot = corner, AnchoredPosition = offset, SizeDelta = new Vector2(200f, 200f) });
        obj.AddComponent(image);
    }
}
