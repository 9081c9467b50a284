using GemFuse.Engine.Storage;

namespace GemFuse.Tests;

/// <summary>Another program on the data folder's settings file, as a process of its own (the storage worker's
/// "hold"): a database browser with unsaved edits holds a write transaction, a tool that locks the file whole holds
/// it exclusively. It lets go at <see cref="Release"/>, or when it is disposed.</summary>
internal sealed class SettingsFileHolder : IDisposable
{
    private readonly ChildProcess _process;

    private SettingsFileHolder(ChildProcess process) => _process = process;

    /// <summary>Holds the settings file of <paramref name="dataFolder"/> with a write transaction, or exclusively.</summary>
    public static SettingsFileHolder Start(string dataFolder, bool exclusive)
    {
        if (!File.Exists(Path.Combine(dataFolder, StoredSettings.FileName)))
        {
            throw new InvalidOperationException("There is no settings file to hold yet.");
        }

        var process = ChildProcess.Start("GemFuse.StorageWorker.dll", "The settings file's holder", ["hold", dataFolder, exclusive ? "exclusive" : "write"]);
        var holder = new SettingsFileHolder(process);
        if (process.ReadLine() != "held")
        {
            holder.Dispose();
            throw new InvalidOperationException($"The holder did not take the settings file: {process.Errors}");
        }

        return holder;
    }

    /// <summary>Lets go of the file (the edit is rolled back) and ends.</summary>
    public void Release()
    {
        _process.Send(string.Empty);
        Assert.Equal("released", _process.ReadLine());
        Assert.Equal(0, _process.WaitForExit());
    }

    public void Dispose() => _process.Dispose();
}
