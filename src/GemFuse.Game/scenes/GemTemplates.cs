using System.Numerics;
using GemFuse.Engine;
using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Physics;
using GemFuse.Engine.Rendering;
using GemFuse.Engine.Scenes;
using GemFuse.Game.Board;

namespace GemFuse.Game.Scenes;

/// <summary>The object templates of the gems and of the coin a cleared top gem pops.</summary>
public static class GemTemplates
{
    /// <summary>Rest scale of a gem on the board.</summary>
    public const float RestScale = 0.51f;

    /// <summary>Collider radius in the gem's own units: 0.3 world units at rest scale. Small enough that a fully
    /// stretched link (1.6 units) stops short of a gem two cells away, big enough for the drag to reach diagonals.</summary>
    public const float ColliderRadius = 0.3f / RestScale;

    /// <summary>Coins a gem of <paramref name="model"/> is worth toward the level's gold.</summary>
    public static int GoldValue(GemModels model) => (int)model;

    public static ObjectTemplate Gem(GemModels model) => new($"Gem{(int)model}", host => BuildGem(host, model));

    public static ObjectTemplate Coin() => new("AddCoin", host =>
    {
        var coin = new GameObject(host, "AddCoin");
        coin.Transform.LocalScale = new Vector3(0.42f, 0.42f, 0.1f);
        var renderer = coin.AddComponent<MeshRenderer>();
        renderer.Mesh = GemMeshes.Coin;
        renderer.Material = new Material("Coin", new Color(1f, 0.8f, 0.16f)) { Emission = 0.15f };
        return coin;
    });

    public static GameObject BuildGem(GameHost host, GemModels model)
    {
        var obj = new GameObject(host, $"Gem{(int)model}") { Layer = GameLayers.Gems };
        obj.Transform.LocalScale = new Vector3(RestScale);
        var color = ColorTableFactory.ForModel(model);

        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = GemMeshes.For(model);
        renderer.Material = new Material($"Gem{(int)model}", color);

        var body = obj.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Mass = 1f;
        var collider = obj.AddComponent<SphereCollider>();
        collider.Radius = ColliderRadius;

        var outline = obj.AddComponent<Outline>();
        outline.FrontColor = Color.Black;

        var gem = obj.AddComponent<Gem>();
        gem._gemModel = model;
        gem._rigidbody = body;
        gem._collider = collider;
        gem._goldValue = GoldValue(model);
        gem._objectColor = color;
        gem._outlinable = outline;
        gem.clickEffect = AddEffect(obj, "ClickEffect", color, 10, 0.1f, 2f);
        // A fusion is the big moment: a larger burst of warm white sparks.
        gem.mergeEffect = AddEffect(obj, "MergeEffect", new Color(1f, 0.95f, 0.72f), 28, 0.16f, 3.2f);
        gem.RememberRestState();
        return obj;
    }

    private static ParticleEffect AddEffect(GameObject parent, string name, Color color, int count, float size, float speed)
    {
        var child = new GameObject(parent.Host, name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var effect = child.AddComponent<ParticleEffect>();
        effect.Color = color;
        effect.ParticleCount = count;
        effect.Size = size;
        effect.Speed = speed;
        effect.Duration = 0.55f;
        return effect;
    }
}
