/*
 * Runs the level commands in process through ProgramRun and judges them by exit code, output and
 * the files they write. The first test generates the same level twice into two folders, compares
 * the folders, then hands one of them to levels check and to the bot, so generated content must
 * also load and play. The second feeds in requests that cannot be met and expects a single error
 * line.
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
        // The two runs share these arguments and differ in --out alone. With --jobs 2, content
        // that depended on which job finished first could show up as a difference.
        string[] args = ["levels", "generate", "--from", "31", "--count", "1", "--seed", "7", "--games", "2", "--jobs", "2", "--curve", curve];

        var first = ProgramRun.Of([.. args, "--out", Path.Combine(temp.Path, "a")]);
        var second = ProgramRun.Of([.. args, "--out", Path.Combine(temp.Path, "b")]);

        Assert.Equal(0, first.ExitCode);
        Assert.Contains("1 levels written to", first.Output, StringComparison.Ordinal);
        // Paths are made relative to their own output folder and sorted ordinally, because
        // GetFiles promises no order and the two roots differ.
        var files = Directory.GetFiles(Path.Combine(temp.Path, "a"), "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(Path.Combine(temp.Path, "a"), f)).Order(StringComparer.Ordinal).ToList();
        Assert.Contains(Path.Combine("levels", "Level31.json"), files);
        // The name lists are compared before the bytes: the loop below walks the files of a, so a
        // file found just in b would slip past it.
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

    [Theory]
    [InlineData("--from 140 would leave a gap: the base content ends at level", "levels", "generate", "--from", "140", "--count", "1", "--out", "x")]
    [InlineData("--levels asks for level 500, but the scene list holds levels 1 to", "levels", "tune", "--levels", "500", "--out", "x")]
    [InlineData("--count must be a whole number from 1 to 1000", "levels", "generate", "--from", "31", "--count", "0", "--out", "x")]
    [InlineData("--out", "levels", "generate", "--from", "31", "--count", "1")]
    public void A_request_the_content_cannot_meet_gives_one_line_and_exit_code_2(string expected, params string[] args)
    {
        var run = ProgramRun.Of(args);

        Assert.Equal(2, run.ExitCode);
        // Assert.Single both demands exactly one error line and returns it for the text check.
        Assert.Contains(expected, Assert.Single(run.ErrorLines), StringComparison.Ordinal);
    }
}
