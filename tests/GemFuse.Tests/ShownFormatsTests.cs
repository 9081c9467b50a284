using System.Diagnostics;
using System.Text.Json;

namespace GemFuse.Tests;

/// <summary>
/// The program runs without the system's culture data (no libicu): the texts it makes of numbers, times and dates
/// must come out as the game defines them there too, where a culture such as "en-US" cannot even be made.
/// </summary>
public sealed class ShownFormatsTests
{
    [Fact]
    public void The_program_runs_without_culture_data()
    {
        using var config = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "gemfuse.runtimeconfig.json")));
        var properties = config.RootElement.GetProperty("runtimeOptions").GetProperty("configProperties");
        Assert.True(properties.GetProperty("System.Globalization.Invariant").GetBoolean());
    }

    [Fact]
    public async Task Counters_countdowns_level_lists_and_dates_read_as_the_game_writes_them_without_culture_data()
    {
        var start = new ProcessStartInfo(ProgramProcess.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "GemFuse.GameWorker.dll"));
        start.ArgumentList.Add("formats");
        using var worker = Process.Start(start)!;
        var error = worker.StandardError.ReadToEndAsync();
        var lines = (await worker.StandardOutput.ReadToEndAsync()).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(worker.WaitForExit(TimeSpan.FromMinutes(1)), "the worker did not end");
        Assert.True(worker.ExitCode == 0, $"exit {worker.ExitCode}: {await error}");

        Assert.Equal(
            [
                "7 7 7.0",
                "-1234 -1234 -1234.0",
                "1000 1000 999.5",
                "1.50K 2K 1.5K",
                "1.23M 1M 1.2M",
                "2.50K 3K 2.5K",
                "24:40",
                "1:05",
                "2d 3h",
                "3287d",
                "3 -4 5",
                "2024-05-01T14:03:07.1234567+02:00",
                "invariant culture",
            ],
            lines);
    }
}
