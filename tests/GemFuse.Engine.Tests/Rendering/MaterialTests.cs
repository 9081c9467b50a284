/*
 * Checks that a Material can be duplicated by constructor or by CopyFrom without the two sharing
 * state afterwards, and that Emission is kept in range. The copy tests first compare the looks,
 * then write to the copy and read the source again, which would expose a shared property table.
 */
using System.Numerics;
using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Rendering;

namespace GemFuse.Engine.Tests.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void A_copy_carries_every_look_and_then_goes_its_own_way()
    {
        var source = new Material("Gem", new Color(0.2f, 0.4f, 0.6f, 0.5f)) { Transparent = true, Emission = 0.3f };
        source.SetVector("_Position", new Vector4(1f, 2f, 3f, 0f));

        var copy = new Material(source);
        // Comparing tuples checks the four looks in one assertion, and a failure prints both sets
        // of values.
        Assert.Equal((source.Name, source.Color, source.Transparent, source.Emission), (copy.Name, copy.Color, copy.Transparent, copy.Emission));
        Assert.Equal(source.GetVector("_Position"), copy.GetVector("_Position"));

        copy.Emission = 1f;
        copy.SetVector("_Position", Vector4.One);
        Assert.Equal(0.3f, source.Emission);
        Assert.Equal(new Vector4(1f, 2f, 3f, 0f), source.GetVector("_Position"));
    }

    [Fact]
    public void Copying_into_a_material_gives_it_the_source_look_and_drops_its_own_properties()
    {
        var source = new Material("Gem3", new Color(0.1f, 0.7f, 0.3f)) { Emission = 0.2f };
        source.SetVector("_Tint", Vector4.One);
        // The target differs from the source in each compared look and holds a property the source
        // lacks, so leftovers of its old state would show.
        var cell = new Material("Gem1", Color.White) { Transparent = true };
        cell.SetVector("_Old", Vector4.UnitX);

        cell.CopyFrom(source);

        Assert.Equal((source.Name, source.Color, source.Transparent, source.Emission), (cell.Name, cell.Color, cell.Transparent, cell.Emission));
        Assert.Equal(Vector4.One, cell.GetVector("_Tint"));
        // CopyFrom replaces the property set and does not merge into it: "_Old" must be gone, not
        // merely hidden.
        Assert.False(cell.HasProperty("_Old"));
        cell.SetVector("_Tint", Vector4.Zero);
        Assert.Equal(Vector4.One, source.GetVector("_Tint"));
    }

    /// <summary>
    /// Values outside the range go to the nearer end, so 7 becomes 1. NaN has its own row because
    /// it compares false with both limits and would pass through a plain clamp.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Emission_stays_between_0_and_1(float given, float kept)
    {
        var material = new Material("Glow", Color.White) { Emission = given };

        Assert.Equal(kept, material.Emission);
    }
}
