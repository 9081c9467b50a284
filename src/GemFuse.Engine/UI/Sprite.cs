using GemFuse.Engine.Mathematics;

namespace GemFuse.Engine.UI;

/// <summary>
/// A named picture. The engine only carries it; the backend maps <see cref="Name"/> (or <see cref="SourcePath"/>)
/// to something it can draw, and draws nothing for a name it does not know. Immutable, so one sprite may be shared.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, string? sourcePath = null, Color? tint = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        SourcePath = string.IsNullOrWhiteSpace(sourcePath) ? null : sourcePath;
        Tint = tint;
    }

    public string Name { get; }

    /// <summary>Where the picture's file lies, relative to the content folder; none for pictures the backend makes.</summary>
    public string? SourcePath { get; }

    /// <summary>A colour the picture itself is multiplied by, before the colour of the element that shows it.</summary>
    public Color? Tint { get; }

    public override string ToString() => Name;
}
