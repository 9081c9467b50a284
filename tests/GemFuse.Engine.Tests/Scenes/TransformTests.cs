/*
 * Checks the arithmetic of the Transform hierarchy: local to world and back, reparenting, the ban
 * on cycles, and LookAt. Positions are compared within a small tolerance because rotations leave
 * rounding errors.
 */
using System.Numerics;
using GemFuse.Engine.Scenes;

namespace GemFuse.Engine.Tests.Scenes;

public sealed class TransformTests
{
    [Fact]
    public void World_values_follow_the_parent_chain()
    {
        using var host = TestHost.Create();
        var parent = new GameObject(host, "P").Transform;
        parent.LocalPosition = new Vector3(10f, 0f, 0f);
        parent.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        parent.LocalScale = new Vector3(2f, 2f, 2f);
        var child = new GameObject(host, "C").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(1f, 0f, 0f);

        // The local (1, 0, 0) is scaled by 2 to (2, 0, 0), turned 90 degrees about Z to (0, 2, 0),
        // then moved by the parent's position to (10, 2, 0).
        AssertClose(new Vector3(10f, 2f, 0f), child.Position);

        // The way back: the offset from the parent is (0, 0, 4), the turn about Z leaves it alone,
        // and dividing by the scale of 2 gives (0, 0, 2).
        child.Position = new Vector3(10f, 0f, 4f);
        AssertClose(new Vector3(0f, 0f, 2f), child.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_when_asked()
    {
        using var host = TestHost.Create();
        var parent = new GameObject(host, "P").Transform;
        parent.LocalPosition = new Vector3(5f, 5f, 0f);
        parent.LocalScale = new Vector3(2f, 2f, 2f);
        var obj = new GameObject(host, "O").Transform;
        obj.LocalPosition = new Vector3(1f, 2f, 3f);

        // Without the second argument the world pose is kept, so the local scale has to become 0.5
        // to cancel the parent's 2.
        obj.SetParent(parent);

        AssertClose(new Vector3(1f, 2f, 3f), obj.Position);
        AssertClose(new Vector3(0.5f, 0.5f, 0.5f), obj.LocalScale);
    }

    [Fact]
    public void An_object_cannot_become_a_child_of_its_descendant()
    {
        using var host = TestHost.Create();
        var a = new GameObject(host, "A").Transform;
        var b = new GameObject(host, "B").Transform;
        b.SetParent(a);
        // B is already below A, so this would close a loop and leave the parent chain without an
        // end.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void Look_at_turns_the_forward_axis_toward_the_target()
    {
        using var host = TestHost.Create();
        var t = new GameObject(host, "Eye").Transform;
        t.Position = new Vector3(0f, 0f, -10f);
        // From (0, 0, -10) to (0, 10, 0) the direction is (0, 10, 10), halfway between up and
        // forward.
        t.LookAt(new Vector3(0f, 10f, 0f), Vector3.UnitY);
        AssertClose(Vector3.Normalize(new Vector3(0f, 10f, 10f)), t.Forward);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
