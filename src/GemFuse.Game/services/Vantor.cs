using GemFuse.Engine;
using GemFuse.Game.Levels;

namespace GemFuse.Game.Services;

/// <summary>
/// The publisher's analytics client, kept on this machine: each event is recorded, with its time, in
/// <see cref="AnalyticsEvents"/>. Calls return at once and never fail the game. Main thread only.
/// </summary>
public static class Vantor
{
    public const string LevelStartedEvent = "level_started";
    public const string LevelCompletedEvent = "level_completed";
    public const string LevelFailedEvent = "level_failed";
    public const string PrivacySettingsOpenedEvent = "privacy_settings_opened";

    /// <summary>A level has started; <paramref name="parameters"/> are accepted for the client's shape and not kept.</summary>
    public static void LevelStarted(int level, IReadOnlyDictionary<string, object>? parameters) => Record(LevelStartedEvent, level);

    public static void LevelCompleted(int level, IReadOnlyDictionary<string, object>? parameters) => Record(LevelCompletedEvent, level);

    public static void LevelFailed(int level, IReadOnlyDictionary<string, object>? parameters) => Record(LevelFailedEvent, level);

    /// <summary>Shows the privacy settings screen over the current scene and records that it was opened.</summary>
    public static void ShowSettingsView()
    {
        if (GameHost.Current is not { } host)
        {
            return;
        }

        Record(PrivacySettingsOpenedEvent, LevelManager.Instance is { IsAlive: true } levelManager ? levelManager.totalPlayedLevel : null);
        PrivacySettingsView.Show(host);
    }

    private static void Record(string name, int? level)
    {
        if (GameHost.Current is { } host)
        {
            AnalyticsEvents.Record(host, name, level);
        }
    }
}
