using System.Numerics;
using GemFuse.Engine.Rendering;
using GemFuse.Engine.Scenes;

namespace GemFuse.Game.Scenes;

/// <summary>Keeps a world rectangle in view of its orthographic camera at any window size.</summary>
public sealed class CameraFraming : Component
{
    private Vector2 _min;
    private Vector2 _max;
    private int _width;
    private int _height;

    /// <summary>The orthographic half-height that shows all of [min, max] on a screen of the given size.</summary>
    public static float OrthographicSizeFor(Vector2 min, Vector2 max, int screenWidth, int screenHeight)
    {
        var aspect = screenHeight > 0 ? (float)screenWidth / screenHeight : 1f;
        var halfWidth = (max.X - min.X) * 0.5f;
        var halfHeight = (max.Y - min.Y) * 0.5f;
        return MathF.Max(halfHeight, halfWidth / aspect);
    }

    public void SetBounds(Vector2 min, Vector2 max)
    {
        _min = min;
        _max = max;
        _width = 0;
    }

    protected override void LateUpdate()
    {
        var screen = Host.Screen;
        if (screen.Width == _width && screen.Height == _height)
        {
            return;
        }

        _width = screen.Width;
        _height = screen.Height;
        if (GetComponent<Camera>() is { } camera)
        {
            camera.OrthographicSize = OrthographicSizeFor(_min, _max, _width, _height);
        }
    }
}
