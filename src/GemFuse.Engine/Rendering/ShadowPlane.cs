using System.Numerics;
using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Scenes;

namespace GemFuse.Engine.Rendering;

/// <summary>
/// A flat surface that receives real-time shadows: the plane through its object's position, facing back along the
/// object's forward axis (toward a camera that looks along it). Each opaque mesh renderer that casts shadows and
/// stands in front of the plane, no farther than <see cref="Reach"/>, throws its silhouette onto it along the
/// scene's light. Drawn only while <see cref="QualitySettings.ShadowsEnabled"/> is on. Data only: the backend draws it.
/// </summary>
public sealed class ShadowPlane : Component
{
    /// <summary>The shadows' colour; its alpha is how dark they are. Overlapping shadows do not darken each other.</summary>
    public Color Color { get; set; } = new(0f, 0f, 0.05f, 0.35f);

    /// <summary>How far in front of the plane, in world units, a mesh may stand and still cast onto it.</summary>
    public float Reach { get; set; } = 2f;

    /// <summary>The width and height in world units of the part of the plane that shows shadows, centred on the
    /// object along its right and up axes; zero (the default) leaves the plane unbounded. For a camera that looks
    /// straight at the plane the edges are exact; otherwise the shadows are kept to the bounds' outline on screen.</summary>
    public Vector2 Size { get; set; }
}
