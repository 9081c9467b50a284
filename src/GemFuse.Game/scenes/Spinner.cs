using System.Numerics;
using GemFuse.Engine.Scenes;

namespace GemFuse.Game.Scenes;

/// <summary>Turns its object steadily about a local axis; the title scene's gems use it.</summary>
public sealed class Spinner : Component
{
    /// <summary>The axis to turn about, in the object's parent space; need not be normalised.</summary>
    public Vector3 axis = Vector3.UnitY;

    /// <summary>Degrees per second of game time; negative turns the other way.</summary>
    public float degreesPerSecond = 30f;

    protected override void Update()
    {
        if (axis == Vector3.Zero)
        {
            return;
        }

        var radians = degreesPerSecond * (MathF.PI / 180f) * Time.DeltaTime;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), radians) * Transform.LocalRotation;
    }
}
