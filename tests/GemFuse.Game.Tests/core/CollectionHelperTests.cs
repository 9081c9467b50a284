/*
 * Checks the sequence helpers GetRandomItem and ForEach. Random choices depend on the seed of the
 * current host, so each test that draws an item first creates one through CoreTestHost and
 * disposes it at the end. The tests cover filtering, reach, repeatability, visiting order and the
 * errors for empty or missing sequences.
 */
using Core.Utility;

namespace GemFuse.Game.Tests.Core;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// creating a host changes the current one.
/// </summary>
[Collection(CurrentHostCollection.Name)]
public sealed class CollectionHelperTests
{
    [Fact]
    public void A_filter_that_passes_one_item_always_gives_that_item()
    {
        using var host = CoreTestHost.Create();
        var items = Enumerable.Range(0, 10).ToList();

        // A single draw that ignored the filter would still give 7 one time in ten, so the draw is
        // repeated.
        for (var i = 0; i < 50; i++)
        {
            Assert.Equal(7, items.GetRandomItem(x => x == 7));
        }
    }

    [Fact]
    public void Every_item_can_be_chosen_and_nothing_else()
    {
        using var host = CoreTestHost.Create();
        int[] items = [10, 20, 30, 40];
        var seen = new HashSet<int>();

        // With four items and 400 draws, the chance of missing one that can be chosen is
        // negligible.
        for (var i = 0; i < 400; i++)
        {
            seen.Add(items.GetRandomItem());
        }

        Assert.Equal(items, seen.Order());
    }

    [Fact]
    public void The_same_seed_repeats_the_same_choices()
    {
        static List<int> Draw(ulong seed)
        {
            using var host = CoreTestHost.Create(seed);
            var items = Enumerable.Range(0, 100);
            // The list is filled before the method returns. A lazy sequence would make its draws
            // only after the host had been disposed.
            return [.. Enumerable.Range(0, 20).Select(_ => items.GetRandomItem(x => x % 2 == 0))];
        }

        Assert.Equal(Draw(3), Draw(3));
        Assert.NotEqual(Draw(3), Draw(4));
        Assert.All(Draw(3), x => Assert.Equal(0, x % 2));
    }

    /// <summary>
    /// An empty sequence and a filter that rejects all five items end in the same exception and
    /// message.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(5, true)]
    public void No_item_to_choose_is_an_index_out_of_range(int count, bool filterPassesNone)
    {
        using var host = CoreTestHost.Create();
        var items = Enumerable.Range(0, count);

        var error = Assert.Throws<IndexOutOfRangeException>(() => filterPassesNone ? items.GetRandomItem(_ => false) : items.GetRandomItem());
        Assert.Equal("There is no item to choose: the sequence is empty or no item passes the filter.", error.Message);
    }

    [Fact]
    public void ForEach_visits_in_order_and_walks_without_an_action()
    {
        var visited = new List<int>();
        new[] { 3, 1, 2 }.ForEach(visited.Add);
        Assert.Equal([3, 1, 2], visited);

        var walked = 0;
        // The iterator's body runs only while something enumerates it, so walked shows that
        // ForEach goes through the whole sequence even with a null action.
        IEnumerable<int> Counted()
        {
            for (var i = 0; i < 3; i++)
            {
                walked++;
                yield return i;
            }
        }

        Counted().ForEach(null);
        Assert.Equal(3, walked);
    }

    [Fact]
    public void A_missing_sequence_is_an_argument_error_naming_this()
    {
        IEnumerable<int> missing = null!;
        // The helpers are called as extension methods, so a null sequence reaches their own check,
        // which names the parameter "this".
        Assert.Equal("this", Assert.Throws<ArgumentNullException>(() => missing.GetRandomItem()).ParamName);
        Assert.Equal("this", Assert.Throws<ArgumentNullException>(() => missing.ForEach(_ => { })).ParamName);
    }
}
