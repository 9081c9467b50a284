namespace GemFuse.Game.Board.Model;

/// <summary>Two loose gems of one model in the collector fuse into one gem of the next model, which counts once
/// towards the goals of its model; the top model never fuses and is cleared into coins as it is made.</summary>
public static class FusionRule
{
    public static bool Fuses(GemModels model) => model is >= GemModels.Model1 and < GemModels.Model8;

    /// <summary>The model two gems of <paramref name="model"/> fuse into.</summary>
    public static GemModels FusedModel(GemModels model) => model + 1;

    /// <summary>The model is cleared into coins as it is made.</summary>
    public static bool IsCleared(GemModels model) => model == GemModels.Model8;
}
