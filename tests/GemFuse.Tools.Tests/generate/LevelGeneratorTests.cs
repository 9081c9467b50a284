/*
 * Checks level text and generated drafts without playing a level. Shipped levels written by
 * LevelFileText must match their files on disk; drafts for numbers 31 to 100 must repeat for a
 * seed, survive a write and a parse, and stay inside the limits BoardShapes sets. Drafts are
 * compared through their written text, so two count as equal when that text is. A last test looks
 * at the variety across one seed's drafts.
 */
using GemFuse.Game.Board;
using GemFuse.Game.Content;
using GemFuse.Game.Levels;
using GemFuse.Tools.Generate;

namespace GemFuse.Tools.Tests.Generate;

public sealed class LevelGeneratorTests
{
    [Fact]
    public void The_level_writer_writes_every_shipped_level_file_as_it_stands()
    {
        var content = GameContent.LoadShipped();

        foreach (var (name, level) in content.Levels)
        {
            // The comparison is of exact text, so a change to spacing, key order or line ends in
            // the writer fails here until the shipped files are written again.
            Assert.Equal(File.ReadAllText(GameContent.LevelFilePath(content.Directory, name)), LevelFileText.Write(level));
        }
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(987654321UL)]
    public void Drafts_fit_the_room_beside_the_collector_read_back_and_repeat_for_a_seed(ulong seed)
    {
        for (var number = 31; number <= 100; number++)
        {
            var draft = LevelGenerator.Draft(number, seed, 20);
            var level = draft.Level;
            var text = LevelFileText.Write(level);

            Assert.Equal(text, LevelFileText.Write(LevelGenerator.Draft(number, seed, 20).Level));
            Assert.Equal(text, LevelFileText.Write(LevelFileLoader.Parse(level.Path, text)));
            Assert.InRange(level.Board.Count, BoardShapes.MinRows, BoardShapes.MaxRows);
            Assert.All(level.Board, row => Assert.Equal(BoardShapes.MaxColumns, row.Length));
            Assert.InRange(level.Cells().Count(), BoardShapes.MinCells, BoardShapes.MaxCells);
            Assert.Equal((level.Board[0].Length, level.Board.Count, number), (level.Data.gridSizeX, level.Data.gridSizeY, level.Data.level));
            Assert.Equal(number % 5 == 0, level.Name.EndsWith("Boss", StringComparison.Ordinal));
            // For a boss number both bounds are 3, so it has exactly three goals; number 34, say,
            // may have one to three.
            Assert.InRange(level.Data.GemOptionsList.Count, number % 5 == 0 ? 3 : 1, 3);
            Assert.Equal(level.Data.GemOptionsList.Count, level.Data.GemOptionsList.Select(g => g.gemModel).Distinct().Count());
            // A goal's model is on the board or one fusion above its top, so the level can make it.
            Assert.All(level.Data.GemOptionsList, g => Assert.True(g.gemModel == GemModels.ModelAll || ((int)g.gemModel >= level.MinGemValue && (int)g.gemModel <= level.MaxGemValue + 1)));
            Assert.All(level.Data.GemOptionsList, g => Assert.True(g.targetGemCount >= 1));
        }

        // The two runs are compared as whole sequences of 70 texts, so some numbers may draft
        // alike under both seeds; only a full match fails.
        var other = Enumerable.Range(31, 70).Select(n => LevelFileText.Write(LevelGenerator.Draft(n, seed + 1, 20).Level));
        Assert.NotEqual(Enumerable.Range(31, 70).Select(n => LevelFileText.Write(LevelGenerator.Draft(n, seed, 20).Level)), other);
    }

    [Fact]
    public void Generated_levels_have_many_outlines_and_ranges()
    {
        var drafts = Enumerable.Range(31, 70).Select(n => LevelGenerator.Draft(n, 1, 20)).ToList();

        Assert.True(drafts.Select(d => d.Outline).Distinct().Count() >= 10);
        Assert.True(drafts.Select(d => (d.Level.MinGemValue, d.Level.MaxGemValue)).Distinct().Count() >= 3);
        Assert.Contains(drafts, d => d.Level.Board.Any(row => row.Contains(LevelFile.Hole, StringComparison.Ordinal)));
    }
}
