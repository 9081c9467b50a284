using System.Globalization;
using GemFuse.Engine.Logging;

namespace GemFuse.Engine.Storage;

/// <summary>Opens the settings database of a data folder and recovers from a bad one, so the game always starts.</summary>
internal static class SettingsFileOpener
{
    private const string MemoryOnly = "Settings will not be kept after this run.";
    private const int MaxRecoveryLockAttempts = 200;
    private static readonly TimeSpan RecoveryLockRetry = TimeSpan.FromMilliseconds(50);
    private static readonly string[] Companions = ["-wal", "-shm"];

    public static StoredSettings Open(string dataDirectory, GameLog log, TimeProvider clock)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(clock);

        string path;
        try
        {
            var folder = Path.GetFullPath(dataDirectory);
            Directory.CreateDirectory(folder);
            path = Path.Combine(folder, StoredSettings.FileName);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"The data folder '{dataDirectory}' cannot be created ({ex.Message}). {MemoryOnly}");
            return StoredSettings.InMemory();
        }

        string problem;
        try
        {
            return new StoredSettings(new SqliteSettingsStore(path));
        }
        catch (SettingsDatabaseDamagedException ex)
        {
            problem = ex.Message;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Locked by another copy, read-only, or the folder is not writable: nothing proves the file bad, so it stays.
            log.Warning($"The settings database '{path}' cannot be opened ({ex.Message}). {MemoryOnly}");
            return StoredSettings.InMemory();
        }

        return Recover(path, problem, log, clock);
    }

    private static StoredSettings Recover(string path, string problem, GameLog log, TimeProvider clock)
    {
        // Two copies finding the same bad file must not both move it: the second would move the first one's fresh file.
        using var recoveryLock = AcquireRecoveryLock(path, out var lockProblem);
        if (recoveryLock is null)
        {
            log.Warning($"The settings database '{path}' is unusable ({problem}) and cannot be moved aside ({lockProblem}). {MemoryOnly}");
            return StoredSettings.InMemory();
        }

        try
        {
            return new StoredSettings(new SqliteSettingsStore(path));
        }
        catch (SettingsDatabaseDamagedException ex)
        {
            problem = ex.Message;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The settings database '{path}' cannot be opened ({ex.Message}). {MemoryOnly}");
            return StoredSettings.InMemory();
        }

        string movedTo;
        try
        {
            movedTo = MoveAside(path, clock);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The settings database '{path}' is unusable ({problem}) and cannot be moved aside ({ex.Message}). {MemoryOnly}");
            return StoredSettings.InMemory();
        }

        try
        {
            var settings = new StoredSettings(new SqliteSettingsStore(path));
            log.Warning($"The settings database '{path}' is unusable ({problem}). It was moved to '{movedTo}' and new settings were started with default values.");
            return settings;
        }
        catch (Exception ex) when (ex is SettingsDatabaseDamagedException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"The settings database '{path}' is unusable ({problem}). It was moved to '{movedTo}', but a new one cannot be created ({ex.Message}). {MemoryOnly}");
            return StoredSettings.InMemory();
        }
    }

    /// <summary>Moves the file and its WAL companions to the first free dated name; answers the new path of the file.</summary>
    private static string MoveAside(string path, TimeProvider clock)
    {
        var stamp = clock.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var attempt = 1; ; attempt++)
        {
            var target = attempt == 1 ? $"{path}.corrupt-{stamp}" : $"{path}.corrupt-{stamp}-{attempt}";
            if (File.Exists(target) || Companions.Any(suffix => File.Exists(target + suffix)))
            {
                continue;
            }

            try
            {
                File.Move(path, target, overwrite: false);
            }
            catch (IOException) when (File.Exists(target))
            {
                continue;
            }

            // A WAL left beside a fresh file would be replayed into it, so a companion that cannot move stops recovery.
            foreach (var suffix in Companions)
            {
                if (File.Exists(path + suffix))
                {
                    File.Move(path + suffix, target + suffix, overwrite: false);
                }
            }

            return target;
        }
    }

    private static FileStream? AcquireRecoveryLock(string path, out string problem)
    {
        problem = string.Empty;
        for (var attempt = 0; attempt < MaxRecoveryLockAttempts; attempt++)
        {
            try
            {
                // An exclusive share is an advisory lock on Unix, a share lock on Windows: either keeps other copies out.
                return new FileStream(path + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (UnauthorizedAccessException ex)
            {
                problem = ex.Message;
                return null;
            }
            catch (IOException ex)
            {
                problem = ex.Message;
                Thread.Sleep(RecoveryLockRetry);
            }
        }

        return null;
    }
}
