/*
 * Checks that the camera shows the whole play area under the header. One test resizes a running
 * level and projects its cells and collector to the screen; the others feed CameraFraming bounds
 * of 10 by 10 units and compare sizes worked out by hand.
 */
using System.Numerics;
using GemFuse.Engine.UI;
using GemFuse.Game.Scenes;
using GemFuse.Game.Tests.Harness;
using GemFuse.Game.Ui.Layout;

namespace GemFuse.Game.Tests.Scenes;

public sealed class CameraFramingTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(300, 800)]
    [InlineData(1200, 1000)]
    [InlineData(700, 700)]
    public void Every_cell_and_the_whole_collector_stay_in_view_below_the_header_at_any_window_size(int width, int height)
    {
        // Seven rows of five cells.
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(["XXXXX", "XXXXX", "XXXXX", "XXXXX", "XXXXX", "XXXXX", "XXXXX"]));
        play.Host.Screen.SetSize(width, height);
        play.Step(2);

        var canvas = play.Host.Scenes.FindObjectsOfType<Canvas>().First(c => c.RenderMode == CanvasRenderMode.ScreenSpaceOverlay);
        // The header height is in canvas units, so the scale factor turns it into pixels. Screen Y
        // grows upwards from 0, hence the subtraction from the window height.
        var headerBottom = height - (ScreenLayout.HeaderHeight(ScreenLayout.ShapeOf(width, height), banner: false) * canvas.ScaleFactor);
        var points = play.Grid.gridControllers.Select(c => c.Transform.Position).ToList();
        var centre = LevelLayout.CollectorCentre;
        var inner = LevelLayout.CollectorInner;
        var t = LevelLayout.WallThickness;
        // Two opposite outer corners, walls included, are enough to bound the collector's box.
        points.Add(centre + new Vector3(-(inner.X / 2f) - t, inner.Y, 0f));
        points.Add(centre + new Vector3((inner.X / 2f) + t, -t, 0f));
        foreach (var world in points)
        {
            var screen = play.ScreenPoint(world);
            Assert.InRange(screen.X, 0f, width);
            Assert.InRange(screen.Y, 0f, headerBottom);
        }
    }

    [Fact]
    public void Without_a_header_the_bounds_fill_the_window_along_their_tighter_side()
    {
        var (min, max) = (new Vector2(-1f, -1f), new Vector2(9f, 9f));

        Assert.Equal(5f, CameraFraming.OrthographicSizeFor(min, max, 1000, 1000), 3);
        // At half the width, 10 units across need 20 units of height, and the size is half of
        // that.
        Assert.Equal(10f, CameraFraming.OrthographicSizeFor(min, max, 500, 1000), 3);
        Assert.Equal(new Vector2(4f, 4f), CameraFraming.CentreFor(min, max, 5f, 1000));
    }

    [Fact]
    public void A_header_takes_its_share_of_the_height_and_moves_the_view_up_by_half_of_it()
    {
        var (min, max) = (new Vector2(-1f, -1f), new Vector2(9f, 9f));

        // A quarter of the window under the header: the bounds' 10 units of height get three quarters of it.
        var size = CameraFraming.OrthographicSizeFor(min, max, 1000, 1000, topInsetPixels: 250f);
        // The view is 10 / 0.75 = 13.33 units high, so the size is 6.67 and the centre rises by
        // 1.67, from 4 to 5.67.
        Assert.Equal(5f / 0.75f, size, 3);
        Assert.Equal(4f + (size * 2f * 0.25f / 2f), CameraFraming.CentreFor(min, max, size, 1000, 250f).Y, 3);

        // A header as tall as the window still leaves the scene a fifth of it.
        var capped = CameraFraming.OrthographicSizeFor(min, max, 1000, 1000, topInsetPixels: 5000f);
        // Without the cap the header's share would be 5, and the size would come out negative.
        Assert.Equal(5f / (1f - CameraFraming.MaxInsetShare), capped, 3);
    }
}
