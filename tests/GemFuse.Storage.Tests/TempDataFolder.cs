namespace GemFuse.Storage.Tests;

/// <summary>A fresh data folder under the system temp folder, deleted with everything in it at the end.</summary>
internal sealed class TempDataFolder : IDisposable
{
    public TempDataFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "gemfuse-storage-" + Guid.NewGuid().ToString("N"));

    /// <summary>The settings database the game keeps in this folder.</summary>
    public string Database => File(GemFuse.Engine.Storage.StoredSettings.FileName);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Files moved aside as unusable, without their log companions.</summary>
    public string[] MovedAside() =>
        [.. Directory.GetFiles(Path, GemFuse.Engine.Storage.StoredSettings.FileName + ".corrupt-*")
            .Where(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal))];

    /// <summary>Empties the folder, as on a machine where the game never ran.</summary>
    public void Clear()
    {
        foreach (var file in Directory.GetFiles(Path))
        {
            System.IO.File.Delete(file);
        }
    }

    public void Dispose()
    {
        if (Directory.Exists(Path))
        {
            Directory.Delete(Path, recursive: true);
        }
    }
}
