/*
 * Checks the conversion from Euler angles in degrees to quaternions and back, and the wrapping of
 * an angle into one turn. Results are compared within small tolerances rather than bit for bit.
 */
using System.Numerics;
using GemFuse.Engine.Mathematics;

namespace GemFuse.Engine.Tests.Mathematics;

public sealed class EulerAnglesTests
{
    [Theory]
    // A link at (a, -90, 0) points along (-cos a, -sin a, 0).
    [InlineData(225f, 0.70710677f, 0.70710677f)]
    [InlineData(0f, -1f, 0f)]
    [InlineData(90f, 0f, -1f)]
    [InlineData(180f, 1f, 0f)]
    public void A_link_rotation_points_its_forward_axis_as_the_board_expects(float a, float x, float y)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, EulerAngles.ToQuaternion(new Vector3(a, -90f, 0f)));
        Assert.True(Vector3.Distance(new Vector3(x, y, 0f), forward) < 1e-5f, forward.ToString());
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(80f, 200f, 350f)]
    [InlineData(300f, 45f, 120f)]
    [InlineData(0f, 0f, 210f)]
    public void Angles_round_trip_through_a_quaternion(float x, float y, float z)
    {
        var back = EulerAngles.FromQuaternion(EulerAngles.ToQuaternion(new Vector3(x, y, z)));
        // Different angle triples can describe one rotation, so the angles that come back need not
        // equal the input. They are converted once more and the two rotations are compared
        // instead.
        var again = EulerAngles.ToQuaternion(back);
        var original = EulerAngles.ToQuaternion(new Vector3(x, y, z));
        // A quaternion and its negative are the same rotation, so a dot product near -1 counts as
        // a match too.
        Assert.True(MathF.Abs(Quaternion.Dot(again, original)) > 0.99999f, $"{back}");
        Assert.InRange(back.X, 0f, 360f);
        Assert.InRange(back.Y, 0f, 360f);
        Assert.InRange(back.Z, 0f, 360f);
    }

    [Theory]
    [InlineData(-90f, 270f)]
    [InlineData(720f, 0f)]
    [InlineData(359.5f, 359.5f)]
    [InlineData(-0.0001f, 359.9999f)]
    public void Wrap_brings_angles_into_the_half_open_turn(float input, float expected)
    {
        Assert.Equal(expected, EulerAngles.Wrap360(input), 3);
    }
}
