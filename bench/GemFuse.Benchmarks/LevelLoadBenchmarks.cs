using BenchmarkDotNet.Attributes;
using GemFuse.Game.Content;
using GemFuse.Tools.Bench;

namespace GemFuse.Benchmarks;

/// <summary>A level scene load: the largest shipped level built in a new host with its tuning, then its first frame
/// (every component's creation and start calls), then the host's end.</summary>
[MemoryDiagnoser]
public class LevelLoadBenchmarks
{
    private GameContent _content = null!;
    private string _scene = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _content = ShippedContent.Load();
        _scene = BenchLevel.LargestLevel(_content);
    }

    [Benchmark]
    public void LoadLevelScene()
    {
        using var level = BenchLevel.Load(_content, _scene);
        level.Step();
    }
}
