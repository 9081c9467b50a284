using System.Numerics;
using GemFuse.Engine.Scenes;

namespace GemFuse.Engine.UI;

/// <summary>
/// The root of a user-interface tree. Every element below it (objects with a <see cref="RectTransform"/>) is laid
/// out in canvas units inside the canvas rectangle, whose origin is its bottom-left corner.
/// </summary>
/// <remarks>
/// A screen-space canvas covers the window. It is designed at <see cref="ReferenceResolution"/> and scaled to the
/// window by blending the width and the height ratio (<see cref="MatchWidthOrHeight"/>), so one canvas unit is
/// <see cref="ScaleFactor"/> pixels; with <see cref="CanvasScaleMode.Expand"/> the smaller ratio rules instead, so the whole
/// reference rectangle is always in view. The canvas's own rectangle values are ignored there: it always spans the window.
/// A world-space canvas is a flat panel in the 3D scene whose size is its own <see cref="RectTransform.SizeDelta"/>
/// (or the reference resolution without one) around its pivot, placed, turned and scaled by its object's transform;
/// the pointer does not reach it. A canvas under another canvas is laid out as a plain element of the outer one.
/// The canvas takes part in drawing and clicks while it is active and enabled. Main thread only.
/// </remarks>
public sealed class Canvas : Component
{
    private Vector2 _referenceResolution = new(1080f, 1920f);
    private float _matchWidthOrHeight = 0.5f;
    private int _sortingOrder;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.MatchWidthOrHeight;

    /// <summary>The size in canvas units the interface is designed for; portrait 1080 by 1920 unless set.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0f) || !(value.Y > 0f) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A reference resolution needs a positive width and height.");
            }

            _referenceResolution = value;
        }
    }

    /// <summary>How the scale follows the window: 0 keeps the reference width, 1 the reference height, values in
    /// between blend the two ratios geometrically. Clamped to 0 to 1.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set => _matchWidthOrHeight = float.IsNaN(value) ? 0.5f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Canvases with a higher order are drawn later, over lower ones, and take the pointer first; equal orders
    /// keep the order in which the canvases were enabled.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>Window pixels per canvas unit of a screen-space canvas, from the current screen size; 1 for a
    /// world-space canvas.</summary>
    public float ScaleFactor
    {
        get
        {
            if (RenderMode == CanvasRenderMode.WorldSpace)
            {
                return 1f;
            }

            var screen = Host.Screen;
            if (ScaleMode == CanvasScaleMode.Expand)
            {
                return MathF.Min(screen.Width / _referenceResolution.X, screen.Height / _referenceResolution.Y);
            }

            var logWidth = MathF.Log2(screen.Width / _referenceResolution.X);
            var logHeight = MathF.Log2(screen.Height / _referenceResolution.Y);
            return MathF.Pow(2f, logWidth + ((logHeight - logWidth) * _matchWidthOrHeight));
        }
    }

    /// <summary>The canvas rectangle's size in canvas units: the window divided by <see cref="ScaleFactor"/> for a
    /// screen-space canvas, the panel size for a world-space one.</summary>
    public Vector2 Size => GetRootRect().Size;

    /// <summary>False when another canvas lies above this one; such a canvas is an element of the outer tree.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var node = Transform.Parent; node is not null; node = node.Parent)
            {
                if (node.GameObject.GetComponent<Canvas>() is not null)
                {
                    return false;
                }
            }

            return true;
        }
    }

    internal long EnableOrder { get; set; }

    /// <summary>A window pixel (bottom-left origin) in canvas units.</summary>
    public Vector2 ScreenToCanvasPoint(Vector2 screenPoint) => screenPoint / ScaleFactor;

    /// <summary>A canvas point in window pixels (bottom-left origin).</summary>
    public Vector2 CanvasToScreenPoint(Vector2 canvasPoint) => canvasPoint * ScaleFactor;

    /// <summary>A canvas point in world space. For a screen-space canvas the world is the window: x and y are pixels
    /// from the bottom-left corner and z is 0.</summary>
    public Vector3 CanvasToWorldPoint(Vector2 canvasPoint)
    {
        if (RenderMode == CanvasRenderMode.WorldSpace)
        {
            return Transform.TransformPoint(new Vector3(canvasPoint, 0f));
        }

        var pixels = canvasPoint * ScaleFactor;
        return new Vector3(pixels, 0f);
    }

    /// <summary>The canvas rectangle in its own units, and where its pivot lies.</summary>
    internal UiRect GetRootRect() => GetRootRect(out _);

    internal UiRect GetRootRect(out Vector2 pivotPoint)
    {
        var rectTransform = GameObject.GetComponent<RectTransform>();
        var pivot = rectTransform?.Pivot ?? new Vector2(0.5f, 0.5f);
        if (RenderMode == CanvasRenderMode.WorldSpace)
        {
            var size = rectTransform?.SizeDelta ?? _referenceResolution;
            pivotPoint = Vector2.Zero;
            return new UiRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }

        var screen = Host.Screen;
        var scale = ScaleFactor;
        var canvasSize = new Vector2(screen.Width / scale, screen.Height / scale);
        pivotPoint = pivot * canvasSize;
        return new UiRect(0f, 0f, canvasSize.X, canvasSize.Y);
    }

    protected override void OnEnable() => Host.Ui.Register(this);

    protected override void OnDisable() => Host.Ui.Unregister(this);
}
