using GemFuse.Engine.Mathematics;

namespace GemFuse.Game.Board.Model;

/// <summary>
/// The model of each new gem, drawn by the level's value rules: the rule weights (<c>matterPercent</c>) pick the
/// weighted draw by the gem weights (<c>gemPercent</c>), the rarest-model rule (which first tilts the gem weights in
/// place toward the rarest model on the board) or a uniform draw; a value outside the level's range is drawn again
/// uniformly.
/// </summary>
public static class NewGemRule
{
    /// <summary>The rarest model's weight rises by this factor; every other weight falls by <see cref="OtherFactor"/>.</summary>
    public const float RarestFactor = 1.2f;

    public const float OtherFactor = 0.8f;

    private const int WeightedRule = 0;
    private const int RarestRule = 1;
    private const int UniformRule = 2;

    /// <summary>The next new gem's model on <paramref name="board"/> as it stands (the rarest-model rule counts it).</summary>
    public static int Draw(GemBoard board, int[] gemPercent, int[] matterPercent, int minValue, int maxValue, GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(gemPercent);
        ArgumentNullException.ThrowIfNull(matterPercent);
        ArgumentNullException.ThrowIfNull(random);
        var value = Weighted(matterPercent, 1, 101, random) switch
        {
            UniformRule => random.Range(minValue, maxValue + 1),
            RarestRule => Rarest(board, gemPercent, minValue, maxValue, random),
            WeightedRule => Weighted(gemPercent, minValue, maxValue, random),
            _ => 0,
        };

        return InRange(value, minValue, maxValue) ? value : random.Range(minValue, maxValue + 1);
    }

    /// <summary>Draws a in [min, max) and returns the first index whose running sum of weights reaches it, else min.</summary>
    public static int Weighted(int[] weights, int minValue, int maxValue, GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(weights);
        ArgumentNullException.ThrowIfNull(random);
        var a = random.Range(minValue, maxValue);
        var sum = 0;
        for (var i = 0; i < weights.Length; i++)
        {
            sum += weights[i];
            if (a <= sum)
            {
                return i;
            }
        }

        return minValue;
    }

    /// <summary>Raises the target's weight by <see cref="RarestFactor"/> and lowers every other by
    /// <see cref="OtherFactor"/>, truncating, in place.</summary>
    public static void TiltToward(int[] weights, int target)
    {
        ArgumentNullException.ThrowIfNull(weights);
        for (var i = 0; i < weights.Length; i++)
        {
            var factor = i == target ? RarestFactor : OtherFactor;
            weights[i] = (int)(weights[i] * factor);
        }
    }

    /// <summary>The rarest model on the board; a model outside the level's range, or an empty board, gives a uniform
    /// draw in it.</summary>
    public static int RarestModel(GemBoard board, int minValue, int maxValue, GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(random);
        var best = board.RarestModel();
        return InRange(best, minValue, maxValue) ? best : random.Range(minValue, maxValue + 1);
    }

    private static int Rarest(GemBoard board, int[] gemPercent, int minValue, int maxValue, GameRandom random)
    {
        TiltToward(gemPercent, RarestModel(board, minValue, maxValue, random));
        return Weighted(gemPercent, minValue, maxValue, random);
    }

    private static bool InRange(int value, int minValue, int maxValue) => value >= minValue && value <= maxValue;
}
