using System.Numerics;
using GemFuse.Engine.Rendering;
using Raylib_cs;

namespace GemFuse.Engine.Raylib;

/// <summary>
/// The map from the engine's left-handed world (x right, y up, z into the screen) to raylib's right-handed one: z is
/// mirrored, so a camera looking along +z in the world looks along -z in raylib, still with x to the right and y up,
/// and the picture comes out as the world means it. A mirror turns clockwise triangles anticlockwise, so front faces
/// stay front faces once their corners are handed over in reverse order. Matrices come back in raylib's layout
/// (the transpose of a System.Numerics row-vector matrix).
/// </summary>
internal static class RaylibSpace
{
    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>The rotation that, in mirrored space, does what <paramref name="q"/> does in the world.</summary>
    public static Quaternion Mirror(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    /// <summary>
    /// A row-vector world matrix conjugated by the mirror (mirror, transform, mirror back): it takes a mirrored local
    /// point to the mirrored world point.
    /// </summary>
    public static Matrix4x4 Mirror(in Matrix4x4 m) => new(
        m.M11, m.M12, -m.M13, m.M14,
        m.M21, m.M22, -m.M23, m.M24,
        -m.M31, -m.M32, m.M33, -m.M34,
        m.M41, m.M42, -m.M43, m.M44);

    /// <summary>The model matrix raylib wants for an object with this local-to-world matrix.</summary>
    public static Matrix4x4 ModelMatrix(in Matrix4x4 localToWorld) => Matrix4x4.Transpose(Mirror(localToWorld));

    /// <summary>Raylib's camera for an engine camera: position, target and up mirrored.</summary>
    public static Camera3D ToCamera3D(Camera camera)
    {
        var transform = camera.Transform;
        var position = transform.Position;
        return new Camera3D
        {
            Position = Mirror(position),
            Target = Mirror(position + transform.Forward),
            Up = Mirror(transform.Up),
            FovY = camera.Orthographic ? camera.OrthographicSize * 2f : camera.FieldOfView,
            Projection = camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
    }

    /// <summary>
    /// The OpenGL projection of <paramref name="camera"/> as a row-vector matrix for mirrored camera space (looking
    /// along -z, clip depth from -1 at the near plane to 1 at the far plane), with the camera's own clip distances.
    /// </summary>
    public static Matrix4x4 GlProjection(Camera camera, float aspect)
    {
        var near = camera.NearClip;
        var far = camera.EffectiveFar;
        if (camera.Orthographic)
        {
            var size = camera.OrthographicSize;
            return new Matrix4x4(
                1f / (size * aspect), 0f, 0f, 0f,
                0f, 1f / size, 0f, 0f,
                0f, 0f, -2f / (far - near), 0f,
                0f, 0f, -(far + near) / (far - near), 1f);
        }

        var focal = 1f / MathF.Tan(camera.FieldOfView * (MathF.PI / 180f) * 0.5f);
        return new Matrix4x4(
            focal / aspect, 0f, 0f, 0f,
            0f, focal, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    /// <summary>The row-vector view matrix raylib builds from <paramref name="camera"/> (a right-handed look-at).</summary>
    public static Matrix4x4 GlView(in Camera3D camera) => Matrix4x4.CreateLookAt(camera.Position, camera.Target, camera.Up);

    /// <summary>A window pixel from raylib's mouse position (top-left origin, in screen units) to the pointer's
    /// bottom-left origin in framebuffer pixels, which differ from screen units on a high-density display.</summary>
    public static Vector2 ToPointerPixels(Vector2 mouse, Vector2 screenSize, Vector2 framebufferSize)
    {
        var scaleX = screenSize.X > 0f ? framebufferSize.X / screenSize.X : 1f;
        var scaleY = screenSize.Y > 0f ? framebufferSize.Y / screenSize.Y : 1f;
        return new Vector2(mouse.X * scaleX, framebufferSize.Y - (mouse.Y * scaleY));
    }

    /// <summary>An engine colour as raylib's bytes, clamped.</summary>
    public static Raylib_cs.Color ToRaylib(Mathematics.Color color) => new(
        ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
}
