/*
 * Covers the seeded random generator and the rounding helper. The generators start from fixed
 * seeds, so a run of 2000 draws gives the same outcome each time and cannot fail by chance.
 */
using GemFuse.Engine.Mathematics;

namespace GemFuse.Engine.Tests.Mathematics;

public sealed class GameRandomTests
{
    [Fact]
    public void The_same_seed_gives_the_same_draws()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (var i = 0; i < 100; i++)
        {
            Assert.Equal(a.NextUInt(), b.NextUInt());
        }
    }

    [Fact]
    public void An_integer_range_excludes_its_upper_bound_and_reaches_every_value_below_it()
    {
        var random = new GameRandom(3);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var value = random.Range(1, 6);
            Assert.InRange(value, 1, 5);
            seen.Add(value);
        }

        // The five values are 1 to 5; the set drops repeats, so a count of 5 means that each was
        // drawn at least once.
        Assert.Equal(5, seen.Count);
        // With equal bounds there is nothing below the upper one, and the lower bound is returned
        // instead of an error.
        Assert.Equal(4, random.Range(4, 4));
    }

    [Fact]
    public void A_float_range_includes_both_ends()
    {
        var random = new GameRandom(5);
        for (var i = 0; i < 2000; i++)
        {
            Assert.InRange(random.Range(-150f, 150f), -150f, 150f);
        }

        Assert.Equal(1f, new GameRandom(0).Range(1f, 1f));
    }

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-0.5f, 0)]
    [InlineData(1.49f, 1)]
    public void Rounding_sends_halves_to_the_even_neighbour(float value, int expected)
    {
        Assert.Equal(expected, MathUtil.RoundToInt(value));
    }
}
