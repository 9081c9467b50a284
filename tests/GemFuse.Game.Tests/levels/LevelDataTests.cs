/*
 * Pins the defaults of a new level asset, what a deep copy of a Grids carries over, and the JSON
 * form in which arrays of them are written and read back.
 */
using GemFuse.Game.Levels;

namespace GemFuse.Game.Tests.Levels;

public sealed class LevelDataTests
{
    [Fact]
    public void A_new_level_asset_has_its_construction_defaults()
    {
        var data = new GridSystemData();
        Assert.Equal((1, 5, 5, 10), (data.level, data.gridSizeX, data.gridSizeY, data.moveCount));
        Assert.Empty(data.GemOptionsList);
        Assert.Equal(string.Empty, data.grids);
    }

    [Fact]
    public void A_deep_copy_is_separate_and_keeps_the_rotate_value_at_its_default()
    {
        var source = new Grids { rotateValue = 7, x = 3, y = 4, otherFourY = 9, hasVisited = true, colorControllerValue = 2 };
        var copy = source.DeepCopy();

        Assert.Equal((3, 4, 9, true, 2), (copy.x, copy.y, copy.otherFourY, copy.hasVisited, copy.colorControllerValue));
        // The source held 7, yet the copy has 1, the value a new Grids also shows in the JSON test
        // below.
        Assert.Equal(1, copy.rotateValue);
        copy.x = 100;
        Assert.Equal(3, source.x);
    }

    [Fact]
    public void Arrays_are_written_wrapped_in_items_with_members_in_declared_order()
    {
        Assert.Equal("{\"Items\":[]}", JsonHelper.ToJson(Array.Empty<Grids>()));
        Assert.Empty(JsonHelper.FromJson<Grids>("{\"Items\":[]}")!);
        // An empty Items list reads as an empty array, but an object with no Items member reads as
        // null, so a caller has to tell the two apart.
        Assert.Null(JsonHelper.FromJson<Grids>("{}"));

        var json = JsonHelper.ToJson([new Grids { x = 2, y = 5 }]);
        Assert.StartsWith("{\"Items\":[{\"rotateValue\":1,\"directionValueTwo\":-1,", json, StringComparison.Ordinal);
        Assert.EndsWith("\"activeTwo\":0,\"baseValue\":0,\"hasVisited\":false}]}", json, StringComparison.Ordinal);
        var back = JsonHelper.FromJson<Grids>(json)!;
        Assert.Equal((2, 5), (back[0].x, back[0].y));
    }
}
