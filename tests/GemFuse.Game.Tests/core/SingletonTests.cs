/*
 * Pins down how a Singleton component is created, adopted, replaced and refused.
 * Dispatcher.Instance is static while the objects it returns belong to a host, so the tests vary
 * what exists before the first read: nothing, a placed component, a destroyed one, one from a
 * disposed host, or no host. Removal takes effect when a frame is stepped, so tests that destroy
 * something step the host before they look at the result.
 */
using Core.Patterns.Creational;
using GemFuse.Engine;
using GemFuse.Engine.Scenes;

namespace GemFuse.Game.Tests.Core;

[Collection(CurrentHostCollection.Name)]
public sealed class SingletonTests
{
    [Fact]
    public void Instance_creates_one_object_named_after_the_full_type_name_and_keeps_returning_it()
    {
        using var host = CoreTestHost.Create();
        var objectsBefore = host.Scenes.ObjectCount;

        var first = Dispatcher.Instance;
        host.Step(CoreTestHost.Frame);

        // The plus sign is how a full type name joins a nested type to the type around it.
        Assert.Equal("GemFuse.Game.Tests.Core.SingletonTests+Dispatcher", first.GameObject.Name);
        Assert.Same(first, Dispatcher.Instance);
        Assert.Equal(objectsBefore + 1, host.Scenes.ObjectCount);
        Assert.Single(host.Scenes.FindObjectsOfType<Dispatcher>());
    }

    [Fact]
    public void Instance_adopts_a_component_already_in_the_scene()
    {
        using var host = CoreTestHost.Create();
        var placed = new GameObject(host, "placed by the scene").AddComponent<Dispatcher>();

        Assert.Same(placed, Dispatcher.Instance);
        // An object created on demand would carry the full type name, so finding none shows that
        // the placed component was adopted and nothing was built beside it.
        Assert.Null(host.Scenes.Find(typeof(Dispatcher).FullName!));
    }

    [Fact]
    public void A_second_component_removes_itself_and_leaves_its_object()
    {
        using var host = CoreTestHost.Create();
        var first = Dispatcher.Instance;
        var holder = new GameObject(host, "second");

        var second = holder.AddComponent<Dispatcher>();
        host.Step(CoreTestHost.Frame);

        Assert.False(second.IsAlive);
        Assert.True(holder.IsAlive);
        Assert.True(first.IsAlive);
        // Awoken is set after base.Awake returns, so a duplicate that is on its way out still runs
        // its own Awake to the end.
        Assert.True(second.Awoken);
        Assert.Same(first, Dispatcher.Instance);
    }

    [Fact]
    public void A_component_built_in_a_scene_scope_is_kept_when_no_instance_is_registered()
    {
        using var host = CoreTestHost.Create();
        Dispatcher built;
        using (host.Scenes.BeginConstruction())
        {
            // Nobody has read Instance at this point, so the component has no earlier instance to
            // give way to and must survive the step.
            built = new GameObject(host, "built").AddComponent<Dispatcher>();
        }

        host.Step(CoreTestHost.Frame);

        Assert.True(built.IsAlive);
        Assert.Same(built, Dispatcher.Instance);
    }

    [Fact]
    public void A_destroyed_instance_counts_as_absent()
    {
        using var host = CoreTestHost.Create();
        var first = Dispatcher.Instance;
        first.Destroy(first.GameObject);
        host.Step(CoreTestHost.Frame);

        var second = Dispatcher.Instance;

        Assert.NotSame(first, second);
        Assert.True(second.IsAlive);
    }

    [Fact]
    public void An_instance_of_an_earlier_host_is_not_handed_out()
    {
        Dispatcher first;
        using (var earlier = CoreTestHost.Create())
        {
            // The reference outlives its host on purpose: the static state may still know this
            // component when the next host asks.
            first = Dispatcher.Instance;
        }

        using var host = CoreTestHost.Create();
        var second = Dispatcher.Instance;

        Assert.NotSame(first, second);
        Assert.Same(host, second.Host);
    }

    [Fact]
    public void Instance_without_a_host_is_a_clear_error()
    {
        CoreTestHost.Create().Dispose();
        Assert.Null(GameHost.Current);

        var error = Assert.Throws<InvalidOperationException>(() => Dispatcher.Instance);
        Assert.Contains("game host", error.Message, StringComparison.Ordinal);
    }

    private sealed class Dispatcher : Singleton<Dispatcher>
    {
        public bool Awoken { get; private set; }

        protected override void Awake()
        {
            base.Awake();
            Awoken = true;
        }
    }
}
