/*
 * Projects the shipped levels into many window sizes with SceneProjection and compares the
 * resulting rectangles in pixels. A test starts one game, lets it settle and reuses it for the
 * whole table of sizes, asking for a new projection at each. The canvas scale and the tutorial
 * plate's rectangle are read from the game after that call, an order to keep, since they must
 * match the size being checked. Unlike a gathered list of problems, the assertions here stop at
 * the first failure, so their messages name the level or the size.
 */
using System.Globalization;
using GemFuse.Engine.UI;
using GemFuse.Game.Levels;
using GemFuse.Game.Tests.Harness;
using GemFuse.Game.Tests.Levels;
using GemFuse.Game.Ui.Layout;

namespace GemFuse.Game.Tests.Scenes;

/// <summary>
/// Every shipped level at a table of window sizes, portrait and landscape, from a small phone-like window to full HD:
/// the board's cells, the collector with its tally and the header's panels, projected to the window, never overlap one
/// another and stay inside it; board and collector fill the room under the header and sit in its middle.
/// </summary>
public sealed class LevelLayoutTests
{
    /// <summary>
    /// Includes squares and a very flat 1200x400, where the choice between portrait and landscape
    /// and the room under the header are put to the test.
    /// </summary>
    private static readonly (int Width, int Height)[] Sizes =
    [
        (300, 520), (520, 300), (360, 640), (640, 360), (540, 960), (960, 540), (600, 800), (800, 600),
        (700, 700), (768, 1024), (1024, 768), (720, 1280), (1280, 720), (1080, 1080), (1366, 768), (1200, 400),
        (1080, 1920), (1920, 1080),
    ];

    /// <summary>Projected rectangles may touch within this many pixels (rounding of the projection).</summary>
    private const float Slack = 0.5f;

    [Theory]
    [MemberData(nameof(ShippedLevelTests.LevelFiles), MemberType = typeof(ShippedLevelTests))]
    public void Board_collector_and_header_never_overlap_and_stay_in_the_window(string file)
    {
        using var play = Open(file);
        foreach (var (width, height) in Sizes)
        {
            var at = string.Create(CultureInfo.InvariantCulture, $"{file} at {width}x{height}");
            var scene = SceneProjection.Of(play, width, height);
            var window = new UiRect(0f, 0f, width, height);

            AssertInside(window, scene.Collector, $"{at}: the collector");
            // The pairs compared are panel with collector, cell with collector and cell with
            // panel. Two cells, or two panels, are not compared with each other.
            foreach (var (name, rect) in scene.Header)
            {
                AssertInside(window, rect, $"{at}: the header's {name}");
                AssertApart(rect, scene.Collector, $"{at}: the header's {name} and the collector");
            }

            foreach (var (name, rect) in scene.Cells)
            {
                AssertInside(window, rect, $"{at}: {name}");
                AssertApart(rect, scene.Collector, $"{at}: {name} and the collector");
                foreach (var (panel, panelRect) in scene.Header)
                {
                    AssertApart(rect, panelRect, $"{at}: {name} and the header's {panel}");
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(ShippedLevelTests.LevelFiles), MemberType = typeof(ShippedLevelTests))]
    public void Board_and_collector_fill_the_room_under_the_header_and_sit_in_its_middle(string file)
    {
        using var play = Open(file);
        // This canvas supplies the factor that turns the layout's units into window pixels.
        var canvas = play.Host.Scenes.FindObjectsOfType<Canvas>().First(c => c.RenderMode == CanvasRenderMode.ScreenSpaceOverlay);
        foreach (var (width, height) in Sizes)
        {
            var at = string.Create(CultureInfo.InvariantCulture, $"{file} at {width}x{height}");
            var scene = SceneProjection.Of(play, width, height);
            // The smallest rectangle around the collector and all the cells. Starting from the
            // collector gives Aggregate a value even before the first cell.
            var all = scene.Cells.Select(c => c.Rect).Aggregate(scene.Collector, InterfaceInspector.Union);
            // Y grows upward, so the header is taken off the window's height. A header of 100
            // units at a scale of 2 would put the top of the room at 1720 in a window 1920 high.
            var roomTop = height - (ScreenLayout.HeaderHeight(ScreenLayout.ShapeOf(width, height), banner: false) * canvas.ScaleFactor);
            // The band kept for the tutorial raises the floor of the room, so the scene is centred
            // above it and not in the whole window.
            var roomBottom = scene.TutorialBand * canvas.ScaleFactor;
            var (left, right) = (all.X, width - all.XMax);
            var (below, above) = (all.Y - roomBottom, roomTop - all.YMax);

            // The two gaps differ by twice the distance from the middle, so this allows the scene
            // to be less than one pixel off.
            Assert.True(MathF.Abs(left - right) < 2f, $"{at}: {left:0.#} px on the left, {right:0.#} on the right");
            Assert.True(MathF.Abs(below - above) < 2f, $"{at}: {below:0.#} px below, {above:0.#} above");
            // Only the margin kept around the scene is left on the tighter side.
            var margin = 0.2f * scene.PixelsPerUnit;
            // With the scene centred, left and below stand for all four sides. At 100 pixels per
            // unit the margin is 20, so the smaller gap must stay under 21, or the scene could
            // have been drawn larger.
            Assert.True(MathF.Min(left, below) < margin + 1f, $"{at}: {left:0.#} px beside and {below:0.#} px under the scene; a margin is {margin:0.#}");
        }
    }

    [Fact]
    public void The_tutorial_plate_covers_no_cell_and_no_glass()
    {
        using var play = LevelHarness.Start(LevelFileLoader.Load(LevelPath("Level01.json"), "content/levels/Level01.json"));
        play.RunFor(1.0);
        // Guards the test's premise: without a running tutorial, the plate's rectangle would say
        // nothing about what the player sees.
        Assert.True(LevelManager.Instance!.isPlayingTutorial);
        var plate = play.Host.Scenes.Find("HookClick")!.GetComponent<RectTransform>()!;
        foreach (var (width, height) in Sizes)
        {
            var at = string.Create(CultureInfo.InvariantCulture, $"{width}x{height}");
            var scene = SceneProjection.Of(play, width, height);
            // Read after the projection and anew for each size, while the plate itself is looked
            // up once.
            var rect = plate.GetScreenRect();
            AssertInside(new UiRect(0f, 0f, width, height), rect, $"{at}: the tutorial plate");
            AssertApart(rect, scene.Collector, $"{at}: the tutorial plate and the collector");
            foreach (var (name, cell) in scene.Cells)
            {
                AssertApart(rect, cell, $"{at}: the tutorial plate and {name}");
            }
        }
    }

    private static string LevelPath(string file) => Path.Combine(AppContext.BaseDirectory, "content", "levels", file);

    private static LevelHarness Open(string file)
    {
        // Returns a running game that the caller must dispose.
        var play = LevelHarness.Start(LevelFileLoader.Load(LevelPath(file), "content/levels/" + file));
        // The header's opening animation settles.
        play.RunFor(2.0);
        return play;
    }

    /// <summary>
    /// A rectangle ending at 300.4 in a window 300 wide passes, and one ending at 300.6 fails.
    /// </summary>
    private static void AssertInside(UiRect window, UiRect rect, string what) =>
        Assert.True(rect.X >= window.X - Slack && rect.Y >= window.Y - Slack && rect.XMax <= window.XMax + Slack && rect.YMax <= window.YMax + Slack,
            $"{what} leaves the window: {rect}");

    /// <summary>
    /// Two rectangles overlap when they share more than the slack on both axes, so a common strip
    /// 0.4 pixels wide still counts as touching.
    /// </summary>
    private static void AssertApart(UiRect a, UiRect b, string what) =>
        Assert.False(a.X < b.XMax - Slack && b.X < a.XMax - Slack && a.Y < b.YMax - Slack && b.Y < a.YMax - Slack,
            $"{what} overlap: {a} and {b}");
}
