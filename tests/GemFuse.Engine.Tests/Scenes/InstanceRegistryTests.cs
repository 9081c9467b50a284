/*
 * Checks that a host's registry finds instances by type, lets a later one replace an earlier one,
 * and shares nothing with another host.
 */
using GemFuse.Engine.Scenes;

namespace GemFuse.Engine.Tests.Scenes;

public sealed class InstanceRegistryTests
{
    [Fact]
    public void Removing_an_instance_that_was_replaced_keeps_its_replacement()
    {
        using var host = TestHost.Create();
        var first = new GameObject(host, "first").AddComponent<Marker>();
        var second = new GameObject(host, "second").AddComponent<Marker>();

        host.Instances.Set(first);
        host.Instances.Set(second);
        // The first marker has the same type as the second but is no longer the one registered, so
        // removing it must leave the second in place.
        host.Instances.Remove(first);

        Assert.Same(second, host.Instances.Find<Marker>());
        host.Instances.Remove(second);
        Assert.Null(host.Instances.Find<Marker>());
    }

    [Fact]
    public void Each_host_keeps_its_own_and_forgets_them_when_it_ends()
    {
        var one = TestHost.Create();
        using var two = TestHost.Create();
        var kept = one.Instances.GetOrAdd<List<int>>();

        Assert.Same(kept, one.Instances.GetOrAdd<List<int>>());
        Assert.Null(two.Instances.Find<List<int>>());
        // Disposed by hand because the registry is queried once more afterwards.
        one.Dispose();
        Assert.Null(one.Instances.Find<List<int>>());
    }

    private sealed class Marker : Component
    {
    }
}
