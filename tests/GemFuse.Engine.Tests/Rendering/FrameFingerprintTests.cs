/*
 * Checks the digest that FrameFingerprint computes from a host: equal while nothing visible
 * changes, different after a visible change, and Moving while something is in motion or input
 * arrives. The tests build a StillScene, take a digest, disturb the scene, step the host and take
 * a second digest. The theory passes its change names as plain strings, and StillScene.Apply turns
 * a name into one mutation. StillScene owns the host, so disposing the scene ends it.
 */
using System.Numerics;
using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Rendering;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Tests.UI;
using GemFuse.Engine.UI;

namespace GemFuse.Engine.Tests.Rendering;

public sealed class FrameFingerprintTests
{
    /// <summary>
    /// These strings are keys into the switch in StillScene.Apply and double as test case names. A
    /// name added here needs a case of the same spelling there, or the test ends in
    /// ArgumentOutOfRangeException.
    /// </summary>
    public static TheoryData<string> Changes() =>
    [
        "move a mesh", "tint a mesh", "recolour a material", "switch a mesh off", "turn the camera", "widen an outline",
        "change a label's text", "fade an image", "fill an image", "move an element", "resize the screen", "move the pointer",
    ];

    [Fact]
    public void A_scene_left_alone_gives_the_same_digest_frame_after_frame_without_allocating()
    {
        using var scene = new StillScene();
        var fingerprint = new FrameFingerprint();
        var first = fingerprint.Compute(scene.Host);
        // Thirty idle frames advance the host's time, so a digest that took in the clock or a
        // frame counter would differ below.
        scene.Host.RunFrames(30);

        // Without this check two Moving results would also compare as equal, and the test would
        // pass without a real digest.
        Assert.NotEqual(FrameFingerprint.Moving, first);
        Assert.Equal(first, fingerprint.Compute(scene.Host));
        Assert.Equal(0, AllocationProbe.SteadyStateBytes(() => fingerprint.Compute(scene.Host)));
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Whatever_the_frame_would_show_differently_changes_the_digest(string change)
    {
        using var scene = new StillScene();
        var fingerprint = new FrameFingerprint();
        var before = fingerprint.Compute(scene.Host);

        scene.Apply(change);
        // Apply only sets state. The step runs a frame, so that values the engine works out per
        // frame have caught up before the second digest.
        scene.Host.Step(TestHost.Frame);

        Assert.NotEqual(before, fingerprint.Compute(scene.Host));
    }

    [Fact]
    public void A_burst_playing_a_press_or_a_key_makes_a_frame_that_matches_none()
    {
        using var scene = new StillScene();
        var fingerprint = new FrameFingerprint();
        var burst = scene.Gem.AddComponent(new ParticleEffect());
        // The burst starts after the scene has settled, so the particles are what turns the result
        // into Moving.
        burst.Play();
        scene.Host.Step(TestHost.Frame);
        Assert.Equal(FrameFingerprint.Moving, fingerprint.Compute(scene.Host));

        // 300 frames are 5 seconds at the 60 frames per second of TestHost.Frame, enough for the
        // burst to end and the scene to count as still again.
        scene.Host.RunFrames(300);
        Assert.NotEqual(FrameFingerprint.Moving, fingerprint.Compute(scene.Host));

        scene.Host.Input.Press(Vector2.One);
        scene.Host.Step(TestHost.Frame);
        Assert.Equal(FrameFingerprint.Moving, fingerprint.Compute(scene.Host));

        scene.Host.Input.KeyPressed(Input.Key.Escape);
        scene.Host.Step(TestHost.Frame);
        Assert.Equal(FrameFingerprint.Moving, fingerprint.Compute(scene.Host));
    }

    /// <summary>A camera, a light, a gem with its outline and a canvas with a label and an image.</summary>
    private sealed class StillScene : IDisposable
    {
        /// <summary>
        /// Keeps a handle on each object that Apply changes, and runs two frames at the end so that
        /// start-up work is over before a test takes its first digest.
        /// </summary>
        public StillScene()
        {
            Host = TestHost.Create();
            var camera = new GameObject(Host, "camera");
            camera.Transform.Position = new Vector3(0f, 0f, -10f);
            Camera = camera.AddComponent(new Camera { Orthographic = true });
            new GameObject(Host, "light").AddComponent<Light>();
            Gem = new GameObject(Host, "gem");
            Material = new Material("gem", Color.FromBytes(200, 40, 60));
            Renderer = Gem.AddComponent(new MeshRenderer { Mesh = Mesh.Cube, Material = Material });
            Outline = Gem.AddComponent<Outline>();
            var canvas = UiFixture.AddCanvas(Host);
            // The text starts as "12" and Apply makes it "11", so the length stays the same and
            // the digest has to depend on the characters.
            Label = UiFixture.AddElement(canvas, "label", Vector2.Zero, new Vector2(300f, 80f)).GameObject.AddComponent(new TextLabel { Text = "12" });
            Image = UiFixture.AddImage(canvas, "image", new Vector2(0f, 200f), new Vector2(100f, 100f));
            Host.RunFrames(2);
        }

        public GameHost Host { get; }

        public Camera Camera { get; }

        public GameObject Gem { get; }

        public Material Material { get; }

        public MeshRenderer Renderer { get; }

        public Outline Outline { get; }

        public TextLabel Label { get; }

        public Image Image { get; }

        /// <summary>
        /// Makes one change and does not step the host; the caller does that. The steps are small
        /// on purpose: the mesh moves by 0.001 units, which a digest of rounded positions could
        /// miss.
        /// </summary>
        public void Apply(string change)
        {
            switch (change)
            {
                case "move a mesh": Gem.Transform.Position += new Vector3(0.001f, 0f, 0f); break;
                case "tint a mesh": Renderer.Tint = new Color(0.5f, 0.5f, 0.5f, 1f); break;
                case "recolour a material": Material.Color = Color.White; break;
                case "switch a mesh off": Renderer.Enabled = false; break;
                case "turn the camera": Camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.1f); break;
                case "widen an outline": Outline.FrontDilateShift = 1.5f; break;
                case "change a label's text": Label.Text = "11"; break;
                case "fade an image": Image.Color = Image.Color.WithAlpha(0.5f); break;
                case "fill an image": Image.FillAmount = 0.5f; break;
                // AnchoredPosition is moved relative to its present value, from (0, 200) to (1,
                // 200) if the fixture stores the given position there unchanged.
                case "move an element": Image.RectTransform!.AnchoredPosition += new Vector2(1f, 0f); break;
                case "resize the screen": Host.Screen.SetSize(800, 600); break;
                case "move the pointer": Host.Input.Move(new Vector2(10f, 10f)); break;
                default: throw new ArgumentOutOfRangeException(nameof(change), change, null);
            }
        }

        public void Dispose() => Host.Dispose();
    }
}
