namespace GemFuse.Engine.Application;

/// <summary>What the game asks of the application around it: the frame rate it wants, whether it should quit.</summary>
public sealed class ApplicationState
{
    private volatile bool _quitRequested;

    /// <summary>Frames per second the frame loop paces itself to; -1 lets the backend choose.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Set when the game (or the system, through a signal) asked to quit; the backend closes the window at
    /// the end of the frame, as its close button does.</summary>
    public bool QuitRequested => _quitRequested;

    /// <summary>Whether the platform lets the game end itself, as a desktop window does (a phone's app never quits
    /// itself); the game shows its quit button only then.</summary>
    public bool CanQuit { get; init; }

    /// <summary>Set once the game first takes the player's input (a level's board is ready); the backend's frame
    /// statistics describe play from then on, not the start and the loading.</summary>
    public bool IsInteractive { get; private set; }

    /// <summary>Asks the frame loop to end. Safe to call from any thread: it only sets the flag the loop reads.</summary>
    public void Quit() => _quitRequested = true;

    public void MarkInteractive() => IsInteractive = true;
}
