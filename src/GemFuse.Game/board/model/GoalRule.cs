namespace GemFuse.Game.Board.Model;

/// <summary>Which gems count towards a goal: those of its model, or every gem for a goal of
/// <see cref="GemModels.ModelAll"/>. A released chain counts each of its gems, a fusion the one gem it makes.</summary>
public static class GoalRule
{
    public static bool Counts(GemModels goal, GemModels model) => goal == GemModels.ModelAll || goal == model;

    /// <summary>What is left of a goal of <paramref name="left"/> gems once <paramref name="gems"/> more count.</summary>
    public static int LeftAfter(int left, int gems) => left - gems > 0 ? left - gems : 0;
}
