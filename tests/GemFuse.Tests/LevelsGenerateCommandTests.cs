/*
 * Runs the levels generate, tune and check commands and the bot through ProgramRun, and judges
 * them by exit code, printed lines and the files left on disk. Successful runs must give exit code
 * 0, requests that the content or options rule out give 2, and output that cannot be written gives
 * 1. The tests of writing keep tuning short with a curve file that accepts any win rate;
 * QuickGenerate writes that file and returns arguments without --out, so each caller must append
 * its own target.
 */
namespace GemFuse.Tests;

[Collection(GameRunCollection.Name)]
public sealed class LevelsGenerateCommandTests
{
    [Fact]
    public void The_same_seed_writes_the_same_content_byte_for_byte_and_it_passes_the_check()
    {
        using var temp = new TempDirectory();
        var curve = Path.Combine(temp.Path, "curve.json");
        // A band every rate lies in and short games: the test is of the files, not of the balance.
        File.WriteAllText(curve, """{"casualWinRate": [{"level": 31, "low": 0, "high": 1, "moves": 5}]}""");
        // Holds no --out, so the target folder is the one difference between the two command lines
        // below.
        string[] args = ["levels", "generate", "--from", "31", "--count", "1", "--seed", "7", "--games", "2", "--jobs", "2", "--curve", curve];

        var first = ProgramRun.Of([.. args, "--out", Path.Combine(temp.Path, "a")]);
        var second = ProgramRun.Of([.. args, "--out", Path.Combine(temp.Path, "b")]);

        Assert.Equal(0, first.ExitCode);
        Assert.Contains("1 levels written to", first.Output, StringComparison.Ordinal);
        // Paths are made relative because the two roots differ, and sorted because GetFiles
        // promises no order: a/levels/Level31.json is compared as levels/Level31.json.
        var files = Directory.GetFiles(Path.Combine(temp.Path, "a"), "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(Path.Combine(temp.Path, "a"), f)).Order(StringComparer.Ordinal).ToList();
        Assert.Contains(Path.Combine("levels", "Level31.json"), files);
        // The name lists must match first: the loop below walks the names from the first folder,
        // so a file found in the second alone would slip past it.
        Assert.Equal(files, Directory.GetFiles(Path.Combine(temp.Path, "b"), "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(Path.Combine(temp.Path, "b"), f)).Order(StringComparer.Ordinal));
        foreach (var file in files)
        {
            Assert.Equal(File.ReadAllBytes(Path.Combine(temp.Path, "a", file)), File.ReadAllBytes(Path.Combine(temp.Path, "b", file)));
        }

        var check = ProgramRun.Of("levels", "check", Path.Combine(temp.Path, "a"));
        Assert.Equal(0, check.ExitCode);
        var bot = ProgramRun.Of("bot", "--levels", "31", "--games", "1", "--content", Path.Combine(temp.Path, "a"));
        Assert.Equal(0, bot.ExitCode);
    }

    /// <summary>
    /// Each row starts with the text the error must contain; params gathers the remaining strings
    /// into the command line.
    /// </summary>
    [Theory]
    [InlineData("--from 140 would leave a gap: the base content ends at level", "levels", "generate", "--from", "140", "--count", "1", "--out", "x")]
    [InlineData("--levels asks for level 500, but the scene list holds levels 1 to", "levels", "tune", "--levels", "500", "--out", "x")]
    [InlineData("--count must be a whole number from 1 to 1000", "levels", "generate", "--from", "31", "--count", "0", "--out", "x")]
    [InlineData("--out", "levels", "generate", "--from", "31", "--count", "1")]
    public void A_request_the_content_cannot_meet_gives_one_line_and_exit_code_2(string expected, params string[] args)
    {
        var run = ProgramRun.Of(args);

        Assert.Equal(2, run.ExitCode);
        // Assert.Single fails on no line as well as on two, then hands over the line whose text is
        // checked.
        Assert.Contains(expected, Assert.Single(run.ErrorLines), StringComparison.Ordinal);
    }

    [Fact]
    public void An_out_folder_that_cannot_be_written_is_found_before_any_tuning()
    {
        using var temp = new TempDirectory();
        var blocked = Path.Combine(temp.Path, "blocked");
        // A plain file in the place of the parent folder stops the creation of anything beneath
        // it, whichever user runs the test.
        File.WriteAllText(blocked, "a file where a folder would go");

        var run = ProgramRun.Of([.. QuickGenerate(temp.Path), "--out", Path.Combine(blocked, "out")]);

        Assert.Equal(1, run.ExitCode);
        // One line, and no tuning round before it.
        Assert.Equal($"gemfuse: cannot write {Path.Combine(blocked, "out")}: {blocked} is a file, not a folder", Assert.Single(run.ErrorLines));
        Assert.Empty(run.Output);
    }

    [Fact]
    public void Into_a_folder_that_is_there_every_file_goes_whole_and_what_else_it_holds_stays()
    {
        using var temp = new TempDirectory();
        var output = Path.Combine(temp.Path, "out");
        Directory.CreateDirectory(Path.Combine(output, "levels"));
        File.WriteAllText(Path.Combine(output, "notes.txt"), "the designer's own");
        File.WriteAllText(Path.Combine(output, "levels", "Level31.json"), "old");

        var run = ProgramRun.Of([.. QuickGenerate(temp.Path), "--out", output]);

        Assert.Equal(0, run.ExitCode);
        Assert.Equal("the designer's own", File.ReadAllText(Path.Combine(output, "notes.txt")));
        Assert.NotEqual("old", File.ReadAllText(Path.Combine(output, "levels", "Level31.json")));
        Assert.Equal(0, ProgramRun.Of("levels", "check", output).ExitCode);
        // The folder may hold these two entries and no more, so a working folder left beside the
        // target would fail here.
        Assert.Equal([Path.Combine(temp.Path, "curve.json"), output], Directory.GetFileSystemEntries(temp.Path).Order(StringComparer.Ordinal));
    }

    [SmallDiskFact]
    public void A_disk_that_fills_while_the_content_is_written_leaves_no_half_written_folder()
    {
        // The curve file goes here and not on the small disk, so the disk starts empty and its
        // space is left for the output.
        using var temp = new TempDirectory();
        // Room for the check of the folder, not for a hundred level files.
        using var disk = new SmallDisk("64k");
        var output = Path.Combine(disk.Path, "out");

        var run = ProgramRun.Of([.. QuickGenerate(temp.Path), "--out", output]);

        Assert.Equal(1, run.ExitCode);
        Assert.StartsWith($"gemfuse: could not write {output}, which is left as it was: ", run.ErrorLines[^1], StringComparison.Ordinal);
        // The target did not exist before the run, so leaving it as it was means an empty disk,
        // with no partial folder under another name either.
        Assert.Empty(Directory.GetFileSystemEntries(disk.Path));
    }

    /// <summary>A generate of one level that tunes in a few seconds: a band every rate lies in, short games.</summary>
    private static string[] QuickGenerate(string folder)
    {
        var curve = Path.Combine(folder, "curve.json");
        // With two games a win rate can be 0, 0.5 or 1, and the band from 0 to 1 takes in all
        // three.
        File.WriteAllText(curve, """{"casualWinRate": [{"level": 31, "low": 0, "high": 1, "moves": 5}]}""");
        return ["levels", "generate", "--from", "31", "--count", "1", "--seed", "7", "--games", "2", "--jobs", "1", "--curve", curve];
    }
}
