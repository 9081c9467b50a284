using System.Diagnostics;
using GemFuse.Engine;
using GemFuse.Engine.Raylib;
using GemFuse.Engine.Scenes;
using GemFuse.Game.Content;
using GemFuse.Tools.Bench;

namespace GemFuse;

/// <summary>
/// "gemfuse bench --idle": every screen a player may leave open (<see cref="RestingScreen"/>), in a real window at
/// the 60 Hz cap, at 540x960 and 1080x1920: the share of a core the whole process uses in each of three 20 s windows
/// after 2 s to settle (from the window's first frame), their median, and the frames drawn (whole or in part) and kept
/// meanwhile.
/// </summary>
internal static class IdleBench
{
    public const int Windows = 3;

    private const double SettleSeconds = 2.0;

    public static IReadOnlyList<IdleScreenFigure> Run(GameContent content, bool quick, TextWriter progress)
    {
        var seconds = quick ? 2.0 : 20.0;
        var figures = new List<IdleScreenFigure>();
        foreach (var size in WindowBench.Sizes)
        {
            foreach (var screen in RestingScreens.All)
            {
                progress.WriteLine($"{ProgramCommandLine.ProgramName} bench: idle {size.Width}x{size.Height} {RestingScreens.Name(screen)}, {Windows} x {seconds:0} s");
                figures.Add(Measure(content, screen, size, Windows, seconds));
            }
        }

        return figures;
    }

    /// <summary>The screen at rest in a window at the cap, over <paramref name="windows"/> stretches of
    /// <paramref name="seconds"/> of wall time each.</summary>
    public static IdleScreenFigure Measure(GameContent content, RestingScreen screen, (int Width, int Height) size, int windows, double seconds)
    {
        var loadingSeconds = SettleSeconds + (windows * seconds) + 30.0;
        using var host = RestingScreens.Open(content, screen, size.Width, size.Height, loadingSeconds);
        var statistics = new RenderStatistics();
        var meter = new IdleMeter(host, size, statistics, SettleSeconds, windows, seconds);
        new GameObject(host, "Idle meter").AddComponent(new MeterDriver(meter));
        var exit = RaylibWindow.Run(host, new RaylibWindowOptions
        {
            Width = size.Width,
            Height = size.Height,
            Title = "GemFuse bench",
            Statistics = statistics,
        });
        if (meter.Fitted is { } fitted)
        {
            throw new InvalidOperationException($"The screen holds no {size.Width}x{size.Height} window (it was fitted to {fitted.Width}x{fitted.Height}): measure on a display at least that large.");
        }

        if (exit != 0 || meter.Cores.Count < windows)
        {
            throw new InvalidOperationException($"The window of the {RestingScreens.Name(screen)} ended before it was measured.");
        }

        var sorted = meter.Cores.ToArray();
        Array.Sort(sorted);
        return new IdleScreenFigure(RestingScreens.Name(screen), size.Width, size.Height, seconds, sorted[sorted.Length / 2], meter.Cores, meter.DrawnFrames, meter.PartialFrames, meter.KeptFrames);
    }

    /// <summary>Runs the meter in every frame's update.</summary>
    private sealed class MeterDriver(IdleMeter meter) : Component
    {
        protected override void Update() => meter.Frame();
    }

    /// <summary>The process's processor time over wall time in back-to-back windows; asks the window to close after
    /// the last, or at once when the screen could not hold the size asked.</summary>
    private sealed class IdleMeter(GameHost host, (int Width, int Height) size, RenderStatistics statistics, double settleSeconds, int windows, double seconds)
    {
        private long _start = -1;
        private TimeSpan _cpuAtStart;
        private double _windowStart = -1;
        private long _drawnAtStart;
        private long _partialAtStart;
        private long _keptAtStart;

        public List<double> Cores { get; } = [];

        public long DrawnFrames { get; private set; }

        public long PartialFrames { get; private set; }

        public long KeptFrames { get; private set; }

        /// <summary>The size the window was fitted to, when the screen could not hold the one asked.</summary>
        public (int Width, int Height)? Fitted { get; private set; }

        public void Frame()
        {
            // The window is fitted to its screen once it is up, after its first frame.
            if (host.Screen.Width < size.Width || host.Screen.Height < size.Height)
            {
                Fitted = (host.Screen.Width, host.Screen.Height);
                host.Application.Quit();
                return;
            }

            if (_start < 0)
            {

                _start = TimeProvider.System.GetTimestamp();
            }

            var now = TimeProvider.System.GetElapsedTime(_start).TotalSeconds;
            if (_windowStart < 0)
            {
                if (now >= settleSeconds)
                {
                    Begin(now);
                    _drawnAtStart = statistics.Frames;
                    _partialAtStart = statistics.PartialFrames;
                    _keptAtStart = statistics.SkippedFrames;
                }

                return;
            }

            if (now - _windowStart < seconds)
            {
                return;
            }

            Cores.Add((ProcessorTime() - _cpuAtStart).TotalSeconds / (now - _windowStart));
            DrawnFrames = statistics.Frames - _drawnAtStart;
            PartialFrames = statistics.PartialFrames - _partialAtStart;
            KeptFrames = statistics.SkippedFrames - _keptAtStart;
            if (Cores.Count == windows)
            {
                host.Application.Quit();
                return;
            }

            Begin(now);
        }

        private void Begin(double now)
        {
            _windowStart = now;
            _cpuAtStart = ProcessorTime();
        }

        private static TimeSpan ProcessorTime()
        {
            using var process = Process.GetCurrentProcess();
            return process.TotalProcessorTime;
        }
    }
}

/// <summary>One screen at rest at the 60 Hz cap: the median share of a core over the windows, each window's share,
/// and over all of them the frames drawn (of which those drawn only where they changed) and kept.</summary>
internal sealed record IdleScreenFigure(string Screen, int Width, int Height, double WindowSeconds, double Cores, IReadOnlyList<double> WindowCores, long DrawnFrames, long PartialFrames, long KeptFrames);
