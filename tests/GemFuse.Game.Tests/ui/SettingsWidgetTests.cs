/*
 * Covers the settings switches and two looping UI effects. The switch tests follow a change from
 * the toggle to the stored setting and the LevelManager flag, using a full level or a bare host
 * without one. The effect tests build a single object on a bare host, run a known time and compare
 * alpha or scale with the value expected at that moment.
 */
using System.Numerics;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Board;
using GemFuse.Game.Levels;
using GemFuse.Game.Tests.Core;
using GemFuse.Game.Tests.Harness;
using GemFuse.Game.Ui;
using GemFuse.Game.Ui.Settings;

namespace GemFuse.Game.Tests.Ui;

public sealed class SettingsWidgetTests
{
    private static readonly string[] Board = ["34534", "45245", "53453", "42534", "11125"];

    [Fact]
    public void The_sound_and_vibration_switches_store_their_state_at_once_and_the_level_flow_reads_it()
    {
        using var play = LevelHarness.Start(LevelHarness.MakeLevel(Board, goals: [(GemModels.ModelAll, 500)]));
        var ui = UIManager.Instance!;
        var levelManager = LevelManager.Instance!;
        Assert.True(ui.audioToggle!.IsOn);
        // The header's buttons grow in as the opening animation ends.
        play.RunFor(1.5);

        play.Bot.Click(ui.optionUI!);
        Assert.True(ui.settingsMenu!.ActiveSelf);
        play.Bot.Click(ui.audioToggle.GameObject);
        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, play.Host.Settings.GetInt(LevelManager.AudioKey, -1));
        Assert.False(levelManager.isAudio);

        play.Bot.Click(ui.audioToggle.GameObject);
        Assert.Equal(1, play.Host.Settings.GetInt(LevelManager.AudioKey, -1));
        Assert.True(levelManager.isAudio);

        // Set from code instead of by a click: changing IsOn must store the state as well.
        ui.vibrationToggle!.IsOn = false;
        Assert.Equal(0, play.Host.Settings.GetInt(LevelManager.VibrationKey, -1));
        Assert.False(levelManager.isVibration);
    }

    [Fact]
    public void A_stored_off_switch_comes_back_off_in_the_next_level_scene()
    {
        using var play = LevelHarness.Start(
            LevelHarness.MakeLevel(Board, goals: [(GemModels.ModelAll, 500)]),
            beforeStart: host => host.Settings.SetInt(LevelManager.AudioKey, 0));

        // Only audio was stored beforehand. Vibration has no stored value and comes up on, and
        // reading the audio switch must not write over its 0.
        Assert.False(UIManager.Instance!.audioToggle!.IsOn);
        Assert.True(UIManager.Instance.vibrationToggle!.IsOn);
        Assert.Equal(0, play.Host.Settings.GetInt(LevelManager.AudioKey, -1));
    }

    [Fact]
    public void A_switch_outside_a_level_scene_stores_nothing()
    {
        using var host = CoreTestHost.Create();
        var obj = new GameObject(host, "Switch");
        obj.AddComponent<RectTransform>();
        var toggle = obj.AddComponent(new Toggle { IsOn = true });
        var store = obj.AddComponent(new SettingsMenuToggle { toggle = toggle });
        // Wires the switch by hand as a level would, so the change below does reach ChangeAudio;
        // what is missing is the level flow around it.
        toggle.AddListener(_ => store.ChangeAudio());
        host.Step(CoreTestHost.Frame);

        toggle.IsOn = false;

        // Asks whether the key exists, since a read with a default of 0 could not tell "off" from
        // "not stored".
        Assert.False(host.Settings.HasKey(LevelManager.AudioKey));
    }

    [Fact]
    public void The_fade_pulse_swings_between_full_and_its_low_alpha_in_half_cycles_of_its_fade_time()
    {
        using var host = CoreTestHost.Create();
        var obj = new GameObject(host, "Pulse");
        obj.AddComponent<RectTransform>();
        obj.AddComponent(new UIFadeInOutEffect { fadeValeu = 0.2f, fadeTime = 0.5f });
        host.Step(CoreTestHost.Frame);
        // The test adds no CanvasGroup, so finding one here depends on the effect having brought
        // it.
        var group = obj.GetComponent<CanvasGroup>()!;

        // Half a second takes alpha from 1 down to 0.2 and the next half back to 1. A further 0.25
        // seconds is halfway down, (1 + 0.2) / 2 = 0.6. The ranges leave room for frame steps.
        host.RunFor(0.5, CoreTestHost.Frame);
        Assert.InRange(group.Alpha, 0.19f, 0.25f);
        host.RunFor(0.5, CoreTestHost.Frame);
        Assert.InRange(group.Alpha, 0.95f, 1f);
        host.RunFor(0.25, CoreTestHost.Frame);
        Assert.InRange(group.Alpha, 0.55f, 0.65f);
    }

    [Fact]
    public void The_scale_pulse_starts_from_the_scene_scale_and_stops_and_settles_when_disabled()
    {
        using var host = CoreTestHost.Create();
        var obj = new GameObject(host, "Pulse");
        obj.Transform.LocalScale = new Vector3(2f);
        var pulse = obj.AddComponent(new UIScaleEffect { scaleSpeedTime = 1f, minScale = 0.5f, maxScale = 1.5f });
        host.Step(CoreTestHost.Frame);

        // The first leg runs from the object's own scale of 2 to the minimum 0.5 in one second, so
        // its middle is 1.25.
        host.RunFor(0.5, CoreTestHost.Frame);
        Assert.InRange(obj.Transform.LocalScale.X, 1.2f, 1.3f);
        // At 1.5 seconds the pulse is halfway from 0.5 up to 1.5, which is 1.0; the starting scale
        // of 2 no longer plays a part.
        host.RunFor(1.0, CoreTestHost.Frame);
        Assert.InRange(obj.Transform.LocalScale.X, 0.95f, 1.05f);

        pulse.Enabled = false;
        host.RunFor(1.0, CoreTestHost.Frame);
        // Disabled, the pulse must return to the scale it found at the start, exactly 2, and not
        // stay where it was stopped.
        Assert.Equal(new Vector3(2f), obj.Transform.LocalScale);
    }
}
