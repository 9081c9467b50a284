using System.Globalization;
using GemFuse.Engine.Logging;

namespace GemFuse.Engine.Storage;

/// <summary>Opens the settings database of a data folder and recovers from a bad one, so the game always starts.</summary>
/// <remarks>A settings file only ever appears complete: a new one, or the replacement for a bad one, is built under a
/// temporary name and renamed into place, so a copy killed half-way leaves no empty or half-made file behind.</remarks>
internal static class SettingsFileOpener
{
    private const string MemoryOnly = "Settings will not be kept after this run.";
    private const string MemoryOnlyLower = "changes will not be kept after this run.";
    private const string NewFileInfix = ".new-";
    private const int MaxRecoveryLockAttempts = 200;
    private const int MaxOpenAttempts = 3;
    private static readonly TimeSpan RecoveryLockRetry = TimeSpan.FromMilliseconds(50);
    private static readonly string[] Companions = ["-wal", "-shm"];

    public static StoredSettings Open(string dataDirectory, GameLog log, TimeProvider clock) => Open(dataDirectory, log, clock, holdsFolder: false);

    /// <summary>Opens the settings of <paramref name="dataDirectory"/>; <paramref name="holdsFolder"/> for the one copy
    /// of the game that holds the folder, which keeps a journal and waits for a file another program holds.</summary>
    public static StoredSettings Open(string dataDirectory, GameLog log, TimeProvider clock, bool holdsFolder)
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
            return StoredSettings.InMemory("the data folder cannot be created");
        }

        if (System.Text.Encoding.UTF8.GetByteCount(Path.GetDirectoryName(path)!) > StoredSettings.MaxDataFolderPathBytes)
        {
            log.Warning(string.Create(CultureInfo.InvariantCulture, $"The data folder's path '{Path.GetDirectoryName(path)}' is longer than the {StoredSettings.MaxDataFolderPathBytes} bytes the settings file allows. {MemoryOnly}"));
            return StoredSettings.InMemory("the data folder's path is too long");
        }

        var journal = holdsFolder ? new SettingsJournal(Path.Combine(Path.GetDirectoryName(path)!, SettingsJournal.FileName), log) : null;
        RemoveLeftovers(path, log);
        if (holdsFolder && SqliteSettingsStore.IsHeldExclusively(path))
        {
            // Giving up would show the player's progress as lost; the loading screen shows the wait instead.
            log.Warning($"Another program holds the settings database '{path}' so that it cannot be read; the game waits for it.");
            return StoredSettings.WaitingForFile(() => SqliteSettingsStore.IsHeldExclusively(path) ? null : OpenPath(path, log, clock), log, clock, journal);
        }

        var source = OpenPath(path, log, clock);
        try
        {
            return new StoredSettings(source, log, clock, journal);
        }
        catch (IOException ex)
        {
            // Taken by another program between the open and the reading.
            source.Store.Dispose();
            return new StoredSettings(ReadOnly(path, ex, log), log, clock, journal);
        }
    }

    private static SettingsSource OpenPath(string path, GameLog log, TimeProvider clock)
    {
        string problem;
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                if (!File.Exists(path))
                {
                    CreateLocked(path, log);
                }

                return OpenFile(path);
            }
            catch (SettingsDatabaseDamagedException ex)
            {
                problem = ex.Message;
                break;
            }
            catch (IOException) when (attempt < MaxOpenAttempts && !File.Exists(path))
            {
                // Another copy moved a bad file aside between the check and the open; its replacement comes next.
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Locked by another copy, read-only, or the folder is not writable: nothing proves the file bad, so it stays.
                return ReadOnly(path, ex, log);
            }
        }

        return Recover(path, problem, log, clock);
    }

    /// <summary>A file that cannot be opened for writing: what it holds is read and shown, and this run's changes live
    /// in memory; when it cannot be read either, the settings start empty in memory.</summary>
    private static SettingsSource ReadOnly(string path, Exception failure, GameLog log)
    {
        var reason = SettingsFailure.Describe(failure);
        var memory = new InMemorySettingsStore();
        if (File.Exists(path) && SettingsSnapshot.TryCopy(path, memory))
        {
            log.Warning($"The settings database '{path}' can be read but not written ({failure.Message}). The settings it holds are used; {MemoryOnlyLower}");
            return new SettingsSource(memory, new SettingsProblem(SettingsProblemKind.MemoryOnly, reason));
        }

        log.Warning($"The settings database '{path}' cannot be opened ({failure.Message}). {MemoryOnly}");
        return SettingsSource.InMemory(reason);
    }

    private static SettingsSource Recover(string path, string problem, GameLog log, TimeProvider clock)
    {
        // Two copies finding the same bad file must not both move it: the second would move the first one's fresh file.
        using var recoveryLock = AcquireRecoveryLock(path, out var lockProblem);
        if (recoveryLock is null)
        {
            log.Warning($"The settings database '{path}' is unusable ({problem}) and cannot be moved aside ({lockProblem}). {MemoryOnly}");
            return SettingsSource.InMemory(Damaged);
        }

        try
        {
            if (!File.Exists(path))
            {
                Create(path, log);
            }

            return OpenFile(path);
        }
        catch (SettingsDatabaseDamagedException ex)
        {
            problem = ex.Message;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ReadOnly(path, ex, log);
        }

        // The replacement is complete, with all that could be read, before the bad file leaves its place.
        string replacement;
        SettingsSalvage.Result carried;
        try
        {
            replacement = BuildAside(path, path, out carried);
        }
        catch (Exception ex) when (ex is SettingsDatabaseDamagedException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"The settings database '{path}' is unusable ({problem}) and no new one can be created ({ex.Message}). {MemoryOnly}");
            return SettingsSource.InMemory(Damaged);
        }

        string movedTo;
        try
        {
            movedTo = MoveAside(path, clock);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            DeleteWithCompanions(replacement);
            log.Warning($"The settings database '{path}' is unusable ({problem}) and cannot be moved aside ({ex.Message}). {MemoryOnly}");
            return SettingsSource.InMemory(Damaged);
        }

        var kept = carried.Settings + carried.Events == 0
            ? "new settings were started with default values"
            : string.Create(CultureInfo.InvariantCulture, $"the {carried.Settings} settings and {carried.Events} events that could still be read were carried into new settings; the rest start from their defaults");
        try
        {
            File.Move(replacement, path, overwrite: false);
            var settings = OpenFile(path);
            log.Warning($"The settings database '{path}' is unusable ({problem}). It was moved to '{movedTo}' and {kept}.");
            return settings;
        }
        catch (Exception ex) when (ex is SettingsDatabaseDamagedException or IOException or UnauthorizedAccessException)
        {
            DeleteWithCompanions(replacement);
            log.Warning($"The settings database '{path}' is unusable ({problem}). It was moved to '{movedTo}', but a new one cannot be put in its place ({ex.Message}). {MemoryOnly}");
            return SettingsSource.InMemory(Damaged);
        }
    }

    private const string Damaged = "the settings file is damaged";

    /// <summary>The sound file at <paramref name="path"/>; a call on it waits at most
    /// <see cref="StoredSettings.WriteWait"/> for the file.</summary>
    private static SettingsSource OpenFile(string path) =>
        new(new SqliteSettingsStore(path, createIfMissing: false, StoredSettings.WriteWait));

    /// <summary>Removes the temporary files of a settings file being built when the game was killed: only the holder
    /// of the recovery lock builds one, so while this holds it, any there are left over.</summary>
    private static void RemoveLeftovers(string path, GameLog log)
    {
        var folder = Path.GetDirectoryName(path)!;
        string[] leftovers;
        try
        {
            leftovers = Directory.GetFiles(folder, Path.GetFileName(path) + NewFileInfix + "*");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return;
        }

        if (leftovers.Length == 0)
        {
            return;
        }

        FileStream recoveryLock;
        try
        {
            recoveryLock = new FileStream(path + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Another copy is building one right now; the next start cleans up.
            return;
        }

        using (recoveryLock)
        {
            var removed = 0;
            foreach (var file in leftovers)
            {
                try
                {
                    File.Delete(file);
                    removed++;
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // Harmless where it is: no copy opens a temporary file by its name.
                }
            }

            log.Info(string.Create(CultureInfo.InvariantCulture, $"Removed {removed} temporary settings files left by a run that was stopped while it built its settings file."));
        }
    }

    /// <summary>Puts a new, empty settings file at <paramref name="path"/> unless another copy has just done so.</summary>
    private static void CreateLocked(string path, GameLog log)
    {
        using var recoveryLock = AcquireRecoveryLock(path, out var lockProblem)
            ?? throw new IOException($"The settings database '{path}' cannot be created ({lockProblem}).");
        if (!File.Exists(path))
        {
            Create(path, log);
        }
    }

    private static void Create(string path, GameLog log)
    {
        // A log without its file (a move cut short, or the file deleted by hand) would be replayed into the new file.
        var orphan = $"{path}.orphan-{Guid.NewGuid():N}";
        foreach (var suffix in Companions)
        {
            if (File.Exists(path + suffix))
            {
                var holdsWrites = suffix == "-wal" && new FileInfo(path + suffix).Length > 0;
                File.Move(path + suffix, orphan + suffix, overwrite: false);
                if (holdsWrites)
                {
                    log.Warning($"The settings log '{path}{suffix}' was found without its database; it was moved to '{orphan}{suffix}' and new settings were started with default values.");
                }
            }
        }

        var replacement = BuildAside(path, salvageFrom: null, out _);
        try
        {
            File.Move(replacement, path, overwrite: false);
        }
        catch (IOException) when (File.Exists(path))
        {
            // Put there meanwhile by a copy that does not take the lock (an older version): that one is opened.
        }
        finally
        {
            DeleteWithCompanions(replacement);
        }
    }

    /// <summary>Builds a complete settings file beside <paramref name="path"/>, with what can be read from
    /// <paramref name="salvageFrom"/>, and answers its path. Only the caller's lock keeps the name to itself.</summary>
    private static string BuildAside(string path, string? salvageFrom, out SettingsSalvage.Result carried)
    {
        var replacement = $"{path}{NewFileInfix}{Guid.NewGuid():N}";
        try
        {
            using (var store = new SqliteSettingsStore(replacement))
            {
                carried = salvageFrom is null ? default : SettingsSalvage.CopyReadable(salvageFrom, store);
            }

            // Closing folds the log into the file; a log left behind would not travel with the rename.
            foreach (var suffix in Companions)
            {
                if (File.Exists(replacement + suffix) && new FileInfo(replacement + suffix).Length > 0)
                {
                    throw new IOException($"The new settings database '{replacement}' kept its {suffix} file after closing.");
                }
            }

            return replacement;
        }
        catch
        {
            DeleteWithCompanions(replacement);
            throw;
        }
    }

    private static void DeleteWithCompanions(string path)
    {
        foreach (var file in (string[])[path, path + "-wal", path + "-shm"])
        {
            try
            {
                File.Delete(file);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A left-over temporary file harms nothing: no copy ever opens it by that name.
            }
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
