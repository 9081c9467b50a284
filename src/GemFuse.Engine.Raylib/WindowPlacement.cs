namespace GemFuse.Engine.Raylib;

/// <summary>Where a window lies on the desktop, in screen coordinates (origin top-left, y down).</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    /// <summary>The smallest window the game keeps; smaller stored sizes are taken as damaged.</summary>
    public const int MinimumSide = 160;

    public long Area => (long)Width * Height;

    /// <summary>
    /// This placement moved onto a screen that exists now: the screen it overlaps most (the first screen, centred,
    /// when it overlaps none, as when the screen it was on is gone), no larger than that screen and wholly inside it.
    /// With no screens known it stays as it is.
    /// </summary>
    public WindowPlacement FitTo(IReadOnlyList<WindowPlacement> screens)
    {
        ArgumentNullException.ThrowIfNull(screens);
        if (screens.Count == 0)
        {
            return this;
        }

        var best = -1;
        long bestOverlap = 0;
        for (var i = 0; i < screens.Count; i++)
        {
            var overlap = Overlap(screens[i]);
            if (overlap > bestOverlap)
            {
                bestOverlap = overlap;
                best = i;
            }
        }

        var screen = screens[Math.Max(best, 0)];
        var width = Math.Clamp(Width, Math.Min(MinimumSide, screen.Width), screen.Width);
        var height = Math.Clamp(Height, Math.Min(MinimumSide, screen.Height), screen.Height);
        if (best < 0)
        {
            return new WindowPlacement(screen.X + ((screen.Width - width) / 2), screen.Y + ((screen.Height - height) / 2), width, height);
        }

        var x = Math.Clamp(X, screen.X, screen.X + screen.Width - width);
        var y = Math.Clamp(Y, screen.Y, screen.Y + screen.Height - height);
        return new WindowPlacement(x, y, width, height);
    }

    private long Overlap(WindowPlacement other)
    {
        var width = Math.Min(X + (long)Width, other.X + (long)other.Width) - Math.Max(X, other.X);
        var height = Math.Min(Y + (long)Height, other.Y + (long)other.Height) - Math.Max(Y, other.Y);
        return width > 0 && height > 0 ? width * height : 0;
    }
}
