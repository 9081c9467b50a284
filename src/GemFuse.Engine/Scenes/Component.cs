using System.Collections;
using GemFuse.Engine.Input;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Storage;
using GemFuse.Engine.Timing;

namespace GemFuse.Engine.Scenes;

/// <summary>
/// Behaviour attached to a scene object. The host calls the lifecycle methods on the main thread, in the order
/// written down in <see cref="GameHost.Step"/>: creation (<see cref="Awake"/>), <see cref="OnEnable"/>,
/// <see cref="Start"/> before the first <see cref="Update"/>, <see cref="Update"/>, <see cref="LateUpdate"/>,
/// <see cref="OnDisable"/> and <see cref="OnDestroy"/>.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("The component is not attached to an object.");

    public Transform Transform => GameObject.Transform;

    public GameHost Host => GameObject.Host;

    public string Name => GameObject.Name;

    /// <summary>A disabled component gets no frame calls; its routines keep running, as they belong to the object.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed)
            {
                return;
            }

            _enabled = value;
            Host.Scenes.Lifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && _gameObject is not null && _gameObject.ActiveInHierarchy && !IsDestroyed;

    /// <summary>False once the component's (or its object's) destruction has taken effect.</summary>
    public bool IsAlive => _gameObject is not null && !IsDestroyed;

    protected GameTime Time => Host.Time;

    protected PointerInput Input => Host.Input;

    protected StoredSettings Settings => Host.Settings;

    protected GameLog Log => Host.Log;

    protected GameRandom Random => Host.Random;

    internal bool IsDestroyed { get; set; }

    internal bool IsPendingDestroy { get; set; }

    internal bool IsAwake { get; set; }

    internal bool IsStarted { get; set; }

    internal bool IsEnabledCalled { get; set; }

    internal bool IsQueuedForStart { get; set; }

    /// <summary>True when <paramref name="component"/> is set and not destroyed.</summary>
    public static bool Exists(Component? component) => component is not null && component.IsAlive;

    /// <summary>Starts a routine owned by this component; it runs at once up to its first wait. It stops when the
    /// component is destroyed or its object becomes inactive.</summary>
    public Routine StartRoutine(IEnumerator routine) => Host.Routines.Start(this, routine, handedOut: true);

    /// <summary>Starts a routine as <see cref="StartRoutine"/> does, for one that nobody stops or waits for by itself:
    /// no handle comes back, so its bookkeeping is reused once it ends and makes no garbage. It still stops with
    /// <see cref="StopAllRoutines"/>, when the component is destroyed, or when its object becomes inactive.</summary>
    public void RunRoutine(IEnumerator routine) => Host.Routines.Start(this, routine, handedOut: false);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null)
        {
            Host.Routines.Stop(routine);
        }
    }

    public void StopAllRoutines() => Host.Routines.StopAll(this);

    /// <summary>Calls <paramref name="method"/> after <paramref name="delaySeconds"/> of game time, unless this
    /// component is destroyed first.</summary>
    public void Invoke(Action method, float delaySeconds) => Host.Routines.Invoke(this, method, delaySeconds);

    /// <summary>Cancels every pending delayed call of this component.</summary>
    public void CancelInvoke() => Host.Routines.CancelInvokes(this, null);

    /// <summary>Cancels the pending delayed calls of <paramref name="method"/>.</summary>
    public void CancelInvoke(Action method) => Host.Routines.CancelInvokes(this, method);

    public void Destroy(GameObject? obj) => Host.Scenes.Destroy(obj);

    public void Destroy(Component? component) => Host.Scenes.Destroy(component);

    public void DontDestroyOnLoad(GameObject obj) => Host.Scenes.DontDestroyOnLoad(obj);

    public T? FindObjectOfType<T>()
        where T : class => Host.Scenes.FindObjectOfType<T>();

    public GameObject Instantiate(ObjectTemplate template, Transform? parent = null) => template.Instantiate(Host, parent);

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public override string ToString() => $"{GetType().Name} on {_gameObject?.Name ?? "(detached)"}";

    internal void Attach(GameObject gameObject)
    {
        if (_gameObject is not null)
        {
            throw new InvalidOperationException($"{GetType().Name} already belongs to '{_gameObject.Name}'.");
        }

        _gameObject = gameObject;
    }

    internal void InvokeAwake() => Awake();

    internal void InvokeOnEnable() => OnEnable();

    internal void InvokeStart() => Start();

    internal void InvokeUpdate() => Update();

    internal void InvokeLateUpdate() => LateUpdate();

    internal void InvokeFixedUpdate() => FixedUpdate();

    internal void InvokeOnDisable() => OnDisable();

    internal void InvokeOnDestroy() => OnDestroy();

    /// <summary>At creation: once, when the object is first active. Fields set by a builder are already in place.</summary>
    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    /// <summary>On the first frame: once, before this component's first <see cref="Update"/>.</summary>
    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    /// <summary>Before each fixed physics step.</summary>
    protected virtual void FixedUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }
}
