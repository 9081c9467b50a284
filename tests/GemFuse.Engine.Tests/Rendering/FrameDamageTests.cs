/*
 * Checks which parts of the screen count as damaged after a change between two frames. Each test
 * builds a DamageScene, whose constructor already takes one settled frame as the baseline, then
 * changes something and calls Take, which steps the host, computes the fingerprint and hands both
 * to the damage. The assertions then read the damaged areas, either directly or through Covers,
 * ScreenPoint and OnPlane, which turn world positions and UI rectangles into screen terms. Damage
 * is relative to the frame taken before, so a change that is only preparation needs a Take of its
 * own before the change under test.
 */
using System.Numerics;
using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Rendering;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Tests.UI;
using GemFuse.Engine.UI;

namespace GemFuse.Engine.Tests.Rendering;

public sealed class FrameDamageTests
{
    /// <summary>
    /// Each name must match a case in DamageScene.Apply, which throws on a name it does not know.
    /// </summary>
    public static TheoryData<string> SceneChanges() =>
    [
        "turn the camera", "resize the screen", "turn the light", "move the shadow plane", "switch the far cube off",
        "add an element", "rescale the canvas",
    ];

    [Fact]
    public void Nothing_shown_changing_damages_nothing_even_when_the_pointer_moves()
    {
        using var scene = new DamageScene();
        scene.Host.Input.Move(new Vector2(200f, 300f));
        scene.Take();

        Assert.False(scene.Damage.Whole);
        Assert.Empty(scene.Damage.Areas);
    }

    [Fact]
    public void A_moving_mesh_damages_where_it_stood_where_it_stands_and_its_shadow_and_nothing_far_from_it()
    {
        using var scene = new DamageScene();
        var before = scene.ScreenPoint(scene.Near.Transform.Position);
        // Both old points are worked out before the cube moves, since ScreenPoint and OnPlane read
        // the scene as it is now.
        var shadowBefore = scene.ScreenPoint(scene.OnPlane(scene.Near.Transform.Position));
        scene.Near.Transform.Position += new Vector3(0.3f, 0.2f, 0f);
        scene.Take();

        Assert.False(scene.Damage.Whole);
        Assert.True(scene.Covers(before), "where it stood");
        Assert.True(scene.Covers(scene.ScreenPoint(scene.Near.Transform.Position)), "where it stands");
        Assert.True(scene.Covers(shadowBefore) && scene.Covers(scene.ScreenPoint(scene.OnPlane(scene.Near.Transform.Position))), "its shadow");
        // The far cube did not change, so no damaged area may reach it; otherwise it would be
        // redrawn for nothing.
        Assert.All(scene.Damage.Areas, area => Assert.False(scene.Damage.Touches(scene.FarRenderer, area)));
        // At least one area must need both the cube and its shadow drawn.
        Assert.Contains(scene.Damage.Areas, area => scene.Damage.Touches(scene.NearRenderer, area) && scene.Damage.ShadowTouches(scene.NearRenderer, area));
        Assert.True(scene.DamagedShare < 0.1, $"{scene.DamagedShare:P0} of the screen");
    }

    [Fact]
    public void An_element_that_grows_damages_its_rectangle_and_a_changed_text_all_it_may_overflow()
    {
        using var scene = new DamageScene();
        // The button grows from 300 by 120 to 315 by 126 canvas units, and the grown rectangle
        // must lie within one area.
        scene.Button.Transform.LocalScale = new Vector3(1.05f);
        scene.Take();

        Assert.False(scene.Damage.Whole);
        Assert.True(scene.Covers(scene.Button.GetScreenRect()), "the grown rectangle");
        Assert.All(scene.Damage.Areas, area => Assert.False(scene.Damage.Touches(scene.NearRenderer, area)));

        // A line that does not wrap runs on past its narrow rectangle; where it ends depends on the font.
        scene.Label.Text = "A line much longer than its box";
        scene.Take();
        var rect = scene.Label.GetScreenRect();
        Assert.True(scene.Covers(rect), "the label's rectangle");
        // The label's rectangle is only 80 units wide, so damage limited to it would leave the
        // overflowing text undrawn; an area over three times as wide shows that the overflow is
        // counted.
        Assert.Contains(scene.Damage.Areas, area => area.Width > rect.Width * 3f);
    }

    [Theory]
    [MemberData(nameof(SceneChanges))]
    public void A_change_to_the_scene_itself_or_to_what_it_holds_damages_the_whole_screen(string change)
    {
        using var scene = new DamageScene();
        scene.Apply(change);
        scene.Take();

        Assert.True(scene.Damage.Whole);
        // The size is read after the frame was taken, so for "resize the screen" the one area must
        // have the new size, 600 by 960.
        Assert.Equal([new PixelRect(0, 0, scene.Host.Screen.Width, scene.Host.Screen.Height)], scene.Damage.Areas);
    }

    [Fact]
    public void A_change_wholly_under_an_opaque_rectangle_drawn_after_it_damages_nothing_and_is_left_out()
    {
        using var scene = new DamageScene();
        var cover = UiFixture.AddImage(scene.Canvas, "cover", Vector2.Zero, new Vector2(3000f, 3000f));
        cover.Color = Color.FromBytes(20, 20, 60);
        // This frame absorbs the damage of adding the cover, so the next one holds nothing but the
        // cube's change.
        scene.Take();
        scene.Near.Transform.LocalScale = new Vector3(1.1f);
        scene.Take();

        Assert.False(scene.Damage.Whole);
        Assert.Empty(scene.Damage.Areas);
        var screen = new PixelRect(0, 0, scene.Host.Screen.Width, scene.Host.Screen.Height);
        // Asked about the whole screen, the cube still counts as untouched because the opaque
        // cover hides it, while the cover itself is touched.
        Assert.False(scene.Damage.Touches(scene.NearRenderer, screen));
        Assert.True(scene.Damage.Touches(cover, screen));
        Assert.True(scene.Damage.Hides(new PixelRect(10, 10, 100, 100)));

        // A shade lets what is under it show: its change is drawn.
        cover.Color = cover.Color.WithAlpha(0.7f);
        // The colour change is taken in a frame of its own; the cube's return from 1.1 to 1 is
        // then the change that the last assertion sees.
        scene.Take();
        scene.Near.Transform.LocalScale = new Vector3(1f);
        scene.Take();
        Assert.True(scene.Covers(scene.ScreenPoint(scene.Near.Transform.Position)));
    }

    [Fact]
    public void A_changing_mesh_that_reaches_behind_the_camera_damages_the_whole_screen()
    {
        using var scene = new DamageScene();
        scene.Near.Transform.Position = new Vector3(0f, 0f, -10.2f);
        // The camera stands at z = -10, so the cube's centre is now 0.2 behind it. Taking the move
        // here leaves the resize below as the only change measured.
        scene.Take();
        scene.Near.Transform.LocalScale = new Vector3(1.2f);
        scene.Take();

        Assert.True(scene.Damage.Whole);
    }

    [Fact]
    public void Two_changes_far_apart_are_damaged_apart_not_with_all_that_lies_between()
    {
        using var scene = new DamageScene();
        scene.Near.Transform.LocalScale = new Vector3(1.1f);
        scene.Button.Transform.LocalScale = new Vector3(1.05f);
        scene.Take();

        // One rectangle around both changes would give a count of one and take in much of the
        // unchanged screen between them.
        Assert.True(scene.Damage.Areas.Count >= 2, $"{scene.Damage.Areas.Count} part");
        Assert.All(scene.Damage.Areas, area => Assert.False(scene.Damage.Touches(scene.FarRenderer, area)));
    }

    [Fact]
    public void Taking_the_frames_of_a_pulsing_scene_allocates_nothing()
    {
        using var scene = new DamageScene();
        var frame = 0;

        Assert.Equal(0, AllocationProbe.SteadyStateBytes(() =>
        {
            // The remainder cycles the scale through 1.00, 1.01, 1.02, 1.03 and 1.04, so each
            // frame differs from the last and the probe measures frames with real damage, not idle
            // ones.
            scene.Near.Transform.LocalScale = new Vector3(1f + (0.01f * (frame++ % 5)));
            scene.Take();
        }));
    }

    /// <summary>A perspective camera, a light over a shadow plane, two cubes far apart and a canvas with a button and
    /// a narrow label; every frame the fingerprint is computed and the damage taken, as the renderer does.</summary>
    private sealed class DamageScene : IDisposable
    {
        /// <summary>
        /// One fingerprint object serves all frames of the scene and is computed anew in each Take.
        /// </summary>
        private readonly FrameFingerprint _fingerprint = new();

        public DamageScene()
        {
            Host = TestHost.Create();
            var eye = new GameObject(Host, "camera");
            eye.Transform.Position = new Vector3(0f, 0f, -10f);
            Camera = eye.AddComponent(new Camera { FieldOfView = 40f });
            Light = new GameObject(Host, "light").AddComponent<Light>();
            Light.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.4f, 0f);
            var plane = new GameObject(Host, "plane");
            plane.Transform.Position = new Vector3(0f, 0f, 1f);
            Plane = plane.AddComponent(new ShadowPlane());
            Near = Cube("near", new Vector3(-2f, 1.5f, 0f));
            NearRenderer = Near.GetComponent<MeshRenderer>()!;
            Far = Cube("far", new Vector3(2f, -2.5f, 0f));
            FarRenderer = Far.GetComponent<MeshRenderer>()!;
            Canvas = UiFixture.AddCanvas(Host);
            Button = UiFixture.AddImage(Canvas, "button", new Vector2(250f, 700f), new Vector2(300f, 120f));
            Label = UiFixture.AddElement(Canvas, "label", new Vector2(-250f, -700f), new Vector2(80f, 60f)).GameObject
                .AddComponent(new TextLabel { Text = "12", FontSize = 40f, WordWrap = false });
            // The scene is stepped and then taken once, so a test's first own Take does not report
            // the building of the scene as damage.
            Host.RunFrames(2);
            Take();
        }

        public GameHost Host { get; }

        public Camera Camera { get; }

        public Light Light { get; }

        public ShadowPlane Plane { get; }

        public GameObject Near { get; }

        public MeshRenderer NearRenderer { get; }

        public GameObject Far { get; }

        public MeshRenderer FarRenderer { get; }

        public Canvas Canvas { get; }

        public Image Button { get; }

        public TextLabel Label { get; }

        public FrameDamage Damage { get; } = new();

        /// <summary>
        /// The cast keeps the division from being a whole-number one, which would give 0 for any
        /// share below the full screen. Overlapping areas would count twice.
        /// </summary>
        public double DamagedShare => Damage.Areas.Sum(a => a.Area) / (double)(Host.Screen.Width * Host.Screen.Height);

        /// <summary>Steps a frame and takes it as drawn.</summary>
        public void Take()
        {
            // The order matters: the step brings the scene up to date, the fingerprint describes
            // that state, and the damage is taken from that fingerprint.
            Host.Step(TestHost.Frame);
            _fingerprint.Compute(Host);
            Damage.Take(Host, _fingerprint);
        }

        public Vector2 ScreenPoint(Vector3 world)
        {
            var point = Camera.WorldToScreenPoint(world);
            return new Vector2(point.X, point.Y);
        }

        /// <summary>Where the light throws <paramref name="world"/> onto the shadow plane.</summary>
        public Vector3 OnPlane(Vector3 world)
        {
            // Walks from the point along the light until the plane's z is reached, so the light's
            // z must not be 0. With a direction of (0.6, 0, 0.8) and a depth of 1, the factor is
            // 1.25 and the point (-2, 1.5, 0) lands at (-1.25, 1.5, 1).
            var light = Vector3.Normalize(Light.Direction);
            var depth = Plane.Transform.Position.Z - world.Z;
            return world + (light * (depth / light.Z));
        }

        /// <summary>
        /// The right and top limits are exclusive: in an area from 10 to 20, a point at 10 is
        /// covered and one at 20 is not.
        /// </summary>
        public bool Covers(Vector2 point) =>
            Damage.Areas.Any(a => point.X >= a.X && point.X < a.XMax && point.Y >= a.Y && point.Y < a.YMax);

        /// <summary>
        /// One area must hold the whole rectangle; two areas that cover it only together give
        /// false.
        /// </summary>
        public bool Covers(UiRect rect) =>
            Damage.Areas.Any(a => rect.X >= a.X && rect.XMax <= a.XMax && rect.Y >= a.Y && rect.YMax <= a.YMax);

        public void Apply(string change)
        {
            switch (change)
            {
                case "turn the camera": Camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.05f); break;
                case "resize the screen": Host.Screen.SetSize(600, 960); break;
                case "turn the light": Light.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.2f, 0.4f, 0f); break;
                case "move the shadow plane": Plane.Transform.Position += new Vector3(0f, 0f, 0.1f); break;
                case "switch the far cube off": FarRenderer.Enabled = false; break;
                case "add an element": UiFixture.AddImage(Canvas, "new", Vector2.Zero, new Vector2(10f, 10f)); break;
                case "rescale the canvas": Canvas.ReferenceResolution *= 1.1f; break;
                // A name without a case fails the test here instead of passing through as no
                // change.
                default: throw new ArgumentOutOfRangeException(nameof(change), change, null);
            }
        }

        public void Dispose() => Host.Dispose();

        private GameObject Cube(string name, Vector3 position)
        {
            var cube = new GameObject(Host, name);
            cube.Transform.Position = position;
            cube.AddComponent(new MeshRenderer { Mesh = Mesh.Cube, Material = new Material(name, Color.FromBytes(200, 40, 60)) });
            return cube;
        }
    }
}
