/*
 * Feeds raw device calls to the host's input between frames and checks what the game reads after
 * the next Step. Presses, releases, stick moves and connection changes are reported first, and
 * Step turns them into the state of one frame, so the order of report, step and assert matters
 * throughout. The same pattern shows how the last used device is chosen from what happened before
 * a frame.
 */
using System.Numerics;
using GemFuse.Engine.Input;

namespace GemFuse.Engine.Tests.Devices;

/// <summary>The pad as a frame sees it, and which device a frame counts as the last used.</summary>
public sealed class GamepadInputTests
{
    [Fact]
    public void A_button_tapped_between_two_frames_is_down_in_the_next_frame_only_and_held_ones_stay_held()
    {
        using var host = TestHost.Create();
        var pad = host.Input.Pad;

        // Press and release both arrive before the step. The frame must still report the press
        // through GetButtonDown, or quick taps would be lost, while GetButton reports the button
        // as already up.
        pad.ButtonPressed(PadButton.FaceDown);
        pad.ButtonReleased(PadButton.FaceDown);
        pad.ButtonPressed(PadButton.DpadLeft);
        host.Step(TestHost.Frame);
        Assert.True(pad.GetButtonDown(PadButton.FaceDown));
        Assert.False(pad.GetButton(PadButton.FaceDown));
        Assert.True(pad.GetButton(PadButton.DpadLeft));
        // SetConnected was not called: a button press alone is enough to make the pad count as
        // connected.
        Assert.True(pad.IsConnected);

        host.Step(TestHost.Frame);
        Assert.False(pad.GetButtonDown(PadButton.FaceDown));
        Assert.False(pad.GetButtonDown(PadButton.DpadLeft));
        Assert.True(pad.GetButton(PadButton.DpadLeft));
    }

    [Fact]
    public void A_pad_pulled_out_lets_go_of_its_buttons_and_its_stick()
    {
        using var host = TestHost.Create();
        var pad = host.Input.Pad;
        pad.SetConnected(true);
        pad.ButtonPressed(PadButton.DpadUp);
        // Each axis is clamped to the range -1 to 1 by itself: 3 becomes 1 and -0.5 stays. Scaling
        // the vector to unit length would have changed y too.
        pad.MoveStick(new Vector2(3f, -0.5f));
        host.Step(TestHost.Frame);
        Assert.Equal(new Vector2(1f, -0.5f), pad.LeftStick);

        // No release is reported for DpadUp and the stick is not centred, so disconnecting has to
        // clear both, or the game would see them held for good.
        pad.SetConnected(false);
        host.Step(TestHost.Frame);
        Assert.False(pad.IsConnected);
        Assert.False(pad.GetButton(PadButton.DpadUp));
        Assert.Equal(Vector2.Zero, pad.LeftStick);
    }

    /// <summary>
    /// Each string selects a case of the switch in the test below, so the two must match exactly; a
    /// string without a case does nothing, which is how the "nothing" row works.
    /// </summary>
    public static TheoryData<string, InputDevice> Uses => new()
    {
        // what the player did after a pad button; the device it makes the last used
        { "pressed a key", InputDevice.Keyboard },
        { "moved the mouse", InputDevice.Mouse },
        { "clicked", InputDevice.Mouse },
        { "leaned the stick", InputDevice.Gamepad },
        { "the game moved the pointer", InputDevice.Gamepad },
        { "nothing", InputDevice.Gamepad },
    };

    [Theory]
    [MemberData(nameof(Uses))]
    public void The_last_device_is_the_one_that_last_pressed_or_moved_something_and_the_games_own_pointer_moves_name_none(string done, InputDevice expected)
    {
        using var host = TestHost.Create();
        var input = host.Input;
        // Makes the pad the last device first, so a Gamepad result below means that the action did
        // not take that place away.
        input.Pad.ButtonPressed(PadButton.FaceRight);
        host.Step(TestHost.Frame);
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);

        switch (done)
        {
            case "pressed a key":
                input.KeyPressed(Key.Space);
                break;
            case "moved the mouse":
                input.Move(new Vector2(10f, 10f));
                break;
            case "clicked":
                input.Press(Vector2.Zero);
                break;
            case "leaned the stick":
                input.Pad.MoveStick(new Vector2(0f, 0.9f));
                break;
            case "the game moved the pointer":
                // The press lands where the game itself put the pointer and leaves the pad as last
                // device, unlike the press in the "clicked" case, which has no such move before
                // it.
                input.MoveForGame(new Vector2(40f, 40f));
                input.Press(new Vector2(40f, 40f));
                break;
        }

        host.Step(TestHost.Frame);
        // Passes the action as the message, so a failure names the row.
        Assert.True(expected == input.LastDevice, done);
    }
}
