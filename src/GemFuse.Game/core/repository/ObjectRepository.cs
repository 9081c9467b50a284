using System.Collections.ObjectModel;
using Core.ObjectRepository.Utility;

namespace Core.ObjectRepository;

/// <summary>
/// The assets of type <typeparamref name="T"/> in one resources folder, loaded on first use and never reloaded.
/// Main thread only; loading needs a running game host.
/// </summary>
public class ObjectRepository<T>
{
    private readonly string _resourcesPath;
    private List<T>? _items;
    private ReadOnlyCollection<T>? _readOnlyItems;

    /// <summary>Remembers the folder; loads nothing yet.</summary>
    public ObjectRepository(string resourcesPath)
    {
        ArgumentNullException.ThrowIfNull(resourcesPath);
        _resourcesPath = resourcesPath;
    }

    /// <summary>The loaded assets, in the order the resources folder holds them; loads them first if needed.</summary>
    public ReadOnlyCollection<T> Items
    {
        get
        {
            InitializeRepository();
            return _readOnlyItems!;
        }
    }

    public bool IsInitialized => _items is not null;

    /// <summary>Loads the assets unless they are loaded already.</summary>
    public void InitializeRepository()
    {
        if (_items is not null)
        {
            return;
        }

        _items = [.. ObjectHelper.GetAllInstancesFromResources<T>(_resourcesPath)];
        _readOnlyItems = _items.AsReadOnly();
    }
}
