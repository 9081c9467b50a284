namespace GemFuse.Engine.Physics;

/// <summary>
/// A set of physics layers as 32 bits, bit n standing for layer n. Build one from layer names with
/// <see cref="PhysicsWorld.GetMask"/>, which knows the world's names.
/// </summary>
public readonly record struct LayerMask(int Value)
{
    /// <summary>Every layer, "IgnoreRaycast" included.</summary>
    public static LayerMask Everything => new(-1);

    public static LayerMask Nothing => new(0);

    /// <summary>Every layer but "IgnoreRaycast" (2): what a query should use when it has no reason to choose.</summary>
    public static LayerMask DefaultRaycastLayers => new(~(1 << PhysicsWorld.IgnoreRaycastLayer));

    /// <summary>The mask of the single layer <paramref name="layer"/> (0 to 31).</summary>
    public static LayerMask FromLayer(int layer)
    {
        PhysicsWorld.CheckLayer(layer, nameof(layer));
        return new LayerMask(1 << layer);
    }

    /// <summary>True when layer <paramref name="layer"/> is in the mask; false for numbers outside 0 to 31.</summary>
    public bool Contains(int layer) => (uint)layer < PhysicsWorld.LayerCount && (Value & (1 << layer)) != 0;

    /// <summary>This mask with layer <paramref name="layer"/> added.</summary>
    public LayerMask With(int layer)
    {
        PhysicsWorld.CheckLayer(layer, nameof(layer));
        return new LayerMask(Value | (1 << layer));
    }

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public static LayerMask operator |(LayerMask left, LayerMask right) => new(left.Value | right.Value);

    public static LayerMask operator &(LayerMask left, LayerMask right) => new(left.Value & right.Value);

    public static LayerMask operator ~(LayerMask mask) => new(~mask.Value);
}
