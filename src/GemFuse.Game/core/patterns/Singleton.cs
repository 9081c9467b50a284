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
    /// <summary>The live instance on the current host (<see cref="GameHost.Current"/>), found or created on first use.</summary>
    /// <exception cref="InvalidOperationException">No game host runs on this thread.</exception>
    public static T Instance
    {
        get
        {
            var host = GameHost.Current ?? throw new InvalidOperationException($"{typeof(T).Name}.Instance needs a running game host on this thread.");
            var instance = host.Instances.Find<T>();
            if (Exists(instance))
            {
                return instance!;
            }

            instance = host.Scenes.FindObjectOfType<T>();
            if (instance is null)
            {
                var holder = new GameObject(host, typeof(T).FullName ?? typeof(T).Name);
                instance = holder.AddComponent<T>();
            }

            host.Instances.Set(instance);
            return instance;
        }
    }

    /// <summary>Removes this component when another instance is already registered; it does not register itself.</summary>
    protected override void Awake()
    {
        var registered = Host.Instances.Find<T>();
        if (!ReferenceEquals(registered, this) && Exists(registered))
        {
            Destroy(this);
        }
    }
}
