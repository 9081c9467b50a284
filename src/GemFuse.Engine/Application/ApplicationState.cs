namespace GemFuse.Engine.Application;

/// <summary>What the game asks of the application around it: the frame rate it wants, whether it should quit.</summary>
public sealed class ApplicationState
{
    /// <summary>Frames per second the frame loop paces itself to; -1 lets the backend choose.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Set when the game asked to quit; the backend closes the window at the end of the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Whether the platform lets the game end itself, as a desktop window does (a phone's app never quits
    /// itself); the game shows its quit button only then.</summary>
    public bool CanQuit { get; init; }

    public void Quit() => QuitRequested = true;
}
