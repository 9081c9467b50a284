/*
 * Builds the objects the physics tests work with and gives short access to their parts. Ball and
 * Box both start from the private Body method, which places the object and adds its log and,
 * unless it is static, its rigidbody; they then add the collider. Tests read the outcome through
 * the Log and Body extensions.
 */
using System.Numerics;
using GemFuse.Engine.Physics;
using GemFuse.Engine.Scenes;

namespace GemFuse.Engine.Tests.Physics;

/// <summary>Builds small physics set-ups: balls and boxes, free, kinematic or static, each with a <see cref="ContactLog"/>.</summary>
internal static class PhysicsScene
{
    public static GameObject Ball(GameHost host, string name, Vector3 position, float radius = 0.5f, Motion motion = Motion.Free, bool trigger = false)
    {
        var obj = Body(host, name, position, motion);
        var collider = obj.AddComponent<SphereCollider>();
        collider.Radius = radius;
        collider.IsTrigger = trigger;
        return obj;
    }

    public static GameObject Box(GameHost host, string name, Vector3 position, Vector3 size, Motion motion = Motion.Static, bool trigger = false)
    {
        var obj = Body(host, name, position, motion);
        var collider = obj.AddComponent<BoxCollider>();
        collider.Size = size;
        collider.IsTrigger = trigger;
        return obj;
    }

    public static ContactLog Log(this GameObject obj) => obj.GetComponent<ContactLog>()!;

    /// <summary>
    /// Null for an object built with Motion.Static, despite the null-forgiving mark, so call it
    /// only on kinematic or free ones.
    /// </summary>
    public static Rigidbody Body(this GameObject obj) => obj.GetComponent<Rigidbody>()!;

    private static GameObject Body(GameHost host, string name, Vector3 position, Motion motion)
    {
        var obj = new GameObject(host, name);
        // The position is set before any component is added, so the physics parts start out in the
        // right place.
        obj.Transform.Position = position;
        obj.AddComponent<ContactLog>();
        if (motion != Motion.Static)
        {
            obj.AddComponent<Rigidbody>().IsKinematic = motion == Motion.Kinematic;
        }

        return obj;
    }
}
