namespace GemFuse.Game.Ui.Layout;

/// <summary>The two ways the interface and the scene are arranged; <see cref="ScreenLayout.ShapeOf(int, int)"/> picks one from
/// the window's size.</summary>
public enum ScreenShape
{
    /// <summary>The interface stacked at the top (the bar, then the header), the scene below it.</summary>
    Portrait,

    /// <summary>The bar and the header in one row across the top, the board and the collector side by side below.</summary>
    Landscape,
}
