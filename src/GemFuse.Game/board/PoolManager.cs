using System.Collections;
using System.Numerics;
using GemFuse.Engine;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Timing;

namespace GemFuse.Game.Board;

/// <summary>
/// Ready-made copies of templates, by tag, so that play reuses objects instead of creating them. Copies are made at
/// creation and recycled oldest-released first; a pool whose queue runs dry grows.
/// </summary>
public sealed class PoolManager : Component
{
    public const string MissingTagWarning = "Check out the tag of the object";

    /// <summary>The live PoolManager of the game running on this thread, or none.</summary>
    public static PoolManager? Instance => GameHost.Current?.Instances.Find<PoolManager>();

    public List<Pool> pools = [];
    public Dictionary<string, Queue<GameObject>> poolDictionary = new(StringComparer.Ordinal);

    // The holders made at creation. A search by name would also find a handed-out copy named like its tag, and a
    // grown pool would then hang new copies under a gem that later flies off or is cleared with them.
    private readonly Dictionary<string, Transform> _holders = new(StringComparer.Ordinal);

    /// <summary>Hands out a copy placed at <paramref name="position"/> with <paramref name="rotation"/> (world), in
    /// whatever active state it was; none, with a warning, for a tag that is not configured.</summary>
    public GameObject? GetPoolObject(string tag, Vector3 position, Quaternion rotation, bool returnObject, float returnTime)
    {
        var pool = FindPool(tag);
        if (pool is null)
        {
            Log.Warning(MissingTagWarning);
            return null;
        }

        GameObject copy;
        if (poolDictionary.TryGetValue(tag, out var queue) && queue.Count > 0)
        {
            copy = queue.Dequeue();
        }
        else
        {
            copy = MakeCopy(pool, _holders.TryGetValue(pool.tag, out var holder) && holder.GameObject.IsAlive ? holder : Host.Scenes.Find(pool.tag)?.Transform);
        }

        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        if (pool.returnTime != 0f || returnObject)
        {
            ReturnObjectToPool(pool, tag, copy, returnObject, returnTime);
        }

        return copy;
    }

    /// <summary>Puts <paramref name="obj"/> at the back of its tag's queue, then sets its active state.</summary>
    public void ReleaseObject(string tag, GameObject obj, bool isActive)
    {
        poolDictionary[tag].Enqueue(obj);
        obj.SetActive(isActive);
    }

    /// <summary>Puts <paramref name="obj"/>, inactive, at the back of its tag's queue and under its tag's holder
    /// again: play may have hung it under an object that moves or goes away.</summary>
    public void ReturnObject(string tag, GameObject obj)
    {
        obj.SetActive(false);
        if (_holders.TryGetValue(tag, out var holder) && holder.GameObject.IsAlive && obj.Transform.Parent != holder)
        {
            obj.Transform.SetParent(holder, worldPositionStays: false);
        }

        ReleaseObject(tag, obj, false);
    }

    public Pool? FindPool(string tag)
    {
        foreach (var pool in pools)
        {
            if (string.Equals(pool.tag, tag, StringComparison.Ordinal))
            {
                return pool;
            }
        }

        return null;
    }

    public void ReturnObjectToPool(Pool pool, string tag, GameObject copy, bool customReturnTime, float returnTime) =>
        RunRoutine(ReturnObjectRoutine(pool, tag, copy, customReturnTime, returnTime));

    public IEnumerator ReturnObjectRoutine(Pool pool, string tag, GameObject copy, bool customReturnTime, float returnTime)
    {
        _ = pool;
        yield return new WaitForSecondsRealtime(customReturnTime ? returnTime : 1f);
        ReleaseObject(tag, copy, false);
    }

    protected override void Awake()
    {
        if (Exists(Host.Instances.Find<PoolManager>()))
        {
            Destroy(this);
            return;
        }

        Host.Instances.Set(this);
        poolDictionary = new Dictionary<string, Queue<GameObject>>(StringComparer.Ordinal);
        foreach (var pool in pools)
        {
            var holder = new GameObject(Host, pool.tag);
            _holders[pool.tag] = holder.Transform;
            var queue = new Queue<GameObject>();
            for (var i = 0; i < pool.size; i++)
            {
                queue.Enqueue(MakeCopy(pool, holder.Transform));
            }

            poolDictionary[pool.tag] = queue;
        }
    }

    private GameObject MakeCopy(Pool pool, Transform? holder)
    {
        var copy = Instantiate(pool.template, holder);
        copy.SetActive(false);
        return copy;
    }
}
