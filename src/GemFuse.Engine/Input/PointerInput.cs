using System.Numerics;

namespace GemFuse.Engine.Input;

/// <summary>
/// The primary pointer (left mouse button or first touch) and the keys, as the current frame sees them.
/// A backend, or a test, reports raw events between frames; <see cref="BeginFrame"/> turns them into this frame's
/// state. A press and a release are edges of their own, apart from the held state: both that arrive before one frame
/// are both seen in it, so a tap shorter than a frame is still a press and a release.
/// </summary>
/// <remarks>Positions are in window pixels with the origin at the bottom-left corner.</remarks>
public sealed class PointerInput
{
    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _pendingDown = [];
    private readonly HashSet<Key> _downThisFrame = [];
    private readonly HashSet<Key> _pendingUp = [];
    private readonly HashSet<Key> _upThisFrame = [];
    private readonly List<char> _pendingTyped = [];
    private readonly List<char> _typedThisFrame = [];
    private bool _rawHeld;
    private bool _pendingPress;
    private bool _pendingRelease;
    private Vector2 _rawPosition;

    /// <summary>The pointer's position this frame.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>True in the frame the primary pointer went down.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>True in the frame the primary pointer went up.</summary>
    public bool PointerUp { get; private set; }

    /// <summary>True while the primary pointer is held.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>When off, only one pointer is tracked; the backend drops any further touch.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>The characters typed since the last frame, in order (letters, digits, signs; no control keys).</summary>
    public IReadOnlyList<char> TypedThisFrame => _typedThisFrame;

    /// <summary>A key went down or a character was typed in this frame.</summary>
    internal bool HasKeyEvents => _downThisFrame.Count > 0 || _typedThisFrame.Count > 0;

    /// <summary>True in the frame the key went down, also when it went up again before the frame.</summary>
    public bool GetKeyDown(Key key) => _downThisFrame.Contains(key);

    /// <summary>True in the frame the key went up, also when it went down in that frame too.</summary>
    public bool GetKeyUp(Key key) => _upThisFrame.Contains(key);

    /// <summary>True while the key is held.</summary>
    public bool GetKey(Key key) => _held.Contains(key);

    /// <summary>Reports that the primary pointer went down at <paramref name="position"/>.</summary>
    public void Press(Vector2 position)
    {
        _rawPosition = position;
        if (!_rawHeld)
        {
            _rawHeld = true;
            _pendingPress = true;
        }
    }

    /// <summary>Reports that the pointer moved to <paramref name="position"/>.</summary>
    public void Move(Vector2 position) => _rawPosition = position;

    /// <summary>Reports that the primary pointer went up at <paramref name="position"/>.</summary>
    public void Release(Vector2 position)
    {
        _rawPosition = position;
        if (_rawHeld)
        {
            _rawHeld = false;
            _pendingRelease = true;
        }
    }

    /// <summary>Reports that <paramref name="key"/> went down. A press reported while the key is held is a new one:
    /// its release came between the same two reports (a backend that queues presses sees it so).</summary>
    public void KeyPressed(Key key)
    {
        _held.Add(key);
        _pendingDown.Add(key);
    }

    /// <summary>Reports that <paramref name="key"/> went up; a key that is not held has nothing to release.</summary>
    public void KeyReleased(Key key)
    {
        if (_held.Remove(key))
        {
            _pendingUp.Add(key);
        }
    }

    /// <summary>Reports a typed character; control characters are ignored.</summary>
    public void CharacterTyped(char character)
    {
        if (!char.IsControl(character))
        {
            _pendingTyped.Add(character);
        }
    }

    /// <summary>Makes the reported events this frame's state. Called by the host at the start of every frame.</summary>
    internal void BeginFrame()
    {
        PointerPosition = _rawPosition;
        PointerDown = _pendingPress;
        PointerUp = _pendingRelease;
        PointerHeld = _rawHeld || (_pendingPress && _pendingRelease);
        _pendingPress = false;
        _pendingRelease = false;

        _typedThisFrame.Clear();
        if (_pendingTyped.Count > 0)
        {
            _typedThisFrame.AddRange(_pendingTyped);
            _pendingTyped.Clear();
        }

        _downThisFrame.Clear();
        if (_pendingDown.Count > 0)
        {
            _downThisFrame.UnionWith(_pendingDown);
            _pendingDown.Clear();
        }

        _upThisFrame.Clear();
        if (_pendingUp.Count > 0)
        {
            _upThisFrame.UnionWith(_pendingUp);
            _pendingUp.Clear();
        }
    }
}
