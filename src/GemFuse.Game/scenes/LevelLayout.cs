using System.Numerics;
using GemFuse.Game.Levels;
using GemFuse.Game.Ui.Layout;

namespace GemFuse.Game.Scenes;

/// <summary>
/// Where things stand in a level scene. Gems jump to x 5 to 8, y 6.5 and up, z 4.5, so the collector is built around
/// that landing zone, behind the board's right side; the board is placed beside it (one unit per cell), its first
/// five columns clear of the glass, and anything wider only in the bottom rows, which stay under the collector's
/// floor. That keeps a wide board narrow for a portrait window; in a landscape one, where height is short and width
/// is not, the whole board stands left of the glass.
/// </summary>
public static class LevelLayout
{
    /// <summary>The collector at rest: the middle of its floor's top face.</summary>
    public static readonly Vector3 CollectorCentre = new(6.5f, 3f, 4.5f);

    /// <summary>Inner size of the collector: x 4.5 to 8.5, floor at y 3, walls up to y 8.5, z 3.9 to 5.1. Shallow,
    /// so that the gems pile up in view instead of hiding behind each other.</summary>
    public static readonly Vector3 CollectorInner = new(4f, 5.5f, 1.2f);

    public const float WallThickness = 0.3f;

    /// <summary>The intake zone around the landing point of the jumps.</summary>
    public static readonly Vector3 IntakeCentre = new(6.5f, 6.5f, 4.5f);

    public static readonly Vector3 IntakeSize = new(4.2f, 1.6f, 2.2f);

    /// <summary>Depth of the scene's backdrop, behind everything.</summary>
    public const float BackdropZ = 9f;

    /// <summary>Columns that fit to the left of the collector.</summary>
    public const int ColumnsBesideCollector = 5;

    /// <summary>Bottom rows that fit under the collector's floor; only these may be wider than
    /// <see cref="ColumnsBesideCollector"/>.</summary>
    public const int RowsUnderCollector = 3;

    /// <summary>The widest board: its last column still ends under the collector.</summary>
    public const int MaxColumns = 8;

    /// <summary>The tally plate's height in world units.</summary>
    public const float TallyPlateHeight = 0.76f;

    /// <summary>The tally plate's width in world units.</summary>
    public const float TallyPlateWidth = 2.2f;

    /// <summary>The collector's moving body rests this far below its parent: the emptying brings it back in at
    /// this height, so it is built there.</summary>
    public static readonly Vector3 CollectorBodyHome = new(0f, -0.6f, 0f);

    /// <summary>Half a cell: a cell covers its grid point plus and minus this in x and y.</summary>
    public const float HalfCell = 0.5f;

    /// <summary>Room left between the board's cells and the glass.</summary>
    private const float Clearance = 0.2f;

    /// <summary>Left edge of the collector's outer walls.</summary>
    public static float CollectorLeft => CollectorCentre.X - (CollectorInner.X * 0.5f) - WallThickness;

    /// <summary>Right edge of the collector's outer walls.</summary>
    public static float CollectorRight => CollectorCentre.X + (CollectorInner.X * 0.5f) + WallThickness;

    /// <summary>Underside of the collector's floor.</summary>
    public static float CollectorBottom => CollectorCentre.Y - WallThickness;

    /// <summary>Top of the collector's walls.</summary>
    public static float CollectorTop => CollectorCentre.Y + CollectorInner.Y;

    /// <summary>The tally plate's centre height over the collector's floor: under it, or above the rim when the
    /// board reaches in under the floor and would hide it.</summary>
    public static float TallyPlateOffset(bool above) =>
        above ? CollectorInner.Y + 0.2f + (TallyPlateHeight * 0.5f) : -WallThickness - 0.5f;

    /// <summary>Where the board's cell (0, 0) stands. The board ends a little left of the glass: its first five columns
    /// in portrait, all of them in landscape. A board beside the glass is centred on the collector's height; in
    /// portrait, one with wider bottom rows keeps them under the floor.</summary>
    public static Vector3 BoardOrigin(LevelFile level, ScreenShape shape)
    {
        ArgumentNullException.ThrowIfNull(level);
        var rows = 0;
        var columns = 0;
        foreach (var (column, row, _) in level.Cells())
        {
            rows = Math.Max(rows, row + 1);
            columns = Math.Max(columns, column + 1);
        }

        var tucked = TucksUnderCollector(columns, shape);
        var beside = tucked ? ColumnsBesideCollector : Math.Max(columns, ColumnsBesideCollector);
        var x = CollectorLeft - Clearance - (beside - 1) - HalfCell;
        if (tucked)
        {
            return new Vector3(x, CollectorBottom - Clearance - (RowsUnderCollector - 1) - HalfCell, 0f);
        }

        var (bottom, top) = CollectorSpan(tallyAbove: false);
        return new Vector3(x, ((bottom + top) * 0.5f) - ((rows - 1) * 0.5f), 0f);
    }

    /// <summary>A board that reaches in under the collector would hide the tally's plate there; it then sits on top.</summary>
    public static bool TallyAboveCollector(LevelFile level, ScreenShape shape)
    {
        ArgumentNullException.ThrowIfNull(level);
        var origin = BoardOrigin(level, shape);
        var plateLeft = CollectorCentre.X - (TallyPlateWidth * 0.5f);
        var plateTop = CollectorCentre.Y + TallyPlateOffset(above: false) + (TallyPlateHeight * 0.5f);
        foreach (var (column, row, _) in level.Cells())
        {
            if (origin.X + column + HalfCell > plateLeft && origin.Y + row - HalfCell < plateTop)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The collector's height in the world, from the lowest to the highest of its glass and its tally.</summary>
    public static (float Bottom, float Top) CollectorSpan(bool tallyAbove)
    {
        var plate = CollectorCentre.Y + TallyPlateOffset(tallyAbove);
        var bottom = MathF.Min(CollectorBottom, plate - (TallyPlateHeight * 0.5f));
        var top = MathF.Max(CollectorTop, plate + (TallyPlateHeight * 0.5f));
        return (bottom, top);
    }

    /// <summary>The world rectangle (x, y) of the board's cells and the collector with its tally.</summary>
    public static (Vector2 Min, Vector2 Max) SceneExtent(LevelFile level, ScreenShape shape)
    {
        ArgumentNullException.ThrowIfNull(level);
        var origin = BoardOrigin(level, shape);
        var (bottom, top) = CollectorSpan(TallyAboveCollector(level, shape));
        var min = new Vector2(CollectorLeft, bottom);
        var max = new Vector2(CollectorRight, top);
        foreach (var (column, row, _) in level.Cells())
        {
            min = Vector2.Min(min, new Vector2(origin.X + column - HalfCell, origin.Y + row - HalfCell));
            max = Vector2.Max(max, new Vector2(origin.X + column + HalfCell, origin.Y + row + HalfCell));
        }

        return (min, max);
    }

    /// <summary>Only a portrait window tucks a board wider than the room beside the glass under the collector.</summary>
    private static bool TucksUnderCollector(int columns, ScreenShape shape) =>
        shape == ScreenShape.Portrait && columns > ColumnsBesideCollector;
}
