namespace GemFuse.Engine.Resources;

/// <summary>
/// Assets filed under folder names, so that code can load every asset of a type in a folder. Content loaders fill
/// it at start; lookups keep the order of filing.
/// </summary>
public sealed class ResourceCatalog
{
    private readonly Dictionary<string, List<object>> _folders = new(StringComparer.Ordinal);

    public void Add(string folder, object asset)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(asset);
        if (!_folders.TryGetValue(folder, out var assets))
        {
            assets = [];
            _folders[folder] = assets;
        }

        assets.Add(asset);
    }

    /// <summary>Every asset of type <typeparamref name="T"/> filed under <paramref name="folder"/>; empty for an unknown folder.</summary>
    public List<T> LoadAll<T>(string folder)
    {
        var results = new List<T>();
        if (_folders.TryGetValue(folder, out var assets))
        {
            foreach (var asset in assets)
            {
                if (asset is T match)
                {
                    results.Add(match);
                }
            }
        }

        return results;
    }
}
