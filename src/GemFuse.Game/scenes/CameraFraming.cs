using System.Numerics;
using GemFuse.Engine.Rendering;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;

namespace GemFuse.Game.Scenes;

/// <summary>
/// Keeps a world rectangle in view of its orthographic camera at any window size, as large as it fits and centred in
/// the room between the band at the top of the window that the interface's header covers and a band at the bottom
/// (the tutorial's, while it runs): the camera's size and its x and y follow the window, its depth stays.
/// </summary>
public sealed class CameraFraming : Component
{
    /// <summary>The bands never take more than this share of the window's height from the scene: past it, in windows
    /// far wider than high, the scene keeps a fifth of the height and the header lies over it.</summary>
    public const float MaxInsetShare = 0.8f;

    private Vector2 _min;
    private Vector2 _max;
    private Canvas? _canvas;
    private float _topInset;
    private float _bottomInset;
    private int _width;
    private int _height;
    private float _topPixels = -1f;
    private float _bottomPixels = -1f;

    /// <summary>The orthographic half-height that shows all of [min, max] on a screen of the given size, in the part
    /// of it between <paramref name="topInsetPixels"/> and <paramref name="bottomInsetPixels"/>.</summary>
    public static float OrthographicSizeFor(Vector2 min, Vector2 max, int screenWidth, int screenHeight, float topInsetPixels = 0f, float bottomInsetPixels = 0f)
    {
        var aspect = screenHeight > 0 ? (float)screenWidth / screenHeight : 1f;
        var halfWidth = (max.X - min.X) * 0.5f;
        var halfHeight = (max.Y - min.Y) * 0.5f;
        var (top, bottom) = Shares(screenHeight, topInsetPixels, bottomInsetPixels);
        return MathF.Max(halfHeight / (1f - top - bottom), halfWidth / aspect);
    }

    /// <summary>Where the camera looks (x and y) so that [min, max] sits in the middle of the part of the screen
    /// between <paramref name="topInsetPixels"/> and <paramref name="bottomInsetPixels"/>.</summary>
    public static Vector2 CentreFor(Vector2 min, Vector2 max, float orthographicSize, int screenHeight, float topInsetPixels = 0f, float bottomInsetPixels = 0f)
    {
        var middle = (min + max) * 0.5f;
        var (top, bottom) = Shares(screenHeight, topInsetPixels, bottomInsetPixels);
        return new Vector2(middle.X, middle.Y + (orthographicSize * (top - bottom)));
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

    /// <summary>Keeps the scene out of the bottom <paramref name="bottomInset"/> units of the canvas given to
    /// <see cref="KeepClearOf"/> as well.</summary>
    public void KeepClearOfBottom(float bottomInset)
    {
        _bottomInset = MathF.Max(0f, bottomInset);
        _width = 0;
    }

    protected override void LateUpdate()
    {
        var screen = Host.Screen;
        var scale = Component.Exists(_canvas) && _canvas!.IsActiveAndEnabled ? _canvas.ScaleFactor : 0f;
        var top = _topInset * scale;
        var bottom = _bottomInset * scale;
        if (screen.Width == _width && screen.Height == _height && top.Equals(_topPixels) && bottom.Equals(_bottomPixels))
        {
            return;
        }

        _width = screen.Width;
        _height = screen.Height;
        _topPixels = top;
        _bottomPixels = bottom;
        if (GetComponent<Camera>() is { } camera)
        {
            camera.OrthographicSize = OrthographicSizeFor(_min, _max, _width, _height, top, bottom);
            var centre = CentreFor(_min, _max, camera.OrthographicSize, _height, top, bottom);
            Transform.Position = new Vector3(centre, Transform.Position.Z);
        }
    }

    /// <summary>The shares of the height the two bands take, together at most <see cref="MaxInsetShare"/>.</summary>
    private static (float Top, float Bottom) Shares(int screenHeight, float topInsetPixels, float bottomInsetPixels)
    {
        if (screenHeight <= 0)
        {
            return (0f, 0f);
        }

        var top = MathF.Max(0f, topInsetPixels / screenHeight);
        var bottom = MathF.Max(0f, bottomInsetPixels / screenHeight);
        var taken = top + bottom;
        if (taken <= MaxInsetShare)
        {
            return (top, bottom);
        }

        var shrink = MaxInsetShare / taken;
        return (top * shrink, bottom * shrink);
    }
}
