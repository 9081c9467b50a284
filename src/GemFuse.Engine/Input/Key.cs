namespace GemFuse.Engine.Input;

/// <summary>The keys the game and its tools read.</summary>
/// <remarks>Recorded input traces keep keys by their number, so new keys go at the end.</remarks>
public enum Key
{
    None = 0,
    A,
    S,
    W,
    Q,
    Escape,
    Enter,
    Backspace,
    F1,
    F2,
    F12,
    Up,
    Down,
    Left,
    Right,
    Space,
    Keypad1,
    Keypad2,
    Keypad3,
    Keypad4,
    Keypad6,
    Keypad7,
    Keypad8,
    Keypad9,
}
