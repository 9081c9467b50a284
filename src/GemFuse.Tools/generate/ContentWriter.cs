using System.Globalization;
using System.Text;
using System.Text.Json;
using GemFuse.Engine.Files;
using GemFuse.Game.Levels;
using GemFuse.Game.Scenes;

namespace GemFuse.Tools.Generate;

/// <summary>
/// Writes a content folder: the base content's files, with new or retuned level files in place of or after its own,
/// the scene list and the tuning file's level and difficulty lists carried on to cover them. The tuning file keeps its
/// layout: only those two members' values change. Every file is written first into a folder of its own beside the
/// one asked for, so that a full disk or a kill never leaves a half-written content folder: a new folder is then
/// moved into place whole, and into a folder that is there already each file goes whole, the scene list last.
/// </summary>
public static class ContentWriter
{
    /// <summary>The difficulty code of a new list position: the boss code for boss levels, else the hard one.</summary>
    public const string BossCode = "ep";
    public const string LevelCode = "ha";

    private const string LevelFolder = "levels";
    private const string SceneListName = "scenes.json";
    private const string TuningName = "tuning.json";

    /// <summary>Makes sure <paramref name="outDirectory"/> can be written as <see cref="Write"/> writes it, before the
    /// work that fills it: its parent is created when missing, a folder is made and removed beside it, and a folder
    /// that is there takes a file (in it and in its level folder).</summary>
    /// <exception cref="IOException">It cannot be written; the message says why.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be written.</exception>
    public static void CheckWritable(string outDirectory)
    {
        ArgumentNullException.ThrowIfNull(outDirectory);
        if (Folders.FindObstacle(outDirectory) is { } obstacle)
        {
            throw new IOException(obstacle);
        }

        var staging = MakeStaging(outDirectory);
        try
        {
            Probe(staging);
        }
        finally
        {
            Directory.Delete(staging, recursive: true);
        }

        if (Directory.Exists(outDirectory))
        {
            Probe(outDirectory);
            if (Directory.Exists(Path.Combine(outDirectory, LevelFolder)))
            {
                Probe(Path.Combine(outDirectory, LevelFolder));
            }
        }
    }

    /// <param name="content">The base content.</param>
    /// <param name="levels">Level files by level number; numbers past the base content extend it and must follow on.</param>
    /// <param name="outDirectory">The folder to write; created when missing, and may be the base content's own.</param>
    /// <exception cref="ArgumentException">The new level numbers leave a gap after the base content's.</exception>
    /// <exception cref="IOException">A file could not be written; <paramref name="outDirectory"/> is as it was.</exception>
    /// <exception cref="ContentException">The base content's tuning file can no longer be read.</exception>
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

        var staging = MakeStaging(outDirectory);
        try
        {
            WriteFiles(content, levels, scenes, staging, same: Path.GetFullPath(outDirectory) == Path.GetFullPath(content.Directory));
            MoveIntoPlace(staging, outDirectory);
        }
        finally
        {
            if (Directory.Exists(staging))
            {
                Directory.Delete(staging, recursive: true);
            }
        }
    }

    private static void WriteFiles(GameContent content, IReadOnlyDictionary<int, LevelFile> levels, List<string> scenes, string folder, bool same)
    {
        Directory.CreateDirectory(Path.Combine(folder, LevelFolder));
        if (!same)
        {
            foreach (var name in new[] { SceneListName, TuningName, DifficultyCurve.FileName })
            {
                var from = Path.Combine(content.Directory, name);
                if (File.Exists(from))
                {
                    File.Copy(from, Path.Combine(folder, name), overwrite: true);
                }
            }

            foreach (var (name, _) in content.Levels)
            {
                File.Copy(GameContent.LevelFilePath(content.Directory, name), GameContent.LevelFilePath(folder, name), overwrite: true);
            }
        }

        foreach (var level in levels.Values)
        {
            File.WriteAllText(GameContent.LevelFilePath(folder, level.Name), LevelFileText.Write(level), new UTF8Encoding(false));
        }

        var sceneText = new StringBuilder("{\n  \"scenes\": [\n");
        sceneText.AppendJoin(",\n", scenes.Select(s => "    " + LevelFileText.Quote(s)));
        sceneText.Append("\n  ]\n}\n");
        File.WriteAllText(Path.Combine(folder, SceneListName), sceneText.ToString(), new UTF8Encoding(false));

        var tuning = JsonContentReader.ReadFile(Path.Combine(content.Directory, TuningName), GameContentPaths.TuningFile);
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
        File.WriteAllText(Path.Combine(folder, TuningName), tuning, new UTF8Encoding(false));
    }

    /// <summary>A new folder goes into place in one move. Into one that is there, each file moves whole (a rename
    /// takes no room, so the disk cannot fill part-way): the level files first and the scene list last, so that at no
    /// moment does the scene list name a level file that is not there yet.</summary>
    private static void MoveIntoPlace(string staging, string outDirectory)
    {
        if (!Directory.Exists(outDirectory))
        {
            Directory.Move(staging, outDirectory);
            return;
        }

        var levelFolder = Path.Combine(outDirectory, LevelFolder);
        Directory.CreateDirectory(levelFolder);
        foreach (var file in Directory.GetFiles(Path.Combine(staging, LevelFolder)))
        {
            File.Move(file, Path.Combine(levelFolder, Path.GetFileName(file)), overwrite: true);
        }

        foreach (var name in new[] { DifficultyCurve.FileName, TuningName, SceneListName })
        {
            var file = Path.Combine(staging, name);
            if (File.Exists(file))
            {
                File.Move(file, Path.Combine(outDirectory, name), overwrite: true);
            }
        }
    }

    /// <summary>A fresh folder beside <paramref name="outDirectory"/> (so on its disk, where a move is a rename),
    /// named after it; the parent is created when missing.</summary>
    private static string MakeStaging(string outDirectory)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(outDirectory));
        var parent = Path.GetDirectoryName(full) ?? throw new IOException("it is the root of its disk, where no folder can be made beside it");
        Folders.Create(parent);
        var staging = Path.Combine(parent, $".{Path.GetFileName(full)}.partial-{Guid.NewGuid():N}");
        Directory.CreateDirectory(staging);
        return staging;
    }

    private static void Probe(string folder)
    {
        var probe = Path.Combine(folder, $".write-check-{Guid.NewGuid():N}");
        File.WriteAllText(probe, string.Empty);
        File.Delete(probe);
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
