/*
 * Covers reading level files: what a good file yields, that writing and reading again loses
 * nothing, and how bad files are refused. The refusal tests take the Holes.json fixture as a valid
 * base, replace one part of its JSON tree and parse the result, so the error can be traced to that
 * change. They compare the error's field path exactly, because that path leads a level designer to
 * the mistake.
 */
using System.Text.Json.Nodes;
using GemFuse.Game.Board;
using GemFuse.Game.Content;
using GemFuse.Game.Levels;

namespace GemFuse.Game.Tests.Levels;

public sealed class LevelFileLoaderTests
{
    private static readonly string FixturePath = Path.Combine(AppContext.BaseDirectory, "levels", "Fixtures", "Holes.json");

    /// <summary>
    /// Each use reads the file anew, so a test that edits its parsed tree leaves the others
    /// untouched.
    /// </summary>
    private static string Fixture => File.ReadAllText(FixturePath);

    [Fact]
    public void A_level_file_gives_its_cells_with_holes_designer_gems_and_data()
    {
        var level = LevelFileLoader.Load(FixturePath, "content/levels/Holes.json");

        Assert.Equal("Holes", level.Name);
        var cells = level.Cells().ToList();
        // The sum is 22 cells. A hole yields no entry at all, as the next check shows for column
        // 3, row 2.
        Assert.Equal(3 + 5 + 6 + 5 + 3, cells.Count);
        Assert.DoesNotContain(cells, c => c.Column == 3 && c.Row == 2);
        // The cast gives the tuple the same nullable model type as the entries of the cell list.
        Assert.Contains((2, 2, (GemModels?)GemModels.Model1), cells);
        Assert.Contains((4, 2, (GemModels?)GemModels.Model2), cells);
        // A null model means the cell exists but the file fixes no gem for it, unlike a hole.
        Assert.Contains((2, 4, (GemModels?)null), cells);
        Assert.Equal([0, 10, 10, 10, 10, 10, 0, 0], level.GemPercent);
        Assert.Equal(18, level.Data.moveCount);
        Assert.Equal(GemModels.ModelAll, level.Data.GemOptionsList[1].gemModel);
        Assert.Equal(30, level.Data.GemOptionsList[1].targetGemCount);
    }

    [Fact]
    public void Writing_and_reading_again_keeps_every_field()
    {
        var level = LevelFileLoader.Parse("Holes.json", Fixture);
        // The second parse reads what ToJson wrote, so a field dropped or misspelt on writing
        // shows up as a difference or a refusal.
        var again = LevelFileLoader.Parse("Holes.json", LevelFileLoader.ToJson(level));

        Assert.Equal(level.Board, again.Board);
        Assert.Equal(level.GemPercent, again.GemPercent);
        Assert.Equal(level.MatterPercent, again.MatterPercent);
        Assert.Equal((level.MinGemValue, level.MaxGemValue, level.TargetGold), (again.MinGemValue, again.MaxGemValue, again.TargetGold));
        var (a, b) = (level.Data, again.Data);
        Assert.Equal((a.level, a.gridSizeX, a.gridSizeY, a.baseValue, a.moveCount, a.grids), (b.level, b.gridSizeX, b.gridSizeY, b.baseValue, b.moveCount, b.grids));
        // Names are compared, and two absent controllers count as equal.
        Assert.Equal(a.colorController?.name, b.colorController?.name);
        Assert.Null(b.gridDirectionDatas);
        Assert.Equal(a.GemOptionsList.Select(g => (g.gemModel, g.targetGemCount)), b.GemOptionsList.Select(g => (g.gemModel, g.targetGemCount)));
    }

    /// <summary>
    /// The second column is JSON source, so "null" sets the member to JSON null, which is reported
    /// as missing. List errors name the element from zero: the -1 in second place gives
    /// $.gemPercent[1], while a wrong length is blamed on the list itself. The values 0 and 9 lie
    /// just outside the range of 1 to 8.
    /// </summary>
    [Theory]
    [InlineData("board", "[]", "$.board", "at least 1")]
    [InlineData("board", "[\"...\"]", "$.board", "no cells")]
    [InlineData("board", "[\"XXZ\"]", "$.board[0]", "'Z' is not a cell")]
    [InlineData("board", "[\"XXX\", 5]", "$.board[1]", "row of text")]
    [InlineData("gemPercent", "[1, 2, 3]", "$.gemPercent", "expected 8 whole numbers")]
    [InlineData("gemPercent", "[0, -1, 0, 0, 0, 0, 0, 0]", "$.gemPercent[1]", "must be from 0")]
    [InlineData("matterPercent", "\"60,30,10\"", "$.matterPercent", "expected a list")]
    [InlineData("minGemValue", "0", "$.minGemValue", "must be from 1 to 8")]
    [InlineData("maxGemValue", "9", "$.maxGemValue", "must be from 1 to 8")]
    [InlineData("targetGold", "1.5", "$.targetGold", "whole number")]
    [InlineData("data", "null", "$.data", "missing")]
    public void A_bad_field_is_refused_naming_the_file_and_the_field(string member, string json, string field, string problem)
    {
        // System.Text.Json refuses comments unless told to skip them, so this option lets the
        // fixture carry some.
        var node = JsonNode.Parse(Fixture, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        node[member] = JsonNode.Parse(json);

        var error = Assert.Throws<ContentException>(() => LevelFileLoader.Parse("content/levels/Bad.json", node.ToJsonString()));

        Assert.Equal("content/levels/Bad.json", error.File);
        Assert.Equal(field, error.Field);
        Assert.Contains(problem, error.Problem, StringComparison.Ordinal);
        // The message is built as file, field and problem, joined by colons.
        Assert.StartsWith("content/levels/Bad.json: " + field + ": ", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The text "3" is refused although it is a number that an enum parser would take. A goal
    /// without a model is reported at the path where the model should stand.
    /// </summary>
    [Theory]
    [InlineData("{\"gemModel\": \"Model9\", \"targetGemCount\": 3}", "$.data.GemOptionsList[0].gemModel")]
    [InlineData("{\"gemModel\": \"3\", \"targetGemCount\": 3}", "$.data.GemOptionsList[0].gemModel")]
    [InlineData("{\"gemModel\": \"Model3\", \"targetGemCount\": 0}", "$.data.GemOptionsList[0].targetGemCount")]
    [InlineData("{\"targetGemCount\": 4}", "$.data.GemOptionsList[0].gemModel")]
    public void A_bad_goal_is_refused_naming_its_field(string goal, string field)
    {
        var node = JsonNode.Parse(Fixture, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        // The whole goal list is replaced, so the bad goal is at index 0 whatever the fixture
        // holds.
        node["data"]!["GemOptionsList"] = new JsonArray(JsonNode.Parse(goal));

        var error = Assert.Throws<ContentException>(() => LevelFileLoader.Parse("Bad.json", node.ToJsonString()));

        Assert.Equal(field, error.Field);
    }

    [Fact]
    public void A_max_below_the_min_and_malformed_json_are_refused()
    {
        var node = JsonNode.Parse(Fixture, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        // Both 5 and 3 are within 1 to 8, so just their order is wrong, and the maximum gets the
        // blame.
        node["minGemValue"] = 5;
        node["maxGemValue"] = 3;
        Assert.Equal("$.maxGemValue", Assert.Throws<ContentException>(() => LevelFileLoader.Parse("a.json", node.ToJsonString())).Field);

        // The text breaks off before its brackets close. Assert.Throws wants the exact type, so a
        // JsonException escaping the loader would fail the test.
        var broken = Assert.Throws<ContentException>(() => LevelFileLoader.Parse("b.json", "{ \"board\": [ \"XXX\" "));
        Assert.Contains("not valid JSON", broken.Problem, StringComparison.Ordinal);
    }
}
