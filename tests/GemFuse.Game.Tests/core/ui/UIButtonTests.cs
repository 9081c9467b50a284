/*
 * Checks that a UIButton runs its DoAction for each click on the Button beside it, from its
 * creation until its destruction. The Button is looked up on the same object while the component
 * is being created, so it has to be added first. If it is missing, the failure either comes out of
 * AddComponent or goes to the log, depending on the host's options.
 */
using Core.UI;
using GemFuse.Engine;
using GemFuse.Engine.Logging;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;

namespace GemFuse.Game.Tests.Core.UI;

[Collection(CurrentHostCollection.Name)]
public sealed class UIButtonTests
{
    [Fact]
    public void The_action_runs_once_per_click_and_not_after_the_component_is_destroyed()
    {
        using var host = CoreTestHost.Create();
        var holder = new GameObject(host, "button");
        var button = holder.AddComponent<Button>();
        var counting = holder.AddComponent<CountingButton>();

        button.OnPointerClick();
        button.OnPointerClick();
        Assert.Equal(2, counting.Clicks);

        // Listening again must not make one click count twice.
        counting.ListenEvents();
        button.OnPointerClick();
        Assert.Equal(3, counting.Clicks);

        host.Scenes.Destroy(counting);
        host.Step(CoreTestHost.Frame);
        // The Button outlives the component, so a subscription left behind would raise the count
        // to 4.
        button.OnPointerClick();

        Assert.True(button.IsAlive);
        Assert.Equal(3, counting.Clicks);
    }

    [Fact]
    public void Without_a_button_creation_fails_with_the_message()
    {
        using var host = CoreTestHost.Create();
        var holder = new GameObject(host, "no button");

        var error = Assert.Throws<NullReferenceException>(() => holder.AddComponent<CountingButton>());

        Assert.Equal("Button component not found!", error.Message);
    }

    [Fact]
    public void Without_a_button_a_host_that_goes_on_logs_the_failure_and_the_component_never_listens()
    {
        var log = new GameLog();
        using var host = new GameHost(new GameHostOptions { Log = log });
        var holder = new GameObject(host, "no button");

        var counting = holder.AddComponent<CountingButton>();
        // Added after the failed lookup, so it is not picked up: the lookup is not repeated and
        // the click counts for nothing.
        var lateButton = holder.AddComponent<Button>();
        lateButton.OnPointerClick();
        // Destroying a component that was never subscribed must work too, though it has no button
        // to let go of.
        host.Scenes.Destroy(holder);
        host.Step(CoreTestHost.Frame);

        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Button component not found!", StringComparison.Ordinal));
        Assert.Equal(0, counting.Clicks);
        Assert.False(counting.IsAlive);
    }

    private sealed class CountingButton : UIButton
    {
        public int Clicks { get; private set; }

        public override void DoAction() => Clicks++;
    }
}
