/*
 * Runs whole commands in the test's process through ProgramRun.Of and judges them by exit code,
 * output and the files they leave behind: game starts without a window, bot games, and the check
 * of the level content. Game runs get a temporary data folder, so no run sees another test's
 * settings, lock or log. The exit codes follow one rule throughout: 0 for success, 2 for a mistake
 * in the command line itself, 1 when the line was fine but the data, content or folder it led to
 * was not.
 */
using System.Text.Json;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Storage;

namespace GemFuse.Tests;

/// <summary>
/// Classes that name the same collection do not run in parallel with each other, so these runs do
/// not overlap with the other tests in it.
/// </summary>
[Collection(GameRunCollection.Name)]
public sealed class ProgramCommandsTests
{
    [Fact]
    public void A_second_copy_of_the_game_on_the_same_data_folder_is_refused_and_the_first_copy_keeps_its_data()
    {
        using var temp = new TempDirectory();
        Assert.Equal(0, ProgramRun.Of("--headless", "--frames", "30", "--data-dir", temp.Path).ExitCode);

        // Declared outside the block so that the checks come after the lock is given back.
        ProgramRun second;
        // The test itself plays the first copy by holding the lock. TryTake gives null when the
        // folder is taken, and the throw turns that into a failed setup, not a misleading pass.
        // The lock is released at the end of the block, which the last run depends on.
        using (DataFolderLock.TryTake(temp.Path) ?? throw new InvalidOperationException("the folder was not free"))
        {
            second = ProgramRun.Of("--headless", "--frames", "30", "--data-dir", temp.Path);
        }

        Assert.Equal(1, second.ExitCode);
        Assert.Equal([$"gemfuse: the data folder {temp.Path} is in use by another copy of the game"], second.ErrorLines);
        // Once the first copy has gone, the folder is free again.
        Assert.Equal(0, ProgramRun.Of("--headless", "--frames", "30", "--data-dir", temp.Path).ExitCode);
    }

    [Fact]
    public void A_lock_file_that_cannot_be_opened_is_reported_as_what_it_is_not_as_another_copy()
    {
        using var temp = new TempDirectory();
        // A link to itself: opening it fails (too many levels of links) as a read-only or full disk fails, with an
        // error that is not the lock being held.
        var lockFile = Path.Combine(temp.Path, DataFolderLock.FileName);
        File.CreateSymbolicLink(lockFile, lockFile);

        var run = ProgramRun.Of("--headless", "--frames", "1", "--data-dir", temp.Path);

        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.ErrorLines);
        // Only the start is compared, because the text after the last colon tells why the open
        // failed and depends on the system.
        Assert.StartsWith($"gemfuse: cannot open the data folder '{temp.Path}': the lock file {lockFile} cannot be opened: ", line, StringComparison.Ordinal);
        Assert.DoesNotContain("another copy", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_tester_starts_at_a_level_with_remote_values_and_the_position_is_stored_as_the_level_jump_stores_it()
    {
        using var temp = new TempDirectory();
        var remote = Path.Combine(temp.Path, "remote.json");
        // One value has the right type and one does not: "fast" is no speed. The bad one is named
        // on standard error, yet the run goes on and exits with 0, and the log line still counts 2
        // values.
        File.WriteAllText(remote, """{ "isTutorialOn": false, "moveSpeed": "fast" }""");

        var run = ProgramRun.Of("--headless", "--frames", "200", "--level", "3", "--remote-config", remote, "--data-dir", temp.Path);

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("\"moveSpeed\"", run.Error, StringComparison.Ordinal);
        // Opened only after the run has ended, to read what it stored. The usings are disposed in
        // reverse order, so the settings and the log close before their folder is removed.
        using var log = new GameLog();
        using var settings = StoredSettings.Open(temp.Path, log);
        // The stored index counts from 0, so --level 3 is stored as 2. The fallback of -1 cannot
        // be mistaken for a stored level, so a missing value fails.
        Assert.Equal(2, settings.GetInt("LevelIndex", -1));
        // The level started there is counted, shown and reported as level 3.
        Assert.Equal(3, settings.GetInt("totalPlayedLevel", 1));
        Assert.Equal(3, Assert.Single(settings.ReadEvents(), e => e.Name == "level_started").Level);
        Assert.Contains($"Remote configuration {remote}: 2 values", File.ReadAllText(Path.Combine(temp.Path, "gemfuse.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void The_data_folder_remote_configuration_is_read_when_no_file_is_named()
    {
        using var temp = new TempDirectory();
        // The number 5 is wrong on purpose: the complaint about "levels" on standard error is the
        // proof that the file was found and read without --remote-config.
        File.WriteAllText(Path.Combine(temp.Path, "remote-config.json"), """{ "levels": 5 }""");

        var run = ProgramRun.Of("--headless", "--frames", "2", "--data-dir", temp.Path);

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("\"levels\" must be a text", run.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// A missing file gives exit code 2, because the argument itself is wrong. A file that exists
    /// but cannot be used gives 1, as the next test shows.
    /// </summary>
    [Fact]
    public void A_remote_configuration_file_that_is_not_there_is_a_command_line_mistake()
    {
        using var temp = new TempDirectory();
        var missing = Path.Combine(temp.Path, "nowhere.json");

        var run = ProgramRun.Of("--headless", "--frames", "1", "--remote-config", missing, "--data-dir", temp.Path);

        Assert.Equal(2, run.ExitCode);
        Assert.Equal($"gemfuse: --remote-config names no file: {missing}", Assert.Single(run.ErrorLines));
    }

    [Fact]
    public void A_remote_configuration_that_is_not_json_stops_the_start_with_one_line_naming_the_file()
    {
        using var temp = new TempDirectory();
        var broken = Path.Combine(temp.Path, "remote.json");
        // The text breaks off after the colon, as a half-written file would.
        File.WriteAllText(broken, "{ \"levels\": ");

        var run = ProgramRun.Of("--headless", "--frames", "1", "--remote-config", broken, "--data-dir", temp.Path);

        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith($"gemfuse: could not start: {broken}: ", line, StringComparison.Ordinal);
        Assert.Contains("not valid JSON", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// "fifo" is a marker for a pipe the test makes itself; the other row is used as a path
    /// directly. Neither source ever reaches an end: a pipe without a writer blocks its reader, and
    /// /dev/zero goes on for ever. The kind must therefore be checked before reading, or this test
    /// would hang.
    /// </summary>
    [Theory]
    [InlineData("fifo", "a named pipe")]
    [InlineData("/dev/zero", "a character device")]
    public void A_remote_configuration_that_is_no_regular_file_is_refused_at_once(string source, string kind)
    {
        if (!OperatingSystem.IsLinux())
        {
            // Only Linux is asked for the kind of a file; elsewhere the size limit keeps a device out.
            return;
        }

        using var temp = new TempDirectory();
        var path = source;
        if (source == "fifo")
        {
            path = Path.Combine(temp.Path, "remote.json");
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", path);
            // The pipe must exist before the program looks at the path; otherwise the answer would
            // be that there is no such file.
            mkfifo.WaitForExit();
        }

        var run = ProgramRun.Of("--headless", "--frames", "1", "--remote-config", path, "--data-dir", temp.Path);

        Assert.Equal(1, run.ExitCode);
        Assert.Equal($"gemfuse: could not start: {path}: is {kind}, not a regular file; a remote configuration must be one", Assert.Single(run.ErrorLines));
    }

    [Fact]
    public void The_bot_prints_one_json_object_with_a_line_per_level()
    {
        var run = ProgramRun.Of("bot", "--levels", "1-2", "--games", "2", "--seed", "3", "--json");

        Assert.Equal(0, run.ExitCode);
        Assert.Empty(run.Error);
        using var document = JsonDocument.Parse(run.Output);
        var levels = document.RootElement.GetProperty("levels").EnumerateArray().ToList();
        // The order counts as well as the content: levels come out in the order they were asked
        // for.
        Assert.Equal([1, 2], levels.Select(l => l.GetProperty("level").GetInt32()));
        Assert.Equal(["Level01", "Level02"], levels.Select(l => l.GetProperty("scene").GetString()));
        foreach (var level in levels)
        {
            Assert.Equal(2, level.GetProperty("games").GetInt32());
            Assert.InRange(level.GetProperty("winRate").GetDouble(), 0, 1);
            Assert.True(level.GetProperty("medianMoves").GetDouble() >= 1);
            Assert.True(level.GetProperty("medianCoins").GetDouble() >= 0);
            Assert.Equal(0, level.GetProperty("faults").GetArrayLength());
        }
    }

    /// <summary>
    /// Two levels with two games each make four games to share out. The outputs must match
    /// character for character, so results have to be put back in a fixed order, and nothing that
    /// varies with the number of jobs or the time taken may be printed.
    /// </summary>
    [Theory]
    [InlineData("greedy")]
    [InlineData("lookahead")]
    public void A_run_on_four_worker_processes_prints_what_one_job_prints(string bot)
    {
        string[] args = ["bot", "--levels", "1,12", "--games", "2", "--seed", "9", "--json", "--bot", bot];

        var one = ProgramRun.Of([.. args, "--jobs", "1"]);
        var four = ProgramRun.Of([.. args, "--jobs", "4"]);

        // Comparing the exit code and the error text as one pair makes a failure show the message
        // along with the code.
        Assert.Equal((0, string.Empty), (one.ExitCode, one.Error));
        Assert.Equal((0, string.Empty), (four.ExitCode, four.Error));
        Assert.Equal(one.Output, four.Output);
        using var document = JsonDocument.Parse(four.Output);
        Assert.Equal(bot, document.RootElement.GetProperty("bot").GetString());
    }

    [Fact]
    public void The_bot_table_ends_with_the_verdict()
    {
        var run = ProgramRun.Of("bot", "--levels", "1", "--games", "1");

        Assert.Equal(0, run.ExitCode);
        // Blank lines are dropped and padding is trimmed, so the indexes below count lines with
        // text, and the first level's row is the third. No seed is given, so the title also pins
        // the default of 1.
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal("gemfuse bot: 1 levels, 1 games each, seed 1", lines[0]);
        Assert.StartsWith("1  Level01", lines[2], StringComparison.Ordinal);
        Assert.Equal("no invariant broken", lines[^1]);
    }

    [Fact]
    public void The_bot_refuses_levels_the_scene_list_does_not_hold()
    {
        // Levels 99 and 100 exist and only 101 does not, but the whole request is refused; the
        // part that exists is not played.
        var run = ProgramRun.Of("bot", "--levels", "99-101");

        Assert.Equal(2, run.ExitCode);
        Assert.Equal("gemfuse: --levels asks for level 101, but the scene list holds levels 1 to 100", Assert.Single(run.ErrorLines));
    }

    [Fact]
    public void Levels_check_passes_the_shipped_content()
    {
        var run = ProgramRun.Of("levels", "check");

        Assert.Equal(0, run.ExitCode);
        // The count covers the shipped content, so adding or removing a checked file changes it
        // here and in the next test.
        Assert.Equal("103 files checked, no problems", run.Output.Trim());
    }

    [Fact]
    public void Levels_check_prints_a_line_per_problem_and_fails()
    {
        using var temp = new TempDirectory();
        // The damage is done to a copy, because other runs read the shipped content from the base
        // directory.
        Copy(Path.Combine(AppContext.BaseDirectory, "content"), temp.Path);
        File.WriteAllText(Path.Combine(temp.Path, "levels", "Level02.json"), "[]");
        // The replacement only works while tuning.json holds exactly this text with the value 6.
        // If that value changes, nothing is replaced and the test reports one problem where it
        // expects two.
        File.WriteAllText(Path.Combine(temp.Path, "tuning.json"), File.ReadAllText(Path.Combine(temp.Path, "tuning.json")).Replace("\"levelLoopStartLevel\": 6", "\"levelLoopStartLevel\": 160", StringComparison.Ordinal));

        var run = ProgramRun.Of("levels", "check", temp.Path);

        Assert.Equal(1, run.ExitCode);
        // The check carries on after the first problem and lists both. Paths are printed as
        // content/..., not as the temporary folder, which keeps the lines the same wherever the
        // content lies.
        Assert.Equal(
            [
                "content/levels/Level02.json: $: expected an object, found a list",
                "content/tuning.json: $.levelLoopStartLevel: level 160 is not in levelsStr, so the loop would have no start",
                "103 files checked, 2 problems",
            ],
            run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

        // The bot reads the same broken folder but stops at the first problem, so the tuning fault
        // is not mentioned.
        var bot = ProgramRun.Of("bot", "--content", temp.Path);
        Assert.Equal(1, bot.ExitCode);
        Assert.Equal("gemfuse: could not start: content/levels/Level02.json: $: expected an object, found a list", Assert.Single(bot.ErrorLines));
    }

    [Fact]
    public void Levels_check_of_a_folder_that_is_not_there_is_a_command_line_mistake()
    {
        var missing = Path.Combine(Path.GetTempPath(), "gemfuse-no-such-folder");

        var run = ProgramRun.Of("levels", "check", missing);

        Assert.Equal(2, run.ExitCode);
        Assert.Equal($"gemfuse: levels check: no folder {missing}", Assert.Single(run.ErrorLines));
    }

    /// <summary>
    /// Copies a folder with its subfolders. The target folder may exist already, but not the files
    /// in it: File.Copy throws on a file that is already there.
    /// </summary>
    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (var folder in Directory.GetDirectories(from))
        {
            Copy(folder, Path.Combine(to, Path.GetFileName(folder)));
        }
    }
}
