using System.Numerics;
using BenchmarkDotNet.Attributes;
using GemFuse.Engine;
using GemFuse.Engine.Rendering;
using GemFuse.Game.Board;

namespace GemFuse.Benchmarks;

/// <summary>
/// Frames of a level scene with a full board and 15 gems at rest in the collector, idle and while a chain is dragged.
/// Each case has a level of its own: the game's managers are single, so a second live level would lose its own.
/// The goals: no allocation per frame, and at least 5,000 frames a second on one core.
/// </summary>
[MemoryDiagnoser]
public class BoardBenchmarks
{
    private GameHost _idle = null!;
    private GameHost _dragging = null!;
    private Vector2 _near;
    private Vector2 _far;
    private bool _toggle;

    [GlobalSetup(Target = nameof(IdleFrame))]
    public void SetUpIdle()
    {
        _idle = LevelBench.Start(LevelBench.Level(7, 8));
        LevelBench.FillCollector(_idle, 15);
    }

    [GlobalSetup(Target = nameof(DragFrame))]
    public void SetUpDrag()
    {
        _dragging = LevelBench.Start(LevelBench.Level(7, 8));
        LevelBench.FillCollector(_dragging, 15);
        var camera = Camera.FindMain(_dragging)!;
        var cell = GridManager.Instance!.GetGridAtPosition(3, 3)!.Transform.Position;
        var press = camera.WorldToScreenPoint(cell);
        _near = new Vector2(press.X, press.Y);
        var off = camera.WorldToScreenPoint(cell + new Vector3(0.3f, 0.2f, 0f));
        _far = new Vector2(off.X, off.Y);
        _dragging.Input.Press(_near);
        _dragging.RunFrames(30, LevelBench.Frame);
        if (SelectionManager.Instance is not { isRotate: true })
        {
            throw new InvalidOperationException("The press started no chain.");
        }
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _idle?.Dispose();
        _dragging?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void IdleFrame() => _idle.Step(LevelBench.Frame);

    /// <summary>The pointer held on a cell and moving inside it, stretching the link every frame.</summary>
    [Benchmark]
    public void DragFrame()
    {
        _toggle = !_toggle;
        _dragging.Input.Move(_toggle ? _far : _near);
        _dragging.Step(LevelBench.Frame);
    }
}
