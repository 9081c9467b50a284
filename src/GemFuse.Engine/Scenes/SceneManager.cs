namespace GemFuse.Engine.Scenes;

/// <summary>
/// Owns every scene object of a host: the active scene, the keep-alive scene, destruction at the end of the frame and
/// scene loading. Main thread only.
/// </summary>
public sealed class SceneManager
{
    private readonly GameHost _host;
    private readonly List<GameObject> _objects = [];
    private readonly List<GameObject> _pendingObjectDestroys = [];
    private readonly List<Component> _pendingComponentDestroys = [];
    private int? _pendingLoad;

    internal SceneManager(GameHost host, SceneList sceneList)
    {
        _host = host;
        SceneList = sceneList;
        Lifecycle = new ComponentLifecycle(host);
        ActiveScene = new Scene("Untitled", string.Empty, -1);
        KeptScene = new Scene("DontDestroyOnLoad", string.Empty, -1);
    }

    public SceneList SceneList { get; }

    public Scene ActiveScene { get; private set; }

    /// <summary>The scene of objects kept across scene loads.</summary>
    public Scene KeptScene { get; }

    /// <summary>Raised after a scene has been built, before its first frame.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Live objects, in creation order.</summary>
    public int ObjectCount => _objects.Count;

    internal ComponentLifecycle Lifecycle { get; }

    /// <summary>Loads the scene at <paramref name="buildIndex"/> at the end of this frame. The active scene's objects
    /// are destroyed then; kept objects survive.</summary>
    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= SceneList.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"The scene list has no scene at build index {buildIndex}.");
        }

        _pendingLoad = buildIndex;
    }

    /// <summary>Loads the scene called <paramref name="name"/> at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        var index = SceneList.IndexOf(name);
        if (index < 0)
        {
            throw new ArgumentException($"The scene list has no scene called '{name}'.", nameof(name));
        }

        _pendingLoad = index;
    }

    /// <summary>The data path of the scene at <paramref name="buildIndex"/>; empty past the list.</summary>
    public string GetScenePathByBuildIndex(int buildIndex) => SceneList.GetScenePathByBuildIndex(buildIndex);

    public void Destroy(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsPendingDestroy)
        {
            return;
        }

        obj.IsPendingDestroy = true;
        _pendingObjectDestroys.Add(obj);
    }

    public void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed || component.IsPendingDestroy)
        {
            return;
        }

        component.IsPendingDestroy = true;
        _pendingComponentDestroys.Add(component);
    }

    /// <summary>Keeps the root of <paramref name="obj"/>, with everything under it, across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var root = obj.Transform;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        SetScene(root.GameObject, KeptScene);
    }

    /// <summary>The first live component of type <typeparamref name="T"/> on an active object, in creation order.</summary>
    public T? FindObjectOfType<T>()
        where T : class
    {
        foreach (var obj in _objects)
        {
            if (!obj.ActiveInHierarchy)
            {
                continue;
            }

            var found = obj.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every live component of type <typeparamref name="T"/>, on active objects unless asked otherwise.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        foreach (var obj in _objects)
        {
            if (obj.IsDestroyed || (!includeInactive && !obj.ActiveInHierarchy))
            {
                continue;
            }

            foreach (var component in obj.Components)
            {
                if (component is T match && !component.IsDestroyed)
                {
                    results.Add(match);
                }
            }
        }

        return results;
    }

    /// <summary>The first active object called <paramref name="name"/>, or none.</summary>
    public GameObject? Find(string name)
    {
        foreach (var obj in _objects)
        {
            if (obj.ActiveInHierarchy && string.Equals(obj.Name, name, StringComparison.Ordinal))
            {
                return obj;
            }
        }

        return null;
    }

    /// <summary>The root objects of a scene, in creation order.</summary>
    public List<GameObject> GetRootObjects(Scene scene)
    {
        var roots = new List<GameObject>();
        foreach (var obj in _objects)
        {
            if (obj.Transform.Parent is null && obj.Scene == scene && !obj.IsDestroyed)
            {
                roots.Add(obj);
            }
        }

        return roots;
    }

    /// <summary>Opens a construction scope: creation calls of components added inside it wait for its end.</summary>
    public ConstructionScope BeginConstruction()
    {
        Lifecycle.BeginConstruction();
        return new ConstructionScope(Lifecycle);
    }

    internal void Register(GameObject obj) => _objects.Add(obj);

    internal int RootSiblingIndex(GameObject obj)
    {
        var index = 0;
        foreach (var other in _objects)
        {
            if (other == obj)
            {
                return index;
            }

            if (other.Transform.Parent is null && other.Scene == obj.Scene)
            {
                index++;
            }
        }

        return -1;
    }

    internal void OnParentChanged(GameObject obj)
    {
        var parent = obj.Transform.Parent;
        if (parent is not null && parent.GameObject.Scene != obj.Scene)
        {
            SetScene(obj, parent.GameObject.Scene);
        }
    }

    /// <summary>Loads a scene now; used for the first scene of a run, before any frame.</summary>
    internal void LoadSceneNow(int buildIndex)
    {
        LoadScene(buildIndex);
        ProcessEndOfFrame();
    }

    /// <summary>Destroys every object, kept ones included: the host is going away, and nothing of it may count as alive.</summary>
    internal void DestroyAll()
    {
        _pendingLoad = null;
        foreach (var obj in _objects)
        {
            if (obj.Transform.Parent is null)
            {
                Destroy(obj);
            }
        }

        FlushDestroys();
        Lifecycle.Compact();
        CompactObjects();
    }

    /// <summary>End of frame: pending destructions take effect, then a requested scene load happens.</summary>
    internal void ProcessEndOfFrame()
    {
        FlushDestroys();
        if (_pendingLoad is { } buildIndex)
        {
            _pendingLoad = null;
            PerformLoad(buildIndex);
        }

        Lifecycle.Compact();
        CompactObjects();
    }

    private void FlushDestroys()
    {
        // A destroy call may destroy more; run until nothing is pending.
        while (_pendingComponentDestroys.Count > 0 || _pendingObjectDestroys.Count > 0)
        {
            for (var i = 0; i < _pendingComponentDestroys.Count; i++)
            {
                var component = _pendingComponentDestroys[i];
                if (!component.IsDestroyed)
                {
                    Lifecycle.Destroy(component);
                    component.GameObject.RemoveComponent(component);
                }
            }

            _pendingComponentDestroys.Clear();

            for (var i = 0; i < _pendingObjectDestroys.Count; i++)
            {
                DestroyNow(_pendingObjectDestroys[i]);
            }

            _pendingObjectDestroys.Clear();
        }
    }

    private void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        // Children go first, so a parent's destroy call still sees nothing half-gone above it.
        for (var i = obj.Transform.ChildCount - 1; i >= 0; i--)
        {
            DestroyNow(obj.Transform.GetChild(i).GameObject);
        }

        foreach (var component in obj.Components)
        {
            Lifecycle.Destroy(component);
        }

        obj.Transform.Parent?.RemoveChildForDestruction(obj.Transform);
        obj.IsDestroyed = true;
    }

    private void PerformLoad(int buildIndex)
    {
        var definition = SceneList[buildIndex];
        foreach (var obj in _objects)
        {
            if (obj.Scene == ActiveScene && !obj.IsDestroyed && obj.Transform.Parent is null)
            {
                obj.IsPendingDestroy = true;
                _pendingObjectDestroys.Add(obj);
            }
        }

        FlushDestroys();
        _host.OnSceneUnloaded();

        ActiveScene = new Scene(definition.Name, definition.Path, buildIndex);
        using (BeginConstruction())
        {
            definition.Build(_host);
        }

        SceneLoaded?.Invoke(ActiveScene);
    }

    private void CompactObjects()
    {
        var write = 0;
        for (var read = 0; read < _objects.Count; read++)
        {
            var obj = _objects[read];
            if (!obj.IsDestroyed)
            {
                _objects[write++] = obj;
            }
        }

        if (write < _objects.Count)
        {
            _objects.RemoveRange(write, _objects.Count - write);
        }
    }

    private static void SetScene(GameObject obj, Scene scene)
    {
        obj.Scene = scene;
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            SetScene(obj.Transform.GetChild(i).GameObject, scene);
        }
    }

    /// <summary>Ends a construction scope when disposed.</summary>
    public readonly struct ConstructionScope : IDisposable
    {
        private readonly ComponentLifecycle _lifecycle;

        internal ConstructionScope(ComponentLifecycle lifecycle) => _lifecycle = lifecycle;

        public void Dispose() => _lifecycle.EndConstruction();
    }
}
