using System.Globalization;

namespace GemFuse.Game.Content;

/// <summary>
/// The build's scene list as its file holds it: scene names in build index order. Index 0 is the loading scene and
/// index 1 the title; every other entry is a level scene, built from the level file of the same name. The level
/// of level number v is the scene at build index v + 1.
/// </summary>
public sealed class SceneListFile
{
    public const string LoadingSceneName = "Loading";
    public const string TitleSceneName = "Title";
    public const int FirstLevelBuildIndex = 2;
    private const int MaxNameLength = 64;

    /// <summary>The path by which messages name the file.</summary>
    public required string Path { get; init; }

    /// <summary>Scene names, by build index.</summary>
    public required IReadOnlyList<string> Scenes { get; init; }

    /// <summary>The JSON path of the entry at <paramref name="buildIndex"/>, for messages.</summary>
    public static string EntryPath(int buildIndex) => string.Create(CultureInfo.InvariantCulture, $"$.scenes[{buildIndex}]");

    /// <exception cref="ContentException">The file cannot be read or breaks a rule.</exception>
    public static SceneListFile Load(string path, string? displayPath = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        var shown = displayPath ?? path;
        return Parse(shown, JsonContentReader.ReadFile(path, shown));
    }

    /// <exception cref="ContentException">The text breaks a rule.</exception>
    public static SceneListFile Parse(string path, string text)
    {
        using var document = JsonContentReader.Parse(path, text);
        var root = new JsonContentReader(path, document.RootElement);
        var names = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (element, entry) in root.RequireArray("scenes", FirstLevelBuildIndex + 1))
        {
            var name = root.ReadText(element, entry, "a scene name");
            if (!IsSafeName(name))
            {
                throw root.Fail(entry, $"'{JsonContentReader.Show(name)}' is no scene name: use 1 to {MaxNameLength} letters, digits, '_' or '-'");
            }

            if (!seen.Add(name))
            {
                throw root.Fail(entry, $"'{name}' is listed twice");
            }

            var index = names.Count;
            var expected = index switch
            {
                0 => LoadingSceneName,
                1 => TitleSceneName,
                _ => null,
            };
            if (expected is not null && !string.Equals(name, expected, StringComparison.Ordinal))
            {
                throw root.Fail(entry, string.Create(CultureInfo.InvariantCulture, $"build index {index} must be the scene '{expected}', found '{name}'"));
            }

            if (expected is null && (string.Equals(name, LoadingSceneName, StringComparison.Ordinal) || string.Equals(name, TitleSceneName, StringComparison.Ordinal)))
            {
                throw root.Fail(entry, $"'{name}' has its own place at the start of the list and cannot be a level scene");
            }

            names.Add(name);
        }

        return new SceneListFile { Path = path, Scenes = names };
    }

    /// <summary>Names become file names: only plain characters, so a name cannot point outside the levels folder.</summary>
    private static bool IsSafeName(string name)
    {
        if (name.Length is 0 or > MaxNameLength)
        {
            return false;
        }

        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '-')
            {
                return false;
            }
        }

        return true;
    }
}
