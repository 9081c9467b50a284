/*
 * Damages a copy of the shipped content and checks the exact lines that LevelsCheck reports for
 * it. Each test works on a temporary folder of its own, which the constructor fills and Dispose
 * deletes. Edit changes one JSON file in that folder, then LevelsCheck.Run reads the whole folder
 * and returns the problems. As the untouched content has none, every line in a result comes from
 * the test's own edits.
 */
using System.Text.Json.Nodes;
using GemFuse.Game.Scenes;
using GemFuse.Tools.Check;
using GemFuse.Tools.Generate;

namespace GemFuse.Tools.Tests.Check;

public sealed class LevelsCheckTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gemfuse-check-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit makes a new instance for each test, so each one starts from undamaged files and the
    /// edits of one never reach another.
    /// </summary>
    public LevelsCheckTests() => ContentFolder.Copy(GameContentPaths.ShippedContentDirectory, _folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_shipped_content_has_no_problem()
    {
        var problems = LevelsCheck.Run(GameContentPaths.ShippedContentDirectory, out var files);

        Assert.Empty(problems);
        // The number fits 100 level files plus scenes.json, tuning.json and difficulty-curve.json;
        // it has to change when a content file is added or removed.
        Assert.Equal(103, files);
    }

    [Fact]
    public void Every_problem_is_one_line_naming_its_file_and_field()
    {
        Edit("tuning.json", t =>
        {
            // Four levels are listed, of which 101 lies past the last scene. The edits below build
            // on this list: 40 is not in it, and two difficulties are too few for four levels.
            t["levelsStr"] = "1,2,3,101";
            t["levelLoopStartLevel"] = 40;
            t["difficultyList"] = new JsonArray("ez", "ep");
            // Entries count from 0, so three of them are numbers 0 to 2 and the entry 3 that 'ep'
            // needs is missing, while 'ez' passes.
            t["additionalMoveCountsList"] = new JsonArray(5, 5, 5);
        });
        Edit("levels/Level03.json", l =>
        {
            // New gems now start at model 2, and the goal below asks for five of Model1, which
            // could never be met.
            l["minGemValue"] = 2;
            l["data"]!["GemOptionsList"] = JsonNode.Parse("""[{ "gemModel": "Model1", "targetGemCount": 5 }]""");
            // The field must hold the level's number, 3, and not the scene's build index, which is
            // 4 for this level.
            l["data"]!["level"] = 4;
        });
        Edit("levels/Level04.json", l =>
        {
            // Nine cells are one more than a row may hold, and each row gets its own line. The
            // grid size in the file stays at 5 by 8, so it no longer matches the 9 by 2 board and
            // adds two more.
            l["board"] = new JsonArray("XXXXXXXXX", "XXXXXXXXX");
            l["data"]!["GemOptionsList"] = new JsonArray();
        });
        // Zero is within the range, so of these eight entries only the -1 is reported.
        Edit("levels/Level06.json", l => l["gemPercent"] = new JsonArray(0, -1, 1, 1, 1, 0, 0, 0));
        Edit("levels/Level08.json", l => l["data"]!["GemOptionsList"] = JsonNode.Parse("""[{ "gemModel": "Model9", "targetGemCount": 5 }]"""));
        Edit("levels/Level09.json", l => l["board"] = new JsonArray("....", "...."));
        // The missing file is reported against the scene list that names it, since there is no
        // level file left to point into.
        File.Delete(Path.Combine(_folder, "levels", "Level11.json"));

        var problems = LevelsCheck.Run(_folder, out _);

        // The list is compared whole and in order, so an extra line, a lost one or a changed order
        // fails the test as much as a changed wording.
        Assert.Equal(
            [
                "content/levels/Level03.json: $.data.GemOptionsList[0].gemModel: Model1 can never be collected 5 times: new gems start at model 2",
                "content/levels/Level03.json: $.data.level: the scene Level03 is level 3 (build index 4), found 4",
                "content/levels/Level04.json: $.data.GemOptionsList: no goals: the level would be won by its first move",
                "content/levels/Level04.json: $.board[0]: a row holds at most 8 cells so the collector stays beside the board, found 9",
                "content/levels/Level04.json: $.board[1]: a row holds at most 8 cells so the collector stays beside the board, found 9",
                "content/levels/Level04.json: $.data.gridSizeX: the board is 9 columns wide, found 5",
                "content/levels/Level04.json: $.data.gridSizeY: the board is 2 rows high, found 8",
                "content/levels/Level06.json: $.gemPercent[1]: must be from 0 to 100000, found -1",
                "content/levels/Level08.json: $.data.GemOptionsList[0].gemModel: 'Model9' is not a gem model: use Model1 to Model8 or ModelAll",
                "content/levels/Level09.json: $.board: the board has no cells",
                "content/scenes.json: $.scenes[12]: the level scene 'Level11' has no level file content/levels/Level11.json",
                "content/tuning.json: $.levelsStr: level 101 has no level scene: the scene list holds levels 1 to 100",
                "content/tuning.json: $.levelLoopStartLevel: level 40 is not in levelsStr, so the loop would have no start",
                "content/tuning.json: $.difficultyList: 2 entries for the 4 levels of levelsStr: every list position needs one",
                "content/tuning.json: $.difficultyList[1]: 'ep' needs entry 3 of additionalMoveCountsList, which holds 3",
            ],
            problems);
    }

    [Fact]
    public void Boards_that_allow_no_chain_or_reach_into_the_collector_are_refused()
    {
        // One cell, and two cells side by side: nothing can ever be chained.
        Edit("levels/Level02.json", l => l["board"] = new JsonArray("X"));
        Edit("levels/Level03.json", l => l["board"] = new JsonArray("XX"));
        // Three apart: every cell touches none of the others (a corner would count).
        Edit("levels/Level04.json", l => l["board"] = new JsonArray("X.X", "...", "X.."));
        // A playable board with one cell cut off by holes around it.
        Edit("levels/Level06.json", l => l["board"] = new JsonArray("XXX..", "XXX.X", "XXX.."));
        // Eight columns above the bottom three rows cover the glass; in the bottom rows they pass under it.
        Edit("levels/Level07.json", l => l["board"] = new JsonArray("XXXXXXXX", "XXXXX", "XXXXX", "XXXXXXXX"));

        // The edited boards no longer match the grid sizes in their files; those lines are
        // expected and left out, so that only the ones about the shape remain.
        var problems = LevelsCheck.Run(_folder, out _).Where(p => !p.Contains("gridSize", StringComparison.Ordinal)).ToList();

        // Rows count from 0 at the top and columns from 1, so board[1] with column 5 is the single
        // X at the end of XXX.X. In Level07 only board[0] is reported: the other eight-cell row is
        // among the bottom three.
        Assert.Equal(
            [
                "content/levels/Level02.json: $.board: no chain can ever be made: no 3 cells touch one another (sides and corners count), so the level can be neither won nor lost",
                "content/levels/Level03.json: $.board: no chain can ever be made: no 3 cells touch one another (sides and corners count), so the level can be neither won nor lost",
                "content/levels/Level04.json: $.board: no chain can ever be made: no 3 cells touch one another (sides and corners count), so the level can be neither won nor lost",
                "content/levels/Level06.json: $.board[1]: the cell in column 5 touches 0 other cell(s), so its gem can never be part of a chain of 3",
                "content/levels/Level07.json: $.board[0]: the row reaches column 8, into the collector: only the bottom 3 rows pass under it, the rows above hold at most 5 columns",
            ],
            problems);
    }

    [Fact]
    public void A_scene_list_that_cannot_be_read_is_one_problem_and_the_tuning_is_still_checked()
    {
        File.WriteAllText(Path.Combine(_folder, "scenes.json"), "{");
        Edit("tuning.json", t => t["max_heart_count"] = 0);

        var problems = LevelsCheck.Run(_folder, out _);

        // Exactly two lines: the unreadable scene list must not set off more about the levels and
        // tuning entries that are checked against it.
        Assert.Equal(2, problems.Count);
        Assert.StartsWith("content/scenes.json: $: not valid JSON", problems[0], StringComparison.Ordinal);
        Assert.StartsWith("content/tuning.json: $.max_heart_count: must be from 1", problems[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_difficulty_curve_cut_short_is_a_problem_whether_or_not_it_still_reads()
    {
        var curve = Path.Combine(_folder, DifficultyCurve.FileName);
        // Kept from before the cut, because the file is no longer valid JSON afterwards and the
        // edit below has to start from the full text.
        var text = File.ReadAllText(curve);
        File.WriteAllText(curve, text[..(text.Length / 2)]);

        Assert.StartsWith("content/difficulty-curve.json: $: not valid JSON", Assert.Single(LevelsCheck.Run(_folder, out _)), StringComparison.Ordinal);

        // Cut at an entry and closed again: JSON still, but the later levels have no band.
        Edit(DifficultyCurve.FileName, c =>
        {
            var bands = c["casualWinRate"]!.AsArray();
            // The matching bands are copied to a list first, since removing from an array while
            // going through it would throw. Level 7 leaves a gap in the middle and 61 to 100 a cut
            // at the end, so the message has to show both a single level and a range.
            foreach (var band in bands.Where(b => (int)b!["level"]! > 60 || (int)b!["level"]! == 7).ToList())
            {
                bands.Remove(band);
            }
        }, text);

        Assert.Equal(["content/difficulty-curve.json: $.casualWinRate: no band for levels 7, 61-100 of the 100 levels in the scene list"], LevelsCheck.Run(_folder, out _));

        File.Delete(curve);
        Assert.Equal(["content/difficulty-curve.json: $: missing: the level generator and tuner need a band for every level"], LevelsCheck.Run(_folder, out _));
    }

    [Fact]
    public void A_level_file_that_leaves_out_its_grid_size_is_a_problem_even_where_the_default_fits()
    {
        // Level01 is 5 columns by 6 rows: the default 5 fits its width, not its height.
        Edit("levels/Level01.json", l =>
        {
            // The keys are removed rather than given a wrong value, so the message says missing
            // and not what was found, as it does for a size that differs.
            l["data"]!.AsObject().Remove("gridSizeX");
            l["data"]!.AsObject().Remove("gridSizeY");
        });

        Assert.Equal(
            [
                "content/levels/Level01.json: $.data.gridSizeX: missing: the board is 5 columns wide",
                "content/levels/Level01.json: $.data.gridSizeY: missing: the board is 6 rows high",
            ],
            LevelsCheck.Run(_folder, out _));
    }

    /// <summary>
    /// Parses a content file, lets the caller change its root object and writes it back over the
    /// file in the folder. When text is given it is parsed in place of what is on disk, which
    /// allows a fresh start from a file that was already broken. The root must be a JSON object, or
    /// AsObject throws.
    /// </summary>
    private void Edit(string file, Action<JsonObject> change, string? text = null)
    {
        var path = Path.Combine(_folder, file);
        var root = JsonNode.Parse(text ?? File.ReadAllText(path))!.AsObject();
        change(root);
        File.WriteAllText(path, root.ToJsonString());
    }
}
