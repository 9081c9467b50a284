/*
 * Lists the horizontal text placements a TextLabel can take; labels start at Center.
 */
namespace GemFuse.Engine.UI;

public enum TextHorizontalAlignment
{
    Left = 0,
    Center = 1,
    Right = 2,
}
