/*
 * Checks the tie between a UIView and the object it shows. Setup binds the object, draws once and
 * listens for its update event; each change then draws again until another object is bound or the
 * view is destroyed. CounterView counts the draws, and Model reveals whether anybody still
 * listens, so a subscription left behind shows up even if it draws nothing.
 */
using Core.UI;
using GemFuse.Engine.Scenes;

namespace GemFuse.Game.Tests.Core.UI;

[Collection(CurrentHostCollection.Name)]
public sealed class UIViewTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_view_redraws_at_setup_and_on_each_change_until_it_is_destroyed(bool destroyWholeObject)
    {
        using var host = CoreTestHost.Create();
        var view = new GameObject(host, "view").AddComponent<CounterView>();
        var model = new Model();

        view.Setup(model);
        Assert.Equal(1, view.Draws);
        Assert.Same(model, view.GetBoundObject());

        model.Change();
        model.Change();
        // One draw from Setup and one for each of the two changes make 3.
        Assert.Equal(3, view.Draws);

        // Both routes must end the subscription: destroying the object that holds the view, and
        // destroying the view alone.
        if (destroyWholeObject)
        {
            host.Scenes.Destroy(view.GameObject);
        }
        else
        {
            host.Scenes.Destroy(view);
        }

        host.Step(CoreTestHost.Frame);
        model.Change();

        Assert.Equal(3, view.Draws);
        Assert.False(model.HasListeners);
    }

    [Fact]
    public void Binding_another_object_stops_the_view_listening_to_the_first_and_never_listens_twice()
    {
        using var host = CoreTestHost.Create();
        var view = new GameObject(host, "view").AddComponent<CounterView>();
        var first = new Model();
        var second = new Model();

        view.Setup(first);
        view.Setup(second);
        view.Setup(second);
        // Clears the draws made by the three Setup calls. After that, first adds none and second
        // adds one; a double subscription from binding second twice would give 2.
        view.Draws = 0;

        first.Change();
        second.Change();

        Assert.Equal(1, view.Draws);
        Assert.False(first.HasListeners);
    }

    [Fact]
    public void An_unbound_view_is_destroyed_without_trouble_and_a_missing_object_is_an_argument_error()
    {
        using var host = CoreTestHost.Create();
        var view = new GameObject(host, "view").AddComponent<CounterView>();

        Assert.Null(view.GetBoundObject());
        Assert.Equal("obj", Assert.Throws<ArgumentNullException>(() => view.Setup(null!)).ParamName);

        host.Scenes.Destroy(view.GameObject);
        host.Step(CoreTestHost.Frame);
        Assert.False(view.IsAlive);
    }

    private sealed class Model : IPresentable
    {
        public event Action? OnUpdatedEvent;

        /// <summary>
        /// An event with no handlers left is null, so this turns false again once the last listener
        /// is removed.
        /// </summary>
        public bool HasListeners => OnUpdatedEvent is not null;

        public void Change() => OnUpdatedEvent?.Invoke();
    }

    private sealed class CounterView : UIView<Model>
    {
        public int Draws { get; set; }

        public override void UpdateView() => Draws++;
    }
}
