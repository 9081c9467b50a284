/*
 * Lists three vertical text placements; a default value is Top, being zero.
 */
namespace GemFuse.Engine.UI;

public enum TextVerticalAlignment
{
    Top = 0,
    Middle = 1,
    Bottom = 2,
}
