using System.Numerics;

namespace GemFuse.Engine.Rendering;

/// <summary>A half-line in world space. A camera's rays have a unit <see cref="Direction"/>.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    /// <summary>The point <paramref name="distance"/> units along the ray (in units of <see cref="Direction"/>'s length).</summary>
    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);
}
