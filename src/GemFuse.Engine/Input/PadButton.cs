namespace GemFuse.Engine.Input;

/// <summary>The buttons of a game pad, by where they sit rather than what they are printed with: the bottom face
/// button is A on one maker's pad and a cross on another's.</summary>
/// <remarks>Stored bindings keep buttons by their number, so new buttons go at the end.</remarks>
public enum PadButton
{
    None = 0,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    FaceDown,
    FaceRight,
    FaceLeft,
    FaceUp,
    LeftShoulder,
    RightShoulder,
    Select,
    Start,
}
