using GemFuse.Engine.Scenes;
using GemFuse.Game.Board;

namespace GemFuse.Game.Economy.Rewards;

/// <summary>Gives reward objects back to the pool, inactive.</summary>
internal static class PoolReturn
{
    /// <summary>An object that did not come from a configured pool (one placed in the scene by hand) is only
    /// deactivated: the pool has no queue to take it.</summary>
    public static void Release(string tag, GameObject obj)
    {
        if (PoolManager.Instance is { } pool && pool.IsAlive && pool.poolDictionary.ContainsKey(tag))
        {
            pool.ReleaseObject(tag, obj, false);
        }
        else
        {
            obj.SetActive(false);
        }
    }
}
