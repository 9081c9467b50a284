using System.Numerics;
using BenchmarkDotNet.Attributes;
using GemFuse.Engine;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Tweens;

namespace GemFuse.Benchmarks;

/// <summary>
/// One frame of the host's loop over an idle scene: what every frame costs before the game does anything. The goal
/// is no allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private const float Frame = 1f / 60f;
    private const int ObjectCount = 200;
    private const int RoutineCount = 50;
    private const int TweenCount = 100;

    private GameHost _idle = null!;
    private GameHost _waiting = null!;
    private GameHost _tweening = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _idle = CreateHost(routines: 0);
        _waiting = CreateHost(RoutineCount);
        _tweening = CreateHost(routines: 0, TweenCount);
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _idle.Dispose();
        _waiting.Dispose();
        _tweening.Dispose();
    }

    /// <summary>200 objects, each with an every-frame component.</summary>
    [Benchmark(Baseline = true)]
    public void IdleScene() => _idle.Step(Frame);

    /// <summary>The same scene with 50 routines waiting on game time.</summary>
    [Benchmark]
    public void IdleSceneWithWaitingRoutines() => _waiting.Step(Frame);

    /// <summary>The same scene with 100 of its objects moved by endlessly looping tweens.</summary>
    [Benchmark]
    public void IdleSceneWithRunningTweens() => _tweening.Step(Frame);

    private static GameHost CreateHost(int routines, int tweens = 0)
    {
        var scene = new SceneDefinition("Idle", "bench/Idle", host =>
        {
            for (var i = 0; i < ObjectCount; i++)
            {
                var obj = new GameObject(host, "Object");
                obj.AddComponent<EveryFrameComponent>();
                if (i < routines)
                {
                    obj.AddComponent<LongWaitComponent>();
                }

                if (i < tweens)
                {
                    obj.Transform.TweenMove(new Vector3(i, 1f, 0f), 2f).SetEase(Ease.InOutSine).SetLoops(-1);
                }
            }
        });
        var host = new GameHost(new GameHostOptions { Seed = 1, Scenes = new SceneList([scene]), Log = new GameLog() });
        host.Start();

        // Past the first frame, so starts are done and the routines are waiting.
        host.RunFrames(2, Frame);
        if (host.Routines.RunningCount != routines)
        {
            throw new InvalidOperationException($"Expected {routines} waiting routines, found {host.Routines.RunningCount}.");
        }

        if (host.Tweens.ActiveCount != tweens)
        {
            throw new InvalidOperationException($"Expected {tweens} running tweens, found {host.Tweens.ActiveCount}.");
        }

        return host;
    }
}
