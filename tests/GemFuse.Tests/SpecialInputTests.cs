/*
 * Runs the program on inputs that would block, never end or be far too large, and checks its exit
 * code and the one line it prints on its error output. Traces, difficulty curves and content files
 * of that sort end the run with exit code 1, while a log file that is a pipe costs only a warning.
 * Special supplies the pipe or device, and a test given none returns without asserting anything.
 * The expected messages are compared whole, so a change to their wording must be made here too.
 */
namespace GemFuse.Tests;

/// <summary>
/// Files the program reads that are no plain files or never end: a named pipe blocks an open until something writes
/// to it, a device such as /dev/zero gives bytes for ever. Each is refused at once with one line, never read.
/// </summary>
[Collection(GameRunCollection.Name)]
public sealed class SpecialInputTests
{
    [Theory]
    [InlineData("pipe", "a named pipe")]
    [InlineData("device", "a character device")]
    public void A_trace_that_is_no_regular_file_is_refused_before_it_is_read(string source, string kind)
    {
        using var temp = new TempDirectory();
        // For the device row the temporary path goes unused and the trace is the device's own
        // path, which is also what the message must name.
        if (Special(source, Path.Combine(temp.Path, "run.trace")) is not { } trace)
        {
            return;
        }

        // Opening a pipe that has no writer blocks, so the run goes through EndsWithin rather than
        // being waited for without a bound.
        var run = SpecialFiles.EndsWithin(30, () => ProgramRun.Of("replay", trace));

        Assert.Equal(1, run.ExitCode);
        Assert.Equal($"gemfuse: replay: {trace}: is {kind}, not a regular file; a trace must be one", Assert.Single(run.ErrorLines));
    }

    [Fact]
    public void A_trace_whose_frame_count_would_take_days_to_replay_is_refused_at_once()
    {
        using var temp = new TempDirectory();
        var trace = Path.Combine(temp.Path, "long.trace");
        // One short line claims 2147483647 frames through its n, and the end line gives the same
        // number, so the count is the only thing to refuse. The limit is 24 × 3600 × 60 = 5184000.
        File.WriteAllLines(trace,
        [
            """{"format":"gemfuse-input-trace","version":1,"seed":1,"level":null,"screen":[540,960,96],"clock":{"start":"2025-01-01T12:00:00.0000000Z","utcOffsetMinutes":0},"content":"","settings":{"ints":{},"strings":{}},"remoteConfig":null}""",
            """{"dt":0.016666668,"x":0,"y":0,"n":2147483647}""",
            """{"end":{"frames":2147483647}}""",
        ]);

        var run = SpecialFiles.EndsWithin(30, () => ProgramRun.Of("replay", trace));

        Assert.Equal(1, run.ExitCode);
        Assert.Equal($"gemfuse: replay: {trace} line 2: the trace holds more than 5184000 frames (a day at 60 frames a second), the most a replay plays", Assert.Single(run.ErrorLines));
    }

    [Theory]
    [InlineData("pipe", "a named pipe")]
    [InlineData("device", "a character device")]
    public void A_difficulty_curve_that_is_no_regular_file_is_refused_before_any_tuning(string source, string kind)
    {
        using var temp = new TempDirectory();
        if (Special(source, Path.Combine(temp.Path, "curve.json")) is not { } curve)
        {
            return;
        }

        var run = SpecialFiles.EndsWithin(30, () => ProgramRun.Of("levels", "generate", "--from", "101", "--count", "1", "--jobs", "1", "--curve", curve, "--out", Path.Combine(temp.Path, "out")));

        Assert.Equal(1, run.ExitCode);
        Assert.Equal($"gemfuse: could not start: {curve}: $: is {kind}, not a regular file; a content file must be one", Assert.Single(run.ErrorLines));
    }

    [Fact]
    public void A_content_file_past_its_limit_is_refused_without_reading_it_whole()
    {
        using var temp = new TempDirectory();
        ContentFolder.Copy(Path.Combine(AppContext.BaseDirectory, "content"), temp.Path);
        var level = Path.Combine(temp.Path, "levels", "Level02.json");
        // Leading spaces are valid JSON, so the 2 MiB of padding leaves only the size to object
        // to. The copied folder keeps the shared content untouched.
        File.WriteAllText(level, new string(' ', 2 * 1024 * 1024) + File.ReadAllText(level));

        var run = ProgramRun.Of("bot", "--levels", "1", "--games", "1", "--content", temp.Path);

        Assert.Equal(1, run.ExitCode);
        Assert.Equal("gemfuse: could not start: content/levels/Level02.json: $: is larger than 1 MiB, the most a content file may be", Assert.Single(run.ErrorLines));
    }

    [Fact]
    public void A_named_pipe_as_the_log_file_costs_one_warning_and_the_game_plays_on()
    {
        using var temp = new TempDirectory();
        var log = Path.Combine(temp.Path, GameLauncher.LogFileName);
        if (!SpecialFiles.TryMakeNamedPipe(log) || !OperatingSystem.IsLinux())
        {
            return;
        }

        var run = SpecialFiles.EndsWithin(60, () => ProgramRun.Of("--headless", "--frames", "30", "--data-dir", temp.Path));

        // Unlike a trace or a curve, an unusable log file must not stop the run.
        Assert.Equal(0, run.ExitCode);
        Assert.Equal($"warning: the log file {log} is a named pipe, not a regular file; warnings and errors go to this console only", Assert.Single(run.ErrorLines));
    }

    /// <summary>A named pipe made at <paramref name="pipePath"/>, or the endless device; none where the system has
    /// neither, or is not asked for the kind of a file.</summary>
    private static string? Special(string source, string pipePath)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        return source == "pipe" ? (SpecialFiles.TryMakeNamedPipe(pipePath) ? pipePath : null) : SpecialFiles.EndlessDevice;
    }
}
