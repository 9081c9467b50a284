/*
 * Runs the shipped level files through the game's own loader and the harness, one test case per
 * file, so a new file is covered without a change here. LevelFiles supplies the names and Load
 * turns a name back into a level. One test plays a first move, the other only measures the
 * laid-out board.
 */
using GemFuse.Game.Levels;
using GemFuse.Game.Tests.Harness;

namespace GemFuse.Game.Tests.Levels;

public sealed class ShippedLevelTests
{
    // The shipped content is copied next to the tests, as it is next to the program.
    private static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content", "levels");

    public static TheoryData<string> LevelFiles()
    {
        var data = new TheoryData<string>();
        // Ordinal sorting keeps the order of cases the same on every machine, as the folder
        // listing promises none.
        foreach (var file in Directory.GetFiles(ContentFolder, "*.json").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileName(file));
        }

        return data;
    }

    /// <summary>A shipped level file by its name, as the game loads it.</summary>
    internal static LevelFile Load(string file) => LevelFileLoader.Load(Path.Combine(ContentFolder, file), "content/levels/" + file);

    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void Every_shipped_level_loads_builds_and_takes_a_first_move(string file)
    {
        var level = Load(file);
        using var play = LevelHarness.Start(level);
        play.AssertBoardFull();

        var chain = play.FindChain(3);
        // A board may open without a chain of three. It gets 5.5 seconds to change, and only a
        // second empty search fails.
        if (chain is null)
        {
            play.RunFor(5.5);
            chain = play.FindChain(3);
        }

        Assert.NotNull(chain);
        play.DrawChain(chain);
        Assert.Equal(level.Data.moveCount - 1, play.Goals.moveCount);
        play.WaitForInput();
        play.AssertBoardFull();
    }

    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void No_cell_of_a_shipped_board_covers_the_collector_tally(string file)
    {
        var level = Load(file);
        using var play = LevelHarness.Start(level, playPastStartScreens: false);

        var plate = play.Host.Scenes.Find("TallyPlate")!.Transform.Position;
        foreach (var cell in play.Grid.gridControllers)
        {
            var p = cell.Transform.Position;
            // Two rectangles are clear of each other once they are apart on one axis: 1.6 in X or
            // 0.88 in Y. An offset of (1.0, 0.9) passes by its Y alone.
            var apart = MathF.Abs(p.X - plate.X) >= 0.5f + 1.1f || MathF.Abs(p.Y - plate.Y) >= 0.5f + 0.38f;
            Assert.True(apart, $"the cell at ({p.X}, {p.Y}) covers the tally plate at ({plate.X}, {plate.Y})");
        }
    }
}
