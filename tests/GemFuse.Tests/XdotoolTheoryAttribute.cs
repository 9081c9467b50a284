namespace GemFuse.Tests;

/// <summary>A theory that drives a real window through xdotool, skipped as <see cref="XdotoolFactAttribute"/> is.</summary>
public sealed class XdotoolTheoryAttribute : TheoryAttribute
{
    public XdotoolTheoryAttribute() => Skip = new XdotoolFactAttribute().Skip;
}
