using GemFuse.Engine;
using GemFuse.Engine.Scenes;

namespace Core.Patterns.Creational;

/// <summary>
/// A scene component that exists once: <see cref="Instance"/> finds it in the loaded scenes or creates it on a new
/// object named after the full type name. A second copy created while the first lives removes itself (the component,
/// not its object). Not kept across scene loads. Main thread only.
/// </summary>
/// <typeparam name="T">The deriving component type.</typeparam>
public abstract class Singleton<T> : Component
    where T : Singleton<T>, new()
{
    private static T? _instance;

    /// <summary>The live instance on the current host (<see cref="GameHost.Current"/>), found or created on first use.</summary>
    /// <exception cref="InvalidOperationException">No game host runs on this thread.</exception>
    public static T Instance
    {
        get
        {
            var host = GameHost.Current ?? throw new InvalidOperationException($"{typeof(T).Name}.Instance needs a running game host on this thread.");
            if (IsLiveOn(_instance, host))
            {
                return _instance!;
            }

            _instance = host.Scenes.FindObjectOfType<T>();
            if (_instance is null)
            {
                var holder = new GameObject(host, typeof(T).FullName ?? typeof(T).Name);
                _instance = holder.AddComponent<T>();
            }

            return _instance;
        }
    }

    /// <summary>Removes this component when another instance is already registered; it does not register itself.</summary>
    protected override void Awake()
    {
        if (!ReferenceEquals(_instance, this) && IsLiveOn(_instance, Host))
        {
            Destroy(this);
        }
    }

    // An instance left by an earlier host (a finished test or run) is as absent as a destroyed one.
    private static bool IsLiveOn(T? candidate, GameHost host) => Exists(candidate) && candidate!.Host == host;
}
