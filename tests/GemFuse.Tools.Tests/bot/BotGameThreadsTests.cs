/*
 * Runs BotGameThreads with small functions in place of real games. Requests numbers the games by
 * seed and Answer hands the seed back as the moves used, so a result shows which request it
 * belongs to. A game that throws and one that hangs must each leave a fault in their own place
 * while the other games are won.
 */
using GemFuse.Game.Content;
using GemFuse.Tools.Bot;
using Microsoft.Extensions.Time.Testing;

namespace GemFuse.Tools.Tests.Bot;

public sealed class BotGameThreadsTests
{
    private static BotGameRequest[] Requests(int count)
    {
        var content = GameContent.LoadShipped();
        return [.. Enumerable.Range(0, count).Select(i => new BotGameRequest(content.Levels["Level01"], 1, (ulong)i, BotPersona.Greedy))];
    }

    private static BotGame Answer(BotGameRequest request) => new(true, (int)request.Seed, 0, []);

    [Fact]
    public void The_games_come_back_in_the_order_asked_and_each_is_heard_of_once()
    {
        var heard = new List<int>();

        var games = new BotGameThreads(Answer, jobs: 4).Play(Requests(40), (index, _) => heard.Add(index));

        Assert.Equal(Enumerable.Range(0, 40), games.Select(g => g.MovesUsed));
        // Games on several threads may end in any order, so the indexes are sorted first; one
        // heard of twice or not at all still breaks the match.
        Assert.Equal(Enumerable.Range(0, 40), heard.Order());
    }

    [Fact]
    public void A_game_that_throws_is_a_fault_of_that_game_and_the_others_play_on()
    {
        var games = new BotGameThreads(r => r.Seed == 3 ? throw new InvalidOperationException("the board broke") : Answer(r), jobs: 3).Play(Requests(8));

        Assert.Equal("the game failed: InvalidOperationException: the board broke", games[3].Faults.Single());
        Assert.All(games.Where((_, i) => i != 3), g => Assert.True(g.Won && g.Faults.Count == 0));
    }

    [Fact]
    public void A_game_that_never_ends_is_left_after_the_stall_time_and_the_others_play_on()
    {
        var clock = new FakeTimeProvider();
        using var othersDone = new CountdownEvent(5);
        using var stuck = new ManualResetEventSlim();
        BotGame Play(BotGameRequest request)
        {
            if (request.Seed == 2)
            {
                // Once every other game is over, the clock moves on past the stall time while this one hangs.
                othersDone.Wait();
                // Five minutes on the fake clock pass the two-minute stall time at once, so no
                // real waiting is needed.
                clock.Advance(TimeSpan.FromMinutes(5));
                stuck.Wait();
            }

            return Answer(request);
        }

        try
        {
            var games = new BotGameThreads(Play, jobs: 2, TimeSpan.FromMinutes(2), clock).Play(Requests(6), (index, _) =>
            {
                if (index != 2)
                {
                    othersDone.Signal();
                }
            });

            Assert.Equal("the game ran for more than 120 s and was left", games[2].Faults.Single());
            Assert.All(games.Where((_, i) => i != 2), g => Assert.True(g.Won && g.Faults.Count == 0));
        }
        finally
        {
            // Frees the thread that still waits in game 2, even when an assertion above has
            // failed; otherwise it would stay blocked.
            stuck.Set();
        }
    }
}
