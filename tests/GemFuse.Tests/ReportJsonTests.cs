/*
 * Builds window, idle and resting-screen figures by hand, turns them into one report with
 * BenchJson.From, and compares what ReportJson writes with the full expected text. Because the
 * comparison is on text and not on parsed values, a renamed, moved or differently rounded member
 * fails it.
 */
using GemFuse.Tools.Bench;

namespace GemFuse.Tests;

/// <summary>The window's and the idle screens' part of "bench --json", which needs a display to run for real.</summary>
public sealed class ReportJsonTests
{
    [Fact]
    public void The_window_figures_keep_their_members_order_and_rounding()
    {
        // The name comes from the same place the program takes it from, so the expected text below
        // does not repeat it.
        var still = RestingScreens.Name(RestingScreen.StillBoard);
        // The inputs carry more decimals than the report keeps: 3.456 ms becomes 3.46, 29.94
        // seconds 29.9 and 2.58812 cores 2.588. The false in the idle figure comes out as "hint
        // pulsing".
        var window = new WindowReport(
            [new WindowFigure("Level12", 540, 960, "rest", 120, 3.456, 4.5, 127, 31761, 15.554)],
            [new IdleFigure(1080, 1920, false, 29.94, 2.58812, 1685, 236)]);
        // The still board's 0.0823 cores return as stillBoardCores 0.082 in both entries, so
        // "home" can be read against it.
        IdleScreenFigure[] screens =
        [
            new(still, 540, 960, 20, 0.0823, [0.08, 0.0846], 91, 40, 1829),
            new("home", 540, 960, 20, 0.1, [0.1], 30, 0, 1170),
        ];

        using var output = new StringWriter();
        // The first argument is null, and the expected text has no member for it: a missing part
        // is left out, not written as null.
        ReportJson.Write(output, BenchJson.From(null, window, screens, 1.5, 12.34), ReportJson.Default.BenchJson);

        // With two dollar signs only doubled braces are filled in, so the JSON's own braces stay
        // as they are. The blank last line stands for the line break that ends the output.
        Assert.Equal($$"""
            {
              "windowFrames": [
                {
                  "level": "Level12",
                  "size": "540x960",
                  "scenario": "rest",
                  "frames": 120,
                  "medianMilliseconds": 3.46,
                  "p95Milliseconds": 4.5,
                  "peakDrawCalls": 127,
                  "peakVertices": 31761,
                  "processorMillisecondsPerFrame": 15.55
                }
              ],
              "idle": [
                {
                  "size": "1080x1920",
                  "board": "hint pulsing",
                  "seconds": 29.9,
                  "cores": 2.588,
                  "framesDrawn": 1685,
                  "framesKept": 236
                }
              ],
              "idleScreens": [
                {
                  "screen": "{{still}}",
                  "size": "540x960",
                  "cores": 0.082,
                  "stillBoardCores": 0.082,
                  "windowSeconds": 20,
                  "windowCores": [
                    0.08,
                    0.085
                  ],
                  "framesDrawn": 91,
                  "framesDrawnInPart": 40,
                  "framesKept": 1829
                },
                {
                  "screen": "home",
                  "size": "540x960",
                  "cores": 0.1,
                  "stillBoardCores": 0.082,
                  "windowSeconds": 20,
                  "windowCores": [
                    0.1
                  ],
                  "framesDrawn": 30,
                  "framesDrawnInPart": 0,
                  "framesKept": 1170
                }
              ],
              "loadAverage": 1.5,
              "processorCount": {{Environment.ProcessorCount}},
              "seconds": 12.3
            }

            """.ReplaceLineEndings(Environment.NewLine), output.ToString());
    }
}
