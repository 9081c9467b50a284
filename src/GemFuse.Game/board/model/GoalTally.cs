namespace GemFuse.Game.Board.Model;

/// <summary>The open goals of a level as plain numbers: each goal's model and the gems it still needs.</summary>
public sealed class GoalTally
{
    private readonly GemModels[] _models;
    private readonly int[] _left;

    public GoalTally(IReadOnlyList<(GemModels Model, int Left)> goals)
    {
        ArgumentNullException.ThrowIfNull(goals);
        _models = new GemModels[goals.Count];
        _left = new int[goals.Count];
        for (var g = 0; g < goals.Count; g++)
        {
            (_models[g], _left[g]) = goals[g];
        }
    }

    private GoalTally(GoalTally other)
    {
        _models = other._models;
        _left = (int[])other._left.Clone();
    }

    public int GoalCount => _left.Length;

    /// <summary>Every goal is met.</summary>
    public bool IsWon
    {
        get
        {
            foreach (var left in _left)
            {
                if (left > 0)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public GemModels Model(int goal) => _models[goal];

    public int Left(int goal) => _left[goal];

    /// <summary>Counts <paramref name="gems"/> gems of <paramref name="model"/> against every open goal they count for.</summary>
    public void Count(GemModels model, int gems)
    {
        for (var g = 0; g < _left.Length; g++)
        {
            if (_left[g] > 0 && GoalRule.Counts(_models[g], model))
            {
                _left[g] = GoalRule.LeftAfter(_left[g], gems);
            }
        }
    }

    public GoalTally Clone() => new(this);

    /// <summary>Takes what is left of the goals of a tally of the same level.</summary>
    public void CopyFrom(GoalTally other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Array.Copy(other._left, _left, _left.Length);
    }
}
