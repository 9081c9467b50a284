namespace GemFuse.Engine.Storage;

/// <summary>Why the player's progress is not being kept, in words for the player: <see cref="Reason"/> is a short
/// clause such as "the disk is full".</summary>
public sealed record SettingsProblem(SettingsProblemKind Kind, string Reason)
{
    /// <summary>The one line the window shows.</summary>
    public string Notice => Kind switch
    {
        SettingsProblemKind.MemoryOnly => $"Progress will not be kept: {Reason}.",
        SettingsProblemKind.Saving => "Saving...",
        SettingsProblemKind.KeptForNextStart => $"Progress is kept for the next start: {Reason}.",
        SettingsProblemKind.NotSaved => $"Progress could not be saved: {Reason}.",
        _ => $"Progress is not saved right now: {Reason}.",
    };
}
