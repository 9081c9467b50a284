/*
 * Pairs each tag with a recipe that builds its object from a host, so nothing is created until a
 * template is run. Spawner recipes give a small RectTransform with one behaviour, icon recipes a
 * sprite. No recipe sets a parent, so whoever runs one must put the result under a canvas.
 */
using System.Numerics;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.UI;
using GemFuse.Game.Economy.Rewards;

namespace GemFuse.Game.Scenes;

/// <summary>The pooled reward icons and their spawners: plain elements of the interface canvas.</summary>
internal static class TokenTemplates
{
    public const string HeartSpawnerTag = "heartSpawner";
    public const string HeartImageTag = "heartImage";
    public const string CoinSpawnerTag = "coinSpawner";
    public const string CoinImageTag = "coinImage";
    public const string CoinOnCorrectTag = "coinOnCorrect";

    public static ObjectTemplate HeartSpawner() => Spawner<HeartSpawner>(HeartSpawnerTag);

    public static ObjectTemplate CoinSpawner() => Spawner<CoinSpawner>(CoinSpawnerTag);

    public static ObjectTemplate HeartImage() => Icon(HeartImageTag, GemMeshes.HeartSprite);

    public static ObjectTemplate CoinImage() => Icon(CoinImageTag, GemMeshes.CoinSprite);

    /// <summary>
    /// Looks the same as CoinImage but has its own tag and carries a behaviour, so the two are not
    /// interchangeable.
    /// </summary>
    public static ObjectTemplate CoinOnCorrect() => new(CoinOnCorrectTag, host =>
    {
        var obj = IconObject(host, CoinOnCorrectTag, GemMeshes.CoinSprite);
        obj.AddComponent<CoinOnCorrect>();
        return obj;
    });

    private static ObjectTemplate Spawner<T>(string name)
        where T : Component, new() => new(name, host =>
    {
        var obj = new GameObject(host, name);
        obj.AddComponent(new RectTransform { SizeDelta = new Vector2(10f, 10f) });
        obj.AddComponent<T>();
        return obj;
    });

    private static ObjectTemplate Icon(string name, string sprite) => new(name, host => IconObject(host, name, sprite));

    private static GameObject IconObject(Engine.GameHost host, string name, string sprite)
    {
        var obj = new GameObject(host, name);
        obj.AddComponent(new RectTransform { SizeDelta = new Vector2(80f, 80f) });
        // PreserveAspect keeps the sprite's proportions inside the 80 by 80 square, and without
        // RaycastTarget off the icon would take touches meant for what lies under it.
        obj.AddComponent(new Image { Sprite = new Sprite(sprite), PreserveAspect = true, RaycastTarget = false });
        return obj;
    }
}
