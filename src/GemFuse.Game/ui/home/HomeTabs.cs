namespace GemFuse.Game.Ui.Home;

/// <summary>The home screen's pages, by their place in the tab bar.</summary>
public static class HomeTabs
{
    public const int Store = 0;
    public const int Settings = 1;
    public const int Play = 2;
}
