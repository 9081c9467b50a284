using BenchmarkDotNet.Attributes;
using GemFuse.Tools.Bench;

namespace GemFuse.Benchmarks;

/// <summary>
/// One physics step of the largest shipped level with 20 loose gems in the collector (gems that cannot fuse, so the
/// pile stays): the world of the board's triggers, the collector's walls and the pile, and the step's callbacks.
/// </summary>
[MemoryDiagnoser]
public class CollectorPhysicsBenchmarks
{
    private const float FixedStep = 0.02f;

    private BenchLevel _level = null!;

    [GlobalSetup]
    public void SetUp()
    {
        var content = ShippedContent.Load();
        _level = BenchLevel.Start(content, BenchLevel.LargestLevel(content));
        _level.DropIntoCollector(20, fusing: false);
    }

    [GlobalCleanup]
    public void CleanUp() => _level.Dispose();

    [Benchmark]
    public void StepWithTwentyGems() => _level.Host.Physics.Step(FixedStep);
}
