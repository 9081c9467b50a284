using System.Numerics;
using GemFuse.Engine.Rendering;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;

namespace GemFuse.Game.Scenes;

/// <summary>
/// Keeps a world rectangle in view of its orthographic camera at any window size, below the band at the top of the
/// window that the interface's header covers: the camera's size and its x and y follow the window, its depth stays.
/// </summary>
public sealed class CameraFraming : Component
{
    /// <summary>The header never takes more than this share of the window's height from the scene.</summary>
    public const float MaxInsetShare = 0.45f;

    private Vector2 _min;
    private Vector2 _max;
    private Canvas? _canvas;
    private float _topInset;
    private int _width;
    private int _height;
    private float _insetPixels = -1f;

    /// <summary>The orthographic half-height that shows all of [min, max] on a screen of the given size, in the part
    /// of it below <paramref name="topInsetPixels"/>.</summary>
    public static float OrthographicSizeFor(Vector2 min, Vector2 max, int screenWidth, int screenHeight, float topInsetPixels = 0f)
    {
        var aspect = screenHeight > 0 ? (float)screenWidth / screenHeight : 1f;
        var halfWidth = (max.X - min.X) * 0.5f;
        var halfHeight = (max.Y - min.Y) * 0.5f;
        var open = OpenShare(screenHeight, topInsetPixels);
        return MathF.Max(halfHeight / open, halfWidth / aspect);
    }

    /// <summary>Where the camera looks (x and y) so that [min, max] sits in the middle of the part of the screen
    /// below <paramref name="topInsetPixels"/>.</summary>
    public static Vector2 CentreFor(Vector2 min, Vector2 max, float orthographicSize, int screenHeight, float topInsetPixels = 0f)
    {
        var middle = (min + max) * 0.5f;
        var covered = orthographicSize * 2f * (1f - OpenShare(screenHeight, topInsetPixels));
        return new Vector2(middle.X, middle.Y + (covered * 0.5f));
    }

    public void SetBounds(Vector2 min, Vector2 max)
    {
        _min = min;
        _max = max;
        _width = 0;
    }

    /// <summary>Keeps the scene out of the top <paramref name="topInset"/> units of <paramref name="canvas"/>.</summary>
    public void KeepClearOf(Canvas canvas, float topInset)
    {
        _canvas = canvas;
        _topInset = MathF.Max(0f, topInset);
        _width = 0;
    }

    protected override void LateUpdate()
    {
        var screen = Host.Screen;
        var inset = Component.Exists(_canvas) && _canvas!.IsActiveAndEnabled ? _topInset * _canvas.ScaleFactor : 0f;
        if (screen.Width == _width && screen.Height == _height && inset.Equals(_insetPixels))
        {
            return;
        }

        _width = screen.Width;
        _height = screen.Height;
        _insetPixels = inset;
        if (GetComponent<Camera>() is { } camera)
        {
            camera.OrthographicSize = OrthographicSizeFor(_min, _max, _width, _height, inset);
            var centre = CentreFor(_min, _max, camera.OrthographicSize, _height, inset);
            Transform.Position = new Vector3(centre, Transform.Position.Z);
        }
    }

    private static float OpenShare(int screenHeight, float topInsetPixels)
    {
        if (screenHeight <= 0)
        {
            return 1f;
        }

        return 1f - Math.Clamp(topInsetPixels / screenHeight, 0f, MaxInsetShare);
    }
}
