using System.Numerics;

namespace GemFuse.Engine.Mathematics;

public static class MathUtil
{
    /// <summary>Nearest integer, halves to the even neighbour.</summary>
    public static int RoundToInt(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>Shortens <paramref name="vector"/> to at most <paramref name="maxLength"/>.</summary>
    public static Vector3 ClampMagnitude(Vector3 vector, float maxLength)
    {
        var length = vector.Length();
        return length > maxLength && length > 0f ? vector * (maxLength / length) : vector;
    }
}
