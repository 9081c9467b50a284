using GemFuse.Game.Board;

namespace GemFuse.Game.Levels;

/// <summary>One goal of a level: collect so many gems of a model (or of any model).</summary>
public sealed class GemOptions
{
    public GemModels gemModel;
    public int targetGemCount;
}
