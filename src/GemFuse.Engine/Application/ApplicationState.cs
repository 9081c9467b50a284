namespace GemFuse.Engine.Application;

/// <summary>What the game asks of the application around it: the frame rate it wants, whether it should quit.</summary>
public sealed class ApplicationState
{
    /// <summary>Frames per second the frame loop paces itself to; -1 lets the backend choose.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Set when the game asked to quit; the backend closes the window at the end of the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Set once the game first takes the player's input (a level's board is ready); the backend's frame
    /// statistics describe play from then on, not the start and the loading.</summary>
    public bool IsInteractive { get; private set; }

    public void Quit() => QuitRequested = true;

    public void MarkInteractive() => IsInteractive = true;
}
