using BenchmarkDotNet.Attributes;
using GemFuse.Game.Board;
using GemFuse.Game.Content;
using GemFuse.Tools.Bench;
using GemFuse.Tools.Bot;

namespace GemFuse.Benchmarks;

/// <summary>
/// One move of the largest shipped level, as the bot chooses it, played through the pointer from the press until the
/// board takes input again: the chain, the take-off, the collector, gravity and refill. The choosing, and the next
/// game in the same host when one ends, happen before each operation and are not measured. The goal: a move
/// allocates nothing.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class MoveBenchmarks
{
    private const int MaxIdleRounds = 20;

    private GameContent _content = null!;
    private BenchLevel? _level;
    private IReadOnlyList<(int X, int Y)>? _chain;

    [GlobalSetup]
    public void SetUp() => _content = ShippedContent.Load();

    [IterationSetup]
    public void ChooseMove()
    {
        for (var idle = 0; ; idle++)
        {
            if (_level is null)
            {
                _level = BenchLevel.Start(_content, BenchLevel.LargestLevel(_content), seed: 1);
            }
            else if (BenchLevel.IsOver || idle >= MaxIdleRounds)
            {
                // The next game in the same host, as the game plays level after level.
                _level.Restart();
                idle = 0;
            }

            if (BenchLevel.ChooseMove() is { } chain)
            {
                _chain = chain;
                return;
            }

            // Input is off for a while, or the board waits for its hint to shuffle.
            _level.RunFor(BotPlayer.CanPress ? SelectionManager.HintDelaySeconds + 0.5 : 0.5);
        }
    }

    [GlobalCleanup]
    public void CleanUp() => _level?.Dispose();

    [Benchmark]
    public void PlayMove() => _level!.PlayMove(_chain!);
}
