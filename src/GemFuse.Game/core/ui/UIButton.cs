using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;

namespace Core.UI;

/// <summary>
/// Runs <see cref="DoAction"/> on every click of the <see cref="Button"/> on the same object, from creation until
/// this component is destroyed. Main thread only. An override of the creation or destruction handler must call the
/// base one.
/// </summary>
public abstract class UIButton : Component
{
    private Button? _button;

    /// <summary>Finds the button on this object.</summary>
    /// <exception cref="NullReferenceException">The object has no button ("Button component not found!").</exception>
    public virtual void InitializeDependencies() =>
        _button = GetComponent<Button>() ?? throw new NullReferenceException("Button component not found!");

    /// <summary>Listens to the button's clicks; calling it again does not add a second listener.</summary>
    public virtual void ListenEvents()
    {
        _button?.RemoveListener(DoAction);
        _button?.AddListener(DoAction);
    }

    public virtual void DestroySafely() => UnsubscribeFromEvents();

    /// <summary>Stops listening to the button's clicks.</summary>
    public virtual void UnsubscribeFromEvents() => _button?.RemoveListener(DoAction);

    /// <summary>What a click does.</summary>
    public abstract void DoAction();

    protected override void Awake()
    {
        InitializeDependencies();
        ListenEvents();
    }

    protected override void OnDestroy() => DestroySafely();
}
