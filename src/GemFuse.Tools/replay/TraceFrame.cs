using System.Numerics;

namespace GemFuse.Tools.Replay;

/// <summary>
/// One frame of a recorded session as the host saw it: the delta it was stepped by (after the clocks' cap), the
/// pointer's position and whether it went down or up that frame, the keys held and newly down (bit 1 &lt;&lt; key),
/// the characters typed, a screen size that changed, and the pause (true) and resume (false) notices that came
/// before the frame.
/// </summary>
public sealed record TraceFrame
{
    public float Delta { get; init; }

    public Vector2 Pointer { get; init; }

    public bool Down { get; init; }

    public bool Up { get; init; }

    public int KeysHeld { get; init; }

    public int KeysDown { get; init; }

    public string Typed { get; init; } = string.Empty;

    /// <summary>Set on the frame the screen first had this size, and on no other.</summary>
    public (int Width, int Height, float Dpi)? Screen { get; init; }

    public IReadOnlyList<bool> PausesBefore { get; init; } = [];

    /// <summary>Frames that share the pointer, keys and delta and carry no event repeat this many times.</summary>
    public int Repeat { get; init; } = 1;

    /// <summary>A frame without events: no press or release, no new key, nothing typed, no new screen, no notice.</summary>
    public bool IsQuiet => !Down && !Up && KeysDown == 0 && Typed.Length == 0 && Screen is null && PausesBefore.Count == 0;

    /// <summary>Whether <paramref name="next"/> is this quiet frame once more, so that the two can share one line.</summary>
    public bool IsRepeatedBy(TraceFrame next)
    {
        ArgumentNullException.ThrowIfNull(next);
        return IsQuiet && next.IsQuiet && BitConverter.SingleToUInt32Bits(Delta) == BitConverter.SingleToUInt32Bits(next.Delta) &&
               Pointer == next.Pointer && KeysHeld == next.KeysHeld;
    }

    /// <summary>Every field alike, floats to the bit.</summary>
    public bool Matches(TraceFrame other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return Repeat == other.Repeat && BitConverter.SingleToUInt32Bits(Delta) == BitConverter.SingleToUInt32Bits(other.Delta) &&
               Pointer == other.Pointer && Down == other.Down && Up == other.Up && KeysHeld == other.KeysHeld &&
               KeysDown == other.KeysDown && string.Equals(Typed, other.Typed, StringComparison.Ordinal) &&
               Screen == other.Screen && PausesBefore.SequenceEqual(other.PausesBefore);
    }
}
