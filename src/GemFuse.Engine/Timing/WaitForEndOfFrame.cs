namespace GemFuse.Engine.Timing;

/// <summary>Yielded by a routine: resume at the end of this frame, after drawing and before destruction.</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>One shared instance; the wait carries no state.</summary>
    public static WaitForEndOfFrame Instance { get; } = new();
}
