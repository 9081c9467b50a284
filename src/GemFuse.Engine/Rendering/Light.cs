using System.Numerics;
using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Scenes;

namespace GemFuse.Engine.Rendering;

/// <summary>
/// A directional light, like the sun: it shines along its transform's forward axis everywhere at once. The backend
/// lights the scene with the first enabled one on an active object and an ambient term.
/// </summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>A factor on <see cref="Color"/>; 1 is full strength.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>The unit world direction the light travels in.</summary>
    public Vector3 Direction => Transform.Forward;
}
