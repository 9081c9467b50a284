using System.Numerics;
using Raylib_cs;

namespace GemFuse.Engine.Raylib;

/// <summary>
/// What raylib saw of the mouse and the keyboard since its last poll of the window's events, read once a frame and
/// shared by everything in the backend that takes input. raylib keeps the mouse button and the keys as a state per
/// poll, compared with the last; only its queues (key presses, typed characters) keep every event in order, so a key
/// that went down and up again within one poll shows in <see cref="PressedKeys"/> while it is up in
/// <see cref="DownKeys"/>.
/// </summary>
/// <remarks>Filled in place every frame, so reading it makes no garbage; only the keys the game maps are kept.</remarks>
internal sealed class InputPoll
{
    /// <summary>The mouse, in the host's pointer pixels (bottom-left origin).</summary>
    public Vector2 Position { get; set; }

    /// <summary>The mouse moved since the last poll.</summary>
    public bool Moved { get; set; }

    /// <summary>The left button went down since the last poll.</summary>
    public bool MousePressed { get; set; }

    /// <summary>The left button went up since the last poll.</summary>
    public bool MouseReleased { get; set; }

    /// <summary>The left button is down now.</summary>
    public bool MouseDown { get; set; }

    /// <summary>Either Alt key is held now.</summary>
    public bool AltDown { get; set; }

    /// <summary>The key presses since the last poll, in the order they came, also those already released again.</summary>
    public List<KeyboardKey> PressedKeys { get; } = new(16);

    /// <summary>The mapped keys that are down now.</summary>
    public HashSet<KeyboardKey> DownKeys { get; } = [];

    /// <summary>The mapped keys that went up since the last poll after being down at it.</summary>
    public HashSet<KeyboardKey> ReleasedKeys { get; } = [];

    /// <summary>The characters typed since the last poll, in order, as code points.</summary>
    public List<int> Characters { get; } = new(16);

    /// <summary>Empties the poll, as one in which nothing happened.</summary>
    public void Clear()
    {
        Moved = false;
        MousePressed = false;
        MouseReleased = false;
        MouseDown = false;
        AltDown = false;
        PressedKeys.Clear();
        DownKeys.Clear();
        ReleasedKeys.Clear();
        Characters.Clear();
    }
}
