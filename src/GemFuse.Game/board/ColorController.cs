namespace GemFuse.Game.Board;

/// <summary>The level editor's colour list.</summary>
public sealed class ColorController
{
    public List<ColorOption> colorOptions = [];
}
