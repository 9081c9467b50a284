using System.Numerics;
using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Scenes;

namespace GemFuse.Engine.Rendering;

/// <summary>
/// Draws the scene from its object's pose in the left-handed world: x right, y up, looking along the transform's
/// forward axis (+z). Enabled cameras on active objects draw in increasing <see cref="Depth"/>; equal depths draw in
/// creation order. Screen points are in pixels of the host's <see cref="Screen"/> with the origin at the bottom-left
/// corner, like <see cref="Input.PointerInput"/>. The object's scale is ignored. Main thread only.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that makes a camera the main one for <see cref="FindMain"/>.</summary>
    public const string MainCameraTag = "MainCamera";

    private const float DegreesToRadians = MathF.PI / 180f;

    [ThreadStatic]
    private static MainCameraSearch? _search;

    private float _fieldOfView = 60f;
    private float _nearClip = 0.3f;
    private float _farClip = 1000f;
    private float _orthographicSize = 5f;

    /// <summary>Cameras draw in increasing depth; a later camera draws over an earlier one.</summary>
    public float Depth { get; set; }

    /// <summary>The vertical field of view in degrees, kept between 0.01 and 179.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = float.IsFinite(value)
            ? Math.Clamp(value, 0.01f, 179f)
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The field of view must be a finite number of degrees.");
    }

    /// <summary>Distance of the near clipping plane along the forward axis, in world units; positive.</summary>
    public float NearClip
    {
        get => _nearClip;
        set => _nearClip = RequirePositive(value, nameof(value));
    }

    /// <summary>Distance of the far clipping plane along the forward axis, in world units. A far plane at or before
    /// the near plane is treated as lying just behind it.</summary>
    public float FarClip
    {
        get => _farClip;
        set => _farClip = RequirePositive(value, nameof(value));
    }

    /// <summary>The colour a <see cref="CameraClearFlags.SolidColor"/> camera clears to.</summary>
    public Color BackgroundColor { get; set; } = new(0.192f, 0.302f, 0.475f, 1f);

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>Parallel projection instead of perspective.</summary>
    public bool Orthographic { get; set; }

    /// <summary>Half the height of an orthographic view, in world units; positive.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = RequirePositive(value, nameof(value));
    }

    /// <summary>The width of the drawing surface in pixels (the host's screen).</summary>
    public int PixelWidth => Host.Screen.Width;

    /// <summary>The height of the drawing surface in pixels (the host's screen).</summary>
    public int PixelHeight => Host.Screen.Height;

    /// <summary>Width over height of the drawing surface.</summary>
    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>
    /// World to camera space (row vectors, as System.Numerics multiplies): in camera space x is right, y up and z the
    /// distance along the forward axis.
    /// </summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var transform = Transform;
            return Matrix4x4.CreateTranslation(-transform.Position) *
                   Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(transform.Rotation));
        }
    }

    /// <summary>
    /// Camera space to clip space (row vectors, left-handed): after the divide by w, x and y run from -1 to 1 across
    /// the view (y up) and z from 0 at the near plane to 1 at the far plane. For a perspective camera w is the
    /// distance along the forward axis.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var near = _nearClip;
            var far = EffectiveFar;
            var aspect = Aspect;
            if (Orthographic)
            {
                return new Matrix4x4(
                    1f / (_orthographicSize * aspect), 0f, 0f, 0f,
                    0f, 1f / _orthographicSize, 0f, 0f,
                    0f, 0f, 1f / (far - near), 0f,
                    0f, 0f, -near / (far - near), 1f);
            }

            var focal = 1f / MathF.Tan(_fieldOfView * DegreesToRadians * 0.5f);
            return new Matrix4x4(
                focal / aspect, 0f, 0f, 0f,
                0f, focal, 0f, 0f,
                0f, 0f, far / (far - near), 1f,
                0f, 0f, -near * far / (far - near), 0f);
        }
    }

    /// <summary>The far clipping distance actually used: never at or before the near plane.</summary>
    public float EffectiveFar => MathF.Max(_farClip, _nearClip * 1.001f + 1e-4f);

    /// <summary>
    /// The main camera of <paramref name="host"/>: the enabled camera on an active object tagged
    /// <see cref="MainCameraTag"/>, else the first enabled camera on an active object, in creation order; none when
    /// there is no such camera. Walks every component, so callers that need it every frame keep the result.
    /// </summary>
    public static Camera? FindMain(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var search = _search ??= new MainCameraSearch();
        host.Scenes.Lifecycle.ForEachActive(search, static (component, state) =>
        {
            if (component is Camera camera)
            {
                state.First ??= camera;
                if (state.Tagged is null && string.Equals(camera.GameObject.Tag, MainCameraTag, StringComparison.Ordinal))
                {
                    state.Tagged = camera;
                }
            }
        });
        var found = search.Tagged ?? search.First;
        search.Tagged = null;
        search.First = null;
        return found;
    }

    /// <summary>
    /// The screen point of a world point: x and y in pixels from the bottom-left corner, z the distance in front of the
    /// camera along its forward axis (negative behind it, where x and y come out mirrored).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var transform = Transform;
        var local = Vector3.Transform(worldPoint - transform.Position, Quaternion.Conjugate(transform.Rotation));
        float ndcX, ndcY;
        if (Orthographic)
        {
            ndcX = local.X / (_orthographicSize * Aspect);
            ndcY = local.Y / _orthographicSize;
        }
        else
        {
            var halfHeight = MathF.Tan(_fieldOfView * DegreesToRadians * 0.5f);
            var depth = MathF.Abs(local.Z) < 1e-7f ? MathF.CopySign(1e-7f, local.Z) : local.Z;
            ndcX = local.X / (depth * halfHeight * Aspect);
            ndcY = local.Y / (depth * halfHeight);
        }

        return new Vector3((ndcX + 1f) * 0.5f * PixelWidth, (ndcY + 1f) * 0.5f * PixelHeight, local.Z);
    }

    /// <summary>
    /// The world point seen at screen point (x, y) in pixels from the bottom-left corner, <paramref name="screenPoint"/>.Z
    /// world units in front of the camera along its forward axis.
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var (ndcX, ndcY) = ToNdc(screenPoint.X, screenPoint.Y);
        Vector3 local;
        if (Orthographic)
        {
            local = new Vector3(ndcX * _orthographicSize * Aspect, ndcY * _orthographicSize, screenPoint.Z);
        }
        else
        {
            var halfHeight = MathF.Tan(_fieldOfView * DegreesToRadians * 0.5f);
            local = new Vector3(ndcX * halfHeight * Aspect, ndcY * halfHeight, 1f) * screenPoint.Z;
        }

        var transform = Transform;
        return transform.Position + Vector3.Transform(local, transform.Rotation);
    }

    /// <summary>
    /// The ray from the near plane through a screen point (pixels from the bottom-left corner), with a unit direction:
    /// for a perspective camera it fans out from the camera's position, for an orthographic one it runs along the
    /// forward axis.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var (ndcX, ndcY) = ToNdc(screenPoint.X, screenPoint.Y);
        var transform = Transform;
        var rotation = transform.Rotation;
        if (Orthographic)
        {
            var offset = new Vector3(ndcX * _orthographicSize * Aspect, ndcY * _orthographicSize, _nearClip);
            return new Ray(transform.Position + Vector3.Transform(offset, rotation), Vector3.Transform(Vector3.UnitZ, rotation));
        }

        var halfHeight = MathF.Tan(_fieldOfView * DegreesToRadians * 0.5f);
        var through = new Vector3(ndcX * halfHeight * Aspect, ndcY * halfHeight, 1f);
        var origin = transform.Position + Vector3.Transform(through * _nearClip, rotation);
        return new Ray(origin, Vector3.Normalize(Vector3.Transform(through, rotation)));
    }

    private (float X, float Y) ToNdc(float pixelX, float pixelY) =>
        ((2f * pixelX / PixelWidth) - 1f, (2f * pixelY / PixelHeight) - 1f);

    private static float RequirePositive(float value, string name) =>
        float.IsFinite(value) && value > 0f
            ? value
            : throw new ArgumentOutOfRangeException(name, value, "The value must be a positive, finite number of world units.");

    /// <summary>Scratch state of <see cref="FindMain"/>, reused so that the search allocates nothing.</summary>
    private sealed class MainCameraSearch
    {
        public Camera? Tagged;
        public Camera? First;
    }
}
