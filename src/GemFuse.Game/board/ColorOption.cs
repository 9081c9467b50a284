using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Rendering;

namespace GemFuse.Game.Board;

/// <summary>One colour of the level editor's list; kept with level data, not read during play.</summary>
public sealed class ColorOption
{
    public ColorType colorType;
    public Color color;
    public Material? materialOutline;
    public Material? materialNormal;
}
