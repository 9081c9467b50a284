/*
 * Checks how canvases and nested rectangles turn anchors, pivots, sizes and scales into pixels or
 * world corners. A typical test sets the window size, adds a canvas and elements through
 * UiFixture, changes their layout properties and then compares the computed rectangle with one
 * worked out by hand. The reference resolution behind the numbers is 1080 x 1920, and screen
 * rectangles start at the bottom left with y upwards unless the top-left variant is asked for.
 * Tests that set no window size rely on the host's default of 540 x 960, which gives a scale of
 * 0.5.
 */
using System.Numerics;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;

namespace GemFuse.Engine.Tests.UI;

public sealed class RectTransformLayoutTests
{
    /// <summary>
    /// Largest error allowed in a compared coordinate, in pixels or canvas units; world-space
    /// corners use the tighter limit in AssertNear.
    /// </summary>
    private const float Tolerance = 1e-3f;

    /// <summary>
    /// The blend is geometric, not a plain average. At 1080 x 1080 the width ratio is 1 and the
    /// height ratio 0.5625; match 0 gives the first, match 1 the second, and match 0.5 gives the
    /// square root of their product, 0.75. At 2160 x 1920 the ratios are 2 and 1, so the half blend
    /// is the square root of 2.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(1080, 1080, 0f, 1f)]
    [InlineData(1080, 1080, 1f, 0.5625f)]
    [InlineData(1080, 1080, 0.5f, 0.75f)]
    [InlineData(2160, 1920, 0.5f, 1.41421356f)]
    public void Canvas_scales_the_reference_resolution_by_the_blend_of_width_and_height(int width, int height, float match, float expectedScale)
    {
        using var host = TestHost.Create();
        host.Screen.SetSize(width, height);
        var canvas = UiFixture.AddCanvas(host);
        canvas.MatchWidthOrHeight = match;

        Assert.Equal(expectedScale, canvas.ScaleFactor, Tolerance);
        // The canvas size is the window divided by the scale, so a scale below 1 makes the canvas
        // larger than the window in units.
        Assert.Equal(width / expectedScale, canvas.Size.X, 0.01f);
        Assert.Equal(height / expectedScale, canvas.Size.Y, 0.01f);
    }

    /// <summary>
    /// The scale is the smaller of the two ratios. For 1280 x 720 they are 1.185 and 0.375, so
    /// 0.375 wins and the canvas becomes about 3413 x 1920 units: the height fits exactly and the
    /// width has room to spare.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f)]
    [InlineData(400, 900, 0.37037f)]
    [InlineData(1280, 720, 0.375f)]
    [InlineData(3440, 1440, 0.75f)]
    public void An_expanding_canvas_keeps_the_whole_reference_in_the_window_and_grows_along_the_longer_side(int width, int height, float expectedScale)
    {
        using var host = TestHost.Create();
        host.Screen.SetSize(width, height);
        var canvas = UiFixture.AddCanvas(host);
        canvas.ScaleMode = CanvasScaleMode.Expand;

        Assert.Equal(expectedScale, canvas.ScaleFactor, Tolerance);
        Assert.True(canvas.Size.X >= 1080f - 0.01f && canvas.Size.Y >= 1920f - 0.01f, $"canvas {canvas.Size}");
        // The smaller surplus must be about zero, which shows that one axis fits exactly and the
        // scale is not lower than it needs to be.
        Assert.True(MathF.Min(canvas.Size.X - 1080f, canvas.Size.Y - 1920f) < 0.01f, $"canvas {canvas.Size}");
    }

    // The parent is a 400 x 600 panel, centred and moved by (100, -50): at a canvas of 1080 x 1920 it spans
    // x 440..840 and y 610..1210; at 1080 x 1080 pixels (canvas 1440 x 1440, scale 0.75) x 620..1020, y 370..970.
    [Theory]
    [InlineData(540, 960, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 100f, 295f, 430f, 50f, 50f)]
    [InlineData(540, 960, 0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 50f, 60f, 225f, 315f, 25f, 30f)]
    [InlineData(540, 960, 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, 225f, 315f, 190f, 280f)]
    [InlineData(540, 960, 1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 100f, 50f, 365f, 575f, 50f, 25f)]
    [InlineData(540, 960, 0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 80f, 220f, 565f, 200f, 40f)]
    [InlineData(540, 960, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0.5f, 0f, 0f, 100f, 100f, 320f, 430f, 50f, 50f)]
    [InlineData(1080, 1920, 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, 450f, 630f, 380f, 560f)]
    [InlineData(1080, 1920, 0.25f, 0f, 0.75f, 0.5f, 0.5f, 0f, 0f, 10f, 0f, 0f, 540f, 620f, 200f, 300f)]
    [InlineData(1080, 1080, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 100f, 577.5f, 465f, 75f, 75f)]
    [InlineData(1080, 1080, 1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 100f, 50f, 682.5f, 682.5f, 75f, 37.5f)]
    public void Child_rectangle_follows_anchors_pivot_and_parent_under_any_screen_size(
        int screenWidth, int screenHeight,
        float anchorMinX, float anchorMinY, float anchorMaxX, float anchorMaxY,
        float pivotX, float pivotY, float positionX, float positionY, float sizeX, float sizeY,
        float expectedX, float expectedY, float expectedWidth, float expectedHeight)
    {
        using var host = TestHost.Create();
        host.Screen.SetSize(screenWidth, screenHeight);
        var canvas = UiFixture.AddCanvas(host);
        var parent = UiFixture.AddElement(canvas, "Panel", new Vector2(100f, -50f), new Vector2(400f, 600f));
        var child = UiFixture.AddElement(parent, "Child", new Vector2(positionX, positionY), new Vector2(sizeX, sizeY));
        // Anchors change after the size is given, and the size then counts as an addition to the
        // anchor span. With anchors 0 to 1 and a size of -20, the width is 400 - 20 = 380 units,
        // or 190 pixels at scale 0.5.
        child.AnchorMin = new Vector2(anchorMinX, anchorMinY);
        child.AnchorMax = new Vector2(anchorMaxX, anchorMaxY);
        child.Pivot = new Vector2(pivotX, pivotY);

        AssertRect(new UiRect(expectedX, expectedY, expectedWidth, expectedHeight), child.GetScreenRect());
        // The same rectangle with y measured downwards from the top: in the first row 960 - 430 -
        // 50 = 480.
        AssertRect(
            new UiRect(expectedX, screenHeight - expectedY - expectedHeight, expectedWidth, expectedHeight),
            child.GetScreenRectTopLeft());
    }

    [Fact]
    public void Local_scale_scales_about_the_pivot_and_carries_down_to_children()
    {
        using var host = TestHost.Create();
        host.Screen.SetSize(1080, 1920);
        var canvas = UiFixture.AddCanvas(host);
        var parent = UiFixture.AddElement(canvas, "Panel", Vector2.Zero, new Vector2(100f, 100f));
        parent.Pivot = Vector2.Zero;
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var corner = UiFixture.AddElement(parent, "Corner", Vector2.Zero, new Vector2(10f, 10f));
        // Anchors and pivot at one pin the element's top right corner to the panel's, at (740,
        // 1160); its 10 units double to 20 pixels, so it starts at (720, 1140).
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.One;
        var shrunk = UiFixture.AddElement(parent, "Shrunk", Vector2.Zero, new Vector2(40f, 40f));
        shrunk.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);

        // The pivot stays at the canvas centre; the panel doubles up and to the right of it.
        AssertRect(new UiRect(540f, 960f, 200f, 200f), parent.GetScreenRect());
        AssertRect(new UiRect(720f, 1140f, 20f, 20f), corner.GetScreenRect());
        // The panel centre (590, 1010) lands at (640, 1060); the half-scaled 40-unit square is 40 pixels after the doubling.
        AssertRect(new UiRect(620f, 1040f, 40f, 40f), shrunk.GetScreenRect());
        // Scales multiply down the tree: canvas 1, panel 2 and element 0.5 give 1.
        Assert.Equal(new Vector2(1f, 1f), shrunk.GetScreenScale());
    }

    [Fact]
    public void Transform_local_position_adds_to_the_anchored_position_and_objects_without_a_rectangle_pass_the_parent_through()
    {
        using var host = TestHost.Create();
        host.Screen.SetSize(1080, 1920);
        var canvas = UiFixture.AddCanvas(host);
        var group = new GameObject(host, "Plain group");
        // The group has no RectTransform, so the element below it must resolve its anchors against
        // the canvas further up.
        group.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var element = UiFixture.AddElement(canvas, "Element", new Vector2(10f, 0f), new Vector2(100f, 100f));
        element.Transform.SetParent(group.Transform, worldPositionStays: false);
        // The centre moves from (540, 960) by 10 across and 30 up to (550, 990), and half the size
        // is taken off for the corner. The depth of 99 must not show in the result.
        element.Transform.LocalPosition = new Vector3(0f, 30f, 99f);

        AssertRect(new UiRect(500f, 940f, 100f, 100f), element.GetScreenRect());
    }

    [Fact]
    public void Set_screen_position_puts_the_pivot_on_the_point_under_scaled_and_stretched_parents()
    {
        using var host = TestHost.Create();
        var canvas = UiFixture.AddCanvas(host);
        var parent = UiFixture.AddElement(canvas, "Panel", new Vector2(-120f, 40f), new Vector2(300f, 200f));
        // Unequal scales on the two axes would expose a conversion that uses one factor for both.
        parent.Transform.LocalScale = new Vector3(1.5f, 0.5f, 1f);
        var token = UiFixture.AddElement(parent, "Token", new Vector2(7f, 7f), new Vector2(20f, 20f));
        token.AnchorMin = new Vector2(0.2f, 0f);
        token.AnchorMax = new Vector2(0.6f, 1f);
        // SetScreenPosition has to allow for this offset as well as for the stretched anchors, or
        // the pivot would land beside the target.
        token.Transform.LocalPosition = new Vector3(3f, -4f, 0f);

        var target = new Vector2(123f, 456f);
        token.SetScreenPosition(target);

        var reached = token.GetScreenPosition();
        Assert.Equal(target.X, reached.X, Tolerance);
        Assert.Equal(target.Y, reached.Y, Tolerance);
    }

    [Fact]
    public void Rect_is_measured_from_the_pivot_and_the_root_canvas_spans_the_window()
    {
        using var host = TestHost.Create();
        var canvas = UiFixture.AddCanvas(host);
        var stretched = UiFixture.AddElement(canvas, "Full", Vector2.Zero, Vector2.Zero);
        stretched.AnchorMin = Vector2.Zero;
        stretched.AnchorMax = Vector2.One;

        // Rect is in the element's own units with the pivot as origin, so a centred pivot gives
        // -540 and -960 for the corner; GetScreenRect gives the same area in pixels, half as large
        // here.
        var root = canvas.GameObject.GetComponent<RectTransform>()!;
        AssertRect(new UiRect(-540f, -960f, 1080f, 1920f), root.Rect);
        AssertRect(new UiRect(-540f, -960f, 1080f, 1920f), stretched.Rect);
        AssertRect(new UiRect(0f, 0f, 540f, 960f), stretched.GetScreenRect());
    }

    [Fact]
    public void World_space_canvas_maps_canvas_units_through_its_transform()
    {
        using var host = TestHost.Create();
        var obj = new GameObject(host, "Tally label canvas");
        obj.AddComponent<RectTransform>().SizeDelta = new Vector2(200f, 100f);
        var canvas = obj.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        obj.Transform.LocalPosition = new Vector3(0f, 2f, 5f);
        // One canvas unit becomes 0.01 world units, so the 200 x 100 canvas measures 2 x 1 in the
        // world.
        obj.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        var label = UiFixture.AddElement(canvas, "Label", new Vector2(10f, 0f), new Vector2(50f, 20f));

        Span<Vector3> corners = stackalloc Vector3[4];
        label.GetWorldCorners(corners);

        // The label's centre is 10 units right of the canvas centre, at x 0.1, and half its width
        // is 0.25, which gives -0.15 and 0.35. Index 0 is the bottom left corner and index 2 the
        // top right.
        AssertNear(new Vector3(-0.15f, 1.9f, 5f), corners[0]);
        AssertNear(new Vector3(0.35f, 2.1f, 5f), corners[2]);
        // A world-space canvas has no window rectangle of its own, so the screen query answers
        // with the empty one.
        Assert.Equal(UiRect.Empty, label.GetScreenRect());
    }

    [Fact]
    public void Element_outside_any_canvas_has_no_rectangle()
    {
        using var host = TestHost.Create();
        var obj = new GameObject(host, "Loose");
        var rect = obj.AddComponent<RectTransform>();

        // With no canvas above it the element has no scale to work with: GetCanvas gives null and
        // the rectangle is empty, without an exception.
        Assert.Null(rect.GetCanvas());
        Assert.Equal(UiRect.Empty, rect.GetScreenRect());
    }

    /// <summary>
    /// Compares the four components one by one, so a failure message can print both rectangles
    /// whole.
    /// </summary>
    private static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) < Tolerance && MathF.Abs(expected.Y - actual.Y) < Tolerance &&
            MathF.Abs(expected.Width - actual.Width) < Tolerance && MathF.Abs(expected.Height - actual.Height) < Tolerance,
            $"Expected {expected}, got {actual}.");
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"Expected {expected}, got {actual}.");
}
