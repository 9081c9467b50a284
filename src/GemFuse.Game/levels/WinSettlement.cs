using System.Globalization;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Storage;
using GemFuse.Game.Economy;
using GemFuse.Game.Services;

namespace GemFuse.Game.Levels;

/// <summary>
/// A won level's settlement as one stored record: the played-level count, the level position and the coins before
/// and after it. It is written in one step before the settlement's own writes and removed after them, so a game ended
/// between two of those writes (killed, the power gone) finds the record at its next start and finishes exactly what
/// is missing: nothing is lost and nothing is paid, counted or advanced twice.
/// </summary>
public static class WinSettlement
{
    /// <summary>The stored key of a settlement in progress.</summary>
    public const string Key = "winSettlement";

    private const char Separator = ';';

    // The record's last part when the win is settled without a completion event (the remote flag isRemoveAdsOn on);
    // a record without it sends one.
    private const string WithoutEvent = "no-event";

    /// <summary>Stores the record of the settlement about to be made.</summary>
    /// <param name="settings">The player's stored settings.</param>
    /// <param name="level">The played-level number being completed.</param>
    /// <param name="levelIndex">The level position being left, or none when the game has no level sequence.</param>
    /// <param name="coinsBefore">The stored coin text before the reward, or none when no reward is paid.</param>
    /// <param name="coinsAfter">The stored coin text with the reward.</param>
    /// <param name="sendsCompletion">Whether the settlement sends the completion event.</param>
    public static void Begin(StoredSettings settings, int level, int? levelIndex, string? coinsBefore, string? coinsAfter, bool sendsCompletion = true)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var index = levelIndex?.ToString(CultureInfo.InvariantCulture) ?? string.Empty;
        var record = string.Join(Separator, level.ToString(CultureInfo.InvariantCulture), index, coinsBefore ?? string.Empty, coinsAfter ?? string.Empty);
        settings.SetString(Key, sendsCompletion ? record : record + Separator + WithoutEvent);
    }

    /// <summary>The settlement is made: the record goes.</summary>
    public static void End(StoredSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.DeleteKey(Key);
    }

    /// <summary>
    /// Finishes a settlement that a run left unfinished, if there is one: each value still at its value from before
    /// the settlement is moved to its value after it, the completion event is sent unless it was the last event or the
    /// settlement sends none, and the record goes. A value that is already settled, or that something else has changed since, is left alone.
    /// True when there was a record.
    /// </summary>
    public static bool FinishUnsettled(StoredSettings settings, GameLog log)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(log);
        if (!settings.TryGetString(Key, out var record))
        {
            return false;
        }

        var parts = record.Split(Separator);
        if (parts.Length is not (4 or 5) || (parts.Length == 5 && parts[4] != WithoutEvent) || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var level)
            || (parts[1].Length > 0 && !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out _)))
        {
            log.Warning($"The stored \"{Key}\" is no settlement record (\"{record}\"); it is removed and nothing is settled.");
            End(settings);
            return true;
        }

        if (settings.GetInt(LevelManager.TotalPlayedLevelKey, 1) == level)
        {
            settings.SetInt(LevelManager.TotalPlayedLevelKey, level + 1);
        }

        if (parts[1].Length > 0)
        {
            var index = int.Parse(parts[1], CultureInfo.InvariantCulture);
            if (settings.GetInt(ScenesManager.LevelIndexKey, 0) == index)
            {
                settings.SetInt(ScenesManager.LevelIndexKey, index + 1);
            }
        }

        if (parts[2].Length > 0 && settings.GetString(ScoreManager.CoinKey, "0") == parts[2])
        {
            settings.SetString(ScoreManager.CoinKey, parts[3]);
        }

        // Nothing sends an event between the completion and the removal of the record: a completion that was sent is
        // the last event.
        var sendsCompletion = parts.Length == 4;
        if (sendsCompletion && !AnalyticsEvents.LastIsCompletionOf(settings, level))
        {
            Vantor.LevelCompleted(level, null);
        }

        End(settings);
        log.Info(string.Create(CultureInfo.InvariantCulture, $"The win of level {level}, whose settlement the last run did not finish, is settled now."));
        return true;
    }
}
