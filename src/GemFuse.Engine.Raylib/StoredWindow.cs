using GemFuse.Engine.Storage;

namespace GemFuse.Engine.Raylib;

/// <summary>The window's size, position and fullscreen state as the player left them, kept in the stored settings.</summary>
public sealed record StoredWindow(WindowPlacement Placement, bool Fullscreen)
{
    public const string XKey = "windowX";
    public const string YKey = "windowY";
    public const string WidthKey = "windowWidth";
    public const string HeightKey = "windowHeight";
    public const string FullscreenKey = "windowFullscreen";

    /// <summary>The kept window, or none when there is none or its size cannot be a window's.</summary>
    public static StoredWindow? Read(StoredSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (!settings.HasKey(WidthKey) || !settings.HasKey(HeightKey))
        {
            return null;
        }

        var placement = new WindowPlacement(settings.GetInt(XKey), settings.GetInt(YKey), settings.GetInt(WidthKey), settings.GetInt(HeightKey));
        if (placement.Width < WindowPlacement.MinimumSide || placement.Height < WindowPlacement.MinimumSide)
        {
            return null;
        }

        return new StoredWindow(placement, settings.GetInt(FullscreenKey) == 1);
    }

    public void Write(StoredSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.SetInt(XKey, Placement.X);
        settings.SetInt(YKey, Placement.Y);
        settings.SetInt(WidthKey, Placement.Width);
        settings.SetInt(HeightKey, Placement.Height);
        settings.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
    }
}
