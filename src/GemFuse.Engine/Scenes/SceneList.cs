namespace GemFuse.Engine.Scenes;

/// <summary>The build's scene list: build index to scene. Index 0 is the scene a run starts in.</summary>
public sealed class SceneList
{
    private readonly List<SceneDefinition> _scenes;

    public SceneList(IEnumerable<SceneDefinition> scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        _scenes = [.. scenes];
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var scene in _scenes)
        {
            if (!names.Add(scene.Name))
            {
                throw new ArgumentException($"The scene list names '{scene.Name}' twice.", nameof(scenes));
            }
        }
    }

    public static SceneList Empty { get; } = new([]);

    public int Count => _scenes.Count;

    public SceneDefinition this[int buildIndex] => _scenes[buildIndex];

    /// <summary>The build index of the scene called <paramref name="name"/>, or -1.</summary>
    public int IndexOf(string name) => _scenes.FindIndex(s => string.Equals(s.Name, name, StringComparison.Ordinal));

    /// <summary>The data path of the scene at <paramref name="buildIndex"/>, or an empty string past the list.</summary>
    public string GetScenePathByBuildIndex(int buildIndex) =>
        buildIndex >= 0 && buildIndex < _scenes.Count ? _scenes[buildIndex].Path : string.Empty;
}
