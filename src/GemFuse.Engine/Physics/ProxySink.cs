using Jitter2.Collision;
using Jitter2.DataStructures;

namespace GemFuse.Engine.Physics;

/// <summary>Collects broad-phase candidates into a reused list without boxing.</summary>
internal readonly struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
{
    public void Add(in IDynamicTreeProxy item) => list.Add(item);
}
