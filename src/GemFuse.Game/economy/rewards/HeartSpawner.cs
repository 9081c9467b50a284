using GemFuse.Engine.Scenes;

namespace GemFuse.Game.Economy.Rewards;

/// <summary>Flies heart icons from a store item into the heart counter; taken from the pool under
/// <see cref="SpawnerPoolTag"/>.</summary>
public sealed class HeartSpawner : TokenSpawner
{
    public const string SpawnerPoolTag = "heartSpawner";
    public const string TokenPoolTag = "heartImage";

    protected override string TokenTag => TokenPoolTag;

    protected override string SpawnerTag => SpawnerPoolTag;

    /// <summary>Launches <paramref name="amount"/> hearts from <paramref name="spawner"/> (an object on the canvas)
    /// to <paramref name="targetPos"/>.</summary>
    public void StartCreateHearts(int amount, GameObject spawner, GameObject? targetPos)
    {
        ArgumentNullException.ThrowIfNull(spawner);
        Launch(amount, CanvasPlacement.ScreenPointOf(spawner), targetPos);
    }
}
