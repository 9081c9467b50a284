using GemFuse.Engine.Logging;
using GemFuse.Engine.Storage;
using GemFuse.Game.Board;
using GemFuse.Game.Scenes;
using GemFuse.Tools.Bot;

namespace GemFuse.Tools.Bench;

/// <summary>
/// Measures the game headless on the shipped level with the most cells: frames at rest (speed, bytes, collections),
/// also while the hearts refill, frames while gems fuse in the collector, the move hint on a board without a group,
/// a stored-setting write, a level scene load and the bytes of a move. Wall time comes from the given <see cref="TimeProvider"/>, since the game keeps no clock of its
/// own; everything runs on the calling thread, one level at a time.
/// </summary>
public sealed class BenchRunner
{
    private const string SettingKey = "benchWrite";

    private const int FusingWarmUpRounds = 3;

    // Searches before the measured ones: the shuffles' random arrangements grow the hint's lists to their largest.
    private const int HintWarmUpSearches = 100;

    /// <summary>The host's fixed physics step.</summary>
    private const double PhysicsStepSeconds = 0.02;

    private readonly GameContent _content;
    private readonly TimeProvider _clock;
    private readonly string _scene;

    public BenchRunner(GameContent content, TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(clock);
        _content = content;
        _clock = clock;
        _scene = BenchLevel.LargestLevel(content);
    }

    /// <summary>Runs every measurement; the setting writes go to a settings database in <paramref name="dataDirectory"/>,
    /// best an empty folder.</summary>
    public BenchReport Run(BenchBudget budget, string dataDirectory)
    {
        ArgumentNullException.ThrowIfNull(budget);
        ArgumentNullException.ThrowIfNull(dataDirectory);
        var rest = MeasureRest(budget, spentHearts: 0, settings: null);

        // The refill clock of a stock below its maximum reads the stored settings every second: on the database file.
        var heartsFolder = Directory.CreateDirectory(Path.Combine(dataDirectory, "hearts")).FullName;
        using var heartsLog = new GameLog();
        var refilling = MeasureRest(budget with { Frames = Math.Max(1, budget.Frames / 5) }, spentHearts: 2, StoredSettings.Open(heartsFolder, heartsLog));
        var fusing = MeasureFusing(budget);
        var physicsPerBody = MeasurePile(budget, rest.FramesPerSecond);
        var (hintMicroseconds, hintBytes) = MeasureHint(budget);
        var writeMicroseconds = MeasureSettingWrites(budget, dataDirectory);
        var (loadMilliseconds, loadBytes) = MeasureLevelLoads(budget);
        var play = MeasureMoves(budget);
        return new BenchReport
        {
            Level = _scene,
            Cells = _content.Levels[_scene].Cells().Count(),
            Frames = budget.Frames,
            SimulatedFramesPerSecond = rest.FramesPerSecond,
            BytesPerFrame = rest.BytesPerFrame,
            SteadyBytes = rest.Bytes,
            MainThreadBytesPerFrame = rest.MainThreadBytesPerFrame,
            Gen0Collections = rest.Gen0,
            Gen1Collections = rest.Gen1,
            Gen2Collections = rest.Gen2,
            HeartsRefillingFrames = Math.Max(1, budget.Frames / 5),
            HeartsRefillingBytesPerFrame = refilling.BytesPerFrame,
            FusingFrames = budget.FusingRounds * budget.FusingFramesPerRound,
            FusingGems = budget.FusingGems,
            FusingFramesPerSecond = fusing.FramesPerSecond,
            FusingBytesPerFrame = fusing.BytesPerFrame,
            FusionsPerRound = fusing.FusionsPerRound,
            PhysicsMicrosecondsPerBodyStep = physicsPerBody,
            HintSearches = budget.HintSearches,
            HintSearchMicroseconds = hintMicroseconds,
            HintBytesPerSearch = hintBytes,
            SettingWrites = budget.SettingWrites,
            SettingWriteMicroseconds = writeMicroseconds,
            LevelLoads = budget.LevelLoads,
            LevelLoadMilliseconds = loadMilliseconds,
            LevelLoadBytes = loadBytes,
            Moves = play.Moves,
            BytesPerMove = play.BytesPerMove,
            MoveGames = play.Games,
            MoveGen0Collections = play.Gen0,
            MoveRunGen0Collections = play.RunGen0,
            WarmUpBytesPerMove = play.WarmUpBytesPerMove,
        };
    }

    private RestFigures MeasureRest(BenchBudget budget, int spentHearts, StoredSettings? settings)
    {
        using var level = BenchLevel.Start(_content, _scene, settings: settings);
        BenchLevel.SpendHearts(spentHearts);
        level.Step(budget.WarmUpFrames);

        // The runtime recompiles hot code in the background for a while after start; its allocations are not the game's.
        var warming = _clock.GetTimestamp();
        while (_clock.GetElapsedTime(warming).TotalSeconds < budget.WarmUpSeconds)
        {
            level.Step(60);
        }

        // What the start allocated is collected first, so that a collection in the window is the window's own.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var gen0 = GC.CollectionCount(0);
        var gen1 = GC.CollectionCount(1);
        var gen2 = GC.CollectionCount(2);
        var allThreads = GC.GetTotalAllocatedBytes(precise: true);
        var thisThread = GC.GetAllocatedBytesForCurrentThread();
        var start = _clock.GetTimestamp();
        for (var i = 0; i < budget.Frames; i++)
        {
            level.Step();
        }

        var seconds = _clock.GetElapsedTime(start).TotalSeconds;
        var thisThreadBytes = GC.GetAllocatedBytesForCurrentThread() - thisThread;
        var allThreadsBytes = GC.GetTotalAllocatedBytes(precise: true) - allThreads;
        if (settings is not null)
        {
            RequireFile(settings, "the refilling hearts' settings");
        }

        return new RestFigures(
            PerSecond(budget.Frames, seconds),
            allThreadsBytes,
            (double)allThreadsBytes / budget.Frames,
            (double)thisThreadBytes / budget.Frames,
            GC.CollectionCount(0) - gen0,
            GC.CollectionCount(1) - gen1,
            GC.CollectionCount(2) - gen2);
    }

    private FusingFigures MeasureFusing(BenchBudget budget)
    {
        var frames = 0L;
        var seconds = 0.0;
        var bytes = 0L;
        var fusions = 0L;
        // Round after round in one level, the collector emptied between them, as in play; the first rounds warm up
        // the code and grow the lists that follow the pile's size (the pools' queues, the physics engine's sets).
        using var level = BenchLevel.Start(_content, _scene);
        for (var round = -FusingWarmUpRounds; round < budget.FusingRounds; round++)
        {
            level.EmptyCollector();
            var before = level.CollectorCount;
            level.DropIntoCollector(budget.FusingGems, fusing: true, settleSeconds: 0);
            var allocated = GC.GetTotalAllocatedBytes(precise: true);
            var start = _clock.GetTimestamp();
            level.Step(budget.FusingFramesPerRound);
            var elapsed = _clock.GetElapsedTime(start).TotalSeconds;
            var roundBytes = GC.GetTotalAllocatedBytes(precise: true) - allocated;

            if (round >= 0)
            {
                frames += budget.FusingFramesPerRound;
                seconds += elapsed;
                bytes += roundBytes;

                // A fusion takes two gems out of the collector and puts one in.
                fusions += before + budget.FusingGems - level.CollectorCount;
            }
        }

        return new FusingFigures(
            PerSecond(frames, seconds),
            frames == 0 ? 0 : (double)bytes / frames,
            budget.FusingRounds == 0 ? 0 : (double)fusions / budget.FusingRounds);
    }

    /// <summary>
    /// What one loose gem adds to a physics step: frames with a pile of gems that cannot fuse falling and settling in
    /// the collector, less the same level's frames at rest, per gem and per physics step (0.02 s steps in 1/60 s
    /// frames). The step's whole share: syncing the bodies, solving, reading back and the callbacks.
    /// </summary>
    private double MeasurePile(BenchBudget budget, double restFramesPerSecond)
    {
        var frames = 0L;
        var seconds = 0.0;
        for (var round = -1; round < budget.FusingRounds; round++)
        {
            using var level = BenchLevel.Start(_content, _scene);
            level.DropIntoCollector(budget.FusingGems, fusing: false, settleSeconds: 0);
            var start = _clock.GetTimestamp();
            level.Step(budget.FusingFramesPerRound);
            var elapsed = _clock.GetElapsedTime(start).TotalSeconds;
            if (round >= 0)
            {
                frames += budget.FusingFramesPerRound;
                seconds += elapsed;
            }
        }

        if (frames == 0 || restFramesPerSecond <= 0 || budget.FusingGems == 0)
        {
            return 0;
        }

        var stepsPerFrame = BenchLevel.Frame / PhysicsStepSeconds;
        var extraPerFrame = Math.Max(0, (seconds / frames) - (1 / restFramesPerSecond));
        return extraPerFrame * 1e6 / stepsPerFrame / budget.FusingGems;
    }

    private (double Microseconds, double Bytes) MeasureHint(BenchBudget budget)
    {
        using var level = BenchLevel.Start(_content, _scene);
        level.ArrangeWithoutGroup();
        var warmUp = Math.Min(budget.HintSearches, HintWarmUpSearches);
        for (var i = 0; i < warmUp; i++)
        {
            level.RestoreArrangement();
            level.FindHint();
        }

        var seconds = 0.0;
        var bytes = 0L;
        for (var i = 0; i < budget.HintSearches; i++)
        {
            level.RestoreArrangement();

            // In play frames pass between two hints; in one the tweens the last search started and the restore
            // stopped go back to their pool.
            level.Step();
            level.RestoreArrangement();
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var start = _clock.GetTimestamp();
            level.FindHint();
            seconds += _clock.GetElapsedTime(start).TotalSeconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
        }

        return budget.HintSearches == 0 ? (0, 0) : (seconds * 1e6 / budget.HintSearches, (double)bytes / budget.HintSearches);
    }

    private double MeasureSettingWrites(BenchBudget budget, string dataDirectory)
    {
        using var log = new GameLog();
        using var settings = StoredSettings.Open(dataDirectory, log);
        for (var i = 0; i < Math.Min(budget.SettingWrites, 50); i++)
        {
            settings.SetInt(SettingKey, -i);
        }

        var start = _clock.GetTimestamp();
        for (var i = 0; i < budget.SettingWrites; i++)
        {
            settings.SetInt(SettingKey, i);
        }

        var seconds = _clock.GetElapsedTime(start).TotalSeconds;
        RequireFile(settings, "the setting writes");
        return budget.SettingWrites == 0 ? 0 : seconds * 1e6 / budget.SettingWrites;
    }

    /// <summary>A figure of writes or reads that stood in memory only (a full disk, a file that cannot be made) would
    /// measure memory, not the settings file: it is no figure at all.</summary>
    /// <exception cref="InvalidOperationException">The settings did not reach their file.</exception>
    private static void RequireFile(StoredSettings settings, string what)
    {
        if (settings.Problem is { } problem)
        {
            throw new InvalidOperationException($"{what} did not reach the settings file, so they would measure memory: {problem.Reason}");
        }
    }

    private (double Milliseconds, double Bytes) MeasureLevelLoads(BenchBudget budget)
    {
        var seconds = 0.0;
        var bytes = 0L;
        for (var load = -1; load < budget.LevelLoads; load++)
        {
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var start = _clock.GetTimestamp();
            using var level = BenchLevel.Load(_content, _scene);
            level.Step();
            var elapsed = _clock.GetElapsedTime(start).TotalSeconds;
            if (load >= 0)
            {
                seconds += elapsed;
                bytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
            }
        }

        return budget.LevelLoads == 0 ? (0, 0) : (seconds * 1e3 / budget.LevelLoads, (double)bytes / budget.LevelLoads);
    }

    /// <summary>Moves the bot chooses, played through the pointer in games of the level one after another in one host,
    /// as a player plays level after level; only the frames of a move count, from the press until the board takes
    /// input again, not the bot's choosing: their bytes and the collections that came in them. The first game warms up
    /// (its first moves make the engine objects and pools that the rest reuse) and counts apart. The collections of the
    /// whole run (loads and choosing too) are counted apart as well.</summary>
    private PlayFigures MeasureMoves(BenchBudget budget)
    {
        const int MaxIdleRounds = 20;
        var moves = 0;
        var bytes = 0L;
        var warmUpMoves = 0;
        var warmUpBytes = 0L;
        var games = 0;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var gen0 = GC.CollectionCount(0);
        var inMoves = 0;
        using var level = BenchLevel.Start(_content, _scene, seed: 1);
        while (moves < budget.Moves)
        {
            if (games++ > 0)
            {
                level.Restart();
            }

            var warmingUp = games == 1;
            var idle = 0;
            while (moves < budget.Moves && !BenchLevel.IsOver && idle < MaxIdleRounds)
            {
                if (BenchLevel.ChooseMove() is not { } chain)
                {
                    // Input is off for a while, or the board waits for its hint to shuffle.
                    level.RunFor(BotPlayer.CanPress ? SelectionManager.HintDelaySeconds + 0.5 : 0.5);
                    idle++;
                    continue;
                }

                idle = 0;
                var allocated = GC.GetAllocatedBytesForCurrentThread();
                var collections = GC.CollectionCount(0);
                level.PlayMove(chain);
                var moveBytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
                if (warmingUp)
                {
                    warmUpBytes += moveBytes;
                    warmUpMoves++;
                    continue;
                }

                bytes += moveBytes;
                inMoves += GC.CollectionCount(0) - collections;
                moves++;
            }

            if (idle >= MaxIdleRounds)
            {
                throw new InvalidOperationException($"{_scene}: the bot found no move for {MaxIdleRounds} rounds.");
            }
        }

        return new PlayFigures(
            moves,
            moves == 0 ? 0 : (double)bytes / moves,
            games,
            inMoves,
            GC.CollectionCount(0) - gen0,
            warmUpMoves == 0 ? 0 : (double)warmUpBytes / warmUpMoves);
    }

    private static double PerSecond(long count, double seconds) => seconds > 0 ? count / seconds : 0;

    private readonly record struct RestFigures(double FramesPerSecond, long Bytes, double BytesPerFrame, double MainThreadBytesPerFrame, int Gen0, int Gen1, int Gen2);

    private readonly record struct PlayFigures(int Moves, double BytesPerMove, int Games, int Gen0, int RunGen0, double WarmUpBytesPerMove);

    private readonly record struct FusingFigures(double FramesPerSecond, double BytesPerFrame, double FusionsPerRound);
}
