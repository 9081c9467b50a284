using System.Numerics;

namespace GemFuse.Game.Scenes;

/// <summary>
/// Where things stand in a level scene. The board sits at the origin, one unit per cell; gems jump to x 5 to 8,
/// y 6.5 and up, z 4.5, so the collector is built around that landing zone, behind and above the board's right side.
/// </summary>
public static class LevelLayout
{
    /// <summary>The centre of the collector's moving body, at rest.</summary>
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
}
