using System.Numerics;
using GemFuse.Engine.Input;
using Raylib_cs;

namespace GemFuse.Engine.Raylib;

/// <summary>Reports raylib's mouse and keyboard to the host's pointer input, once per frame before the host steps.</summary>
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
        else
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

        foreach (var (key, raylibKey) in Keys)
        {
            if (Raylib_cs.Raylib.IsKeyPressed(raylibKey))
            {
                input.KeyPressed(key);
            }

            if (Raylib_cs.Raylib.IsKeyReleased(raylibKey))
            {
                input.KeyReleased(key);
            }
        }
    }
}
