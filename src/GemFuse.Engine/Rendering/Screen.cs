namespace GemFuse.Engine.Rendering;

/// <summary>The drawing surface's size in pixels and its density; the backend keeps it current.</summary>
public sealed class Screen
{
    public int Width { get; private set; } = 540;

    public int Height { get; private set; } = 960;

    /// <summary>Pixels per inch as the system reports them; 96 is a standard desktop screen.</summary>
    public float Dpi { get; private set; } = 96f;

    public void SetSize(int width, int height, float dpi = 96f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Dpi = dpi > 0f ? dpi : 96f;
    }
}
