using BenchmarkDotNet.Attributes;
using GemFuse.Engine;
using GemFuse.Game.Board;

namespace GemFuse.Benchmarks;

/// <summary>
/// The move hint on the largest board, 8 by 10, from an arrangement with no group of three: a full search of every
/// model, then shuffles until a group appears. The goal is under 1 ms.
/// </summary>
[MemoryDiagnoser]
public class HintSearchBenchmarks
{
    private GameHost _host = null!;
    private GridController[] _cells = [];
    private Gem[] _arrangement = [];

    [GlobalSetup]
    public void SetUp()
    {
        _host = LevelBench.Start(LevelBench.Level(8, 10));
        var grid = GridManager.Instance!;
        _cells = [.. grid.gridControllers];

        // Model (x + 2y) mod 5 differs between any two neighbours, diagonals included: no group anywhere.
        _arrangement = new Gem[_cells.Length];
        for (var i = 0; i < _cells.Length; i++)
        {
            var cell = _cells[i];
            var model = 1 + ((cell.positionX + (2 * cell.positionY)) % 5);
            var obj = PoolManager.Instance!.GetPoolObject(GridManager.GemTag(model), cell.Transform.Position, cell.Transform.Rotation, false, 1f)!;
            cell.GetGem()!.GameObject.SetActive(false);
            obj.SetActive(true);
            _arrangement[i] = obj.GetComponent<Gem>()!;
        }
    }

    [IterationSetup]
    public void Arrange()
    {
        for (var i = 0; i < _cells.Length; i++)
        {
            _cells[i].SetGem(_arrangement[i]);
            _arrangement[i].SetGridController(_cells[i]);
        }
    }

    [GlobalCleanup]
    public void CleanUp() => _host.Dispose();

    [Benchmark]
    public void FindGemWithShuffle() => GridManager.Instance!.FindGem();
}
