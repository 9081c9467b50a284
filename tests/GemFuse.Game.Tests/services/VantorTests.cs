/*
 * Checks Vantor through what its calls leave behind: event rows in the host's settings and a
 * privacy screen in the scene. Its methods are static and are handed no host, so each test creates
 * a GameHost before calling them and then reads the result from that host. The host runs on a fake
 * clock, which makes the times in the rows exact.
 */
using GemFuse.Engine;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Storage;
using GemFuse.Engine.UI;
using GemFuse.Game.Levels;
using GemFuse.Game.Services;
using Microsoft.Extensions.Time.Testing;

namespace GemFuse.Game.Tests.Services;

public sealed class VantorTests
{
    private static readonly DateTimeOffset Noon = new(2026, 12, 22, 12, 0, 0, TimeSpan.Zero);

    [Fact]
    public void Each_event_becomes_a_row_with_its_level_and_the_clock_time()
    {
        var clock = new FakeTimeProvider(Noon);
        using var host = new GameHost(new GameHostOptions { Clock = clock });

        Vantor.LevelStarted(4, null);
        // Only the first row keeps noon; the two events after this carry 12:01:30. Null and an
        // empty dictionary are both accepted as extra data.
        clock.Advance(TimeSpan.FromSeconds(90));
        Vantor.LevelFailed(4, new Dictionary<string, object>());
        Vantor.LevelCompleted(5, null);

        Assert.Equal(
            [
                new StoredEvent(Vantor.LevelStartedEvent, 4, Noon),
                new StoredEvent(Vantor.LevelFailedEvent, 4, Noon.AddSeconds(90)),
                new StoredEvent(Vantor.LevelCompletedEvent, 5, Noon.AddSeconds(90)),
            ],
            host.Settings.ReadEvents());
    }

    [Fact]
    public void The_privacy_screen_opens_once_over_the_scene_counts_as_a_popup_and_closes_with_its_button()
    {
        // The scene holds only a LevelManager, because its isInMenu flag is what shows that the
        // screen counts as a popup.
        using var host = new GameHost(new GameHostOptions
        {
            Clock = new FakeTimeProvider(Noon),
            Scenes = new SceneList([new SceneDefinition("Level", "content/levels/Level.json", h => new GameObject(h, "LevelManager").AddComponent<LevelManager>())]),
        });
        host.Start();
        host.Step(FixedSteps.Frame);
        var levelManager = LevelManager.Instance!;

        Vantor.ShowSettingsView();
        // The second call must not open a second view, yet it is still recorded, so two events are
        // expected below.
        Vantor.ShowSettingsView();

        var view = Assert.Single(host.Scenes.FindObjectsOfType<PrivacySettingsView>());
        Assert.True(levelManager.isInMenu);
        Assert.Contains(host.Scenes.FindObjectsOfType<TextLabel>(), l => l.Text == PrivacySettingsView.Title);
        Assert.Contains(host.Scenes.FindObjectsOfType<TextLabel>(), l => l.Text == PrivacySettingsView.Explanation);
        var opened = host.Settings.ReadEvents().Where(e => e.Name == Vantor.PrivacySettingsOpenedEvent).ToList();
        Assert.Equal(2, opened.Count);
        // The events carry level 1, although this test never chose a level.
        Assert.All(opened, e => Assert.Equal(1, e.Level));

        view.closeButton!.OnPointerClick();
        // The view is looked for only after a step, which gives the close time to take effect.
        host.Step(FixedSteps.Frame);

        Assert.Empty(host.Scenes.FindObjectsOfType<PrivacySettingsView>());
        Assert.False(levelManager.isInMenu);
    }
}
