/*
 * Plays games through BotWorkerPool with short shell scripts as workers, and checks the wire
 * format between pool and worker. A script reads one request per line and answers with one line of
 * JSON, or fails in a chosen way. Whatever happens to the workers, Play must return one result for
 * each request, with the reason in the faults of a game that was not played.
 */
using GemFuse.Game.Scenes;
using GemFuse.Tools.Bot;

namespace GemFuse.Tools.Tests.Bot;

public sealed class BotWorkerPoolTests
{
    private static BotGameRequest[] Requests(int count)
    {
        var content = GameContent.LoadShipped();
        return [.. Enumerable.Range(0, count).Select(i => new BotGameRequest(content.Levels["Level01"], 1, (ulong)i, BotPersona.Greedy))];
    }

    [Fact]
    public void A_worker_that_dies_in_a_game_is_a_fault_of_that_game_and_no_game_is_lost()
    {
        var pool = new BotWorkerPool(new BotWorkerLaunch("/bin/sh", ["-c", "read line; echo broken >&2; exit 3"]), Path.GetTempPath(), jobs: 2);

        var games = pool.Play(Requests(5));

        Assert.Equal(5, games.Length);
        Assert.All(games, g => Assert.False(g.Won));
        // Each of the two workers dies in its first game, and no new one takes its place: 2 games
        // carry the exit code and the error text, and the remaining 5 - 2 = 3 report that nobody
        // was left.
        Assert.Equal(2, games.Count(g => g.Faults.Single().StartsWith("the worker process ended in the game (exit code 3): broken", StringComparison.Ordinal)));
        Assert.Equal(3, games.Count(g => g.Faults.Single().StartsWith("no worker process was left to play it: the worker process ended", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_worker_stopped_in_a_game_is_ended_after_the_stall_time_and_only_that_game_is_a_fault()
    {
        // Answers every game at once, except the game of seed 2, in which it stops itself as SIGSTOP would.
        const string Worker = """while read line; do case "$line" in *'"seed":2,'*) kill -STOP $$;; esac; echo '{"won":true,"moves":3,"coins":5,"faults":[]}'; done""";
        // The comma in the pattern ends the number, so seed 2 matches but a seed such as 20 would
        // not.
        var pool = new BotWorkerPool(new BotWorkerLaunch("/bin/sh", ["-c", Worker]), Path.GetTempPath(), jobs: 2, stallTime: TimeSpan.FromSeconds(1));

        var games = pool.Play(Requests(6));

        Assert.Equal("the worker process gave no answer for 1 s in the game and was ended", games[2].Faults.Single());
        Assert.All(games.Where((_, i) => i != 2), g => Assert.True(g.Won && g.Faults.Count == 0));
    }

    [Fact]
    public void A_worker_that_cannot_start_leaves_every_game_with_the_reason()
    {
        var pool = new BotWorkerPool(new BotWorkerLaunch("/no/such/program", []), Path.GetTempPath(), jobs: 3);

        var games = pool.Play(Requests(2));

        Assert.All(games, g => Assert.StartsWith("no worker process was left to play it: could not start /no/such/program", g.Faults.Single(), StringComparison.Ordinal));
    }

    [Fact]
    public void Requests_and_results_cross_the_wire_unchanged()
    {
        // The largest ulong has more digits than a double can hold, so a seed that passed through
        // a floating-point number would come back changed.
        var request = Requests(1)[0] with { Seed = ulong.MaxValue, Persona = BotPersona.Lookahead, LevelNumber = 77 };
        // The sum 0.1 + 0.2 is not exactly 0.3 and survives only if all its digits are written;
        // the line break in the fault must be escaped, since a message is a single line.
        var game = new BotGame(true, 12, 0.1 + 0.2, ["a \"quoted\" fault\nover two lines"]);

        var back = BotWireFormat.ReadRequest(BotWireFormat.WriteRequest(request));
        var result = BotWireFormat.ReadResult(BotWireFormat.WriteResult(game));

        Assert.Equal((request.Seed, request.Persona, request.LevelNumber, request.Level.Name), (back.Seed, back.Persona, back.LevelNumber, back.Level.Name));
        Assert.Equal(Game.Levels.LevelFileLoader.ToJson(request.Level), Game.Levels.LevelFileLoader.ToJson(back.Level));
        Assert.Equal((game.Won, game.MovesUsed, game.CoinsGained), (result.Won, result.MovesUsed, result.CoinsGained));
        Assert.Equal(game.Faults, result.Faults);
        // A number where true or false belongs must be refused, not converted.
        Assert.Throws<FormatException>(() => BotWireFormat.ReadResult("{\"won\": 1}"));
    }
}
