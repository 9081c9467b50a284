namespace GemFuse.Engine.Physics;

/// <summary>A sphere collider. Under a non-uniform scale it stays a sphere, sized by the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>The radius in the object's local units; default 0.5.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = float.IsFinite(value) && value >= 0f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A sphere's radius must be a finite number of at least zero.");
    }
}
