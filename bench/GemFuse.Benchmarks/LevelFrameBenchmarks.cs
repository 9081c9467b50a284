using BenchmarkDotNet.Attributes;
using GemFuse.Tools.Bench;

namespace GemFuse.Benchmarks;

/// <summary>
/// One frame of the loop with the full scene of the largest shipped level: at rest, while a chain is dragged, with
/// the collector full, and during a refill. Each case runs in a level of its own (the game's managers are single).
/// The goals: at least 5,000 frames a second on one core at rest, and no allocation in a steady frame.
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBenchmarks
{
    private BenchLevel _level = null!;

    [GlobalSetup(Target = nameof(IdleFrame))]
    public void SetUpIdle()
    {
        _level = Start();

        // Past the first hint (after 5 idle seconds), which pulses a group from then on.
        _level.Step(600);
    }

    [GlobalSetup(Target = nameof(DragFrame))]
    public void SetUpDrag()
    {
        _level = Start();
        _level.PressAndHold();
    }

    [GlobalSetup(Target = nameof(CollectorFullFrame))]
    public void SetUpCollectorFull()
    {
        _level = Start();
        _level.FillCollector();
        _level.Step(600);
    }

    [GlobalSetup(Target = nameof(RefillFrame))]
    public void SetUpRefill() => _level = Start();

    [GlobalCleanup]
    public void CleanUp() => _level.Dispose();

    /// <summary>The board at rest, the collector empty, nobody touching.</summary>
    [Benchmark(Baseline = true)]
    public void IdleFrame() => _level.Step();

    /// <summary>A chain's first gem held, the pointer moving inside its cell and stretching the link every frame.</summary>
    [Benchmark]
    public void DragFrame() => _level.DragFrame();

    /// <summary>The collector one gem below its capacity, the gems at rest.</summary>
    [Benchmark]
    public void CollectorFullFrame() => _level.Step();

    /// <summary>A column's bottom gems gone: gems fall and new ones come in, a cell a frame; a new refill starts as one ends.</summary>
    [Benchmark]
    public void RefillFrame()
    {
        if (!BenchLevel.IsRefilling)
        {
            _level.BeginRefill();
        }

        _level.Step();
    }

    private static BenchLevel Start()
    {
        var content = ShippedContent.Load();
        return BenchLevel.Start(content, BenchLevel.LargestLevel(content));
    }
}
