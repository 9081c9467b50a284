using GemFuse.Engine.Scenes;

namespace Core.UI;

/// <summary>
/// Shows one model object and redraws whenever the object announces a change, until the view is destroyed. Main
/// thread only: the object must raise its notification there.
/// </summary>
/// <typeparam name="T">The model type; a class, so that the view and its owner share one object.</typeparam>
public abstract class UIView<T> : Component
    where T : class, IPresentable
{
    private T? _boundObject;

    /// <summary>Binds <paramref name="obj"/> in place of any object bound before, and draws it once.</summary>
    /// <exception cref="ArgumentNullException">The object is missing.</exception>
    public virtual void Setup(T obj)
    {
        ArgumentNullException.ThrowIfNull(obj);

        // A view shows one object: rebinding must not leave it listening to the old one, nor twice to the same one.
        UnsubscribeFromEvents();
        _boundObject = obj;
        obj.OnUpdatedEvent += UpdateView;
        UpdateView();
    }

    /// <summary>Draws the bound object; called at <see cref="Setup"/> and after each change notification.</summary>
    public abstract void UpdateView();

    public virtual void DestroySafely() => UnsubscribeFromEvents();

    /// <summary>Stops listening to the bound object, if any.</summary>
    public virtual void UnsubscribeFromEvents()
    {
        if (_boundObject is not null)
        {
            _boundObject.OnUpdatedEvent -= UpdateView;
        }
    }

    /// <summary>The bound object, or none before <see cref="Setup"/>.</summary>
    public T? GetBoundObject() => _boundObject;

    protected override void OnDestroy() => DestroySafely();
}
