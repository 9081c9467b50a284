namespace GemFuse.Engine.Raylib.Tests;

/// <summary>A table of window tests: skipped on Linux when no X display is set (DISPLAY).</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!DisplayFactAttribute.HasDisplay)
        {
            Skip = "No graphical display: set DISPLAY (for example to an Xvfb server) to run the window tests.";
        }
    }
}
