namespace GemFuse.Tests;

public sealed class GameLauncherTests
{
    [Fact]
    public void A_headless_run_plays_the_start_scene_and_keeps_its_files_in_the_data_folder()
    {
        using var temp = new TempDirectory();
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
}
