using System.Collections;
using System.Numerics;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Timing;
using GemFuse.Game.Feedback;
using GemFuse.Game.Ui;

namespace GemFuse.Game.Economy.Rewards;

/// <summary>A coin marker shown for a while over a point of the 3D world, with a delayed coin sound; taken from the
/// pool under <see cref="PoolTag"/> and back there by itself.</summary>
public sealed class CoinOnCorrect : Component
{
    public const string PoolTag = "coinOnCorrect";

    private static readonly WaitForSeconds SoundDelay = new(0.5f);
    private static readonly WaitForSeconds ShowTime = new(4f);

    /// <summary>Shows the marker where the main camera sees <paramref name="targetPos"/>, behind the rest of the HUD.</summary>
    public void OnGetPool(GameObject targetPos)
    {
        ArgumentNullException.ThrowIfNull(targetPos);
        GameObject.SetActive(true);
        if (UIManager.Instance?.canvas is { } canvas)
        {
            Transform.SetParent(canvas.Transform, worldPositionStays: false);
            Transform.SetAsFirstSibling();
        }

        Transform.LocalScale = Vector3.One;
        CanvasPlacement.PlaceAt(GameObject, CanvasPlacement.WorldToScreen(Host, targetPos.Transform.Position));
        RunRoutine(PlaySoundWithDelay());
        RunRoutine(ReturnPool());
    }

    private static IEnumerator PlaySoundWithDelay()
    {
        yield return SoundDelay;
        if (AudioManager.Instance is { } audio)
        {
            audio.PlayOneShot(audio.coinOnCorrect, true);
        }
    }

    private IEnumerator ReturnPool()
    {
        yield return ShowTime;
        PoolReturn.Release(PoolTag, GameObject);
    }
}
