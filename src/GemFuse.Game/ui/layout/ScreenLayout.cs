using System.Numerics;
using GemFuse.Engine.Rendering;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;

namespace GemFuse.Game.Ui.Layout;

/// <summary>
/// The interface's sizes and the rule that picks its arrangement. Every canvas of the game is designed at the portrait
/// reference and scaled so that the whole reference fits in the window; the canvas grows past it along the longer
/// side. A screen designed inside the reference therefore fits every window, and the extra room of a wide window is
/// used by the scene, never by stretching the interface.
/// </summary>
public static class ScreenLayout
{
    public static readonly Vector2 Reference = new(1080f, 1920f);

    /// <summary>The width of the column the interface's screens stand in, in canvas units.</summary>
    public const float ColumnWidth = 1080f;

    /// <summary>The height of the bar with the wallet and the menu buttons.</summary>
    public const float TopBarHeight = 130f;

    /// <summary>How far the portrait interface reaches down from the top: the bar and the header under it.</summary>
    public const float PortraitHeaderHeight = 470f;

    /// <summary>The landscape row that holds the wallet, the header and the menu buttons.</summary>
    public const float LandscapeRowHeight = 250f;

    /// <summary>The landscape row's width: the wallet, the header and the menu buttons side by side.</summary>
    public const float LandscapeRowWidth = 2460f;

    /// <summary>The strip a banner takes, margins included.</summary>
    public const float BannerStrip = 96f;

    /// <summary>Landscape needs a canvas as wide as its row with a margin: 4:3 and wider.</summary>
    public static ScreenShape ShapeOf(int width, int height) =>
        (long)width * 3 >= (long)height * 4 ? ScreenShape.Landscape : ScreenShape.Portrait;

    public static ScreenShape ShapeOf(Screen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        return ShapeOf(screen.Width, screen.Height);
    }

    /// <summary>How far down from the top of the canvas the level's interface reaches for <paramref name="shape"/>,
    /// a banner under the bar included; the scene stays below it.</summary>
    public static float HeaderHeight(ScreenShape shape, bool banner) =>
        (shape == ScreenShape.Landscape ? LandscapeRowHeight : PortraitHeaderHeight) + (banner ? BannerStrip : 0f);

    /// <summary>The height of the top strip that stays usable over the lose screen: the bar with the wallet (in
    /// landscape the whole row).</summary>
    public static float BarHeight(ScreenShape shape) => shape == ScreenShape.Landscape ? LandscapeRowHeight : TopBarHeight;

    /// <summary>A screen-space canvas of the game on <paramref name="obj"/>, scaled as this class says, its texts at the
    /// player's text size.</summary>
    public static Canvas AddCanvas(GameObject obj, int sortingOrder = 0)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.AddComponent<TextScaler>();
        return obj.AddComponent(new Canvas { ReferenceResolution = Reference, ScaleMode = CanvasScaleMode.Expand, SortingOrder = sortingOrder });
    }
}
