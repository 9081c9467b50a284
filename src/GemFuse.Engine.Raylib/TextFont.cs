namespace GemFuse.Engine.Raylib;

/// <summary>
/// The typeface the game's text is drawn in: Comfortaa, a rounded face under the SIL Open Font License, shipped in
/// fonts/ beside the program with its licence, so that text looks the same on every machine. A system font stands in
/// only where that file is missing.
/// </summary>
internal static class TextFont
{
    public const string FolderName = "fonts";
    public const string FileName = "Comfortaa-Regular.ttf";

    /// <summary>The shipped font's path beside the program.</summary>
    public static string ShippedPath { get; } = Path.Combine(AppContext.BaseDirectory, FolderName, FileName);

    /// <summary>The shipped font, or a system one, or none.</summary>
    public static string? Find() => File.Exists(ShippedPath) ? ShippedPath : SystemFont.Find();
}
