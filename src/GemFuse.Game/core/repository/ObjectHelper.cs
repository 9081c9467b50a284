using GemFuse.Engine;

namespace Core.ObjectRepository.Utility;

public static class ObjectHelper
{
    /// <summary>Every asset of type <typeparamref name="T"/> filed under the resources folder <paramref name="path"/> of
    /// the current host, in filing order; empty for an unknown folder.</summary>
    /// <exception cref="InvalidOperationException">No game host runs on this thread.</exception>
    public static IEnumerable<T> GetAllInstancesFromResources<T>(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var host = GameHost.Current ?? throw new InvalidOperationException("Loading resources needs a running game host on this thread.");
        return host.Resources.LoadAll<T>(path);
    }
}
