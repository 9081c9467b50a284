using System.Globalization;
using System.Text;
using System.Text.Json;
using GemFuse.Game.Levels;
using GemFuse.Game.Scenes;

namespace GemFuse.Tools.Generate;

/// <summary>
/// Writes a content folder: the base content's files, with new or retuned level files in place of or after its own,
/// the scene list and the tuning file's level and difficulty lists carried on to cover them. The tuning file keeps its
/// layout: only those two members' values change.
/// </summary>
public static class ContentWriter
{
    /// <summary>The difficulty code of a new list position: the boss code for boss levels, else the hard one.</summary>
    public const string BossCode = "ep";
    public const string LevelCode = "ha";

    /// <param name="content">The base content.</param>
    /// <param name="levels">Level files by level number; numbers past the base content extend it and must follow on.</param>
    /// <param name="outDirectory">The folder to write; created when missing, and may be the base content's own.</param>
    /// <exception cref="ArgumentException">The new level numbers leave a gap after the base content's.</exception>
    /// <exception cref="IOException">A file could not be written.</exception>
    public static void Write(GameContent content, IReadOnlyDictionary<int, LevelFile> levels, string outDirectory)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(levels);
        ArgumentNullException.ThrowIfNull(outDirectory);
        var scenes = content.SceneList.Scenes.ToList();
        foreach (var number in levels.Keys.Order())
        {
            var buildIndex = number + 1;
            if (buildIndex < scenes.Count)
            {
                scenes[buildIndex] = levels[number].Name;
            }
            else if (buildIndex == scenes.Count)
            {
                scenes.Add(levels[number].Name);
            }
            else
            {
                throw new ArgumentException(string.Create(CultureInfo.InvariantCulture, $"level {number} would leave a gap after level {scenes.Count - SceneListFile.FirstLevelBuildIndex}"), nameof(levels));
            }
        }

        var levelFolder = Path.Combine(outDirectory, "levels");
        Directory.CreateDirectory(levelFolder);
        var same = Path.GetFullPath(outDirectory) == Path.GetFullPath(content.Directory);
        if (!same)
        {
            foreach (var name in new[] { "scenes.json", "tuning.json", DifficultyCurve.FileName })
            {
                var from = Path.Combine(content.Directory, name);
                if (File.Exists(from))
                {
                    File.Copy(from, Path.Combine(outDirectory, name), overwrite: true);
                }
            }

            foreach (var (name, _) in content.Levels)
            {
                File.Copy(GameContent.LevelFilePath(content.Directory, name), GameContent.LevelFilePath(outDirectory, name), overwrite: true);
            }
        }

        foreach (var level in levels.Values)
        {
            File.WriteAllText(GameContent.LevelFilePath(outDirectory, level.Name), LevelFileText.Write(level), new UTF8Encoding(false));
        }

        var sceneText = new StringBuilder("{\n  \"scenes\": [\n");
        sceneText.AppendJoin(",\n", scenes.Select(s => "    " + LevelFileText.Quote(s)));
        sceneText.Append("\n  ]\n}\n");
        File.WriteAllText(Path.Combine(outDirectory, "scenes.json"), sceneText.ToString(), new UTF8Encoding(false));

        var tuningPath = Path.Combine(content.Directory, "tuning.json");
        var tuning = File.ReadAllText(tuningPath);
        var levelCount = scenes.Count - SceneListFile.FirstLevelBuildIndex;
        var list = new List<int>();
        LevelListText.Append(content.Tuning.levelsStr, list, out _);
        var codes = content.Tuning.difficultyList.ToList();
        for (var number = content.LevelCount + 1; number <= levelCount; number++)
        {
            if (!list.Contains(number))
            {
                list.Add(number);
                while (codes.Count < list.Count - 1)
                {
                    codes.Add(LevelCode);
                }

                codes.Add(LevelGenerator.IsBoss(number) ? BossCode : LevelCode);
            }
        }

        tuning = Splice(tuning, "levelsStr", LevelFileText.Quote(string.Join(",", list)));
        tuning = Splice(tuning, "difficultyList", "[" + string.Join(", ", codes.Select(c => LevelFileText.Quote(c))) + "]");
        File.WriteAllText(Path.Combine(outDirectory, "tuning.json"), tuning, new UTF8Encoding(false));
    }

    /// <summary>The text with the value of top-level member <paramref name="member"/> replaced.</summary>
    private static string Splice(string json, string member, string value)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.PropertyName && reader.CurrentDepth == 1 && reader.ValueTextEquals(member))
            {
                reader.Read();
                var start = (int)reader.TokenStartIndex;
                reader.Skip();
                var end = (int)reader.BytesConsumed;
                return Encoding.UTF8.GetString(bytes, 0, start) + value + Encoding.UTF8.GetString(bytes, end, bytes.Length - end);
            }
        }

        throw new InvalidDataException($"the tuning file has no member {member}");
    }
}
