using BenchmarkDotNet.Attributes;
using GemFuse.Tools.Bench;

namespace GemFuse.Benchmarks;

/// <summary>
/// The move hint on the largest shipped board from an arrangement with no group: a full search of every model, then
/// shuffles until a group appears. The goal is under 1 ms.
/// </summary>
[MemoryDiagnoser]
public class ShippedHintBenchmarks
{
    private BenchLevel _level = null!;

    [GlobalSetup]
    public void SetUp()
    {
        var content = ShippedContent.Load();
        _level = BenchLevel.Start(content, BenchLevel.LargestLevel(content));
        _level.ArrangeWithoutGroup();
    }

    [IterationSetup]
    public void Arrange() => _level.RestoreArrangement();

    [GlobalCleanup]
    public void CleanUp() => _level.Dispose();

    [Benchmark]
    public void FindHintWithShuffle() => _level.FindHint();
}
