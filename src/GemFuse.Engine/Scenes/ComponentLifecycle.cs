namespace GemFuse.Engine.Scenes;

/// <summary>
/// Calls the lifecycle methods of every component of a host at the moments the frame order gives them.
/// Lists are walked by index over the count at the start of a pass, so components added during a pass wait for the
/// next one, and nothing is allocated while a scene idles.
/// </summary>
internal sealed class ComponentLifecycle
{
    private readonly GameHost _host;
    private readonly List<Component> _components = [];
    private readonly List<Component> _startQueue = [];
    private readonly List<Component> _pendingAwake = [];
    private int _constructionDepth;

    public ComponentLifecycle(GameHost host) => _host = host;

    public int Count => _components.Count;

    public void BeginConstruction() => _constructionDepth++;

    public void EndConstruction()
    {
        if (--_constructionDepth > 0)
        {
            return;
        }

        // Awake runs in creation order once the whole tree, with its fields, is in place.
        for (var i = 0; i < _pendingAwake.Count; i++)
        {
            var component = _pendingAwake[i];
            if (component.IsAlive && !component.IsAwake && component.GameObject.ActiveInHierarchy)
            {
                Awaken(component);
            }
        }

        _pendingAwake.Clear();
    }

    public void OnComponentAdded(Component component)
    {
        _components.Add(component);
        if (_constructionDepth > 0)
        {
            _pendingAwake.Add(component);
        }
        else if (component.GameObject.ActiveInHierarchy)
        {
            Awaken(component);
        }
    }

    public void OnActiveChanged(Component component, bool isActive)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        if (isActive)
        {
            if (!component.IsAwake)
            {
                if (_constructionDepth == 0)
                {
                    Awaken(component);
                }
                else if (!_pendingAwake.Contains(component))
                {
                    _pendingAwake.Add(component);
                }
            }
            else if (component.Enabled)
            {
                Enable(component);
            }
        }
        else
        {
            Disable(component);
            // Routines belong to the active object; deactivation ends them, delayed calls survive it.
            _host.Routines.StopRoutinesOf(component);
        }
    }

    public void OnEnabledChanged(Component component)
    {
        if (!component.IsAwake)
        {
            return;
        }

        if (component.Enabled && component.GameObject.ActiveInHierarchy)
        {
            Enable(component);
        }
        else if (!component.Enabled)
        {
            Disable(component);
        }
    }

    /// <summary>First-frame calls: every enabled, active component that has not started yet, before any update.</summary>
    public void RunStarts()
    {
        // Components created by a Start run their own Start in the same pass.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var component = _startQueue[i];
            component.IsQueuedForStart = false;
            if (!component.IsStarted && component.IsActiveAndEnabled)
            {
                component.IsStarted = true;
                _host.Guard(component, static c => c.InvokeStart());
            }
        }

        _startQueue.Clear();
    }

    public void RunFixedUpdates()
    {
        var count = _components.Count;
        for (var i = 0; i < count; i++)
        {
            var component = _components[i];
            if (component.IsStarted && component.IsActiveAndEnabled)
            {
                _host.Guard(component, static c => c.InvokeFixedUpdate());
            }
        }
    }

    public void RunUpdates()
    {
        var count = _components.Count;
        for (var i = 0; i < count; i++)
        {
            var component = _components[i];
            if (component.IsStarted && component.IsActiveAndEnabled)
            {
                _host.Guard(component, static c => c.InvokeUpdate());
            }
        }
    }

    public void RunLateUpdates()
    {
        var count = _components.Count;
        for (var i = 0; i < count; i++)
        {
            var component = _components[i];
            if (component.IsStarted && component.IsActiveAndEnabled)
            {
                _host.Guard(component, static c => c.InvokeLateUpdate());
            }
        }
    }

    /// <summary>Calls <paramref name="action"/> on every live component that is active and enabled, in creation order.</summary>
    public void ForEachActive<TState>(TState state, Action<Component, TState> action)
    {
        var count = _components.Count;
        for (var i = 0; i < count; i++)
        {
            var component = _components[i];
            if (component.IsActiveAndEnabled)
            {
                action(component, state);
            }
        }
    }

    /// <summary>Runs the disable and destroy calls of a component whose destruction takes effect now.</summary>
    public void Destroy(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        Disable(component);
        if (component.IsAwake)
        {
            _host.Guard(component, static c => c.InvokeOnDestroy());
        }

        component.IsDestroyed = true;
        _host.Routines.StopAll(component);
        _host.Routines.CancelInvokes(component, null);
    }

    /// <summary>Drops destroyed components from the update list, keeping order, without allocating.</summary>
    public void Compact()
    {
        var write = 0;
        for (var read = 0; read < _components.Count; read++)
        {
            var component = _components[read];
            if (!component.IsDestroyed)
            {
                _components[write++] = component;
            }
        }

        if (write < _components.Count)
        {
            _components.RemoveRange(write, _components.Count - write);
        }
    }

    private void Awaken(Component component)
    {
        component.IsAwake = true;
        _host.Guard(component, static c => c.InvokeAwake());
        if (component.IsAlive && !component.IsPendingDestroy && component.Enabled && component.GameObject.ActiveInHierarchy)
        {
            Enable(component);
        }
    }

    private void Enable(Component component)
    {
        if (component.IsEnabledCalled)
        {
            return;
        }

        component.IsEnabledCalled = true;
        _host.Guard(component, static c => c.InvokeOnEnable());
        if (!component.IsStarted && !component.IsQueuedForStart)
        {
            component.IsQueuedForStart = true;
            _startQueue.Add(component);
        }
    }

    private void Disable(Component component)
    {
        if (!component.IsEnabledCalled)
        {
            return;
        }

        component.IsEnabledCalled = false;
        _host.Guard(component, static c => c.InvokeOnDisable());
    }
}
