using System.Numerics;
using GemFuse.Engine.Input;
using Raylib_cs;

namespace GemFuse.Engine.Raylib;

/// <summary>Reports raylib's mouse and keyboard to the host's pointer input, once per frame before the host steps.</summary>
/// <remarks>A mouse that did not move reports no position, so the game's keyboard cursor keeps the pointer where it
/// put it. Enter with Alt held belongs to the window (fullscreen), not to the game.</remarks>
internal static class RaylibInput
{
    private static readonly (Key Key, KeyboardKey RaylibKey)[] Keys =
    [
        (Key.A, KeyboardKey.A),
        (Key.S, KeyboardKey.S),
        (Key.W, KeyboardKey.W),
        (Key.Q, KeyboardKey.Q),
        (Key.Escape, KeyboardKey.Escape),
        (Key.Enter, KeyboardKey.Enter),
        (Key.Backspace, KeyboardKey.Backspace),
        (Key.F1, KeyboardKey.F1),
        (Key.F2, KeyboardKey.F2),
        (Key.F12, KeyboardKey.F12),
        (Key.Up, KeyboardKey.Up),
        (Key.Down, KeyboardKey.Down),
        (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right),
        (Key.Space, KeyboardKey.Space),
        (Key.Enter, KeyboardKey.KpEnter),
        (Key.Keypad1, KeyboardKey.Kp1),
        (Key.Keypad2, KeyboardKey.Kp2),
        (Key.Keypad3, KeyboardKey.Kp3),
        (Key.Keypad4, KeyboardKey.Kp4),
        (Key.Keypad6, KeyboardKey.Kp6),
        (Key.Keypad7, KeyboardKey.Kp7),
        (Key.Keypad8, KeyboardKey.Kp8),
        (Key.Keypad9, KeyboardKey.Kp9),
    ];

    /// <summary>The raylib key for an engine key, or <see cref="KeyboardKey.Null"/>.</summary>
    public static KeyboardKey ToRaylib(Key key)
    {
        foreach (var (engineKey, raylibKey) in Keys)
        {
            if (engineKey == key)
            {
                return raylibKey;
            }
        }

        return KeyboardKey.Null;
    }

    public static void Report(PointerInput input)
    {
        var position = RaylibSpace.ToPointerPixels(
            Raylib_cs.Raylib.GetMousePosition(),
            new Vector2(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight()),
            new Vector2(Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight()));
        if (Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            input.Press(position);
        }
        else if (Raylib_cs.Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            input.Release(position);
        }
        else if (Raylib_cs.Raylib.GetMouseDelta() != Vector2.Zero)
        {
            input.Move(position);
        }

        for (var character = Raylib_cs.Raylib.GetCharPressed(); character > 0; character = Raylib_cs.Raylib.GetCharPressed())
        {
            if (character <= char.MaxValue)
            {
                input.CharacterTyped((char)character);
            }
        }

        var alt = IsAltDown();
        foreach (var (key, raylibKey) in Keys)
        {
            if (Raylib_cs.Raylib.IsKeyPressed(raylibKey) && !(alt && key == Key.Enter))
            {
                input.KeyPressed(key);
            }

            if (Raylib_cs.Raylib.IsKeyReleased(raylibKey))
            {
                input.KeyReleased(key);
            }
        }
    }

    /// <summary>Either Alt key is held.</summary>
    public static bool IsAltDown() =>
        Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightAlt);
}
