using GemFuse.Engine.Scenes;
using GemFuse.Game.Ui;

namespace GemFuse.Game.Economy.Rewards;

/// <summary>Flies coin icons from a point of the 3D world into the HUD's coin icon; taken from the pool under
/// <see cref="SpawnerPoolTag"/>.</summary>
public sealed class CoinSpawner : TokenSpawner
{
    public const string SpawnerPoolTag = "coinSpawner";
    public const string TokenPoolTag = "coinImage";

    protected override string TokenTag => TokenPoolTag;

    protected override string SpawnerTag => SpawnerPoolTag;

    /// <summary>Launches <paramref name="amount"/> coins from where the main camera sees <paramref name="spawner"/>.</summary>
    public void StartCreateTokens(int amount, GameObject spawner)
    {
        ArgumentNullException.ThrowIfNull(spawner);
        Launch(amount, CanvasPlacement.WorldToScreen(Host, spawner.Transform.Position), UIManager.Instance?.coinImage?.GameObject);
    }
}
