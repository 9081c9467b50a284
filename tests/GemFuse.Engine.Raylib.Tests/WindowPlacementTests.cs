using GemFuse.Engine.Storage;

namespace GemFuse.Engine.Raylib.Tests;

public sealed class WindowPlacementTests
{
    private static readonly WindowPlacement Left = new(0, 0, 1920, 1080);
    private static readonly WindowPlacement Right = new(1920, 0, 1280, 1024);

    [Theory]
    // window (x, y, w, h) -> where it opens, on screens Left and Right side by side
    [InlineData(100, 50, 540, 960, 100, 50, 540, 960)]            // on a screen: as it was
    [InlineData(2100, 10, 540, 960, 2100, 10, 540, 960)]          // on the second screen: stays there
    [InlineData(1700, 100, 540, 960, 1920, 64, 540, 960)]         // across both: onto the one it covers most, whole
    [InlineData(1800, 100, 540, 960, 1920, 64, 540, 960)]
    [InlineData(5000, 3000, 540, 960, 690, 60, 540, 960)]         // its screen is gone: centred on the first
    [InlineData(-4000, 200, 800, 600, 560, 240, 800, 600)]
    [InlineData(10, 10, 3000, 2000, 0, 0, 1920, 1080)]            // larger than its screen: the screen's size
    [InlineData(1000, 900, 540, 960, 1000, 120, 540, 960)]        // hanging off the bottom: moved up into it
    public void A_kept_window_opens_on_a_screen_that_exists_now(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var fitted = new WindowPlacement(x, y, w, h).FitTo([Left, Right]);

        Assert.Equal(new WindowPlacement(ex, ey, ew, eh), fitted);
    }

    [Fact]
    public void Without_known_screens_the_window_stays_as_kept()
    {
        var kept = new WindowPlacement(-50, 7000, 700, 900);

        Assert.Equal(kept, kept.FitTo([]));
    }

    [Fact]
    public void The_window_is_kept_in_the_stored_settings_and_a_damaged_size_reads_as_none()
    {
        using var settings = StoredSettings.InMemory();
        Assert.Null(StoredWindow.Read(settings));

        var window = new StoredWindow(new WindowPlacement(-1200, 40, 720, 1280), Fullscreen: true);
        window.Write(settings);
        Assert.Equal(window, StoredWindow.Read(settings));

        settings.SetInt(StoredWindow.HeightKey, 3);
        Assert.Null(StoredWindow.Read(settings));
    }
}
