using System.Globalization;
using GemFuse.Engine;
using GemFuse.Engine.Input;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Storage;
using GemFuse.Game.Content;
using GemFuse.Game.Scenes;
using GemFuse.Game.Services;

namespace GemFuse.Tools.Replay;

/// <summary>
/// Plays a recorded session again in a fresh headless host: the same seed, stored values, clock, remote
/// configuration and screen, then every frame's notices, input and delta, in the order the window fed them.
/// </summary>
/// <remarks>The remote configuration is process-wide: a replay sets it for its run and clears it afterwards, so
/// replays run one at a time.</remarks>
public static class TraceReplayer
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    /// <summary>The host options a session is recorded with and replayed in; the recorder uses them too.</summary>
    public static GameHostOptions HostOptions(ulong seed, GameContent content, StoredSettings settings, GameLog log, HostRealTimeClock clock, (int Width, int Height) screen)
    {
        ArgumentNullException.ThrowIfNull(content);
        return new GameHostOptions
        {
            Seed = seed,
            Scenes = GameScenes.CreateList(content),
            Settings = settings,
            Log = log,
            Clock = clock,
            ScreenWidth = screen.Width,
            ScreenHeight = screen.Height,
        };
    }

    /// <summary>Replays <paramref name="trace"/> on <paramref name="content"/> and hashes the end state.</summary>
    /// <exception cref="ContentException">The trace's remote configuration text is not a configuration.</exception>
    public static ReplayResult Replay(InputTrace trace, GameContent content, GameLog? log = null)
    {
        ArgumentNullException.ThrowIfNull(trace);
        ArgumentNullException.ThrowIfNull(content);
        var ownLog = log is null ? new GameLog() : null;
        log ??= ownLog!;
        try
        {
            var remote = trace.RemoteConfig is { } text ? RemoteConfig.Parse("the trace's remote configuration", text, log) : RemoteConfig.Empty;
            var store = new InMemorySettingsStore();
            foreach (var (key, value) in trace.StartInts)
            {
                store.SetInt(key, value);
            }

            foreach (var (key, value) in trace.StartStrings)
            {
                store.SetString(key, value);
            }

            var clock = new HostRealTimeClock(trace.ClockStart, TimeSpan.FromMinutes(trace.UtcOffsetMinutes));
            using var host = new GameHost(HostOptions(trace.Seed, content, new StoredSettings(store), log, clock, (trace.Screen.Width, trace.Screen.Height)));
            host.Screen.SetSize(trace.Screen.Width, trace.Screen.Height, trace.Screen.Dpi);
            clock.Host = host;
            RemoteConfig.SetInstance(host, remote);
            var recorder = TraceRecorder.Attach(host);
            host.Start();
            var held = 0;
            foreach (var frame in trace.Frames)
            {
                for (var i = 0; i < frame.Repeat; i++)
                {
                    held = Feed(host, frame, held);
                }
            }

            foreach (var paused in trace.FinalPauses)
            {
                host.NotifyApplicationPause(paused);
            }

            return new ReplayResult(GameStateHash.Compute(host), host.Time.FrameCount, FirstMismatch(trace, recorder));
        }
        finally
        {
            ownLog?.Dispose();
        }
    }

    /// <summary>Feeds one frame as the window did (screen, notices, input reports, then the step); answers the keys
    /// now held.</summary>
    private static int Feed(GameHost host, TraceFrame frame, int held)
    {
        if (frame.Screen is { } screen)
        {
            host.Screen.SetSize(screen.Width, screen.Height, screen.Dpi);
        }

        foreach (var paused in frame.PausesBefore)
        {
            host.NotifyApplicationPause(paused);
        }

        var input = host.Input;
        if (frame.Down)
        {
            input.Press(frame.Pointer);
        }

        if (frame.Up)
        {
            input.Release(frame.Pointer);
        }

        if (!frame.Down && !frame.Up)
        {
            input.Move(frame.Pointer);
        }

        foreach (var key in AllKeys)
        {
            var bit = 1 << (int)key;
            var was = (held & bit) != 0;
            if ((frame.KeysDown & bit) != 0)
            {
                // Down again while it was held: it went up and down between the frames.
                if (was)
                {
                    input.KeyReleased(key);
                }

                input.KeyPressed(key);
                if ((frame.KeysHeld & bit) == 0)
                {
                    input.KeyReleased(key);
                }
            }
            else if (was && (frame.KeysHeld & bit) == 0)
            {
                input.KeyReleased(key);
            }
        }

        foreach (var character in frame.Typed)
        {
            input.CharacterTyped(character);
        }

        host.Step(frame.Delta);
        return frame.KeysHeld;
    }

    private static string? FirstMismatch(InputTrace trace, TraceRecorder recorder)
    {
        var seen = recorder.Frames;
        for (var i = 0; i < Math.Min(seen.Count, trace.Frames.Count); i++)
        {
            if (!seen[i].Matches(trace.Frames[i]))
            {
                return string.Create(CultureInfo.InvariantCulture, $"frame line {i + 1} of the trace was seen as {seen[i]}, recorded as {trace.Frames[i]}");
            }
        }

        return seen.Count == trace.Frames.Count && recorder.PendingPauses.SequenceEqual(trace.FinalPauses)
            ? null
            : string.Create(CultureInfo.InvariantCulture, $"the replay saw {seen.Count} frame lines and {recorder.PendingPauses.Count} final notices, the trace holds {trace.Frames.Count} and {trace.FinalPauses.Count}");
    }
}
