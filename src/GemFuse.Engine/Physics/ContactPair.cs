/*
 * Puts a pair of colliders into one fixed order by Serial, so that the same two match whichever
 * way round they were found.
 */
using System.Numerics;

namespace GemFuse.Engine.Physics;

/// <summary>Two colliders in contact or overlap, the earlier-created one first.</summary>
internal readonly struct ContactPair
{
    private ContactPair(ColliderState a, ColliderState b, Vector3 point, Vector3 normalTowardA)
    {
        A = a;
        B = b;
        Point = point;
        NormalTowardA = normalTowardA;
    }

    public ColliderState A { get; }

    public ColliderState B { get; }

    public Vector3 Point { get; }

    /// <summary>Unit vector pointing from <see cref="B"/> toward <see cref="A"/> at the contact.</summary>
    public Vector3 NormalTowardA { get; }

    /// <summary>
    /// Swapping the sides flips the normal too: serials 7 and 3 with (0, 1, 0) give A = 3, B = 7
    /// and (0, -1, 0).
    /// </summary>
    public static ContactPair Create(ColliderState first, ColliderState second, Vector3 point, Vector3 normalTowardFirst) =>
        first.Serial < second.Serial
            ? new ContactPair(first, second, point, normalTowardFirst)
            : new ContactPair(second, first, point, -normalTowardFirst);

    /// <summary>
    /// Point and normal take no part, so a pair matches itself from an earlier step.
    /// </summary>
    public static int Compare(ContactPair left, ContactPair right)
    {
        var bySerialA = left.A.Serial.CompareTo(right.A.Serial);
        return bySerialA != 0 ? bySerialA : left.B.Serial.CompareTo(right.B.Serial);
    }

    public bool Involves(ColliderState collider) => A == collider || B == collider;
}
