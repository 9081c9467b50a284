/*
 * Starts a real level at several screen sizes and checks that the frame rate readout overlaps
 * neither the graphics of the top bar nor the level-jump strip. The rectangles are compared in
 * screen space, after the level has run for three seconds.
 */
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Board;
using GemFuse.Game.Devtools;
using GemFuse.Game.Tests.Harness;
using GemFuse.Game.Ui;

namespace GemFuse.Game.Tests.Devtools;

/// <summary>The testers' tools laid over a level's interface leave the player's own panels readable.</summary>
public sealed class DebugToolsLayoutTests
{
    private static readonly string[] Cells = ["34534", "45245", "53453", "42534", "11125"];

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    [InlineData(300, 520)]
    public void The_frame_rate_readout_covers_neither_the_top_bar_nor_the_strip(int width, int height)
    {
        var level = LevelHarness.MakeLevel(Cells, goals: [(GemModels.ModelAll, 500)]);
        // The size is set before the level starts, so the interface is laid out for it from the
        // beginning.
        using var play = LevelHarness.Start(level, beforeStart: host => host.Screen.SetSize(width, height));
        play.RunFor(3.0);
        // The tools hide themselves with the debug flag off; where they stand does not change.
        var ui = UIManager.Instance!;
        var canvas = ui.GameObject;
        var readout = Rect(canvas.GetComponentsInChildren<FPSDebugger>(includeInactive: true).Single().GameObject);

        var topBar = ui.canvasGameplay!.Transform.GetChild(0).GameObject;
        Assert.Equal("TopBar", topBar.Name);
        var graphics = topBar.GetComponentsInChildren<Graphic>();
        // Without this, a top bar with no graphics would pass the loop below unchecked.
        Assert.NotEmpty(graphics);
        foreach (var graphic in graphics)
        {
            Assert.False(Overlap(readout, graphic.GetComponent<RectTransform>()!.GetScreenRect()), $"the readout covers {graphic.GameObject.Name}");
        }

        Assert.False(Overlap(readout, Rect(canvas.GetComponentsInChildren<DebugGoToLevel>(includeInactive: true).Single().GameObject)), "the readout covers the strip");
    }

    /// <summary>
    /// A missing element or transform fails the type check here, so it cannot slip through as a
    /// rectangle that overlaps nothing.
    /// </summary>
    private static UiRect Rect(GameObject? element) => Assert.IsType<RectTransform>(element?.GetComponent<RectTransform>()).GetScreenRect();

    /// <summary>
    /// The comparisons are strict, so touching edges do not count: a box ending at 10 and one
    /// starting at 10 do not overlap.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
