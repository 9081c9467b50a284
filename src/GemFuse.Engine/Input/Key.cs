namespace GemFuse.Engine.Input;

/// <summary>The keys the game and its tools read.</summary>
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
}
