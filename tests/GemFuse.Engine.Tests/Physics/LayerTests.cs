/*
 * Checks the layer table of a physics world and the bit masks built from it. Layers are numbered 0
 * to 31, one bit each in a LayerMask, and names are matched exactly. The world translates between
 * names, numbers and masks and holds the table of layer pairs that ignore each other, while
 * LayerMask works on its own, without a host.
 */
using GemFuse.Engine.Physics;

namespace GemFuse.Engine.Tests.Physics;

public sealed class LayerTests
{
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("IgnoreRaycast", 2)]
    [InlineData("UI", 5)]
    [InlineData("Tarti", -1)]
    [InlineData("default", -1)]
    public void A_new_world_knows_the_built_in_layers(string name, int layer)
    {
        using var host = TestHost.Create();

        // An unknown name gives -1 and no exception. Case counts: "Default" is layer 0, but
        // "default" is unknown.
        Assert.Equal(layer, host.Physics.NameToLayer(name));
        // LayerToName throws on a negative number, so only names that were found are looked up in
        // reverse.
        if (layer >= 0)
        {
            Assert.Equal(name, host.Physics.LayerToName(layer));
        }
    }

    [Fact]
    public void Defined_layers_have_names_and_masks()
    {
        using var host = TestHost.Create();
        var physics = host.Physics;

        physics.DefineLayer(8, "Tarti");
        physics.DefineLayer(9, "Cells");

        Assert.Equal(8, physics.NameToLayer("Tarti"));
        Assert.Equal("Cells", physics.LayerToName(9));
        // Layer 31 is in range but has no name, which gives an empty string instead of an error.
        Assert.Equal(string.Empty, physics.LayerToName(31));
        // Bits 8 and 9 give 256 + 512 = 768.
        Assert.Equal((1 << 8) | (1 << 9), physics.GetMask("Tarti", "Cells").Value);
        Assert.True(physics.GetMask("Cells").Contains(9));
        Assert.False(physics.GetMask("Cells").Contains(8));
        Assert.Equal(0, physics.GetMask().Value);
    }

    [Fact]
    public void Bad_layer_names_and_numbers_are_refused()
    {
        using var host = TestHost.Create();
        var physics = host.Physics;
        physics.DefineLayer(8, "Tarti");

        // Layer 9 is still free here, so the refusal comes from the name, which layer 8 already
        // holds.
        Assert.Throws<ArgumentException>(() => physics.DefineLayer(9, "Tarti"));
        Assert.Throws<ArgumentException>(() => physics.DefineLayer(9, " "));
        Assert.Throws<ArgumentOutOfRangeException>(() => physics.DefineLayer(32, "Far"));
        Assert.Throws<ArgumentOutOfRangeException>(() => physics.LayerToName(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => physics.IgnoreLayerCollision(0, 40));
        // Unlike NameToLayer, GetMask throws on an unknown name, and the message must name the
        // wrong one of the two.
        var error = Assert.Throws<ArgumentException>(() => physics.GetMask("Tarti", "Tarty"));
        Assert.Contains("Tarty", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_collision_matrix_is_symmetric_and_can_be_undone()
    {
        using var host = TestHost.Create();
        var physics = host.Physics;

        physics.IgnoreLayerCollision(3, 8);

        Assert.True(physics.GetIgnoreLayerCollision(8, 3));
        // Ignoring the pair 3 and 8 must leave each layer colliding with itself.
        Assert.False(physics.GetIgnoreLayerCollision(3, 3));
        Assert.False(physics.GetIgnoreLayerCollision(8, 8));
        physics.IgnoreLayerCollision(8, 3, ignore: false);
        Assert.False(physics.GetIgnoreLayerCollision(3, 8));
    }

    [Fact]
    public void Masks_combine_as_bit_sets()
    {
        var mask = LayerMask.FromLayer(3) | LayerMask.FromLayer(8);

        Assert.True(mask.Contains(3) && mask.Contains(8) && !mask.Contains(4));
        // A C# int shift uses only the low five bits of its count, so 1 << 40 equals 1 << 8, a bit
        // this mask has. Contains must therefore reject numbers out of range.
        Assert.False(mask.Contains(40));
        Assert.Equal(mask, LayerMask.FromLayer(3).With(8));
        Assert.True(LayerMask.Everything.Contains(PhysicsWorld.IgnoreRaycastLayer));
        Assert.False(LayerMask.DefaultRaycastLayers.Contains(PhysicsWorld.IgnoreRaycastLayer));
        Assert.Equal(LayerMask.Nothing, mask & ~mask);
    }
}
