using System.Diagnostics;

namespace GemFuse.Tests;

/// <summary>Bot games on many threads under a just-in-time compiler play in unoptimised code for seconds unless the
/// runtime starts with settings for them, which the program gives itself by starting again.</summary>
[Collection(GameRunCollection.Name)]
public sealed class BotRuntimeSettingsTests
{
    [Theory]
    [InlineData(1, true, false, false)]
    [InlineData(2, false, false, false)]
    [InlineData(2, true, false, true)]
    [InlineData(15, true, true, false)]
    public void Only_a_run_on_threads_under_the_compiler_that_lacks_the_settings_wants_them(int jobs, bool compiledJustInTime, bool given, bool wanted)
    {
        var missing = BotRuntimeSettings.Missing(jobs, compiledJustInTime, name => given ? "set by the player" : null);

        Assert.Equal(wanted ? BotRuntimeSettings.Wanted : new Dictionary<string, string>(), missing);
    }

    [Fact]
    public void A_setting_the_environment_gives_keeps_its_value_and_the_others_are_added()
    {
        var missing = BotRuntimeSettings.Missing(4, true, name => name == "DOTNET_gcServer" ? "0" : null);

        Assert.Equal(["DOTNET_TC_CallCountingDelayMs"], missing.Keys);
    }

    [Theory]
    [InlineData("/opt/gemfuse/gemfuse", "/opt/gemfuse/gemfuse.dll", new[] { "/opt/gemfuse/gemfuse", "bot", "--jobs", "4" })]
    [InlineData(@"C:\GemFuse\gemfuse.exe", @"C:\GemFuse\gemfuse.dll", new[] { @"C:\GemFuse\gemfuse.exe", "bot", "--jobs", "4" })]
    [InlineData("/usr/share/dotnet/dotnet", "/src/bin/gemfuse.dll", new[] { "/usr/share/dotnet/dotnet", "/src/bin/gemfuse.dll", "bot", "--jobs", "4" })]
    public void The_program_starts_again_through_the_launcher_it_was_started_with(string processPath, string assembly, string[] expected)
    {
        Assert.Equal(expected, ProgramRestart.CommandLine(processPath, assembly, ["bot", "--jobs", "4"]));
    }

    [Fact]
    public async Task A_run_on_threads_starts_again_with_the_settings_prints_what_one_job_prints_and_leaves_nothing()
    {
        using var temp = new TempDirectory();
        Dictionary<string, string?> without = new() { ["DOTNET_TC_CallCountingDelayMs"] = null, ["DOTNET_gcServer"] = null, ["TMPDIR"] = temp.Path };
        string[] args = ["bot", "--levels", "1-2", "--games", "3", "--seed", "4", "--json"];
        var one = ProgramProcess.Run(without, [.. args, "--jobs", "1"]);

        using var process = ProgramProcess.Start(without, [.. args, "--jobs", "3"]);
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        var seen = !OperatingSystem.IsLinux() || EnvironmentOnceSet(process, "DOTNET_TC_CallCountingDelayMs=0");
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(2)), "the run did not end");

        Assert.Equal((0, string.Empty), (one.ExitCode, one.Error));
        Assert.Equal((0, string.Empty, one.Output), (process.ExitCode, await error, await output));
        Assert.True(seen, "the running program's environment never held the setting");
        // The runtime that was replaced never ran its exit, which removes its diagnostics socket.
        Assert.Empty(Directory.EnumerateFileSystemEntries(temp.Path, $"dotnet-diagnostic-{process.Id}-*"));
    }

    /// <summary>Whether the process's environment, as the system shows it, holds <paramref name="variable"/> before it
    /// ends: the program replaces itself early, and a run of three games a thread lasts a second or more.</summary>
    private static bool EnvironmentOnceSet(Process process, string variable)
    {
        var environ = $"/proc/{process.Id}/environ";
        while (!process.HasExited)
        {
            try
            {
                if (File.ReadAllText(environ).Split('\0').Contains(variable))
                {
                    return true;
                }
            }
            catch (IOException)
            {
                // Gone between the check and the read.
            }

            Thread.Yield();
        }

        return false;
    }
}
