using System.Numerics;

namespace GemFuse.Engine.Input;

/// <summary>
/// The first connected game pad, as the current frame sees it: its buttons' presses, releases and held state, and the
/// left stick. A backend, or a test, reports raw events between frames as it does for the keys; a pad that goes away
/// lets go of everything it held.
/// </summary>
public sealed class GamepadInput
{
    private readonly HashSet<PadButton> _held = [];
    private readonly HashSet<PadButton> _pendingDown = [];
    private readonly HashSet<PadButton> _downThisFrame = [];
    private Vector2 _rawStick;

    /// <summary>A pad is plugged in.</summary>
    public bool IsConnected { get; private set; }

    /// <summary>The left stick this frame, each axis from −1 to 1, up and right positive.</summary>
    public Vector2 LeftStick { get; private set; }

    /// <summary>A button went down or the stick moved out of its rest in this frame.</summary>
    internal bool HasEvents { get; private set; }

    /// <summary>True in the frame the button went down, also when it went up again before the frame.</summary>
    public bool GetButtonDown(PadButton button) => _downThisFrame.Contains(button);

    /// <summary>True while the button is held.</summary>
    public bool GetButton(PadButton button) => _held.Contains(button);

    /// <summary>Reports that a pad was plugged in or went away; one that goes lets go of its buttons and stick.</summary>
    public void SetConnected(bool connected)
    {
        IsConnected = connected;
        if (!connected)
        {
            _held.Clear();
            _rawStick = Vector2.Zero;
        }
    }

    /// <summary>Reports that <paramref name="button"/> went down.</summary>
    public void ButtonPressed(PadButton button)
    {
        IsConnected = true;
        _held.Add(button);
        _pendingDown.Add(button);
    }

    /// <summary>Reports that <paramref name="button"/> went up.</summary>
    public void ButtonReleased(PadButton button) => _held.Remove(button);

    /// <summary>Reports where the left stick stands, each axis clamped to −1 to 1.</summary>
    public void MoveStick(Vector2 stick) => _rawStick = Vector2.Clamp(stick, -Vector2.One, Vector2.One);

    /// <summary>Makes the reported events this frame's state.</summary>
    internal void BeginFrame(float stickRest)
    {
        var wasResting = LeftStick.Length() < stickRest;
        LeftStick = _rawStick;
        _downThisFrame.Clear();
        if (_pendingDown.Count > 0)
        {
            _downThisFrame.UnionWith(_pendingDown);
            _pendingDown.Clear();
        }

        HasEvents = _downThisFrame.Count > 0 || (wasResting && LeftStick.Length() >= stickRest);
    }
}
