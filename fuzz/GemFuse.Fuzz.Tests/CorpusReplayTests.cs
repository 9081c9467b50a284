namespace GemFuse.Fuzz.Tests;

/// <summary>
/// Replays every kept fuzz input (the corpus, and the findings with their fixes) through the fuzz targets, without
/// libFuzzer: each must load, or be refused with one error naming the file and the field, within a second.
/// </summary>
public sealed class CorpusReplayTests
{
    private static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(1);

    // The first run of each loader compiles the JSON reader and the loader; that is not the input's time.
    private static readonly Lazy<bool> WarmedUp = new(() =>
    {
        foreach (var target in LoaderTargets.All)
        {
            target.Run("{}"u8);
        }

        return true;
    });

    public static TheoryData<string, string> KeptInputs()
    {
        var inputs = new TheoryData<string, string>();
        foreach (var folder in new[] { "corpus", "crashers" })
        {
            foreach (var target in LoaderTargets.All)
            {
                var path = Path.Combine(AppContext.BaseDirectory, folder, target.Name);
                if (!Directory.Exists(path))
                {
                    continue;
                }

                foreach (var file in Directory.GetFiles(path).Order(StringComparer.Ordinal))
                {
                    inputs.Add(target.Name, Path.GetRelativePath(AppContext.BaseDirectory, file));
                }
            }
        }

        return inputs;
    }

    [Theory]
    [MemberData(nameof(KeptInputs))]
    public async Task A_kept_input_loads_or_is_refused_naming_the_file_and_the_field_within_a_second(string target, string file)
    {
        Assert.True(WarmedUp.Value);
        var loader = LoaderTargets.Find(target)!;
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, file));

        // A finding surfaces as the ContractViolation the run throws; a hang as the time limit's TimeoutException.
        var run = Task.Run(() => loader.Run(bytes));

        await run.WaitAsync(TimeLimit).ConfigureAwait(true);
    }

    [Fact]
    public void Every_target_has_kept_inputs_and_its_shipped_seeds_load()
    {
        foreach (var target in LoaderTargets.All)
        {
            var seeds = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "corpus", target.Name), "seed-*");

            Assert.NotEmpty(seeds);
            Assert.All(seeds, seed => Assert.Null(target.Run(File.ReadAllBytes(seed))));
        }
    }
}
