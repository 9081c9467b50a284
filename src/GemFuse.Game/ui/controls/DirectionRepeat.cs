namespace GemFuse.Game.Ui.Controls;

/// <summary>
/// Turns held directions into steps: one at once when a direction comes, then, held, one after
/// <see cref="FirstRepeatSeconds"/> and one every <see cref="RepeatSeconds"/>. A pad's d-pad waits
/// <see cref="ComboSeconds"/> before its first step, as two of its buttons pressed for a diagonal never go down in
/// the same instant.
/// </summary>
public sealed class DirectionRepeat
{
    public const float FirstRepeatSeconds = 0.4f;
    public const float RepeatSeconds = 0.12f;
    public const float ComboSeconds = 0.06f;

    private (int X, int Y) _direction;
    private float _wait;
    private bool _combining;

    /// <summary>The step to take this frame, (0, 0) for none.</summary>
    /// <param name="held">The direction held this frame (a tap shorter than a frame included), each axis −1 to 1.</param>
    /// <param name="pressed">A key or button of a direction went down, or the stick turned to a new one.</param>
    /// <param name="combine">The press came from the d-pad: wait a moment for its other button.</param>
    /// <param name="seconds">Real seconds since the last frame.</param>
    public (int X, int Y) Update((int X, int Y) held, bool pressed, bool combine, float seconds)
    {
        if (_combining)
        {
            if (held != (0, 0))
            {
                _direction = held;
            }

            _wait -= seconds;
            if (_wait > 0f && held != (0, 0))
            {
                return (0, 0);
            }

            _combining = false;
            _wait = FirstRepeatSeconds;
            return _direction;
        }

        if (pressed && held != (0, 0))
        {
            _direction = held;
            if (combine)
            {
                _combining = true;
                _wait = ComboSeconds;
                return (0, 0);
            }

            _wait = FirstRepeatSeconds;
            return held;
        }

        if (held == (0, 0) || held != _direction)
        {
            // Let go, or one of two keys let go: no step until a direction is pressed again or held on.
            _direction = held;
            _wait = FirstRepeatSeconds;
            return (0, 0);
        }

        _wait -= seconds;
        if (_wait > 0f)
        {
            return (0, 0);
        }

        _wait += RepeatSeconds;
        return _direction;
    }
}
