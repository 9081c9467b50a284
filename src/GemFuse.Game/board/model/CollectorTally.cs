namespace GemFuse.Game.Board.Model;

/// <summary>
/// The loose gems in the collector as counts by model. One thing is simplified: every pair of one model fuses at once
/// (in the game the two must first touch), so the tally never reaches the collector's capacity and is never emptied
/// (<see cref="CollectorRule"/>).
/// </summary>
public sealed class CollectorTally
{
    private readonly int[] _loose = new int[(int)GemModels.ModelAll + 1];

    /// <summary>Loose gems of <paramref name="model"/>.</summary>
    public int Loose(GemModels model) => _loose[(int)model];

    /// <summary>Puts a loose gem in the collector, as the scene holds it, without fusing.</summary>
    public void AddLoose(GemModels model) => _loose[(int)model]++;

    /// <summary><paramref name="gems"/> gems of <paramref name="model"/> arrive; the pairs they make fuse up the models,
    /// each fused gem counting towards <paramref name="goals"/>.</summary>
    public void Collect(GemModels model, int gems, GoalTally goals)
    {
        ArgumentNullException.ThrowIfNull(goals);
        _loose[(int)model] += gems;
        for (var k = model; FusionRule.Fuses(k); k++)
        {
            var pairs = _loose[(int)k] / 2;
            if (pairs == 0)
            {
                continue;
            }

            var fused = FusionRule.FusedModel(k);
            _loose[(int)k] -= 2 * pairs;
            _loose[(int)fused] += pairs;
            goals.Count(fused, pairs);
        }

        _loose[(int)GemModels.Model8] = 0;
    }

    /// <summary>Takes the counts of another tally.</summary>
    public void CopyFrom(CollectorTally other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Array.Copy(other._loose, _loose, _loose.Length);
    }
}
