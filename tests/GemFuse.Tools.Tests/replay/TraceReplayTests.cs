/*
 * Checks that recorded input, replayed through a new host, ends in the recorded game state, and
 * that malformed trace text is refused. Record runs a bot soak with a recorder attached and packs
 * its input, start settings, clock and final hash into an InputTrace; TraceReplayer plays such a
 * trace and reports a hash of its own. Equal hashes stand for equal end states, so the replay
 * tests come down to comparing the two.
 */
using System.Numerics;
using System.Text;
using GemFuse.Engine.Storage;
using GemFuse.Game.Content;
using GemFuse.Tools.Replay;
using GemFuse.Tools.Soak;

namespace GemFuse.Tools.Tests.Replay;

public sealed class TraceReplayTests
{
    /// <summary>Made with <c>gemfuse bot --soak --moves 12 --seed 5 --record FILE</c> in a process of its own; the
    /// hash is what that process printed. A replay here that ends elsewhere means the game does not repeat across
    /// processes, or its play changed on purpose: then record the trace again and take the new hash.</summary>
    private const string CommittedTrace = "replay/Fixtures/traces/soak-seed5.trace";

    /// <summary>
    /// Must change together with the fixture: it is compared with the hash stored in the trace as
    /// well as with the replay's.
    /// </summary>
    private const string CommittedHash = "068996fb14e46f71670422456debd1c6ab95fa89d1d2def7c78ea45222f3eaaf";

    /// <summary>A bot soak recorded as a trace, written out and read back, replays in a fresh host to the very state
    /// the recording host ended in.</summary>
    [Fact]
    public void A_recorded_bot_soak_replays_to_the_same_state_in_a_fresh_host()
    {
        var content = GameContent.LoadShipped();
        var (trace, report) = Record(content, seed: 21, moves: 20);
        Assert.Equal(0, report.FaultCount);
        Assert.True(report.Pauses + report.Wins > 0, "the recording covers more than plain moves");

        using var file = new MemoryStream();
        trace.Write(file);
        var read = InputTrace.Read(new StringReader(Encoding.UTF8.GetString(file.ToArray())), "the recorded trace");
        var replay = TraceReplayer.Replay(read, content);

        // Checked ahead of the hash, so that input which did not fit is reported as such and not
        // as a bare hash difference.
        Assert.Null(replay.InputMismatch);
        Assert.Equal(trace.FrameCount, replay.Frames);
        Assert.Equal(trace.Hash, replay.Hash);
    }

    [Fact]
    public void The_committed_trace_replays_to_the_hash_its_recording_printed()
    {
        // The path is taken from the test's output directory, so the fixture has to be copied
        // there by the build.
        var trace = InputTrace.Load(Path.Combine(AppContext.BaseDirectory, CommittedTrace));

        var replay = TraceReplayer.Replay(trace, GameContent.LoadShipped());

        Assert.Null(replay.InputMismatch);
        Assert.Equal(CommittedHash, trace.Hash);
        Assert.Equal(CommittedHash, replay.Hash);
    }

    [Fact]
    public void A_trace_whose_input_is_changed_ends_in_another_state()
    {
        var content = GameContent.LoadShipped();
        var (trace, _) = Record(content, seed: 22, moves: 4);
        var frames = trace.Frames.ToList();
        // FindIndex gives -1 if the recording has no press, and the indexer below then throws, so
        // the test cannot pass without a changed input.
        var press = frames.FindIndex(f => f.Down);
        frames[press] = frames[press] with { Pointer = frames[press].Pointer + new Vector2(0f, 80f) };

        // Hash is left unset, because the replay is compared with the hash of the untouched
        // recording. The other inputs are carried over as they are, so the moved press is the only
        // difference.
        var replay = TraceReplayer.Replay(new InputTrace
        {
            Seed = trace.Seed,
            ClockStart = trace.ClockStart,
            StartInts = trace.StartInts,
            StartStrings = trace.StartStrings,
            Frames = frames,
            FinalPauses = trace.FinalPauses,
        }, content);

        Assert.NotEqual(trace.Hash, replay.Hash);
    }

    [Theory]
    [InlineData("", "is empty, not a trace")]
    [InlineData("{\"format\":\"something else\"}", "line 1: not a trace")]
    [InlineData("[1,2]", "line 1: the line is not a JSON object")]
    [InlineData(Header + "\n{\"dt\":0.016,\"x\":1}", "line 2:")]
    [InlineData(Header + "\n{\"dt\":-1,\"x\":1,\"y\":2}", "line 2: dt must be a finite number of seconds")]
    [InlineData(Header + "\n{\"dt\":0.016,\"x\":1,\"y\":2,\"b\":\"sideways\"}", "line 2: b must be")]
    [InlineData(Header + "\n{\"dt\":0.016,\"x\":1,\"y\":2}", "ends before its \"end\" line")]
    [InlineData(Header + "\n{\"dt\":0.016,\"x\":1,\"y\":2}\n{\"end\":{\"frames\":5}}", "line 3: the end line counts 5 frames but the trace holds 1")]
    [InlineData("{\"format\":\"gemfuse-input-trace\",\"version\":1,\"seed\":1,\"screen\":[],\"clock\":{}}", "line 1: screen must be [width, height, dpi]")]
    [InlineData("{\"format\":\"gemfuse-input-trace\",\"version\":1,\"seed\":1,\"screen\":[540],\"clock\":{}}", "line 1: screen must be [width, height, dpi]")]
    [InlineData("{\"format\":\"gemfuse-input-trace\",\"version\":1,\"seed\":1,\"screen\":[540,960,96]}", "line 1: clock is missing")]
    [InlineData("{\"format\":\"gemfuse-input-trace\",\"version\":\"1\"}", "line 1: version must be a whole number")]
    [InlineData("{\"format\":\"gemfuse-input-trace\",\"version\":1,\"seed\":-1}", "line 1: seed must be a whole number from 0")]
    [InlineData(Header + "\n{\"n\":2147483648,\"dt\":0.016,\"x\":1,\"y\":2}", "line 2: n must be a whole number from 1 to 2147483647")]
    [InlineData(Header + "\n{\"dt\":0.016,\"x\":1,\"y\":2,\"pause\":[1]}", "line 2: pause must be a list")]
    [InlineData(Header + "\n{\"dt\":0.016,\"x\":1,\"y\":2}\n{\"end\":{\"frames\":9223372036854775808}}", "line 3: end.frames must be a whole number")]
    public void A_broken_trace_is_refused_naming_the_line(string text, string expected)
    {
        var error = Assert.Throws<TraceFormatException>(() => InputTrace.Read(new StringReader(text), "t.trace"));

        Assert.StartsWith("t.trace", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A const because attribute arguments need one. It has no line break of its own, which is why
    /// the rows that add frames begin them with one.
    /// </summary>
    private const string Header = "{\"format\":\"gemfuse-input-trace\",\"version\":1,\"seed\":1,\"screen\":[540,960,96],\"clock\":{\"start\":\"2025-01-01T12:00:00.0000000Z\",\"utcOffsetMinutes\":0},\"content\":\"\",\"settings\":{\"ints\":{},\"strings\":{}}}";

    /// <summary>A soak without scene reloads (no input could repeat one), recorded frame by frame.</summary>
    internal static (InputTrace Trace, SoakReport Report) Record(GameContent content, ulong seed, long moves)
    {
        // The run must use this wrapper as its settings store, since the start values a replay
        // needs are read back from it after the run.
        var capture = new FirstReadSettingsStore(StoredSettings.InMemory());
        // Filled by the HostCreated callback while Run is going, as hash is by Finished, so both
        // are read only once Run has returned.
        TraceRecorder? recorder = null;
        string? hash = null;
        var report = new SoakRunner(content, new SoakSettings
        {
            Seed = seed,
            MaxMoves = moves,
            ReloadScenes = false,
            Settings = new StoredSettings(capture),
            HostCreated = host => recorder = TraceRecorder.Attach(host),
            Finished = host => hash = GameStateHash.Compute(host),
        }).Run();
        var trace = new InputTrace
        {
            Seed = seed,
            ClockStart = SoakRunner.ClockStart,
            StartInts = new Dictionary<string, int>(capture.StartInts),
            StartStrings = new Dictionary<string, string>(capture.StartStrings),
            Frames = [.. recorder!.Frames],
            FinalPauses = [.. recorder.PendingPauses],
            Hash = hash,
        };
        return (trace, report);
    }
}
