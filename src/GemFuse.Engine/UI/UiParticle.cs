using System.Numerics;
using GemFuse.Engine.Mathematics;

namespace GemFuse.Engine.UI;

/// <summary>One particle of a <see cref="UiParticleEffect"/>. Positions, velocities and sizes are in the effect's
/// own units (canvas units before its scales), measured from the effect's pivot, y up.</summary>
public struct UiParticle
{
    public bool IsAlive { readonly get; internal set; }

    public Vector2 Position { readonly get; internal set; }

    /// <summary>Units per second.</summary>
    public Vector2 Velocity { readonly get; internal set; }

    /// <summary>Seconds since the particle was emitted.</summary>
    public float Age { readonly get; internal set; }

    /// <summary>Seconds the particle lives.</summary>
    public float Lifetime { readonly get; internal set; }

    public float Size { readonly get; internal set; }

    /// <summary>The start colour times the colour over lifetime at the particle's age.</summary>
    public Color Color { readonly get; internal set; }
}
