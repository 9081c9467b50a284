using System.Numerics;
using GemFuse.Engine.Application;
using GemFuse.Engine.Audio;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Rendering;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;

namespace GemFuse.Engine.Raylib.Tests;

/// <summary>Runs small scenes in a real window. One window at a time: raylib keeps global state.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests : IDisposable
{
    private static readonly Mathematics.Color Background = new(0.1f, 0.6f, 0.3f);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gemfuse-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [DisplayFact]
    public void A_screenshot_shows_the_scene_the_right_way_round()
    {
        using var host = new GameHost(new GameHostOptions { Log = new GameLog(), RethrowExceptions = true });
        BuildScene(host);
        var meter = new GameObject(host, "Meter").AddComponent<AllocationMeter>();
        var path = Path.Combine(_folder, "shots", "scene.png");

        var exit = WindowThread.Run(() => RaylibWindow.Run(host, new RaylibWindowOptions { Frames = 50, ScreenshotPath = path }));

        Assert.Equal(0, exit);
        // Once everything is uploaded and laid out, a steady scene draws without allocating.
        Assert.Equal(0L, meter.Bytes);
        var picture = Picture.Load(path);
        // The framebuffer's pixels: the window's size, times the display's density.
        Assert.Equal(540 * picture.Height, 960 * picture.Width);
        var (middleX, middleY) = (picture.Width / 2f, picture.Height / 2f);
        Assert.True(picture.IsNear(10, (int)middleY, RaylibSpace.ToRaylib(Background), 2), $"Background is {picture[10, (int)middleY]}.");

        // The red box stands up and to the left, the blue sphere down and to the right, the white title at the top.
        var red = picture.Centroid(c => c.R > 120 && c.G < 60 && c.B < 60);
        var blue = picture.Centroid(c => c.B > 120 && c.R < 80 && c.G < 100);
        var white = picture.Centroid(c => c.R > 230 && c.G > 230 && c.B > 230);
        Assert.True(red is { } r && r.X < middleX && r.Y < middleY, $"Red centroid {red}.");
        Assert.True(blue is { } b && b.X > middleX && b.Y > middleY, $"Blue centroid {blue}.");
        Assert.True(white is { } w && w.Y < picture.Height * 0.16f, $"White centroid {white}.");

        // Lit, not flat: the box shows faces of different brightness.
        Assert.True(picture.Count(c => c.R > 200 && c.G < 60) > 0 && picture.Count(c => c.R is > 60 and < 160 && c.G < 40) > 0);

        // The text is drawn in the font that ships beside the program, whatever the system has.
        Assert.Contains(host.Log.Entries, e => e.Message == $"Text font: {Path.Combine(AppContext.BaseDirectory, "fonts", "Comfortaa-Regular.ttf")}");

        // A machine may lack a sound card or fonts; nothing else may go wrong.
        Assert.DoesNotContain(host.Log.Entries, e => e.Level != LogLevel.Info &&
            !e.Message.Contains("audio device", StringComparison.Ordinal) && !e.Message.Contains("TrueType font", StringComparison.Ordinal));
        Assert.Null(host.Renderer);
        Assert.False(host.Audio.QueueEvents);
    }

    [DisplayFact]
    public void Raylibs_own_warnings_go_to_the_games_log()
    {
        using var host = new GameHost(new GameHostOptions { Log = new GameLog(), RethrowExceptions = true });
        Directory.CreateDirectory(_folder);
        var icon = Path.Combine(_folder, "broken.png");
        File.WriteAllText(icon, "not a picture");

        var exit = WindowThread.Run(() => RaylibWindow.Run(host, new RaylibWindowOptions { Frames = 2, IconPath = icon }));

        Assert.Equal(0, exit);
        // In the log file only: the player's console gets the game's own lines.
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Info && e.Message == "raylib warning: IMAGE: Failed to load image data");
    }

    [DisplayFact]
    public void Quitting_pauses_the_game_once_and_ends_the_loop()
    {
        using var host = new GameHost(new GameHostOptions { Log = new GameLog(), RethrowExceptions = true });
        var probe = new GameObject(host, "Probe").AddComponent<QuitProbe>();
        var speaker = probe.GameObject.AddComponent<AudioSource>();
        probe.Speaker = speaker;

        var exit = WindowThread.Run(() => RaylibWindow.Run(host, new RaylibWindowOptions { Title = "GemFuse quit test" }));

        Assert.Equal(0, exit);
        Assert.Equal(4, probe.Updates);
        Assert.Equal([true], probe.Pauses);
        Assert.Equal(0, host.Audio.PendingEvents.Length);
        var warnings = host.Log.Entries.Count(e => e.Level == LogLevel.Warning);
        Assert.InRange(warnings, 0, 1);
    }

    [DisplayFact]
    public void A_window_asked_larger_than_its_screen_is_fitted_to_it_and_the_game_is_told_the_size_it_has()
    {
        using var host = new GameHost(new GameHostOptions { Log = new GameLog(), RethrowExceptions = true });
        var probe = new GameObject(host, "Probe").AddComponent<ScreenProbe>();

        var exit = WindowThread.Run(() => RaylibWindow.Run(host, new RaylibWindowOptions { Width = 8000, Height = 900, Frames = 20 }));

        Assert.Equal(0, exit);
        Assert.Contains(host.Log.Entries, e => e.Message.StartsWith("Window fitted to its screen: ", StringComparison.Ordinal));
        Assert.InRange(probe.Width, 200, 7999);
        Assert.Equal(host.Screen.Width, probe.Width);
    }

    [Theory]
    [InlineData(0, 960, null, null)]
    [InlineData(540, 960, -1, null)]
    [InlineData(540, 960, null, "shot.png")]
    [InlineData(540, 960, 3, "shot.jpg")]
    [InlineData(540, 960, 3, " ")]
    public void Options_out_of_range_are_refused_before_a_window_opens(int width, int height, int? frames, string? screenshot)
    {
        using var host = new GameHost();
        var options = new RaylibWindowOptions { Width = width, Height = height, Frames = frames, ScreenshotPath = screenshot };

        var error = Assert.Throws<ArgumentException>(() => RaylibWindow.Run(host, options));
        Assert.False(string.IsNullOrWhiteSpace(error.Message));
    }

    private static void BuildScene(GameHost host)
    {
        var eye = new GameObject(host, "Main Camera") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new Vector3(0f, 0f, -10f);
        eye.AddComponent<Camera>().BackgroundColor = Background;

        var sun = new GameObject(host, "Light");
        sun.Transform.EulerAnglesDegrees = new Vector3(50f, -30f, 0f);
        sun.AddComponent<Light>();

        AddShape(host, "Box", Mesh.Cube, new Vector3(-1.5f, 1.5f, 0f), 1.4f, new Mathematics.Color(1f, 0f, 0f), new Vector3(20f, 30f, 0f));
        AddShape(host, "Ball", Mesh.Sphere(16), new Vector3(1.5f, -1.5f, 0f), 1.6f, new Mathematics.Color(0.1f, 0.2f, 1f), Vector3.Zero);

        var canvas = new GameObject(host, "Canvas");
        canvas.AddComponent<Canvas>();
        var title = new GameObject(host, "Title");
        title.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var rect = title.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(0f, 200f);
        rect.AnchoredPosition = new Vector2(0f, -40f);
        var label = title.AddComponent<TextLabel>();
        label.Text = "GemFuse";
        label.FontSize = 120f;
        label.Color = Mathematics.Color.White;
    }

    private static void AddShape(GameHost host, string name, Mesh mesh, Vector3 position, float size, Mathematics.Color color, Vector3 euler)
    {
        var shape = new GameObject(host, name);
        shape.Transform.Position = position;
        shape.Transform.LocalScale = new Vector3(size);
        shape.Transform.EulerAnglesDegrees = euler;
        var renderer = shape.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(name, color);
    }

    /// <summary>
    /// Measures what ten frames allocate on the main thread, from the 8th on, four times, and keeps the least:
    /// the runtime allocates now and then on its own, a drawing that allocates does so every time.
    /// </summary>
    private sealed class AllocationMeter : Component
    {
        private long _start;

        public long Bytes { get; private set; } = -1;

        protected override void Update()
        {
            var frame = Host.Time.FrameCount;
            if (frame < 8 || frame > 48 || frame % 10 != 8)
            {
                return;
            }

            var now = GC.GetAllocatedBytesForCurrentThread();
            if (frame > 8)
            {
                var spent = now - _start;
                Bytes = Bytes < 0 ? spent : Math.Min(Bytes, spent);
            }

            _start = now;
        }
    }

    /// <summary>Asks to quit on its fourth frame, playing a short clip on the way, and notes the pause notices.</summary>
    private sealed class QuitProbe : Component, IApplicationPauseHandler
    {
        public AudioSource? Speaker { get; set; }

        public int Updates { get; private set; }

        public List<bool> Pauses { get; } = [];

        public void OnApplicationPause(bool paused) => Pauses.Add(paused);

        protected override void Update()
        {
            Updates++;
            if (Updates == 2)
            {
                Speaker!.PlayOneShot(new AudioClip("Blip", new float[4410], 44100));
            }

            if (Updates == 4)
            {
                Host.Application.Quit();
            }
        }
    }

    /// <summary>The window's size as the game sees it in the last frame.</summary>
    private sealed class ScreenProbe : Component
    {
        public int Width { get; private set; }

        protected override void Update() => Width = Host.Screen.Width;
    }
}
