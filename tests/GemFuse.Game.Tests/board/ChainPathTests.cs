using System.Numerics;
using GemFuse.Engine;
using GemFuse.Engine.Scenes;
using GemFuse.Game.Board;

namespace GemFuse.Game.Tests.Board;

/// <summary>The longest chain a finger can draw through a group, whatever order the group's search met its cells in.</summary>
public sealed class ChainPathTests
{
    public static TheoryData<string, (int X, int Y)[], int> Groups => new()
    {
        // the group's shape, its cells in the order a search met them, cells in the longest chain through it
        { "a row met from its middle", [(1, 0), (0, 0), (2, 0)], 3 },
        { "a corner", [(0, 0), (0, 1), (1, 0)], 3 },
        { "a plus met from its centre, its arms diagonal neighbours", [(1, 1), (0, 1), (2, 1), (1, 0), (1, 2)], 5 },
        { "a row of five met from its middle", [(2, 0), (1, 0), (0, 0), (3, 0), (4, 0)], 5 },
        { "three ends, so no chain through all", [(1, 1), (0, 3), (1, 2), (3, 1), (2, 1), (0, 0)], 5 },
        { "a diagonal with a short branch", [(0, 1), (1, 2), (2, 3), (2, 4), (3, 2), (4, 3)], 5 },
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void The_chain_runs_cell_to_neighbouring_cell_through_the_group_and_never_twice(string shape, (int X, int Y)[] cells, int longest)
    {
        using var host = new GameHost(new GameHostOptions { RethrowExceptions = true });
        var group = cells.Select(c => Cell(host, c.X, c.Y)).ToList();
        var path = new List<GridController>();

        new ChainPath().Through(group, path);

        Assert.True(longest == path.Count, $"{shape}: {path.Count} cells");
        Assert.Equal(path.Count, path.Distinct().Count());
        Assert.All(path, cell => Assert.Contains(cell, group));
        for (var i = 1; i < path.Count; i++)
        {
            Assert.True(ChainPath.AreNeighbours(path[i - 1], path[i]), $"{shape}: link {i} joins no neighbours");
        }
    }

    [Fact]
    public void A_large_group_is_searched_only_so_far_and_still_gives_a_chain()
    {
        using var host = new GameHost(new GameHostOptions { RethrowExceptions = true });
        var group = Enumerable.Range(0, 64).Select(i => Cell(host, i / 8, i % 8)).ToList();
        var path = new List<GridController>();

        new ChainPath().Through(group, path);

        Assert.InRange(path.Count, 3, ChainPath.SearchSteps);
        for (var i = 1; i < path.Count; i++)
        {
            Assert.True(ChainPath.AreNeighbours(path[i - 1], path[i]));
        }
    }

    /// <summary>A cell takes its grid position from where it stands as it wakes.</summary>
    private static GridController Cell(GameHost host, int x, int y)
    {
        var obj = new GameObject(host, "Cell");
        obj.Transform.LocalPosition = new Vector3(x, y, 0f);
        return obj.AddComponent<GridController>();
    }
}
