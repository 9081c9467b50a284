using System.Diagnostics;
using GemFuse.Engine;
using GemFuse.Engine.Raylib;
using GemFuse.Engine.Scenes;
using GemFuse.Game.Content;
using GemFuse.Tools.Bench;

namespace GemFuse;

/// <summary>
/// "gemfuse bench --window": the frames of two large shipped levels drawn in a real window, uncapped, at the default
/// and at twice the default size, at rest, while a chain is held and while 20 gems fuse in the collector (median and
/// 95th percentile frame times, draw calls and vertices); then the share of a core the process uses over 30 s at the
/// 60 Hz cap, on a board whose hint pulses as a player leaves it and on a board where nothing moves.
/// </summary>
internal static class WindowBench
{
    /// <summary>The levels measured: among the largest boards, one wide and one tall.</summary>
    public static readonly string[] Levels = ["Level12", "Level24"];

    public static readonly (int Width, int Height)[] Sizes = [(540, 960), (1080, 1920)];

    private const int FusingRoundFrames = 180;
    private const int FusingGems = 20;

    public static WindowReport Run(GameContent content, bool quick, TextWriter progress)
    {
        var frames = quick ? 60 : 600;
        var fusingRounds = quick ? 1 : 3;
        var idleSeconds = quick ? 2.0 : 30.0;
        var figures = new List<WindowFigure>();
        foreach (var level in Levels)
        {
            foreach (var size in Sizes)
            {
                foreach (var scenario in new[] { "rest", "chain", "fusing" })
                {
                    progress.WriteLine($"{ProgramCommandLine.ProgramName} bench: {level} {size.Width}x{size.Height} {scenario}");
                    figures.Add(Measure(content, level, size, scenario, frames, fusingRounds));
                }
            }
        }

        var idle = new List<IdleFigure>();
        foreach (var size in Sizes)
        {
            foreach (var still in new[] { false, true })
            {
                progress.WriteLine($"{ProgramCommandLine.ProgramName} bench: idle {size.Width}x{size.Height} {(still ? "still" : "hint pulsing")}, {idleSeconds:0} s");
                idle.Add(MeasureIdle(content, size, still, idleSeconds));
            }
        }

        return new WindowReport(figures, idle);
    }

    private static WindowFigure Measure(GameContent content, string level, (int Width, int Height) size, string scenario, int frames, int fusingRounds)
    {
        var times = new List<double>();
        var peakCalls = 0;
        var peakVertices = 0;
        var rounds = scenario == "fusing" ? fusingRounds : 1;
        var cpuSeconds = 0.0;
        var meteredFrames = 0;
        for (var round = 0; round < rounds; round++)
        {
            using var bench = Prepare(content, level, size);
            Action? everyFrame = null;
            var length = frames;
            switch (scenario)
            {
                case "chain":
                    bench.PressAndHold();
                    everyFrame = bench.MovePointerInChain;
                    break;
                case "fusing":
                    bench.DropIntoCollector(FusingGems, fusing: true, settleSeconds: 0);
                    length = FusingRoundFrames;
                    break;
            }

            var statistics = new RenderStatistics();
            var meter = new CpuMeter(statistics.WarmUpFrames, length);
            new GameObject(bench.Host, "Bench driver").AddComponent(new FrameDriver(() =>
            {
                everyFrame?.Invoke();
                meter.Frame();
            }));
            Open(bench.Host, size, length, uncapped: true, statistics);
            cpuSeconds += meter.CpuSeconds;
            meteredFrames += length - statistics.WarmUpFrames;
            times.AddRange(statistics.FrameMilliseconds);
            peakCalls = Math.Max(peakCalls, statistics.PeakDrawCalls);
            peakVertices = Math.Max(peakVertices, statistics.PeakVertices);
        }

        times.Sort();
        return new WindowFigure(level, size.Width, size.Height, scenario, times.Count, Percentile(times, 0.5), Percentile(times, 0.95), peakCalls, peakVertices,
            meteredFrames > 0 ? cpuSeconds * 1000 / meteredFrames : double.NaN);
    }

    private static IdleFigure MeasureIdle(GameContent content, (int Width, int Height) size, bool still, double seconds)
    {
        var figure = IdleBench.Measure(content, still ? RestingScreen.StillBoard : RestingScreen.HintPulse, size, windows: 1, seconds);
        return new IdleFigure(size.Width, size.Height, still, seconds, figure.Cores, figure.DrawnFrames, figure.KeptFrames);
    }

    /// <summary>The level started headless at the window's size, so that its camera and the bench's pointer already
    /// fit the window.</summary>
    private static BenchLevel Prepare(GameContent content, string level, (int Width, int Height) size)
    {
        var bench = BenchLevel.Start(content, level);
        bench.Host.Screen.SetSize(size.Width, size.Height);
        bench.Step(2);
        return bench;
    }

    private static void Open(GameHost host, (int Width, int Height) size, int frames, bool uncapped, RenderStatistics statistics)
    {
        var exit = RaylibWindow.Run(host, new RaylibWindowOptions
        {
            Width = size.Width,
            Height = size.Height,
            Title = "GemFuse bench",
            Frames = frames,
            Uncapped = uncapped,
            Statistics = statistics,
        });
        if (exit != 0)
        {
            throw new InvalidOperationException("The window ended with an error.");
        }
    }

    private static double Percentile(List<double> sorted, double fraction) =>
        sorted.Count == 0 ? double.NaN : sorted[(int)Math.Round(fraction * (sorted.Count - 1))];

    /// <summary>Runs an action in every frame's update.</summary>
    private sealed class FrameDriver(Action action) : Component
    {
        protected override void Update() => action();
    }

    /// <summary>The process's processor time between two frames, over the wall time between them.</summary>
    private sealed class CpuMeter(int startFrame, int endFrame)
    {
        private int _frame;
        private TimeSpan _cpuAtStart;
        private long _wallAtStart;

        public int EndFrame => endFrame;

        public double Seconds { get; private set; }

        public double Cores { get; private set; }

        public double CpuSeconds { get; private set; }

        public void Frame()
        {
            _frame++;
            if (_frame == startFrame)
            {
                _cpuAtStart = ProcessorTime();
                _wallAtStart = TimeProvider.System.GetTimestamp();
            }
            else if (_frame == endFrame)
            {
                Seconds = TimeProvider.System.GetElapsedTime(_wallAtStart).TotalSeconds;
                CpuSeconds = (ProcessorTime() - _cpuAtStart).TotalSeconds;
                Cores = Seconds > 0 ? CpuSeconds / Seconds : double.NaN;
            }
        }

        private static TimeSpan ProcessorTime()
        {
            using var process = Process.GetCurrentProcess();
            return process.TotalProcessorTime;
        }
    }
}

/// <summary>What <see cref="WindowBench"/> measured.</summary>
internal sealed record WindowReport(IReadOnlyList<WindowFigure> Frames, IReadOnlyList<IdleFigure> Idle);

/// <summary>One level, window size and scenario, uncapped: frame times in milliseconds, peaks per frame, and the
/// processor time of all the process's threads per frame (the drawing threads included), which a busy machine
/// disturbs less than the frame times.</summary>
internal sealed record WindowFigure(string Level, int Width, int Height, string Scenario, int Frames, double MedianMilliseconds, double P95Milliseconds, int PeakDrawCalls, int PeakVertices, double ProcessorMillisecondsPerFrame);

/// <summary>The share of a core the process used at the 60 Hz cap, and the frames drawn and kept meanwhile.</summary>
internal sealed record IdleFigure(int Width, int Height, bool Still, double Seconds, double Cores, long DrawnFrames, long KeptFrames);
