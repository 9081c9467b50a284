using System.CommandLine;
using System.Globalization;
using System.Text.Json;
using GemFuse.Game.Scenes;
using GemFuse.Tools.Bench;

namespace GemFuse;

/// <summary>
/// "gemfuse bench": measures the game headless on the largest shipped level (frames per second at rest and while gems
/// fuse, bytes and collections per steady frame, the move hint, a stored-setting write, a level load) and prints the
/// figures beside their goals, or as one JSON object.
/// </summary>
internal sealed class BenchCommand
{
    private readonly Option<bool> _json = new("--json")
    {
        Description = "Print one JSON object instead of the table.",
    };

    private readonly Option<bool> _quick = new("--quick")
    {
        Description = "Do a few rounds of each measurement only: shows that they run, the figures mean little.",
    };

    public BenchCommand()
    {
        Command = new Command("bench", "Measure frame speed, allocations, the move hint, a setting write and a level load, headless.")
        {
            _json,
            _quick,
        };
        Command.SetAction(parsed => Run(
            parsed.GetValue(_json),
            parsed.GetValue(_quick),
            parsed.InvocationConfiguration.Output,
            parsed.InvocationConfiguration.Error));
    }

    public Command Command { get; }

    /// <summary>Runs the measurements; returns the exit code.</summary>
    public static int Run(bool json, bool quick, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        GameContent content;
        try
        {
            content = GameContent.LoadShipped();
        }
        catch (ContentException ex)
        {
            error.WriteLine($"{ProgramCommandLine.ProgramName}: could not start: {ex.Message}");
            return ExitCodes.Failure;
        }

        var clock = TimeProvider.System;
        var started = clock.GetTimestamp();
        var folder = Directory.CreateTempSubdirectory("gemfuse-bench-");
        BenchReport report;
        try
        {
            report = new BenchRunner(content, clock).Run(quick ? BenchBudget.Quick : BenchBudget.Full, folder.FullName);
        }
        catch (InvalidOperationException ex)
        {
            // A level that never took input: the content or the game is at fault, not the command line.
            error.WriteLine($"{ProgramCommandLine.ProgramName}: bench failed: {ex.Message}");
            return ExitCodes.Failure;
        }
        finally
        {
            try
            {
                folder.Delete(recursive: true);
            }
            catch (IOException)
            {
                // Left for the system's cleaning of its temporary folder.
            }
        }

        var seconds = clock.GetElapsedTime(started).TotalSeconds;
        if (json)
        {
            WriteJson(output, report, seconds);
        }
        else
        {
            WriteTable(output, report, seconds);
        }

        return ExitCodes.Success;
    }

    private static void WriteJson(TextWriter output, BenchReport report, double seconds)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteString("level", report.Level);
            writer.WriteNumber("cells", report.Cells);
            writer.WriteNumber("frames", report.Frames);
            writer.WriteNumber("simulatedFramesPerSecond", Math.Round(report.SimulatedFramesPerSecond));
            writer.WriteNumber("bytesPerFrame", Math.Round(report.BytesPerFrame, 2));
            writer.WriteNumber("steadyBytes", report.SteadyBytes);
            writer.WriteNumber("mainThreadBytesPerFrame", Math.Round(report.MainThreadBytesPerFrame, 2));
            writer.WriteNumber("gen0Collections", report.Gen0Collections);
            writer.WriteNumber("gen1Collections", report.Gen1Collections);
            writer.WriteNumber("gen2Collections", report.Gen2Collections);
            writer.WriteNumber("heartsRefillingFrames", report.HeartsRefillingFrames);
            writer.WriteNumber("heartsRefillingBytesPerFrame", Math.Round(report.HeartsRefillingBytesPerFrame, 2));
            writer.WriteNumber("fusingFrames", report.FusingFrames);
            writer.WriteNumber("fusingGems", report.FusingGems);
            writer.WriteNumber("fusingFramesPerSecond", Math.Round(report.FusingFramesPerSecond));
            writer.WriteNumber("fusingBytesPerFrame", Math.Round(report.FusingBytesPerFrame));
            writer.WriteNumber("fusionsPerRound", Math.Round(report.FusionsPerRound, 1));
            writer.WriteNumber("hintSearches", report.HintSearches);
            writer.WriteNumber("hintSearchMicroseconds", Math.Round(report.HintSearchMicroseconds, 1));
            writer.WriteNumber("hintBytesPerSearch", Math.Round(report.HintBytesPerSearch));
            writer.WriteNumber("settingWrites", report.SettingWrites);
            writer.WriteNumber("settingWriteMicroseconds", Math.Round(report.SettingWriteMicroseconds, 1));
            writer.WriteNumber("levelLoads", report.LevelLoads);
            writer.WriteNumber("levelLoadMilliseconds", Math.Round(report.LevelLoadMilliseconds, 2));
            writer.WriteNumber("levelLoadBytes", Math.Round(report.LevelLoadBytes));
            writer.WriteNumber("moves", report.Moves);
            writer.WriteNumber("bytesPerMove", Math.Round(report.BytesPerMove));
            writer.WriteNumber("moveGames", report.MoveGames);
            writer.WriteNumber("moveGen0Collections", report.MoveGen0Collections);
            writer.WriteNumber("processorCount", Environment.ProcessorCount);
            writer.WriteNumber("seconds", Math.Round(seconds, 1));
            writer.WriteEndObject();
        }

        output.WriteLine(System.Text.Encoding.UTF8.GetString(stream.ToArray()));
    }

    private static void WriteTable(TextWriter output, BenchReport report, double seconds)
    {
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(c, $"{ProgramCommandLine.ProgramName} bench: {report.Level} ({report.Cells} cells), one thread, {seconds:0.0} s"));
        output.WriteLine("measure                                  figure      goal");
        Row(output, "frames/s, level at rest", report.SimulatedFramesPerSecond.ToString("N0", c), ">= 5,000");
        Row(output, string.Create(c, $"frames/s, {report.FusingGems} gems fusing"), report.FusingFramesPerSecond.ToString("N0", c), ">= 2,000");
        Row(output, "bytes/frame at rest, all threads", report.BytesPerFrame.ToString("0.##", c), "0");
        Row(output, "bytes/frame at rest, frame thread", report.MainThreadBytesPerFrame.ToString("0.##", c), "0");
        Row(output, string.Create(c, $"gen-0 collections in {report.Frames} frames"), report.Gen0Collections.ToString(c), "0");
        Row(output, "bytes/frame at rest, hearts refilling", report.HeartsRefillingBytesPerFrame.ToString("0.##", c), "0");
        Row(output, "bytes/frame while fusing", report.FusingBytesPerFrame.ToString("N0", c), "");
        Row(output, "move hint with shuffles, us", report.HintSearchMicroseconds.ToString("N1", c), "< 1,000");
        Row(output, "stored-setting write, us", report.SettingWriteMicroseconds.ToString("N1", c), "< 1,000");
        Row(output, "level scene load, ms", report.LevelLoadMilliseconds.ToString("N2", c), "");
        Row(output, "bytes per level scene load", report.LevelLoadBytes.ToString("N0", c), "");
        Row(output, string.Create(c, $"bytes per move ({report.Moves} moves)"), report.BytesPerMove.ToString("N0", c), "");
        Row(output, string.Create(c, $"gen-0 collections in {report.Moves} moves, {report.MoveGames} games"), report.MoveGen0Collections.ToString(c), "0");
    }

    private static void Row(TextWriter output, string measure, string figure, string goal) =>
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{measure,-38} {figure,10}  {goal}"));
}
