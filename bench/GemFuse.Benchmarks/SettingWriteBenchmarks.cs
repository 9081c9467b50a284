using BenchmarkDotNet.Attributes;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Storage;

namespace GemFuse.Benchmarks;

/// <summary>One stored-setting write to the SQLite settings file in a temporary folder, committed as the game commits
/// every change. The goal is under 1 ms.</summary>
[MemoryDiagnoser]
public class SettingWriteBenchmarks
{
    private DirectoryInfo _folder = null!;
    private GameLog _log = null!;
    private StoredSettings _settings = null!;
    private int _value;

    [GlobalSetup]
    public void SetUp()
    {
        _folder = Directory.CreateTempSubdirectory("gemfuse-bench-");
        _log = new GameLog();
        _settings = StoredSettings.Open(_folder.FullName, _log);
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _settings.Dispose();
        _log.Dispose();
        _folder.Delete(recursive: true);
    }

    [Benchmark]
    public void SetInt() => _settings.SetInt("coin", ++_value);
}
