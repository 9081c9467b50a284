/*
 * Checks that help texts follow the device used last and name the player's current bindings. The
 * tests open a level, bring up the info menu or the tutorial band, then send one input from the
 * mouse, the keyboard or the pad and run a frame before reading the label. The first test also
 * collects layout problems for the key and pad texts at two screen sizes, one upright and one
 * wide.
 */
using GemFuse.Engine.Input;
using GemFuse.Engine.Storage;
using GemFuse.Game.Levels;
using GemFuse.Game.Tests.Harness;
using GemFuse.Game.Tests.Scenes;
using GemFuse.Game.Ui;
using GemFuse.Game.Ui.Controls;

namespace GemFuse.Game.Tests.Ui.Controls;

/// <summary>How to play names the device the player last used, with the player's own keys and buttons.</summary>
public sealed class DevicePromptTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void How_to_play_names_the_mouse_the_keys_or_the_pad_whichever_was_used_last_and_each_fits(int width, int height)
    {
        using var play = InterfaceLayoutTests.Open("Level01.json", width, height);
        var ui = UIManager.Instance!;
        ui.ChangeVisibilityOfInfoMenu();
        play.Step();
        var prompt = ui.infoMenu!.GetComponentsInChildren<DevicePrompt>()[0].label!;
        // Filled after the key text and the pad text, and asserted last, so a failure lists the
        // problems of both.
        var problems = new List<string>();
        Assert.StartsWith("Mouse:", prompt.Text, StringComparison.Ordinal);

        // Press and release arrive before the same frame, and a key that is down for no full frame
        // still makes the keyboard the last device.
        play.Host.Input.KeyPressed(Key.Left);
        play.Host.Input.KeyReleased(Key.Left);
        play.Step();
        Assert.Equal("Keys: ↑, ↓, ←, → move; Space picks a gem and lets go; Escape cancels or closes", prompt.Text);
        problems.AddRange(InterfaceInspector.Problems([ui.infoMenu], width, height));

        // Once FaceLeft and FaceUp have been given to Select, the pad text names X, no longer the
        // default A. The shoulder button pressed next is not named in the text; it only makes the
        // pad the last device.
        DesktopKeys.Instance!.Bindings.AssignButton(GameAction.Select, PadButton.FaceLeft);
        DesktopKeys.Instance.Bindings.AssignButton(GameAction.Select, PadButton.FaceUp);
        play.Host.Input.Pad.ButtonPressed(PadButton.LeftShoulder);
        play.Step();
        Assert.Equal("Pad: the d-pad or the left stick moves; X picks a gem and lets go; B cancels or closes; Start opens the settings", prompt.Text);
        problems.AddRange(InterfaceInspector.Problems([ui.infoMenu], width, height));

        // A pointer press is enough to bring the mouse text back.
        play.Host.Input.Press(new System.Numerics.Vector2(5f, 5f));
        play.Step();
        Assert.StartsWith("Mouse:", prompt.Text, StringComparison.Ordinal);
        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    [Fact]
    public void The_tutorial_band_says_how_to_pick_a_gem_with_the_device_used_last()
    {
        var settings = StoredSettings.InMemory();
        settings.SetInt(LevelManager.TotalPlayedLevelKey, 1);
        // The stored level count and the tutorial switch are both set before the level starts, so
        // the band comes up by itself during play.
        using var play = LevelHarness.Start(
            LevelHarness.MakeLevel(["34534", "45245", "53453", "42534", "11125"]),
            options: new Engine.GameHostOptions { Settings = settings },
            beforeStart: host => TuningFile.Shipped!.CreateManager(host).isTutorialOn = true);
        // The band appears some time after the start, and its label is read only once its parent
        // is active.
        play.RunUntil(() => TutorialManager.Instance!.hookClickParent!.ActiveInHierarchy);
        var prompt = TutorialManager.Instance!.hookClickParent!.GetComponent<DevicePrompt>()!.label!;
        Assert.Equal("Drag or click", prompt.Text);

        // Down and DpadDown are direction inputs, yet the band answers with the input that picks,
        // Space or A: the press chooses the device and the binding of Select gives the name.
        play.Host.Input.KeyPressed(Key.Down);
        play.Host.Input.KeyReleased(Key.Down);
        play.Step();
        Assert.Equal("Space: pick", prompt.Text);

        play.Host.Input.Pad.ButtonPressed(PadButton.DpadDown);
        play.Step();
        Assert.Equal("A: pick", prompt.Text);
    }
}
