/*
 * Checks how a command line turns into either a set of options or a refusal. Refusals, version and
 * help go through ProgramRun.Of, which runs the program in the test's own process and hands back
 * its exit code and both output streams. Accepted lines go through Read, which only parses and
 * converts, so no game starts and the values can be compared directly. The limits are tested from
 * both sides: a value accepted in one test has its nearest refused neighbour in the rows of the
 * refusal test.
 */
namespace GemFuse.Tests;

public sealed class ProgramCommandLineTests
{
    /// <summary>
    /// Each row gives the text the error must contain, then the arguments, which the params array
    /// collects. Several rows sit just past a number's range: 18446744073709551616 is one more than
    /// a ulong holds, and 2147483648 one more than an int. The width 99999999999 fits no int
    /// either, and is answered with the message about the form of the size, not the one about 200
    /// to 8192 pixels.
    /// </summary>
    [Theory]
    [InlineData("--size must look like 540x960", "--size", "540")]
    [InlineData("--size must look like 540x960", "--size", "wide")]
    [InlineData("--size must look like 540x960", "--size", "x960")]
    [InlineData("--size must look like 540x960", "--size", "540x")]
    [InlineData("--size must look like 540x960", "--size", "-540x960")]
    [InlineData("--size must look like 540x960", "--size", "540x960x3")]
    [InlineData("--size must look like 540x960", "--size", "99999999999x960")]
    [InlineData("--size must have a width and height from 200 to 8192 pixels", "--size", "199x960")]
    [InlineData("--size must have a width and height from 200 to 8192 pixels", "--size", "540x8193")]
    [InlineData("--seed must be a whole number", "--seed", "-1")]
    [InlineData("--seed must be a whole number", "--seed", "abc")]
    [InlineData("--seed must be a whole number", "--seed", "18446744073709551616")]
    [InlineData("--seed must be a whole number", "--seed", "1.5")]
    [InlineData("--frames must be a whole number from 1", "--frames", "0")]
    [InlineData("--frames must be a whole number from 1", "--frames", "ten")]
    [InlineData("--data-dir must name a folder", "--data-dir", "")]
    [InlineData("--data-dir must name a folder", "--data-dir", "   ")]
    [InlineData("--screenshot must name a .png file", "--screenshot", "shot.jpg", "--frames", "1")]
    [InlineData("--screenshot must name a .png file", "--screenshot", "", "--frames", "1")]
    [InlineData("--screenshot needs --frames N", "--screenshot", "shot.png")]
    [InlineData("--headless needs --frames N", "--headless")]
    [InlineData("--screenshot needs a window and cannot be combined with --headless", "--headless", "--screenshot", "shot.png", "--frames", "3")]
    [InlineData("'--size'", "--size")]
    [InlineData("'--seed'", "--seed")]
    [InlineData("'--bogus'", "--bogus")]
    [InlineData("'extra'", "extra")]
    [InlineData("--version", "--version", "--seed", "3")]
    [InlineData("--level must be a whole number from 1", "--level", "0")]
    [InlineData("--level must be a whole number from 1", "--level", "-3")]
    [InlineData("--level must be a whole number from 1", "--level", "twelve")]
    [InlineData("--level must be a whole number from 1", "--level", "2147483648")]
    [InlineData("--remote-config must name a JSON file", "--remote-config", "")]
    [InlineData("'--remote-config'", "--remote-config")]
    [InlineData("--games must be a whole number from 1 to 100000", "bot", "--games", "0")]
    [InlineData("--games must be a whole number from 1 to 100000", "bot", "--games", "100001")]
    [InlineData("--levels must look like 3, 1-30 or 1-5,10", "bot", "--levels", "a-b")]
    [InlineData("--levels must look like 3, 1-30 or 1-5,10", "bot", "--levels", "0-3")]
    [InlineData("--levels must look like 3, 1-30 or 1-5,10", "bot", "--levels", "1,,2")]
    [InlineData("--levels range 5-2 ends before it starts", "bot", "--levels", "5-2")]
    [InlineData("--seed must be a whole number", "bot", "--seed", "-5")]
    [InlineData("gemfuse: --bot-seed must be a whole number", "levels", "generate", "--from", "101", "--count", "1", "--out", "x", "--bot-seed", "abc")]
    [InlineData("gemfuse: --bot-seed must be a whole number", "levels", "tune", "--levels", "1", "--out", "x", "--bot-seed", "-1")]
    [InlineData("--jobs must be a whole number from 1 to 1024", "bot", "--jobs", "0")]
    [InlineData("--jobs must be a whole number from 1 to 1024", "bot", "--jobs", "all")]
    [InlineData("--bot must be greedy or lookahead", "bot", "--bot", "Greedy")]
    [InlineData("--content must name a folder", "bot", "--content", "")]
    [InlineData("'--frames'", "bot", "--frames", "3")]
    [InlineData("levels check: DIR must name a folder", "levels", "check", "")]
    [InlineData("'extra'", "levels", "check", "content", "extra")]
    [InlineData("--seed goes after the command: gemfuse bot --seed 5", "--seed", "5", "bot", "--games", "1")]
    [InlineData("--data-dir is an option of the game, not of \"bot\"", "--data-dir", "somewhere", "bot")]
    [InlineData("--headless is an option of the game, not of \"replay\"", "--headless", "replay", "some.trace")]
    [InlineData("--size is an option of the game, not of \"levels check\"", "--size", "540x960", "levels", "check")]
    public void A_bad_command_line_gives_one_clear_line_and_exit_code_2(string expected, params string[] args)
    {
        // Rows without "bot", "levels" or "replay" exercise the game's own options; the others
        // show that a command has its own set, and that an option put before the command is
        // refused with a line saying where it belongs.
        var run = ProgramRun.Of(args);

        Assert.Equal(2, run.ExitCode);
        // ErrorLines drops blank lines and trims the rest, so the closing line break does not
        // count, but usage text printed after the error would fail here.
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith("gemfuse: ", line, StringComparison.Ordinal);
        Assert.Contains(expected, line, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", run.Error, StringComparison.Ordinal);
        // Standard output stays empty on a refusal, so a caller that reads the program's results
        // from there gets no error text mixed in.
        Assert.Empty(run.Output);
    }

    [Fact]
    public void No_options_give_the_defaults()
    {
        var options = Read();

        // This compares by value against a fresh ProgramOptions, so it proves that parsing adds
        // nothing of its own. It would still pass if a default itself changed, which is why the
        // size and the two nulls are spelled out below.
        Assert.Equal(new ProgramOptions(), options);
        Assert.Equal((540, 960), (options.Width, options.Height));
        Assert.Null(options.Seed);
        Assert.Null(options.DataDirectory);
    }

    /// <summary>
    /// The limits are inclusive for both width and height: 200 and 8192 each pass on either side,
    /// while 199 and 8193 are refused above. The separator may also be a capital X.
    /// </summary>
    [Theory]
    [InlineData("720x1280", 720, 1280)]
    [InlineData("200X8192", 200, 8192)]
    [InlineData("8192x200", 8192, 200)]
    public void Size_reads_width_and_height(string value, int width, int height)
    {
        var options = Read("--size", value);

        Assert.Equal((width, height), (options.Width, options.Height));
    }

    [Fact]
    public void Every_option_reaches_the_options_record()
    {
        // The path is already a full one, so making it absolute leaves it unchanged and it can be
        // expected back as written.
        var shot = Path.Combine(Path.GetTempPath(), "shots", "title.png");

        var options = Read("--data-dir", "/srv/players/ann", "--seed", "18446744073709551615", "--frames", "12", "--screenshot", shot);

        // Members left out of the expected value must still hold their defaults, so a value that
        // landed in the wrong member would fail too. The seed is the largest a ulong holds, one
        // below the refused 18446744073709551616.
        Assert.Equal(
            new ProgramOptions
            {
                DataDirectory = "/srv/players/ann",
                Seed = ulong.MaxValue,
                Frames = 12,
                ScreenshotPath = shot,
            },
            options);
    }

    [Fact]
    public void A_relative_screenshot_path_becomes_a_full_path()
    {
        var options = Read("--screenshot", "title.png", "--frames", "5");

        // Both sides resolve against the current directory of the same process, since Read parses
        // in the test itself.
        Assert.Equal(Path.GetFullPath("title.png"), options.ScreenshotPath);
    }

    [Fact]
    public void Headless_with_frames_is_accepted()
    {
        // The frame count is what makes this line valid: --headless alone is refused above.
        var options = Read("--headless", "--frames", "30");

        Assert.True(options.Headless);
        Assert.Equal(30, options.Frames);
    }

    [Fact]
    public void A_response_file_argument_is_taken_literally()
    {
        using var folder = new TempDirectory();
        var responseFile = Path.Combine(folder.Path, "args.rsp");
        File.WriteAllText(responseFile, "--seed 5");

        var options = Read("--data-dir", "@" + responseFile);

        Assert.Equal("@" + responseFile, options.DataDirectory);
        Assert.Null(options.Seed);
    }

    [Fact]
    public void Version_prints_the_program_name_and_version()
    {
        var run = ProgramRun.Of("--version");

        Assert.Equal(0, run.ExitCode);
        Assert.Empty(run.Error);
        var version = typeof(ProgramOptions).Assembly.GetName().Version!.ToString(3);
        Assert.StartsWith($"gemfuse {version}", run.Output.Trim(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The last row shows that help wins over a mistake: --bogus alone gives exit code 2, but
    /// beside --help it gives the help text, exit code 0 and no error.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--help", "--bogus")]
    public void Help_lists_every_option(params string[] args)
    {
        var run = ProgramRun.Of(args);

        Assert.Equal(0, run.ExitCode);
        Assert.Empty(run.Error);
        Assert.Contains("gemfuse", run.Output, StringComparison.Ordinal);
        foreach (var option in new[] { "--data-dir", "--seed", "--size", "--frames", "--screenshot", "--headless", "--version" })
        {
            Assert.Contains(option, run.Output, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Parses a line that must be valid and returns its options. Errors are checked before the
    /// options are read, so a refused line fails with the parser's own messages. The result is read
    /// back through the same ProgramCommandLine instance that parsed it.
    /// </summary>
    private static ProgramOptions Read(params string[] args)
    {
        var commandLine = new ProgramCommandLine();
        var result = commandLine.Parse(args);
        Assert.Empty(result.Errors);
        return commandLine.ReadOptions(result);
    }
}
