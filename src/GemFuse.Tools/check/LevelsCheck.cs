using System.Globalization;
using System.Text.Json;
using GemFuse.Game.Board;
using GemFuse.Game.Levels;
using GemFuse.Game.Scenes;
using GemFuse.Tools.Generate;

namespace GemFuse.Tools.Check;

/// <summary>
/// Checks a content folder the way the game will use it and reports every problem it finds, one line each naming the
/// file and the field: the scene list, the tuning file, each level file, and what they promise each other (every
/// listed level has a level scene, the loop start is listed, each scene's level file has the scene's level number),
/// whether each board can be played and fits beside the collector, and whether the difficulty curve reads and covers
/// every level.
/// </summary>
public static class LevelsCheck
{
    /// <summary>Goal slots in the header of a level scene.</summary>
    public const int GoalSlots = 3;

    /// <summary>Wider boards reach past the collector.</summary>
    public const int MaxColumns = LevelLayout.MaxColumns;

    /// <summary>The problems of the content in <paramref name="contentDirectory"/>; empty when it is sound. Also
    /// answers how many files were read.</summary>
    public static List<string> Run(string contentDirectory, out int filesChecked)
    {
        ArgumentNullException.ThrowIfNull(contentDirectory);
        var problems = new List<string>();
        filesChecked = 0;

        SceneListFile? sceneList = null;
        filesChecked++;
        try
        {
            sceneList = SceneListFile.Load(Path.Combine(contentDirectory, "scenes.json"), GameContentPaths.SceneListFile);
        }
        catch (ContentException ex)
        {
            problems.Add(ex.Message);
        }

        TuningFile? tuning = null;
        filesChecked++;
        try
        {
            tuning = TuningFile.Load(Path.Combine(contentDirectory, "tuning.json"), GameContentPaths.TuningFile);
        }
        catch (ContentException ex)
        {
            problems.Add(ex.Message);
        }

        if (sceneList is not null)
        {
            for (var buildIndex = SceneListFile.FirstLevelBuildIndex; buildIndex < sceneList.Scenes.Count; buildIndex++)
            {
                var name = sceneList.Scenes[buildIndex];
                var file = GameContent.LevelFilePath(contentDirectory, name);
                if (!File.Exists(file))
                {
                    problems.Add($"{sceneList.Path}: {SceneListFile.EntryPath(buildIndex)}: the level scene '{name}' has no level file {GameContentPaths.LevelPath(name)}");
                    continue;
                }

                filesChecked++;
                try
                {
                    var text = JsonContentReader.ReadFile(file, GameContentPaths.LevelPath(name));
                    var level = LevelFileLoader.Parse(GameContentPaths.LevelPath(name), text);
                    CheckLevel(level, buildIndex - 1, StatedSizes(text), problems);
                }
                catch (ContentException ex)
                {
                    problems.Add(ex.Message);
                }
            }
        }

        if (sceneList is not null && tuning is not null)
        {
            CheckLevelList(sceneList, tuning, problems);
        }

        filesChecked++;
        CheckCurve(contentDirectory, sceneList, problems);
        return problems;
    }

    /// <summary>The difficulty curve the generator and the tuner work to: it must read, and give a band to every
    /// level of the scene list (a file cut short may still be JSON).</summary>
    private static void CheckCurve(string contentDirectory, SceneListFile? sceneList, List<string> problems)
    {
        var path = Path.Combine(contentDirectory, DifficultyCurve.FileName);
        var shown = GameContentPaths.ContentFolderName + "/" + DifficultyCurve.FileName;
        if (!File.Exists(path))
        {
            problems.Add($"{shown}: $: missing: the level generator and tuner need a band for every level");
            return;
        }

        DifficultyCurve curve;
        try
        {
            curve = DifficultyCurve.Load(path, shown);
        }
        catch (ContentException ex)
        {
            problems.Add(ex.Message);
            return;
        }

        if (sceneList is null)
        {
            return;
        }

        var lastLevel = sceneList.Scenes.Count - SceneListFile.FirstLevelBuildIndex;
        var missing = Enumerable.Range(1, Math.Max(0, lastLevel)).Where(level => curve.Band(level) is null).ToList();
        if (missing.Count > 0)
        {
            problems.Add(string.Create(CultureInfo.InvariantCulture,
                $"{shown}: $.casualWinRate: no band for {(missing.Count == 1 ? "level" : "levels")} {Ranges(missing)} of the {lastLevel} levels in the scene list"));
        }
    }

    /// <summary>Ascending numbers as "3, 7-9, 51-100".</summary>
    private static string Ranges(List<int> numbers)
    {
        var pieces = new List<string>();
        for (var i = 0; i < numbers.Count; i++)
        {
            var from = numbers[i];
            while (i + 1 < numbers.Count && numbers[i + 1] == numbers[i] + 1)
            {
                i++;
            }

            pieces.Add(from == numbers[i] ? from.ToString(CultureInfo.InvariantCulture) : string.Create(CultureInfo.InvariantCulture, $"{from}-{numbers[i]}"));
        }

        return string.Join(", ", pieces);
    }

    /// <summary>Whether the level file's data states its width and height: the loader takes 5 for one that is missing.</summary>
    private static (bool Width, bool Height) StatedSizes(string text)
    {
        using var document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = JsonContentReader.MaxDepth });
        return document.RootElement.TryGetProperty("data", out var data) && data.ValueKind == JsonValueKind.Object
            ? (data.TryGetProperty("gridSizeX", out _), data.TryGetProperty("gridSizeY", out _))
            : (false, false);
    }

    private static void CheckLevel(LevelFile level, int levelNumber, (bool Width, bool Height) stated, List<string> problems)
    {
        void Problem(string field, string text) => problems.Add($"{level.Path}: {field}: {text}");

        var goals = level.Data.GemOptionsList;
        if (goals.Count == 0)
        {
            Problem("$.data.GemOptionsList", "no goals: the level would be won by its first move");
        }
        else if (goals.Count > GoalSlots)
        {
            Problem("$.data.GemOptionsList", string.Create(CultureInfo.InvariantCulture, $"a level shows at most {GoalSlots} goals, found {goals.Count}"));
        }

        var designerGems = new int[(int)GemModels.ModelAll + 1];
        var width = 0;
        var height = 0;
        foreach (var (column, row, gem) in level.Cells())
        {
            width = Math.Max(width, column + 1);
            height = Math.Max(height, row + 1);
            if (gem is { } model)
            {
                designerGems[(int)model]++;
            }
        }

        for (var i = 0; i < goals.Count; i++)
        {
            var model = goals[i].gemModel;
            // New gems are drawn from minGemValue up and fusions only make higher models: a lower goal model can be
            // met only by the designer's own gems of it.
            if (model != GemModels.ModelAll && (int)model < level.MinGemValue && designerGems[(int)model] < Math.Max(goals[i].targetGemCount, SelectionManager.MinimumChain))
            {
                Problem(string.Create(CultureInfo.InvariantCulture, $"$.data.GemOptionsList[{i}].gemModel"),
                    string.Create(CultureInfo.InvariantCulture, $"{model} can never be collected {goals[i].targetGemCount} times: new gems start at model {level.MinGemValue}"));
            }
        }

        for (var line = 0; line < level.Board.Count; line++)
        {
            if (level.Board[line].Length > MaxColumns)
            {
                Problem(string.Create(CultureInfo.InvariantCulture, $"$.board[{line}]"),
                    string.Create(CultureInfo.InvariantCulture, $"a row holds at most {MaxColumns} cells so the collector stays beside the board, found {level.Board[line].Length}"));
            }
        }

        CheckRoomBesideCollector(level, Problem);
        CheckChains(level, Problem);

        // The game plays the board's own rows and never reads these; a file that leaves one out would be taken as 5.
        if (!stated.Width)
        {
            Problem("$.data.gridSizeX", string.Create(CultureInfo.InvariantCulture, $"missing: the board is {width} columns wide"));
        }
        else if (level.Data.gridSizeX != width)
        {
            Problem("$.data.gridSizeX", string.Create(CultureInfo.InvariantCulture, $"the board is {width} columns wide, found {level.Data.gridSizeX}"));
        }

        if (!stated.Height)
        {
            Problem("$.data.gridSizeY", string.Create(CultureInfo.InvariantCulture, $"missing: the board is {height} rows high"));
        }
        else if (level.Data.gridSizeY != height)
        {
            Problem("$.data.gridSizeY", string.Create(CultureInfo.InvariantCulture, $"the board is {height} rows high, found {level.Data.gridSizeY}"));
        }

        if (level.Data.level != levelNumber)
        {
            Problem("$.data.level", string.Create(CultureInfo.InvariantCulture, $"the scene {level.Name} is level {levelNumber} (build index {levelNumber + 1}), found {level.Data.level}"));
        }
    }

    /// <summary>Above the rows that fit under the collector's floor, the board must end left of the glass.</summary>
    private static void CheckRoomBesideCollector(LevelFile level, Action<string, string> problem)
    {
        for (var line = 0; line < level.Board.Count; line++)
        {
            var row = level.Board.Count - 1 - line;
            // Only holes at the right end are dropped; holes further left still count, because
            // what matters is how far right the last cell reaches.
            var columns = level.Board[line].TrimEnd(LevelFile.Hole).Length;
            // Rows wider than MaxColumns are left out here because CheckLevel has already reported
            // them.
            if (row >= LevelLayout.RowsUnderCollector && columns > LevelLayout.ColumnsBesideCollector && columns <= MaxColumns)
            {
                problem(string.Create(CultureInfo.InvariantCulture, $"$.board[{line}]"),
                    string.Create(CultureInfo.InvariantCulture,
                        $"the row reaches column {columns}, into the collector: only the bottom {LevelLayout.RowsUnderCollector} rows pass under it, the rows above hold at most {LevelLayout.ColumnsBesideCollector} columns"));
            }
        }
    }

    /// <summary>A chain is three or more cells in a row of neighbours (sides and corners count): a cell whose group
    /// of touching cells is smaller can never be played, and a board of such cells can be neither won nor lost.</summary>
    private static void CheckChains(LevelFile level, Action<string, string> problem)
    {
        var cells = level.Cells().Select(c => (c.Column, c.Row)).ToHashSet();
        // Doubles as the visited mark: a cell gets 0 as soon as it joins a group, and its real
        // size once the group is complete.
        var groupSize = new Dictionary<(int Column, int Row), int>();
        foreach (var start in cells)
        {
            if (groupSize.ContainsKey(start))
            {
                continue;
            }

            var group = new List<(int Column, int Row)> { start };
            groupSize[start] = 0;
            // The list is also the queue: cells added in the body are visited later by the same
            // loop. It must run by index, as a foreach would throw when the list grows.
            for (var i = 0; i < group.Count; i++)
            {
                var (column, row) = group[i];
                for (var dx = -1; dx <= 1; dx++)
                {
                    for (var dy = -1; dy <= 1; dy++)
                    {
                        var next = (column + dx, row + dy);
                        // TryAdd fails for a cell already in a group, which keeps the fill finite
                        // and also rules out the cell itself at offset 0, 0.
                        if (cells.Contains(next) && groupSize.TryAdd(next, 0))
                        {
                            group.Add(next);
                        }
                    }
                }
            }

            // The size is known only after the fill ends. Cells (0,0) and (1,1) touch at a corner
            // and both get 2; a lone cell at (5,5) gets 1.
            foreach (var cell in group)
            {
                groupSize[cell] = group.Count;
            }
        }

        // All is true for an empty collection, so without this return a board with no cells would
        // be reported as having no chain.
        if (cells.Count == 0)
        {
            return;
        }

        // When every group is too small, one problem for the whole board replaces one for each
        // cell.
        if (groupSize.Values.All(size => size < SelectionManager.MinimumChain))
        {
            problem("$.board", string.Create(CultureInfo.InvariantCulture,
                $"no chain can ever be made: no {SelectionManager.MinimumChain} cells touch one another (sides and corners count), so the level can be neither won nor lost"));
            return;
        }

        // Sorted from the top row down and then left to right, so problems follow the order of the
        // file's lines rather than the dictionary's.
        foreach (var (cell, size) in groupSize.OrderBy(c => -c.Key.Row).ThenBy(c => c.Key.Column))
        {
            if (size < SelectionManager.MinimumChain)
            {
                problem(string.Create(CultureInfo.InvariantCulture, $"$.board[{level.Board.Count - 1 - cell.Row}]"),
                    string.Create(CultureInfo.InvariantCulture,
                        $"the cell in column {cell.Column + 1} touches {size - 1} other cell(s), so its gem can never be part of a chain of {SelectionManager.MinimumChain}"));
            }
        }
    }

    /// <summary>
    /// Checks the tuning's level list against the scenes and against the lists that must be long
    /// enough to serve it.
    /// </summary>
    private static void CheckLevelList(SceneListFile sceneList, TuningFile tuning, List<string> problems)
    {
        void Problem(string field, string text) => problems.Add($"{tuning.Path}: {field}: {text}");

        var levels = tuning.TunedLevels;
        // The last build index is Count - 1 and its level is one less: 12 scenes end at level 10.
        var lastLevel = sceneList.Scenes.Count - 2;
        // Distinct reports a missing level once, however often the list repeats it.
        var missing = levels.Where(v => v < 1 || v > lastLevel).Distinct().ToList();
        foreach (var level in missing)
        {
            Problem("$.levelsStr", string.Create(CultureInfo.InvariantCulture, $"level {level} has no level scene: the scene list holds levels 1 to {lastLevel}"));
        }

        if (!levels.Contains(tuning.levelLoopStartLevel))
        {
            Problem("$.levelLoopStartLevel", string.Create(CultureInfo.InvariantCulture, $"level {tuning.levelLoopStartLevel} is not in levelsStr, so the loop would have no start"));
        }

        // Only a shortage is a problem; extra entries are accepted.
        if (tuning.difficultyList.Count < levels.Count)
        {
            Problem("$.difficultyList", string.Create(CultureInfo.InvariantCulture, $"{tuning.difficultyList.Count} entries for the {levels.Count} levels of levelsStr: every list position needs one"));
        }

        // The order matters: a code's position here is the entry it needs in
        // additionalMoveCountsList. 'ha' is at 2, so that list must hold at least 3 entries.
        string[] codes = ["ez", "me", "ha", "ep"];
        for (var i = 0; i < tuning.difficultyList.Count; i++)
        {
            var difficulty = Array.IndexOf(codes, tuning.difficultyList[i]);
            // A code not in the table gives -1, which is below any count, so this test reports
            // nothing for it.
            if (difficulty >= tuning.additionalMoveCountsList.Count)
            {
                Problem(string.Create(CultureInfo.InvariantCulture, $"$.difficultyList[{i}]"),
                    string.Create(CultureInfo.InvariantCulture, $"'{tuning.difficultyList[i]}' needs entry {difficulty} of additionalMoveCountsList, which holds {tuning.additionalMoveCountsList.Count}"));
            }
        }
    }
}
