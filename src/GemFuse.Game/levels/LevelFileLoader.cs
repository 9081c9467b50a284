/*
 * Turns a level's JSON text into a LevelFile and back. Load reads the file and hands its text to
 * Parse, which takes the fields one by one through a JsonContentReader, leaving the board, the
 * data object and the gem names to private readers. The first value that breaks a rule throws an
 * error carrying its path, so a LevelFile is built only once every field has passed. ToJson writes
 * the same field names in the opposite direction and checks no ranges itself. Nothing is kept
 * between calls.
 */
using System.Globalization;
using System.Text.Json;
using GemFuse.Game.Board;
using GemFuse.Game.Content;

namespace GemFuse.Game.Levels;

/// <summary>Reads and writes level files. A file that breaks any rule is refused whole, with the field at fault.</summary>
public static class LevelFileLoader
{
    /// <summary>
    /// One weight for each gem value 1 to 8; gemPercent must have exactly this many entries.
    /// </summary>
    private const int GemValueCount = 8;
    private const int RuleCount = 3;
    /// <summary>
    /// Bounds the row length, the row count and both grid sizes.
    /// </summary>
    private const int MaxBoardSide = 16;

    public static LevelFile Load(string path, string? displayPath = null)
    {
        // Errors, Name and Path all use the display path when one is given; the real path only
        // opens the file.
        var shown = displayPath ?? path;
        return Parse(shown, JsonContentReader.ReadFile(path, shown));
    }

    /// <summary>Reads a level from its text; <paramref name="path"/> names the file in errors and gives the scene name.</summary>
    public static LevelFile Parse(string path, string text)
    {
        // The document is disposed on return, so the result may hold only values already read out
        // of it, no JSON elements.
        using var document = JsonContentReader.Parse(path, text);
        var root = new JsonContentReader(path, document.RootElement);

        var board = ReadBoard(root);
        var gemPercent = root.RequireIntArray("gemPercent", GemValueCount, 0, 100_000);
        var matterPercent = root.RequireIntArray("matterPercent", RuleCount, 0, 100);
        var minGemValue = root.RequireInt("minGemValue", 1, (int)GemModels.Model8);
        var maxGemValue = root.RequireInt("maxGemValue", 1, (int)GemModels.Model8);
        // Equal bounds pass: 3 and 3 allow the single value 3, while a minimum of 3 with a maximum
        // of 2 is refused.
        if (maxGemValue < minGemValue)
        {
            throw root.Fail(root.Member("maxGemValue"), string.Create(CultureInfo.InvariantCulture, $"must not be below minGemValue ({minGemValue}), found {maxGemValue}"));
        }

        var targetGold = root.RequireInt("targetGold", 0, 1_000_000);
        var data = ReadData(root.RequireObject("data"));

        // Name and Path come from the path argument and not from the JSON, which is why ToJson
        // writes neither.
        return new LevelFile
        {
            Name = System.IO.Path.GetFileNameWithoutExtension(path),
            Path = path,
            Board = board,
            GemPercent = gemPercent,
            MatterPercent = matterPercent,
            MinGemValue = minGemValue,
            MaxGemValue = maxGemValue,
            TargetGold = targetGold,
            Data = data,
        };
    }

    /// <summary>The level's text, in the form <see cref="Parse"/> reads; every field of the level data kept.</summary>
    public static string ToJson(LevelFile level)
    {
        ArgumentNullException.ThrowIfNull(level);
        using var stream = new MemoryStream();
        // The writer buffers its output; closing this block flushes it into the stream. Reading
        // the stream inside the block could cut the text short.
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("board");
            foreach (var row in level.Board)
            {
                writer.WriteStringValue(row);
            }

            writer.WriteEndArray();
            WriteInts(writer, "gemPercent", level.GemPercent);
            WriteInts(writer, "matterPercent", level.MatterPercent);
            writer.WriteNumber("minGemValue", level.MinGemValue);
            writer.WriteNumber("maxGemValue", level.MaxGemValue);
            writer.WriteNumber("targetGold", level.TargetGold);
            writer.WriteStartObject("data");
            var data = level.Data;
            writer.WriteNumber("level", data.level);
            writer.WriteNumber("gridSizeX", data.gridSizeX);
            writer.WriteNumber("gridSizeY", data.gridSizeY);
            writer.WriteNumber("baseValue", data.baseValue);
            writer.WriteNumber("moveCount", data.moveCount);
            writer.WriteStartArray("GemOptionsList");
            foreach (var goal in data.GemOptionsList)
            {
                writer.WriteStartObject();
                // Written as the enum's name because ReadModel refuses numbers.
                writer.WriteString("gemModel", goal.gemModel.ToString());
                writer.WriteNumber("targetGemCount", goal.targetGemCount);
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            WriteNameOrNull(writer, "colorController", data.colorController?.name);
            WriteNameOrNull(writer, "gridDirectionDatas", data.gridDirectionDatas?.name);
            writer.WriteString("grids", data.grids);
            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    /// <summary>
    /// Keeps the rows in file order, top row first, since LevelFile.Cells derives grid rows from
    /// that order. Rows may differ in length.
    /// </summary>
    private static List<string> ReadBoard(JsonContentReader root)
    {
        var rows = new List<string>();
        // Counts cells over the whole board, so a row of holes alone is fine: "..." adds 0 and
        // "X.1" adds 2.
        var cells = 0;
        foreach (var (element, path) in root.RequireArray("board", 1))
        {
            var row = root.ReadText(element, path, "a row of text");
            if (row.Length > MaxBoardSide)
            {
                throw root.Fail(path, string.Create(CultureInfo.InvariantCulture, $"a row holds at most {MaxBoardSide} cells, found {row.Length}"));
            }

            for (var i = 0; i < row.Length; i++)
            {
                var c = row[i];
                if (c == LevelFile.DrawnCell || c is >= '1' and <= '8')
                {
                    cells++;
                }
                else if (c != LevelFile.Hole)
                {
                    // A character outside the basic plane takes two chars; both are shown
                    // together, as half a pair is not valid text.
                    var shown = JsonContentReader.Show(char.IsSurrogatePair(row, i) ? row.Substring(i, 2) : c.ToString());
                    throw root.Fail(path, $"'{shown}' is not a cell: use '.' for a hole, 'X' for a cell, '1' to '8' for a cell with a gem of that model");
                }
            }

            rows.Add(row);
        }

        // Tested after the loop, so a bad cell in any row is reported before an excess of rows.
        if (rows.Count > MaxBoardSide)
        {
            throw root.Fail(root.Member("board"), string.Create(CultureInfo.InvariantCulture, $"a board holds at most {MaxBoardSide} rows, found {rows.Count}"));
        }

        return cells == 0 ? throw root.Fail(root.Member("board"), "the board has no cells") : rows;
    }

    private static GridSystemData ReadData(JsonContentReader data)
    {
        // Only moveCount is required here; the other fields fall back to defaults. It starts at 1
        // because LevelHelper treats 0 as moves run out.
        var result = new GridSystemData
        {
            level = data.OptionalInt("level", 1, 0),
            gridSizeX = data.OptionalInt("gridSizeX", 5, 0, MaxBoardSide),
            gridSizeY = data.OptionalInt("gridSizeY", 5, 0, MaxBoardSide),
            baseValue = data.OptionalInt("baseValue", 0),
            moveCount = data.RequireInt("moveCount", 1, 10_000),
            grids = data.OptionalString("grids") ?? string.Empty,
        };

        foreach (var (element, path) in data.RequireArray("GemOptionsList"))
        {
            // The entry's own path goes into its reader, so an error points at that entry of the
            // list. Order matters: LevelHelper pairs goal i with slot i.
            var goal = new JsonContentReader(data.File, element, path);
            result.GemOptionsList.Add(new GemOptions
            {
                gemModel = ReadModel(goal),
                targetGemCount = goal.RequireInt("targetGemCount", 1, 100_000),
            });
        }

        if (data.OptionalString("colorController") is { } table)
        {
            // Only the asset's name is stored here, and the name is all that ToJson writes back.
            result.colorController = new SelectColorScriptable { name = table };
        }

        if (data.OptionalString("gridDirectionDatas") is { } directions)
        {
            result.gridDirectionDatas = new GridDirectionData { name = directions };
        }

        return result;
    }

    /// <summary>
    /// The name must survive a round trip: "3" parses to a defined model, but that model prints as
    /// "Model3", so the comparison fails and the text is refused.
    /// </summary>
    private static GemModels ReadModel(JsonContentReader goal)
    {
        var path = goal.Member("gemModel");
        var text = goal.RequireString("gemModel");
        // Only a model's own name: Enum.TryParse would also take " Model3", "3" and "Model1, Model2" (which is Model3).
        return Enum.TryParse<GemModels>(text, ignoreCase: false, out var model) && Enum.IsDefined(model) && string.Equals(model.ToString(), text, StringComparison.Ordinal)
            ? model
            : throw goal.Fail(path, $"'{JsonContentReader.Show(text)}' is not a gem model: use Model1 to Model8 or ModelAll");
    }

    /// <summary>
    /// Writes however many values it is given; Parse accepts only 8 for gemPercent and 3 for
    /// matterPercent.
    /// </summary>
    private static void WriteInts(Utf8JsonWriter writer, string name, int[] values)
    {
        writer.WriteStartArray(name);
        foreach (var value in values)
        {
            writer.WriteNumberValue(value);
        }

        writer.WriteEndArray();
    }

    /// <summary>
    /// An asset that is not set still gets its field, as an explicit null, so the written object
    /// has the same fields for every level.
    /// </summary>
    private static void WriteNameOrNull(Utf8JsonWriter writer, string name, string? value)
    {
        if (value is null)
        {
            writer.WriteNull(name);
        }
        else
        {
            writer.WriteString(name, value);
        }
    }
}
