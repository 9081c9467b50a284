using System.Numerics;
using GemFuse.Engine.Input;
using Raylib_cs;

namespace GemFuse.Engine.Raylib;

/// <summary>Reads raylib's mouse and keyboard once per frame, before the host steps, and reports them to the host's
/// pointer input.</summary>
/// <remarks>A mouse that did not move reports no position, so the game's keyboard cursor keeps the pointer where it
/// put it. Enter with Alt held belongs to the window (fullscreen), not to the game. Key presses come from raylib's
/// queue of presses, not from its key states: a key tapped between two polls is down in neither, and its press and
/// release would both be lost. raylib keeps no such queue for the mouse button; a click whose press and release
/// reach the window between two polls never shows in its button state.</remarks>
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

    /// <summary>Fills <paramref name="poll"/> with what raylib saw since its last poll; its key-press and character
    /// queues are drained, so this is the frame's only reader of them.</summary>
    public static void Read(InputPoll poll)
    {
        poll.Clear();
        poll.Position = RaylibSpace.ToPointerPixels(
            Raylib_cs.Raylib.GetMousePosition(),
            new Vector2(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight()),
            new Vector2(Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight()));
        poll.Moved = Raylib_cs.Raylib.GetMouseDelta() != Vector2.Zero;
        poll.MousePressed = Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left);
        poll.MouseReleased = Raylib_cs.Raylib.IsMouseButtonReleased(MouseButton.Left);
        poll.MouseDown = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
        poll.AltDown = IsAltDown();
        for (var key = Raylib_cs.Raylib.GetKeyPressed(); key != 0; key = Raylib_cs.Raylib.GetKeyPressed())
        {
            poll.PressedKeys.Add((KeyboardKey)key);
        }

        for (var character = Raylib_cs.Raylib.GetCharPressed(); character > 0; character = Raylib_cs.Raylib.GetCharPressed())
        {
            poll.Characters.Add(character);
        }

        foreach (var (_, raylibKey) in Keys)
        {
            if (Raylib_cs.Raylib.IsKeyDown(raylibKey))
            {
                poll.DownKeys.Add(raylibKey);
            }

            if (Raylib_cs.Raylib.IsKeyReleased(raylibKey))
            {
                poll.ReleasedKeys.Add(raylibKey);
            }
        }
    }

    /// <summary>Reports one poll to <paramref name="input"/>: the button's edges in the order they must have come, the
    /// key presses in queue order (each one released at once when its key is up again by the poll's end), then the
    /// releases of keys held at the last poll, then the typed characters.</summary>
    public static void Report(InputPoll poll, PointerInput input)
    {
        var position = poll.Position;

        // Both edges in one poll: a button down now was released first and pressed again, one up now the reverse.
        if (poll.MouseReleased && poll.MouseDown)
        {
            input.Release(position);
        }

        if (poll.MousePressed)
        {
            input.Press(position);
        }

        if (poll.MouseReleased && !poll.MouseDown)
        {
            input.Release(position);
        }

        if (!poll.MousePressed && !poll.MouseReleased && poll.Moved)
        {
            input.Move(position);
        }

        foreach (var raylibKey in poll.PressedKeys)
        {
            if (poll.AltDown && raylibKey is KeyboardKey.Enter or KeyboardKey.KpEnter)
            {
                continue;
            }

            var key = ToEngine(raylibKey);
            if (key == Key.None)
            {
                continue;
            }

            input.KeyPressed(key);
            if (!IsDown(poll, key))
            {
                input.KeyReleased(key);
            }
        }

        foreach (var (key, raylibKey) in Keys)
        {
            if (poll.ReleasedKeys.Contains(raylibKey) && !IsDown(poll, key))
            {
                input.KeyReleased(key);
            }
        }

        foreach (var character in poll.Characters)
        {
            if (character <= char.MaxValue)
            {
                input.CharacterTyped((char)character);
            }
        }
    }

    private static bool IsAltDown() =>
        Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightAlt);

    /// <summary>The engine key of a raylib key, or <see cref="Key.None"/> for a key the game does not read.</summary>
    private static Key ToEngine(KeyboardKey raylibKey)
    {
        foreach (var (engineKey, mapped) in Keys)
        {
            if (mapped == raylibKey)
            {
                return engineKey;
            }
        }

        return Key.None;
    }

    /// <summary>Any raylib key of <paramref name="key"/> is down (Enter has two).</summary>
    private static bool IsDown(InputPoll poll, Key key)
    {
        foreach (var (engineKey, raylibKey) in Keys)
        {
            if (engineKey == key && poll.DownKeys.Contains(raylibKey))
            {
                return true;
            }
        }

        return false;
    }
}
