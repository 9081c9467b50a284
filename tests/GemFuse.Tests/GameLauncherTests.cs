/*
 * Starts the program headless for a few frames with a --data-dir of each test's own making, and
 * reads the exit code, the error lines and the files left behind. The first test gives a folder
 * that can be made and expects a quiet run. The others give one that cannot be used and expect
 * exit code 1 with a single line that names the folder and the cause.
 */
namespace GemFuse.Tests;

public sealed class GameLauncherTests
{
    [Fact]
    public void A_headless_run_plays_the_start_scene_and_keeps_its_files_in_the_data_folder()
    {
        using var temp = new TempDirectory();
        // Three levels are missing, so the run has to make the parent folders as well.
        var dataDirectory = Path.Combine(temp.Path, "not", "yet", "there");

        var run = ProgramRun.Of("--headless", "--frames", "30", "--seed", "42", "--data-dir", dataDirectory);

        Assert.Equal(0, run.ExitCode);
        Assert.Empty(run.Error);
        Assert.True(File.Exists(Path.Combine(dataDirectory, "settings.db")));
        var log = File.ReadAllText(Path.Combine(dataDirectory, "gemfuse.log"));
        Assert.Contains("seed 42", log, StringComparison.Ordinal);
    }

    [Fact]
    public void A_data_folder_that_is_a_file_gives_one_line_and_exit_code_1()
    {
        using var temp = new TempDirectory();
        var file = Path.Combine(temp.Path, "occupied");
        File.WriteAllText(file, "not a folder");

        var run = ProgramRun.Of("--headless", "--frames", "1", "--data-dir", file);

        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith("gemfuse: ", line, StringComparison.Ordinal);
        Assert.Contains(file, line, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", run.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_data_folder_whose_path_is_too_long_for_the_settings_file_is_refused_with_one_line()
    {
        using var temp = new TempDirectory();
        var folder = temp.Path;
        // Each pass adds 101 characters, a separator and 100 letters, so a path of 434 grows to
        // 535 and passes the limit of 455. Short names keep the total length the only thing wrong.
        while (folder.Length <= GemFuse.Engine.Storage.StoredSettings.MaxDataFolderPathBytes)
        {
            folder = Path.Combine(folder, new string('x', 100));
        }

        var run = ProgramRun.Of("--headless", "--frames", "1", "--data-dir", folder);

        Assert.Equal(1, run.ExitCode);
        // The 455 is written out here while the loop reads the constant, so a new limit needs a
        // change in this text too. Length counts characters, which equals bytes only for an ASCII
        // path.
        Assert.Equal(
            $"gemfuse: cannot open the data folder '{folder}': its path is {folder.Length} bytes long, and the settings file allows at most 455; choose a shorter one with --data-dir",
            Assert.Single(run.ErrorLines));
        // The refusal must come before anything is created.
        Assert.False(Directory.Exists(folder));
    }

    [Theory]
    [InlineData("loop", "{0} is a link that leads round in a loop")]
    [InlineData("dangling", "{0} is a link to {1}, which is not there")]
    [InlineData("to-file", "{0} is a link to the file {1}, not a folder")]
    public void A_data_folder_that_is_a_broken_link_is_named_for_what_it_is(string kind, string expected)
    {
        using var temp = new TempDirectory();
        var folder = Path.Combine(temp.Path, "data");
        // A link to itself makes the loop. The dangling target is never created; only "to-file"
        // gets a real file.
        var target = kind switch
        {
            "loop" => folder,
            "dangling" => Path.Combine(temp.Path, "nowhere"),
            _ => Path.Combine(temp.Path, "a-file"),
        };
        if (kind == "to-file")
        {
            File.WriteAllText(target, "not a folder");
        }

        File.CreateSymbolicLink(folder, target);

        var run = ProgramRun.Of("--headless", "--frames", "1", "--data-dir", folder);

        Assert.Equal(1, run.ExitCode);
        // {0} is the link and {1} its target; the loop's text has no {1}, and Format ignores the
        // spare argument.
        Assert.Equal($"gemfuse: cannot open the data folder '{folder}': {string.Format(System.Globalization.CultureInfo.InvariantCulture, expected, folder, target)}", Assert.Single(run.ErrorLines));
    }
}
