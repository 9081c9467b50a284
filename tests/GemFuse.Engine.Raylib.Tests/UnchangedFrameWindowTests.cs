using System.Numerics;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Rendering;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using EngineColor = GemFuse.Engine.Mathematics.Color;

namespace GemFuse.Engine.Raylib.Tests;

/// <summary>A window at its frame-rate cap keeps the picture on screen while nothing would change it, and draws every
/// frame in which something moves, only where it changes while the back buffer keeps its picture; uncapped, it draws
/// every frame whole. (Which frames are drawn is checked without a window in <see cref="UnchangedFramesTests"/>; these
/// runs are short, as other test runs share the display.)</summary>
[Collection(WindowCollection.Name)]
public sealed class UnchangedFrameWindowTests : IDisposable
{
    private const int Frames = 40;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gemfuse-unchanged-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [DisplayFact]
    public void A_picture_drawn_in_parts_over_the_kept_one_is_the_picture_drawn_whole()
    {
        using var host = new GameHost(new GameHostOptions { Log = new GameLog(), RethrowExceptions = true });
        var cube = BuildScene(host);
        host.Quality.ShadowsEnabled = true;
        host.Scenes.FindObjectOfType<Light>()!.Transform.EulerAnglesDegrees = new Vector3(40f, 30f, 0f);
        var plane = new GameObject(host, "Shadows");
        plane.Transform.Position = new Vector3(0f, 0f, 0.9f);
        plane.AddComponent(new ShadowPlane { Color = new EngineColor(0f, 0f, 0f, 0.45f) });
        var wall = new GameObject(host, "Wall");
        wall.Transform.Position = new Vector3(0f, 0f, 1f);
        wall.Transform.LocalScale = new Vector3(12f, 12f, 1f);
        wall.AddComponent(new MeshRenderer { Mesh = Mesh.Quad, Material = new Material("wall", new EngineColor(0.8f, 0.8f, 0.85f)), CastShadows = false });
        cube.AddComponent<Outline>().FrontColor = new EngineColor(0.1f, 0.1f, 0.1f);
        var still = new GameObject(host, "Still cube");
        still.Transform.Position = new Vector3(1.5f, -2f, 0f);
        still.AddComponent(new MeshRenderer { Mesh = Mesh.Cube, Material = new Material("still", new EngineColor(0.2f, 0.3f, 1f)) });
        var canvas = new GameObject(host, "Canvas");
        canvas.AddComponent<Canvas>();
        var badge = new GameObject(host, "Badge");
        badge.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        badge.AddComponent(new RectTransform { AnchoredPosition = new Vector2(0f, -600f), SizeDelta = new Vector2(300f, 120f) });
        badge.AddComponent(new Image { Sprite = new Sprite("panel"), Color = new EngineColor(0.2f, 0.7f, 0.3f) });
        badge.AddComponent(new TextLabel { Text = "Play", FontSize = 60f });

        // Both pulse for a while, each frame a little, then stand: the last frames keep the picture drawn in part.
        var pulse = new GameObject(host, "Pulse").AddComponent(new Pulse { Cube = cube.Transform, Badge = badge.Transform, Until = Frames - 12 });
        Directory.CreateDirectory(_folder);
        var kept = Path.Combine(_folder, "kept.png");
        pulse.CaptureAt = Frames;
        pulse.CapturePath = kept;
        var whole = Path.Combine(_folder, "whole.png");
        var statistics = new RenderStatistics { WarmUpFrames = 0 };

        var exit = RaylibWindow.Run(host, new RaylibWindowOptions { Frames = Frames, ScreenshotPath = whole, Statistics = statistics });

        Assert.Equal(0, exit);
        Assert.True(statistics.PartialFrames > 10, $"{statistics.PartialFrames} of {statistics.Frames} frames drawn in part");
        var a = Picture.Load(kept);
        var b = Picture.Load(whole);
        var differ = 0;
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                // The bottom-left pixel carries the kept picture's mark in its lowest bits.
                differ += a.IsNear(x, y, b[x, y], x == 0 && y == a.Height - 1 ? 3 : 0) ? 0 : 1;
            }
        }

        Assert.Equal(0, differ);
    }

    [DisplayTheory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    public void Only_frames_that_would_look_different_are_drawn_at_the_cap(bool spinning, bool uncapped)
    {
        using var host = new GameHost(new GameHostOptions { Log = new GameLog(), RethrowExceptions = true });
        var cube = BuildScene(host);
        if (spinning)
        {
            cube.AddComponent<Spinner>();
        }

        var statistics = new RenderStatistics { WarmUpFrames = 0 };
        var exit = RaylibWindow.Run(host, new RaylibWindowOptions { Frames = Frames, Statistics = statistics, Uncapped = uncapped });

        Assert.Equal(0, exit);
        Assert.Equal(Frames, statistics.Frames + statistics.SkippedFrames);
        if (spinning || uncapped)
        {
            Assert.Equal(0, statistics.SkippedFrames);
        }
        else
        {
            // The first frame, and one each time focus comes or goes (other tests open windows on the same display);
            // most frames are kept.
            Assert.InRange(statistics.Frames, 1, Frames / 3);
        }

        // Game time ran at the cap's pace whether or not frames were drawn.
        if (!uncapped)
        {
            Assert.InRange(host.Time.Elapsed, (Frames - 10) / 60.0, (Frames + 20) / 60.0);
        }
    }

    private static GameObject BuildScene(GameHost host)
    {
        var eye = new GameObject(host, "Main Camera") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new Vector3(0f, 0f, -10f);
        eye.AddComponent(new Camera { FieldOfView = 50f });
        new GameObject(host, "Light").AddComponent<Light>();
        var cube = new GameObject(host, "Cube");
        cube.AddComponent(new MeshRenderer { Mesh = Mesh.Cube, Material = new Material("cube", new EngineColor(1f, 0.2f, 0.2f)) });
        return cube;
    }

    private sealed class Spinner : Component
    {
        protected override void Update() => Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.05f);
    }

    /// <summary>Scales a cube and an element a little more each frame until <see cref="Until"/>, then lets them stand;
    /// at frame <see cref="CaptureAt"/> it saves what the back buffer holds before the frame is drawn: the picture
    /// kept from the frames before.</summary>
    private sealed unsafe class Pulse : Component
    {
        private int _frame;

        public Transform? Cube { get; init; }

        public Transform? Badge { get; init; }

        public int Until { get; init; }

        public int CaptureAt { get; set; }

        public string? CapturePath { get; set; }

        protected override void Update()
        {
            _frame++;
            if (_frame <= Until)
            {
                var scale = 1f + (0.01f * _frame);
                Cube!.LocalScale = new Vector3(scale);
                Badge!.LocalScale = new Vector3(2f - scale);
            }

            if (_frame == CaptureAt)
            {
                var image = Raylib_cs.Raylib.LoadImageFromScreen();
                Raylib_cs.Raylib.ExportImage(image, CapturePath!);
                Raylib_cs.Raylib.UnloadImage(image);
            }
        }
    }
}
