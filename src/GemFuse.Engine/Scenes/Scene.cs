namespace GemFuse.Engine.Scenes;

/// <summary>A loaded scene: the name, path and build index of its definition.</summary>
public sealed class Scene
{
    internal Scene(string name, string path, int buildIndex)
    {
        Name = name;
        Path = path;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Where the scene's data comes from, for example "content/levels/Level05Boss.json".</summary>
    public string Path { get; }

    /// <summary>The scene's position in the scene list; -1 for the keep-alive scene and the empty start scene.</summary>
    public int BuildIndex { get; }

    public override string ToString() => Name;
}
