using System.Numerics;
using GemFuse.Engine;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Scenes;
using GemFuse.Game.Board;
using GemFuse.Game.Levels;
using GemFuse.Game.Scenes;

namespace GemFuse.Benchmarks;

/// <summary>A level scene running headless, set up the way the board benchmarks need it.</summary>
internal static class LevelBench
{
    public const float Frame = 1f / 60f;

    /// <summary>A full rectangular board of drawn gems.</summary>
    public static LevelFile Level(int columns, int rows)
    {
        var data = new GridSystemData { moveCount = 1000 };
        data.GemOptionsList.Add(new GemOptions { gemModel = GemModels.ModelAll, targetGemCount = 100_000 });
        return new LevelFile
        {
            Name = "Bench",
            Path = "bench/Bench.json",
            Board = Enumerable.Repeat(new string('X', columns), rows).ToArray(),
            GemPercent = [0, 10, 10, 10, 10, 10, 0, 0],
            MatterPercent = [60, 30, 10],
            MinGemValue = 1,
            MaxGemValue = 5,
            TargetGold = 100,
            Data = data,
        };
    }

    /// <summary>Loads the level and runs until the board takes input.</summary>
    public static GameHost Start(LevelFile level)
    {
        var host = new GameHost(new GameHostOptions
        {
            Seed = 17,
            Scenes = new SceneList([LevelSceneBuilder.Define(level)]),
            Log = new GameLog(),
        });
        host.Start();
        while (SelectionManager.Instance is not { isActive: true } || GridManager.Instance?.allGrids is null)
        {
            host.Step(Frame);
        }

        return host;
    }

    /// <summary>Puts <paramref name="count"/> loose gems of different models into the collector and lets them settle.</summary>
    public static void FillCollector(GameHost host, int count)
    {
        var tally = TotalController.Instance!;
        tally.maxValue = 1000;
        for (var i = 0; i < count; i++)
        {
            var model = 1 + (i % 7);
            var obj = PoolManager.Instance!.GetPoolObject(GridManager.GemTag(model), new Vector3(5f + (i % 4), 4f + (i * 0.7f), 4.5f), Quaternion.Identity, false, 1f)!;
            obj.SetActive(true);
            var gem = obj.GetComponent<Gem>()!;
            gem.SetActiveKinematic(false, false);
            gem.SetActiveColliderisTrigger(false);
            gem.SetGemState(GemStates.RigidbodyActive);
            tally.AddGem(gem);
        }

        host.RunFor(6.0, Frame);
    }
}
