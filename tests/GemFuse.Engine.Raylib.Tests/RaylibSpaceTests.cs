/*
 * Pins the conversions from the engine's coordinates, keys and colours to raylib's, by comparing
 * two ways of reaching the same result or by a table of expected values. Vectors are rows, as in
 * System.Numerics, so matrix products read from left to right in the order they apply. The camera
 * tests take a camera from CreateCamera on their own GameHost and send mirrored points through
 * GlView times GlProjection; the Project and AssertClose helpers at the end do the shared
 * arithmetic.
 */
using System.Numerics;
using GemFuse.Engine.Input;
using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Rendering;
using GemFuse.Engine.Scenes;
using Raylib_cs;
using Mesh = GemFuse.Engine.Rendering.Mesh;

namespace GemFuse.Engine.Raylib.Tests;

/// <summary>The hand-over from the left-handed world to raylib's right-handed space, checked with plain math.</summary>
public sealed class RaylibSpaceTests
{
    /// <summary>
    /// The identity row leaves just the mirroring to go wrong. The second scales each axis
    /// differently while turned, so a swapped order of scale and rotation would show; the third has
    /// negative and large angles.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float, float, float, float> Poses => new()
    {
        // position, Euler angles (degrees), scale
        { 0f, 0f, 0f, 0f, 0f, 0f, 1f, 1f, 1f },
        { 1f, -2f, 3f, 30f, 45f, 10f, 1f, 2f, 0.5f },
        { -4f, 5f, -6f, -70f, 200f, 35f, 0.3f, 0.3f, 0.3f },
    };

    /// <summary>
    /// Mirroring must commute with the transform: moving a point and then mirroring it has to end
    /// where moving the mirrored point by the mirrored matrix ends.
    /// </summary>
    [Theory]
    [MemberData(nameof(Poses))]
    public void A_mirrored_world_matrix_moves_mirrored_points_where_the_world_moves_them(float px, float py, float pz, float ex, float ey, float ez, float sx, float sy, float sz)
    {
        // The leftmost factor applies first: scale, then rotation, then translation.
        var world = Matrix4x4.CreateScale(sx, sy, sz) *
                    Matrix4x4.CreateFromQuaternion(EulerAngles.ToQuaternion(new Vector3(ex, ey, ez))) *
                    Matrix4x4.CreateTranslation(px, py, pz);
        var mirrored = RaylibSpace.Mirror(world);

        foreach (var local in new[] { Vector3.Zero, Vector3.UnitX, new Vector3(0.3f, -0.7f, 1.1f) })
        {
            var expected = RaylibSpace.Mirror(Vector3.Transform(local, world));
            AssertClose(expected, Vector3.Transform(RaylibSpace.Mirror(local), mirrored), 1e-4f);
        }

        // ModelMatrix has to be the transpose of the mirrored matrix, compared without a
        // tolerance.
        Assert.Equal(Matrix4x4.Transpose(mirrored), RaylibSpace.ModelMatrix(world));
        var rotation = EulerAngles.ToQuaternion(new Vector3(ex, ey, ez));
        // Mirroring a rotation as a quaternion must agree with mirroring it as a matrix. The
        // comparison is between matrices because q and -q are the same rotation with different
        // components.
        AssertClose(
            RaylibSpace.Mirror(Matrix4x4.CreateFromQuaternion(rotation)),
            Matrix4x4.CreateFromQuaternion(RaylibSpace.Mirror(rotation)));
    }

    /// <summary>
    /// Each projection is tried looking straight ahead and turned about all three axes, so an error
    /// in the sign of one angle cannot hide.
    /// </summary>
    public static TheoryData<bool, float, float, float, float, float, float> Cameras => new()
    {
        // orthographic, position, Euler angles
        { false, 0f, 0f, -10f, 0f, 0f, 0f },
        { false, 2f, 8f, -9f, 40f, -15f, 5f },
        { true, 0f, 0f, -10f, 0f, 0f, 0f },
        { true, -3f, 4f, 2f, 20f, 160f, -10f },
    };

    /// <summary>
    /// A round trip: the engine turns a screen point into a world point, and raylib's matrices must
    /// bring its mirror image back to the same pixel.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cameras))]
    public void Raylib_s_camera_shows_every_point_where_the_engine_camera_sees_it(bool orthographic, float px, float py, float pz, float ex, float ey, float ez)
    {
        using var host = new GameHost();
        var camera = CreateCamera(host, new Vector3(px, py, pz), new Vector3(ex, ey, ez), orthographic);
        var viewProjection = RaylibSpace.GlView(RaylibSpace.ToCamera3D(camera)) * RaylibSpace.GlProjection(camera, camera.Aspect);

        foreach (var screen in new[] { new Vector3(270f, 480f, 5f), new Vector3(10f, 900f, 12f), new Vector3(500f, 40f, 3f) })
        {
            var world = camera.ScreenToWorldPoint(screen);
            var clip = Vector4.Transform(new Vector4(RaylibSpace.Mirror(world), 1f), viewProjection);
            // A point behind the camera would have a negative W, and the division below would flip
            // its signs and could still give a plausible position.
            Assert.True(clip.W > 0f);
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            // Raylib's picture has y up in clip space, as the engine's screen points do.
            Assert.Equal(screen.X, (ndc.X + 1f) * 0.5f * camera.PixelWidth, 1);
            // Clip coordinates run from -1 to 1, so 0 becomes (0 + 1) * 0.5 = half the picture's
            // height. Both pixel checks compare to one decimal.
            Assert.Equal(screen.Y, (ndc.Y + 1f) * 0.5f * camera.PixelHeight, 1);
            // OpenGL cuts away depths outside -1 to 1, so a point beyond them would not be drawn.
            Assert.InRange(ndc.Z, -1f, 1f);
        }
    }

    /// <summary>
    /// Mirroring turns the winding of a triangle round, so the mirrored mesh has to make up for it
    /// or culling would remove the wrong side. The cube is tested without a model matrix, as if it
    /// stood at the origin.
    /// </summary>
    [Fact]
    public void Triangles_facing_the_camera_stay_front_faces_in_raylib()
    {
        using var host = new GameHost();
        var camera = CreateCamera(host, new Vector3(3f, 2f, -10f), new Vector3(10f, -15f, 0f), orthographic: false);
        var viewProjection = RaylibSpace.GlView(RaylibSpace.ToCamera3D(camera)) * RaylibSpace.GlProjection(camera, camera.Aspect);
        var mesh = Mesh.Cube;
        var (vertices, _, _, indices) = MeshCache.BuildMirrored(mesh);

        var facing = 0;
        // The same t indexes the mirrored and the source triangles, so BuildMirrored has to keep
        // the triangles in order; the corners within one may swap.
        for (var t = 0; t < indices.Length; t += 3)
        {
            // OpenGL keeps triangles whose corners run anticlockwise on screen.
            var a = Project(vertices, indices[t], viewProjection);
            var b = Project(vertices, indices[t + 1], viewProjection);
            var c = Project(vertices, indices[t + 2], viewProjection);
            // Twice the signed area of the projected triangle, with y up: (0, 0), (1, 0), (0, 1)
            // gives 1 * 1 - 0 * 0 = 1, which is anticlockwise.
            var anticlockwise = (((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X))) > 0f;

            // The first corner's normal stands for the whole triangle, which works while a face's
            // corners share one normal.
            var normal = mesh.Normals[mesh.Indices[t]];
            var centre = (mesh.Positions[mesh.Indices[t]] + mesh.Positions[mesh.Indices[t + 1]] + mesh.Positions[mesh.Indices[t + 2]]) / 3f;
            var facesCamera = Vector3.Dot(normal, camera.Transform.Position - centre) > 0f;
            // Equality checks both directions: triangles turned away must run clockwise too.
            Assert.Equal(facesCamera, anticlockwise);
            facing += facesCamera ? 1 : 0;
        }

        // The -z, +x and +y faces: two triangles each.
        Assert.Equal(6, facing);
    }

    /// <summary>
    /// The columns are mouse, window size, framebuffer size and expected pixel. In the third row
    /// the framebuffer is twice the window, so x is 100 * 2 = 200 and y is (960 - 200) * 2 = 1520.
    /// The top edge maps to the full height, 960, not 959.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 540f, 960f, 540f, 960f, 0f, 960f)]
    [InlineData(540f, 960f, 540f, 960f, 540f, 960f, 540f, 0f)]
    [InlineData(100f, 200f, 540f, 960f, 1080f, 1920f, 200f, 1520f)]
    [InlineData(350f, 680f, 700f, 700f, 700f, 700f, 350f, 20f)]
    public void Mouse_positions_become_bottom_left_framebuffer_pixels(float mx, float my, float sw, float sh, float fw, float fh, float ex, float ey)
    {
        var pointer = RaylibSpace.ToPointerPixels(new Vector2(mx, my), new Vector2(sw, sh), new Vector2(fw, fh));
        Assert.Equal(new Vector2(ex, ey), pointer);
    }

    /// <summary>
    /// Null in the list would mean a key without a counterpart, and a smaller distinct count would
    /// mean two keys sharing one. Enumerating Key brings later additions under the test.
    /// </summary>
    [Fact]
    public void Every_engine_key_has_its_own_raylib_key()
    {
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).Select(RaylibInput.ToRaylib).ToList();
        Assert.DoesNotContain(KeyboardKey.Null, keys);
        Assert.Equal(keys.Count, keys.Distinct().Count());
    }

    /// <summary>
    /// Interface pixels count downwards and clip space upwards, so y must flip: 0 lands on 1 and
    /// 960 on -1.
    /// </summary>
    [Fact]
    public void The_interface_projection_puts_the_origin_at_the_top_left()
    {
        var projection = UiRenderer.TopLeftOrtho(540, 960);
        Assert.Equal(new Vector2(-1f, 1f), Project(Vector3.Zero, projection));
        Assert.Equal(new Vector2(1f, -1f), Project(new Vector3(540f, 960f, 0f), projection));
    }

    /// <summary>
    /// The first row shows rounding, as 0.5 * 255 = 127.5 becomes 128. The second shows clamping: 2
    /// becomes 255, and -1 and NaN become 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0.5f, 1f, 255, 0, 128, 255)]
    [InlineData(2f, -1f, float.NaN, 0.2f, 255, 0, 0, 51)]
    public void Colours_become_clamped_bytes(float r, float g, float b, float a, byte er, byte eg, byte eb, byte ea)
    {
        // The namespace prefix is needed because Raylib_cs has a Color as well.
        var color = RaylibSpace.ToRaylib(new Mathematics.Color(r, g, b, a));
        Assert.Equal((er, eg, eb, ea), (color.R, color.G, color.B, color.A));
    }

    private static Camera CreateCamera(GameHost host, Vector3 position, Vector3 euler, bool orthographic)
    {
        var obj = new GameObject(host, "Camera");
        obj.Transform.Position = position;
        obj.Transform.EulerAnglesDegrees = euler;
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        return camera;
    }

    /// <summary>
    /// Vertices are packed as three floats each, so index 2 reads elements 6, 7 and 8.
    /// </summary>
    private static Vector2 Project(float[] vertices, int index, Matrix4x4 viewProjection) =>
        Project(new Vector3(vertices[index * 3], vertices[(index * 3) + 1], vertices[(index * 3) + 2]), viewProjection);

    /// <summary>
    /// Dividing by W applies the perspective. W is not checked here, so callers pass points in
    /// front of the camera.
    /// </summary>
    private static Vector2 Project(Vector3 point, Matrix4x4 viewProjection)
    {
        var clip = Vector4.Transform(new Vector4(point, 1f), viewProjection);
        return new Vector2(clip.X, clip.Y) / clip.W;
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");

    private static void AssertClose(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                Assert.Equal(expected[row, column], actual[row, column], 4);
            }
        }
    }
}
