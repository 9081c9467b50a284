using System.Numerics;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Rendering;
using GemFuse.Engine.Scenes;
using EngineColor = GemFuse.Engine.Mathematics.Color;

namespace GemFuse.Engine.Raylib.Tests;

/// <summary>A window at its frame-rate cap keeps the picture on screen while nothing would change it, and draws every
/// frame in which something moves; uncapped, it draws every frame. (Which frames are drawn is checked without a window
/// in <see cref="UnchangedFramesTests"/>; these runs are short, as other test runs share the display.)</summary>
[Collection(WindowCollection.Name)]
public sealed class UnchangedFrameWindowTests
{
    private const int Frames = 40;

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
        eye.AddComponent(new Camera { Orthographic = true, OrthographicSize = 5f });
        new GameObject(host, "Light").AddComponent<Light>();
        var cube = new GameObject(host, "Cube");
        cube.AddComponent(new MeshRenderer { Mesh = Mesh.Cube, Material = new Material("cube", new EngineColor(1f, 0.2f, 0.2f)) });
        return cube;
    }

    private sealed class Spinner : Component
    {
        protected override void Update() => Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.05f);
    }
}
