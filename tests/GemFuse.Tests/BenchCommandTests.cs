/*
 * Runs the bench command and checks its exit code, output and error text. ProgramRun runs it in
 * this process; ProgramProcess starts a child where a test has to give it another TMPDIR. The
 * expected level name and cell count are worked out from the shipped content, so they follow that
 * content when it changes. One test calls IdleBench directly and needs a display, and another
 * needs a small disk that it can fill.
 */
using System.Text.Json;
using GemFuse.Game.Content;
using GemFuse.Tools.Bench;

namespace GemFuse.Tests;

[Collection(GameRunCollection.Name)]
public sealed class BenchCommandTests
{
    /// <summary>
    /// Every name here must be in the JSON as a number. Zero passes, as a short run may see no
    /// collection at all; the figures that must be above zero are asserted one by one after the
    /// loop.
    /// </summary>
    private static readonly string[] Figures =
    [
        "simulatedFramesPerSecond", "fusingFramesPerSecond", "bytesPerFrame", "mainThreadBytesPerFrame",
        "gen0Collections", "heartsRefillingBytesPerFrame", "hintSearchMicroseconds", "settingWriteMicroseconds",
        "levelLoadMilliseconds", "bytesPerMove", "moveGen0Collections", "moveRunGen0Collections",
        "physicsMicrosecondsPerBodyStep", "hintBytesPerSearch", "fusingBytesPerFrame",
    ];

    private static readonly GameContent Content = GameContent.LoadShipped();

    private static string Largest => BenchLevel.LargestLevel(Content);

    [Fact]
    public void Bench_prints_one_json_object_with_every_figure_for_the_largest_level()
    {
        var run = ProgramRun.Of("bench", "--json", "--quick");

        Assert.Equal(0, run.ExitCode);
        Assert.Empty(run.Error);
        // Parse throws on anything but white space after the first value, so this also proves that
        // the output is a single JSON document.
        using var document = JsonDocument.Parse(run.Output);
        var root = document.RootElement;
        Assert.Equal(Largest, root.GetProperty("level").GetString());
        foreach (var name in Figures)
        {
            Assert.True(root.TryGetProperty(name, out var value), $"no {name}");
            Assert.Equal(JsonValueKind.Number, value.ValueKind);
            Assert.True(value.GetDouble() >= 0, $"{name} is negative");
        }

        // The figures are of what they name: frames ran, gems fused, the hint searched, the settings were written and
        // moves were played.
        Assert.True(root.GetProperty("simulatedFramesPerSecond").GetDouble() > 0);
        // The counts fusionsPerRound, hintSearches, settingWrites and moves are not in Figures, so
        // GetProperty also checks that they exist: it throws on a missing name.
        Assert.True(root.GetProperty("fusionsPerRound").GetDouble() > 0);
        Assert.True(root.GetProperty("hintSearches").GetInt32() > 0);
        Assert.True(root.GetProperty("settingWrites").GetInt32() > 0);
        Assert.True(root.GetProperty("moves").GetInt32() > 0);
        Assert.True(root.GetProperty("bytesPerMove").GetDouble() > 0);
    }

    [Fact]
    public void Bench_without_json_prints_a_table_of_figures_beside_their_goals()
    {
        var run = ProgramRun.Of("bench", "--quick");

        Assert.Equal(0, run.ExitCode);
        // Trimming takes off the padding and any carriage return, without which the EndsWith
        // checks on the goals could miss; dropping empty lines makes lines[0] the heading.
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.StartsWith($"gemfuse bench: {Largest} ({Content.Levels[Largest].Cells().Count()} cells), one thread", lines[0], StringComparison.Ordinal);
        // Only the label and the goal at the two ends are compared, because the measured figure
        // between them differs from run to run.
        Assert.Contains(lines, l => l.StartsWith("frames/s, level at rest", StringComparison.Ordinal) && l.EndsWith(">= 5,000", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("stored-setting write, us", StringComparison.Ordinal) && l.EndsWith("< 1,000", StringComparison.Ordinal));
    }

    [Fact]
    public void Bench_without_a_temporary_folder_to_write_says_so_in_one_line()
    {
        using var temp = new TempDirectory();
        // The folder is named but never made, which is the failure the bench has to report.
        var missing = Path.Combine(temp.Path, "gone");

        var run = ProgramProcess.Run(new Dictionary<string, string?> { ["TMPDIR"] = missing }, "bench", "--quick");

        Assert.Equal(1, run.ExitCode);
        Assert.Equal($"gemfuse: bench: cannot make a folder for its settings file in the temporary folder {missing}/ (no such folder); set TMPDIR to a folder that can be written", Assert.Single(run.ErrorLines));
        Assert.Empty(run.Output);
    }

    [XdotoolFact]
    public void The_idle_bench_refuses_a_size_the_screen_cannot_hold_rather_than_label_a_smaller_window_with_it()
    {
        // Larger than any test display: the window is fitted to the screen, and its figure would not be of this size.
        var error = Assert.Throws<InvalidOperationException>(() => IdleBench.Measure(Content, RestingScreen.StillBoard, (8000, 9000), windows: 1, seconds: 1.0));

        Assert.StartsWith("The screen holds no 8000x9000 window (it was fitted to ", error.Message, StringComparison.Ordinal);
    }

    [SmallDiskFact]
    public void Bench_on_a_full_temporary_folder_reports_no_setting_write_figure_that_never_reached_the_file()
    {
        using var disk = new SmallDisk();
        disk.Fill();

        var run = ProgramProcess.Run(new Dictionary<string, string?> { ["TMPDIR"] = disk.Path }, "bench", "--quick", "--json");

        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith("gemfuse: bench failed: the ", line, StringComparison.Ordinal);
        Assert.Contains("did not reach the settings file, so they would measure memory", line, StringComparison.Ordinal);
        // The search is for the JSON name, so the run needs --json: the table calls this figure
        // "stored-setting write, us", and without the option the check would pass whatever was
        // printed.
        Assert.DoesNotContain("settingWriteMicroseconds", run.Output, StringComparison.Ordinal);
    }
}
