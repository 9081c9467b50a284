using System.Diagnostics;
using System.Globalization;

namespace GemFuse.Tests;

/// <summary>
/// A start the game refuses, started as a player starts it (a window, no frame count), as a real process on the X
/// display: the line comes on standard error at once, then a small window with it and a Quit button, and the process
/// ends with exit code 1 when the player quits, by the button or by Enter.
/// </summary>
[Collection(GameRunCollection.Name)]
public sealed class RefusalWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    [XdotoolTheory]
    [InlineData("second copy", "click")]
    [InlineData("broken remote values", "Return")]
    [InlineData("read-only data folder", "click")]
    public void A_refused_start_shows_its_line_in_a_window_until_the_player_quits(string refusal, string quit)
    {
        using var temp = new TempDirectory();
        using var disk = refusal == "read-only data folder" && SmallDisk.CanMount ? new SmallDisk() : null;
        if (refusal == "read-only data folder" && disk is null)
        {
            // A folder root may write to whatever its modes say: only a read-only mount refuses root.
            return;
        }

        var folder = disk?.Path ?? temp.Path;
        disk?.MakeReadOnly();
        if (refusal == "broken remote values")
        {
            File.WriteAllText(Path.Combine(folder, "remote-config.json"), string.Empty);
        }

        using var holder = refusal == "second copy" ? DataFolderLock.TryTake(folder) : null;
        using var game = ProgramProcess.Start(new Dictionary<string, string?>(), "--data-dir", folder, "--size", "360x640");
        try
        {
            var line = ReadLine(game.StandardError);
            var expected = refusal switch
            {
                "second copy" => $"gemfuse: the data folder {folder} is in use by another copy of the game",
                "broken remote values" => $"gemfuse: could not start: {Path.Combine(folder, "remote-config.json")}: $: not valid JSON (line 1, position 1)",
                _ => $"gemfuse: cannot open the data folder '{folder}': ",
            };
            Assert.StartsWith(expected, line, StringComparison.Ordinal);

            var window = Xdotool("search", "--sync", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            var geometry = Xdotool("getwindowgeometry", "--shell", window);
            var width = Number(geometry, "WIDTH");
            var height = Number(geometry, "HEIGHT");
            Assert.Equal(480, width);
            Assert.False(game.HasExited, "the window waits for the player");

            if (quit == "click")
            {
                // The Quit button's middle: 24 pixels in from the bottom right corner, 96 by 34.
                Xdotool("mousemove", "--window", window, (width - 24 - 48).ToString(CultureInfo.InvariantCulture), (height - 24 - 17).ToString(CultureInfo.InvariantCulture), "click", "1");
            }
            else
            {
                // A press alone: the window is gone before a release could reach it.
                Xdotool("keydown", "--window", window, quit);
            }

            Assert.True(game.WaitForExit(Wait), "the window did not close on its Quit");
            Assert.Equal(1, game.ExitCode);
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill();
            }
        }

        if (refusal == "second copy")
        {
            // The copy that holds the folder shares its log, so the refusal is there too.
            Assert.Contains($"Start refused: the data folder {folder} is in use by another copy of the game", File.ReadAllText(Path.Combine(folder, "gemfuse.log")), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_run_that_ends_by_itself_never_waits_for_a_click()
    {
        Assert.True(StartRefusal.WaitsForPlayer(new ProgramOptions()));
        Assert.False(StartRefusal.WaitsForPlayer(new ProgramOptions { Frames = 10 }));
        Assert.False(StartRefusal.WaitsForPlayer(new ProgramOptions { Headless = true, Frames = 10 }));
        Assert.False(StartRefusal.WaitsForPlayer(new ProgramOptions { Autoplay = 5 }));
    }

    [Theory]
    [InlineData("the data folder /d is in use by another copy of the game", "GemFuse could not start", "The data folder /d is in use by another copy of the game.")]
    [InlineData("could not start: no OpenGL 3.3 context could be made.", "GemFuse could not start", "No OpenGL 3.3 context could be made.")]
    [InlineData("stopped: the settings file went away", "GemFuse stopped", "The settings file went away.")]
    public void The_window_says_the_line_as_a_sentence_under_a_heading(string line, string heading, string message) =>
        Assert.Equal((heading, message), StartRefusal.WindowText(line));

    private static string ReadLine(StreamReader reader)
    {
        var line = reader.ReadLineAsync();
        return line.Wait(Wait) ? line.Result ?? string.Empty : throw new TimeoutException("The program wrote no line.");
    }

    private static int Number(string shell, string name) =>
        int.Parse(shell.Split('\n').Single(l => l.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..], CultureInfo.InvariantCulture);

    private static string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo(XdotoolFactAttribute.FindXdotool()!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in args)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(Wait))
        {
            process.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not end.");
        }

        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {process.StandardError.ReadToEnd()}");
        return output.Result;
    }
}
