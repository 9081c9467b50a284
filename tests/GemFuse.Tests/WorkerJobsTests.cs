namespace GemFuse.Tests;

/// <summary>Worker processes take 40 to 82 MB each: more of them than the memory holds were killed by the system
/// without a word (240 jobs in 2 GiB).</summary>
[Collection(GameRunCollection.Name)]
public sealed class WorkerJobsTests
{
    private const long GiB = 1024L * 1024 * 1024;

    [Theory]
    [InlineData(240, 2 * GiB, 16, "gemfuse bot: 16 worker processes instead of 240: each is counted at 128 MiB, and this machine gives the program 2.0 GiB")]
    [InlineData(15, 2 * GiB, 15, null)]
    [InlineData(4, 100L * 1024 * 1024, 1, "gemfuse bot: 1 worker process instead of 4: each is counted at 128 MiB, and this machine gives the program 0.1 GiB")]
    public void The_jobs_are_as_many_as_the_memory_holds_and_a_cut_says_so(int wanted, long memory, int expected, string? line)
    {
        using var error = new StringWriter();

        Assert.Equal(expected, WorkerJobs.Limit(wanted, "bot", error, memory));
        Assert.Equal(line is null ? string.Empty : line + Environment.NewLine, error.ToString());
    }

    [Fact]
    public void A_run_given_a_memory_limit_starts_no_more_workers_than_it_holds_and_says_so()
    {
        // The runtime's heap limit is what the program reads as the machine's memory, as it reads a container's.
        var run = ProgramProcess.Run(new Dictionary<string, string?> { ["DOTNET_GCHeapHardLimit"] = "0x40000000" }, "bot", "--levels", "1", "--games", "1", "--jobs", "1024");

        Assert.Equal(0, run.ExitCode);
        Assert.Equal("gemfuse bot: 8 worker processes instead of 1024: each is counted at 128 MiB, and this machine gives the program 1.0 GiB", Assert.Single(run.ErrorLines));
        Assert.EndsWith("no invariant broken", run.Output.Trim(), StringComparison.Ordinal);
    }
}
