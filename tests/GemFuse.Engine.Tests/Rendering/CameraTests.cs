/*
 * Checks the camera's conversions between screen and world, its matrices, its choice of main
 * camera and its checks on settings. Screen points hold pixels in x and y and, in z, the depth in
 * front of the camera along its forward axis. The expected values rest on a screen of 540 by 960,
 * so its centre is (270, 480) and y grows upwards. Conversions are tested both against each other
 * and against values worked out by hand, as two matching errors would cancel out in a round trip.
 */
using System.Numerics;
using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Rendering;
using GemFuse.Engine.Scenes;

namespace GemFuse.Engine.Tests.Rendering;

public sealed class CameraTests
{
    /// <summary>
    /// Poses with several angles at once catch a wrong order of rotations, which a level camera
    /// would hide.
    /// </summary>
    public static TheoryData<bool, float, float, float, float, float, float> Poses => new()
    {
        // orthographic, position x y z, Euler angles x y z
        { false, 0f, 0f, -10f, 0f, 0f, 0f },
        { false, 3f, 12f, -8f, 50f, -20f, 10f },
        { false, -4f, 2f, 6f, -15f, 200f, 0f },
        { true, 0f, 0f, -10f, 0f, 0f, 0f },
        { true, 1f, 9f, -3f, 70f, 30f, -5f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Screen_points_and_world_points_convert_back_and_forth(bool orthographic, float px, float py, float pz, float ex, float ey, float ez)
    {
        using var host = TestHost.Create();
        var camera = CreateCamera(host, new Vector3(px, py, pz), new Vector3(ex, ey, ez), orthographic);
        // The centre, two opposite corners and an uneven point, each at another depth, so that an
        // error in scale or offset shows.
        var screenPoints = new[] { new Vector3(270f, 480f, 10f), new Vector3(0f, 0f, 0.5f), new Vector3(540f, 960f, 40f), new Vector3(33f, 700f, 3f) };

        foreach (var screen in screenPoints)
        {
            var world = camera.ScreenToWorldPoint(screen);
            AssertClose(screen, camera.WorldToScreenPoint(world), 1e-2f);

            // The ray through the same pixel passes through that world point.
            var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            Assert.Equal(1f, ray.Direction.Length(), 4);
            // Projects the world point onto the ray, so the check below measures only how far the
            // point lies from it. This works as a length only because the direction has length 1.
            var along = Vector3.Dot(world - ray.Origin, ray.Direction);
            AssertClose(world, ray.GetPoint(along), 1e-3f);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_centre_of_the_screen_casts_along_the_forward_axis(bool orthographic)
    {
        using var host = TestHost.Create();
        var camera = CreateCamera(host, new Vector3(2f, 5f, -7f), new Vector3(35f, 20f, 0f), orthographic);

        var ray = camera.ScreenPointToRay(new Vector2(270f, 480f));

        AssertClose(camera.Transform.Forward, ray.Direction, 1e-5f);
        // Rays start on the near plane, not at the camera's position.
        AssertClose(camera.Transform.Position + (camera.Transform.Forward * camera.NearClip), ray.Origin, 1e-4f);
    }

    [Fact]
    public void A_level_camera_sees_x_to_the_right_and_y_up()
    {
        using var host = TestHost.Create();
        var camera = CreateCamera(host, new Vector3(0f, 0f, -10f), Vector3.Zero, orthographic: false);

        AssertClose(new Vector3(270f, 480f, 10f), camera.WorldToScreenPoint(Vector3.Zero), 1e-3f);
        // Only the sign of the offset and the untouched other axis are checked, to catch a
        // mirrored or swapped axis.
        var right = camera.WorldToScreenPoint(new Vector3(1f, 0f, 0f));
        var up = camera.WorldToScreenPoint(new Vector3(0f, 1f, 0f));
        Assert.True(right.X > 270f && MathF.Abs(right.Y - 480f) < 1e-3f);
        Assert.True(up.Y > 480f && MathF.Abs(up.X - 270f) < 1e-3f);

        // The top edge of a 60 degree view at distance 10 is 10 tan 30 above the axis.
        var top = camera.ScreenToWorldPoint(new Vector3(270f, 960f, 10f));
        Assert.Equal(10f * MathF.Tan(MathF.PI / 6f), top.Y, 4);
    }

    [Fact]
    public void Rays_of_an_orthographic_camera_run_parallel()
    {
        using var host = TestHost.Create();
        var camera = CreateCamera(host, new Vector3(0f, 0f, -10f), Vector3.Zero, orthographic: true);
        camera.OrthographicSize = 4f;

        var corner = camera.ScreenPointToRay(new Vector2(540f, 960f));

        AssertClose(Vector3.UnitZ, corner.Direction, 1e-6f);
        // The size of 4 is half the height of the view. The half width follows from the screen's
        // shape: 4 * 540 / 960 = 2.25.
        AssertClose(new Vector3(4f * 540f / 960f, 4f, -10f + camera.NearClip), corner.Origin, 1e-4f);
    }

    [Fact]
    public void Conversions_follow_the_screen_size()
    {
        using var host = TestHost.Create();
        var camera = CreateCamera(host, new Vector3(0f, 0f, -10f), Vector3.Zero, orthographic: false);
        var point = new Vector3(1f, 2f, 3f);
        var before = camera.WorldToScreenPoint(point);

        host.Screen.SetSize(1080, 1920);

        var after = camera.WorldToScreenPoint(point);
        // Both sides double, so the shape of the view stays and the pixels double while the depth
        // does not change. The camera itself is not touched, so it must read the size again on
        // each conversion.
        AssertClose(before * new Vector3(2f, 2f, 1f), after, 1e-3f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_matrices_agree_with_the_screen_conversion(bool orthographic)
    {
        using var host = TestHost.Create();
        var camera = CreateCamera(host, new Vector3(1f, 3f, -9f), new Vector3(12f, -8f, 3f), orthographic);
        camera.NearClip = 0.5f;
        camera.FarClip = 50f;
        // System.Numerics multiplies row vectors from the left, so the view comes first and the
        // projection second.
        var viewProjection = camera.ViewMatrix * camera.ProjectionMatrix;

        // The near plane, a depth between and the far plane. For 7 the orthographic depth is 6.5 /
        // 49.5 = 0.131, while the perspective one is already 50 / 49.5 * (1 - 0.5 / 7) = 0.938.
        foreach (var depth in new[] { 0.5f, 7f, 50f })
        {
            var world = camera.ScreenToWorldPoint(new Vector3(100f, 800f, depth));
            var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            // Maps the range -1 to 1 onto 0 to 540, so pixel 100 belongs to about -0.63.
            Assert.Equal(100f, (ndc.X + 1f) * 0.5f * 540f, 2);
            Assert.Equal(800f, (ndc.Y + 1f) * 0.5f * 960f, 2);
            // Depth runs from 0 at the near plane to 1 at the far plane.
            var expectedDepth = orthographic ? (depth - 0.5f) / 49.5f : 50f / 49.5f * (1f - (0.5f / depth));
            Assert.Equal(expectedDepth, ndc.Z, 4);
        }
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_else_the_first_enabled_one()
    {
        using var host = TestHost.Create();
        Assert.Null(Camera.FindMain(host));

        var disabled = new GameObject(host, "Disabled").AddComponent<Camera>();
        disabled.Enabled = false;
        // Carries the tag and comes before the first usable camera, yet must be passed over
        // because its object is inactive.
        var inactive = new GameObject(host, "Inactive") { Tag = Camera.MainCameraTag };
        inactive.AddComponent<Camera>();
        inactive.SetActive(false);
        var first = new GameObject(host, "First").AddComponent<Camera>();
        Assert.Same(first, Camera.FindMain(host));

        // Created last, so it can win only through its tag.
        var tagged = new GameObject(host, "Tagged") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Same(tagged, Camera.FindMain(host));

        tagged.Enabled = false;
        Assert.Same(first, Camera.FindMain(host));
    }

    /// <summary>
    /// NaN needs a case of its own, because a plain test for value &lt;= 0 is false for it and
    /// would let it in.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Clip_distances_and_sizes_must_be_positive(float value)
    {
        using var host = TestHost.Create();
        var camera = new GameObject(host, "Camera").AddComponent<Camera>();
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.NearClip = value);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.FarClip = value);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.OrthographicSize = value);
    }

    /// <summary>
    /// Sets the pose and the projection kind, and leaves the clip distances, field of view and
    /// orthographic size at their defaults. Tests that depend on one of these either set it
    /// afterwards or count on the default, such as the 60 degree view.
    /// </summary>
    private static Camera CreateCamera(GameHost host, Vector3 position, Vector3 euler, bool orthographic)
    {
        var obj = new GameObject(host, "Camera");
        obj.Transform.Position = position;
        obj.Transform.EulerAnglesDegrees = euler;
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.BackgroundColor = Color.Black;
        return camera;
    }

    /// <summary>
    /// The tolerance covers x, y and z together, so for screen points it mixes pixels with depth.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");
    }
}
