namespace GemFuse.Engine.UI;

/// <summary>An alpha of a <see cref="Gradient"/> at <paramref name="Time"/> (0 to 1).</summary>
public readonly record struct GradientAlphaKey(float Alpha, float Time);
