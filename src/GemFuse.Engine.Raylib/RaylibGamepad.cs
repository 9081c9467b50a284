using System.Numerics;
using GemFuse.Engine.Input;
using Raylib_cs;

namespace GemFuse.Engine.Raylib;

/// <summary>Reads the first game pad raylib has, once per frame, and reports it to the host's pad input.</summary>
/// <remarks>raylib looks for pads on every poll of the window's events, so one plugged in or pulled out while the
/// game runs shows in the next frame; a pad that goes lets go of its buttons.</remarks>
internal static class RaylibGamepad
{
    /// <summary>raylib numbers the pads it has from 0; it keeps at most four.</summary>
    private const int MaxPads = 4;

    private static readonly (PadButton Button, GamepadButton RaylibButton)[] Buttons =
    [
        (PadButton.DpadUp, GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.FaceDown, GamepadButton.RightFaceDown),
        (PadButton.FaceRight, GamepadButton.RightFaceRight),
        (PadButton.FaceLeft, GamepadButton.RightFaceLeft),
        (PadButton.FaceUp, GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1),
        (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.Select, GamepadButton.MiddleLeft),
        (PadButton.Start, GamepadButton.MiddleRight),
    ];

    /// <summary>Fills the poll's pad part with the first pad plugged in, if any.</summary>
    public static void Read(InputPoll poll)
    {
        for (var pad = 0; pad < MaxPads; pad++)
        {
            if (!Raylib_cs.Raylib.IsGamepadAvailable(pad))
            {
                continue;
            }

            poll.Pad = pad;
            foreach (var (button, raylibButton) in Buttons)
            {
                if (Raylib_cs.Raylib.IsGamepadButtonPressed(pad, raylibButton))
                {
                    poll.PadPressed.Add(button);
                }

                if (Raylib_cs.Raylib.IsGamepadButtonDown(pad, raylibButton))
                {
                    poll.PadDown.Add(button);
                }
            }

            // raylib's stick points down for positive y; the engine's up is positive.
            poll.Stick = new Vector2(
                Raylib_cs.Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX),
                -Raylib_cs.Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            return;
        }
    }

    /// <summary>Reports the poll's pad: plugged in or not, its presses (each released at once when its button is up
    /// again by the poll's end), the releases of buttons held before, and the stick.</summary>
    public static void Report(InputPoll poll, GamepadInput pad)
    {
        if (poll.Pad < 0)
        {
            if (pad.IsConnected)
            {
                pad.SetConnected(false);
            }

            return;
        }

        if (!pad.IsConnected)
        {
            pad.SetConnected(true);
        }

        foreach (var button in poll.PadPressed)
        {
            pad.ButtonPressed(button);
            if (!poll.PadDown.Contains(button))
            {
                pad.ButtonReleased(button);
            }
        }

        foreach (var (button, _) in Buttons)
        {
            if (pad.GetButton(button) && !poll.PadDown.Contains(button))
            {
                pad.ButtonReleased(button);
            }
        }

        pad.MoveStick(poll.Stick);
    }
}
