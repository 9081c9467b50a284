/*
 * Runs the game's command line through ProgramRun and checks the exit code, error lines and output
 * of the soak bot, of recording and of replaying. A command line that is refused ends with code 2,
 * while a trace that cannot be written, read or matched ends with code 1. Trace files live in a
 * TempDirectory that goes with the test. The round-trip tests record first and then replay the
 * same file, so the second run depends on what the first one wrote.
 */
using System.Text.Json;

namespace GemFuse.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another. WindowSmokeTests is in the same one
/// and sets the static GameLauncher.HostStarted during its runs, which a run started here at the
/// same time could pick up.
/// </summary>
[Collection(GameRunCollection.Name)]
public sealed class SoakAndReplayCommandTests
{
    /// <summary>
    /// Each row gives the expected part of the message first; params gathers the rest as the
    /// command line. A blank file name counts as none, and 1e9 minutes is refused with the same
    /// message as -2.
    /// </summary>
    [Theory]
    [InlineData("--soak needs --minutes M or --moves N", "bot", "--soak")]
    [InlineData("--minutes and --moves go with --soak", "bot", "--moves", "10")]
    [InlineData("--minutes and --moves go with --soak", "bot", "--minutes", "1")]
    [InlineData("--soak plays the stored level and onwards; it takes no --levels or --games", "bot", "--soak", "--moves", "5", "--levels", "1-3")]
    [InlineData("--record goes with --soak", "bot", "--record", "run.trace")]
    [InlineData("--soak plays one game flow with the casual player; it takes no --jobs or --bot", "bot", "--soak", "--moves", "5", "--jobs", "4")]
    [InlineData("--moves must be a whole number from 1", "bot", "--soak", "--moves", "0")]
    [InlineData("--moves must be a whole number from 1", "bot", "--soak", "--moves", "many")]
    [InlineData("--minutes must be a number of minutes above 0", "bot", "--soak", "--minutes", "-2")]
    [InlineData("--minutes must be a number of minutes above 0", "bot", "--soak", "--minutes", "1e9")]
    [InlineData("--record records a session in the window and cannot be combined with --headless", "--headless", "--frames", "5", "--record", "run.trace")]
    [InlineData("--record must name a file", "--record", " ")]
    [InlineData("replay: no file", "replay", "no-such-trace.jsonl")]
    [InlineData("'FILE'", "replay")]
    public void A_bad_soak_record_or_replay_command_line_gives_one_clear_line_and_exit_code_2(string expected, params string[] args)
    {
        var run = ProgramRun.Of(args);

        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith("gemfuse: ", line, StringComparison.Ordinal);
        Assert.Contains(expected, line, StringComparison.Ordinal);
        Assert.Empty(run.Output);
    }

    /// <summary>
    /// Neither row is skipped without a display, so the window run must fail on the trace before it
    /// needs a window.
    /// </summary>
    [Theory]
    [InlineData("--frames", "600")]
    [InlineData("bot", "--soak", "--moves", "100000")]
    public void A_recording_into_a_folder_that_cannot_be_written_fails_at_the_start(params string[] args)
    {
        using var temp = new TempDirectory();
        // A file where the folder should be: nothing can be written under it, also not by root.
        var blocked = Path.Combine(temp.Path, "blocked");
        File.WriteAllText(blocked, "a file");
        var trace = Path.Combine(blocked, "run.trace");

        // The first row becomes --frames 600 --record TRACE --data-dir TEMP, which keeps the
        // game's data in the test's folder; the bot row gets no --data-dir.
        var run = ProgramRun.Of([.. args, "--record", trace, .. args[0] == "bot" ? Array.Empty<string>() : ["--data-dir", temp.Path]]);

        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith($"gemfuse: cannot record to {trace}: ", line, StringComparison.Ordinal);
        Assert.Empty(run.Output);
    }

    [Theory]
    [InlineData("[]", "screen must be [width, height, dpi]")]
    [InlineData("[540]", "screen must be [width, height, dpi]")]
    public void A_trace_with_a_bad_header_field_is_refused_with_one_line_naming_it(string screen, string expected)
    {
        using var temp = new TempDirectory();
        var file = Path.Combine(temp.Path, "bad.trace");
        // With three dollar signs only triple braces interpolate, so the JSON's own braces stay as
        // they are: "[540]" gives "screen":[540]. The value goes in unquoted, as an array that is
        // too short.
        File.WriteAllText(file, $$$"""{"format":"gemfuse-input-trace","version":1,"seed":1,"level":null,"screen":{{{screen}}},"clock":{"start":"2025-01-01T12:00:00.0000000Z","utcOffsetMinutes":0},"content":"","settings":{"ints":{},"strings":{}},"remoteConfig":null}""" + "\n");

        var run = ProgramRun.Of("replay", file);

        Assert.Equal(1, run.ExitCode);
        Assert.Equal([$"gemfuse: replay: {file} line 1: {expected}"], run.ErrorLines);
    }

    [Fact]
    public void A_short_soak_reports_its_moves_without_faults_as_json()
    {
        var run = ProgramRun.Of("bot", "--soak", "--moves", "40", "--seed", "2", "--json");

        Assert.Equal(0, run.ExitCode);
        // Parse throws on any text around the JSON, so this also checks that the report is all
        // there is on standard output.
        using var document = JsonDocument.Parse(run.Output);
        var root = document.RootElement;
        Assert.Equal(40, root.GetProperty("moves").GetInt64());
        Assert.Equal("moves", root.GetProperty("stopReason").GetString());
        Assert.Equal(0, root.GetProperty("faultCount").GetInt64());
        Assert.True(root.GetProperty("wins").GetInt64() >= 1, "forty moves pass at least the first level");
        Assert.NotEmpty(root.GetProperty("memory").EnumerateArray());
    }

    [Fact]
    public void A_recorded_soak_replays_to_its_hash_and_a_trace_with_another_hash_fails()
    {
        using var temp = new TempDirectory();
        var trace = Path.Combine(temp.Path, "soak.trace");

        var recorded = ProgramRun.Of("bot", "--soak", "--moves", "6", "--seed", "4", "--record", trace);
        var replayed = ProgramRun.Of("replay", trace);

        Assert.Equal(0, recorded.ExitCode);
        // Single throws unless exactly one line starts with the label; the range cuts the label
        // off and Trim the spaces, so "state hash  ab12" would give "ab12".
        var hash = recorded.Output.Split('\n').Single(l => l.StartsWith("state hash", StringComparison.Ordinal))["state hash".Length..].Trim();
        Assert.Equal(0, replayed.ExitCode);
        Assert.Contains($"hash {hash}", replayed.Output, StringComparison.Ordinal);
        Assert.Contains("matches the recorded hash", replayed.Output, StringComparison.Ordinal);

        // Only the recorded hash changes, not the moves. Were the hash not in the file as printed,
        // nothing would be replaced and the replay would still end with 0, failing the check
        // below.
        File.WriteAllText(trace, File.ReadAllText(trace).Replace(hash, new string('0', 64), StringComparison.Ordinal));
        var tampered = ProgramRun.Of("replay", trace);
        Assert.Equal(1, tampered.ExitCode);
        Assert.Contains("differs from the recorded hash 0000", tampered.Output, StringComparison.Ordinal);
    }

    /// <summary>The window steps with its real frame times and sets the screen every frame; the trace keeps both.</summary>
    [XdotoolFact]
    public void A_session_recorded_in_the_window_replays_headless_to_its_hash()
    {
        using var temp = new TempDirectory();
        var trace = Path.Combine(temp.Path, "window.trace");

        var recorded = ProgramRun.Of("--record", trace, "--frames", "240", "--seed", "3", "--data-dir", temp.Path);
        // The replay is given neither seed nor data folder: the trace alone must lead to the same
        // hash.
        var replayed = ProgramRun.Of("replay", trace);

        Assert.Equal(0, recorded.ExitCode);
        Assert.Contains($"gemfuse: session recorded to {trace}", recorded.ErrorLines);
        Assert.Equal(0, replayed.ExitCode);
        Assert.Contains("240 frames", replayed.Output, StringComparison.Ordinal);
        Assert.Contains("matches the recorded hash", replayed.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_that_is_no_trace_is_refused_with_one_line_naming_it()
    {
        using var temp = new TempDirectory();
        var file = Path.Combine(temp.Path, "notes.txt");
        File.WriteAllText(file, "hello\n");

        var run = ProgramRun.Of("replay", file);

        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.ErrorLines);
        // Only the file and line number are fixed here; the reason after them is left open.
        Assert.StartsWith($"gemfuse: replay: {file} line 1: ", line, StringComparison.Ordinal);
    }
}
