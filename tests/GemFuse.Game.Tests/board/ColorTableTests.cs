/*
 * Checks how a colour table hands out materials and finds its entries. An entry creates copies of
 * its template materials on request, keeps them for later callers, and makes new ones after a copy
 * is destroyed or the table is reset. Lookup goes by colour type and returns null when there is no
 * entry.
 */
using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Rendering;
using GemFuse.Game.Board;
using GemFuse.Game.Scenes;

namespace GemFuse.Game.Tests.Board;

public sealed class ColorTableTests
{
    [Fact]
    public void Users_of_one_colour_share_one_copy_and_a_destroyed_copy_is_made_again()
    {
        var table = ColorTableFactory.Create();
        var entry = table.GetColorOption(ColorTypes.Blue)!;
        var first = entry.GetNormalMaterial();
        Assert.Same(first, entry.GetNormalMaterial());
        // Callers receive a copy, so changing it leaves the entry's template as it was.
        Assert.NotSame(entry.normalMaterial, first);

        // The entry still holds the destroyed copy at this point, so the next request has to
        // notice that and replace it.
        first.Destroy();
        var second = entry.GetNormalMaterial();
        Assert.NotSame(first, second);
        Assert.Same(second, entry.GetNormalMaterial());
    }

    [Fact]
    public void After_a_reset_the_clip_copies_are_made_anew_with_suffixes()
    {
        var table = ColorTableFactory.Create();
        var entry = table.GetColorOption(ColorTypes.Pink)!;
        var old = entry.GetClipMaterial();
        table.ResetMaterialInstances();

        var fresh = entry.GetClipMaterial();
        Assert.NotSame(old, fresh);
        // One request after the reset builds all four copies, numbered 0 to 3. A call without an
        // index returns the first.
        Assert.Equal(["ClipPink0", "ClipPink1", "ClipPink2", "ClipPink3"], entry.instanceClipMaterials.Select(m => m.Name));
        Assert.Same(fresh, entry.instanceClipMaterials[0]);
        // With four copies the last valid index is 3, so 4 is the first to throw.
        Assert.Throws<ArgumentOutOfRangeException>(() => entry.GetClipMaterial(4));
    }

    [Fact]
    public void The_first_entry_of_a_colour_type_wins_and_every_gem_model_has_one()
    {
        var table = new SelectColorScriptable();
        var early = new ColorOptions { colorType = ColorTypes.Orange, normalMaterial = new Material("early", Color.White) };
        table.colorOptions.Add(early);
        table.colorOptions.Add(new ColorOptions { colorType = ColorTypes.Orange, normalMaterial = new Material("late", Color.Black) });
        // Two entries share Orange, and the one added first is returned. Green was never added, so
        // it gives null.
        Assert.Same(early, table.GetColorOption(ColorTypes.Orange));
        Assert.Null(table.GetColorOption(ColorTypes.Green));

        var shipped = ColorTableFactory.Create();
        for (var model = GemModels.Model1; model <= GemModels.ModelAll; model++)
        {
            // Colour values run one below model values, so Model1 looks up colour 0. The loop
            // includes ModelAll, which needs an entry as well.
            Assert.NotNull(shipped.GetColorOption((ColorTypes)((int)model - 1)));
        }
    }
}
