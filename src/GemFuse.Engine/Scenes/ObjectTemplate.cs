namespace GemFuse.Engine.Scenes;

/// <summary>
/// A recipe for a scene object with its components and children: what an editor would keep as a prefab. Copies are
/// built inside a construction scope, so their components' creation calls see every field the recipe set.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Func<GameHost, GameObject> _build;

    public ObjectTemplate(string name, Func<GameHost, GameObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds a copy under <paramref name="parent"/> (local values kept as the recipe set them).</summary>
    public GameObject Instantiate(GameHost host, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        using var scope = host.Scenes.BeginConstruction();
        var obj = _build(host);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, worldPositionStays: false);
        }

        return obj;
    }

    public override string ToString() => Name;
}
