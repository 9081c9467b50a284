using GemFuse.Engine;
using GemFuse.Engine.Storage;

namespace GemFuse.Game.Services;

/// <summary>
/// The analytics events this machine keeps, and the only code that writes or reads them. They are the event log of
/// the player's settings file: the settings store keeps that log in the file and in its journal, so an event is
/// written in the same step as the progress it reports (a win's settlement and its completion), and the store knows
/// nothing of what the events mean.
/// </summary>
public static class AnalyticsEvents
{
    /// <summary>Records <paramref name="name"/> about <paramref name="level"/> (or about no level) at the host's time.
    /// Never fails the game: a file that cannot be written costs the event and one warning.</summary>
    public static void Record(GameHost host, string name, int? level)
    {
        ArgumentNullException.ThrowIfNull(host);
        try
        {
            host.Settings.AppendEvent(name, level, host.Clock.GetUtcNow());
        }
        catch (IOException ex)
        {
            host.Log.Warning($"The analytics event {name} could not be recorded: {ex.Message}");
        }
    }

    /// <summary>Every event recorded, oldest first, those the file has not taken yet included.</summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static IReadOnlyList<StoredEvent> All(StoredSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return settings.ReadEvents();
    }

    /// <summary>Whether the last event recorded is the completion of <paramref name="level"/>.</summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static bool LastIsCompletionOf(StoredSettings settings, int level) =>
        All(settings) is [.., { Name: Vantor.LevelCompletedEvent } last] && last.Level == level;
}
