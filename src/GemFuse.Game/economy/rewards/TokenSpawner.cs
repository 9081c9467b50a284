using System.Collections;
using System.Numerics;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Timing;
using GemFuse.Engine.Tweens;
using GemFuse.Game.Board;
using GemFuse.Game.Ui;

namespace GemFuse.Game.Economy.Rewards;

/// <summary>
/// Bursts reward icons out of a point on the HUD canvas and flies each into a counter: one icon every 0.1 s, each
/// growing and scattering for 0.35 s, holding 0.1 s, then flying 0.5 s to where its target is at that moment. The
/// spawner and its icons come from the pool and go back to it inactive; the spawner 3 s after its last icon left.
/// </summary>
/// <remarks>The spawner and the icons need a <c>RectTransform</c>: they are placed on the canvas by screen point.</remarks>
public abstract class TokenSpawner : Component
{
    public const float TokenScale = 0.8f;
    public const float GrowSeconds = 0.15f;
    public const float ScatterSeconds = 0.35f;
    public const float HoldSeconds = 0.1f;
    public const float FlightSeconds = 0.5f;

    /// <summary>The scatter reaches this share of the screen width to each side, and <see cref="ScatterHeight"/> of
    /// its height up and down.</summary>
    public const float ScatterWidth = 0.1f;
    public const float ScatterHeight = 0.025f;

    private static readonly WaitForSeconds LaunchGap = new(0.1f);
    private static readonly WaitForSeconds Linger = new(3f);

    /// <summary>The pool tag of one flying icon.</summary>
    protected abstract string TokenTag { get; }

    /// <summary>The pool tag this spawner goes back under.</summary>
    protected abstract string SpawnerTag { get; }

    /// <summary>The launch routine: one icon every 0.1 s while <paramref name="amount"/> lasts, then 3 s more before
    /// the spawner returns to the pool. Icons without a <paramref name="target"/> go back after their hold.</summary>
    public IEnumerator CreateTokens(int amount, GameObject? target)
    {
        Transform.LocalScale = Vector3.One;
        while (amount > 0)
        {
            LaunchToken(target);
            yield return LaunchGap;
            amount--;
        }

        yield return Linger;
        PoolReturn.Release(SpawnerTag, GameObject);
    }

    /// <summary>Shows the spawner on the HUD canvas at <paramref name="screenPoint"/> and starts the launch.</summary>
    private protected void Launch(int amount, Vector2 screenPoint, GameObject? target)
    {
        // Pooled copies wait inactive, and an inactive object runs no routine.
        GameObject.SetActive(true);
        if (UIManager.Instance?.canvas is { } canvas)
        {
            Transform.SetParent(canvas.Transform, worldPositionStays: false);
        }

        CanvasPlacement.PlaceAt(GameObject, screenPoint);
        RunRoutine(CreateTokens(amount, target));
    }

    private void LaunchToken(GameObject? target)
    {
        var token = PoolManager.Instance?.GetPoolObject(TokenTag, Transform.Position, Quaternion.Identity, false, 0f);
        if (token is null)
        {
            return;
        }

        token.SetActive(true);
        var t = token.Transform;
        t.SetParent(Transform, worldPositionStays: false);
        CanvasPlacement.PlaceAt(token, CanvasPlacement.ScreenPointOf(GameObject));
        t.LocalScale = Vector3.Zero;
        t.TweenScale(TokenScale, GrowSeconds);

        var width = Host.Screen.Width * ScatterWidth;
        var height = Host.Screen.Height * ScatterHeight;
        var x = Random.Range(-width, width);
        var y = Random.Range(-height, height);
        t.TweenLocalMove(new Vector3(x, y, 0f), ScatterSeconds).OnComplete(() => Hold(token, target));
    }

    private void Hold(GameObject token, GameObject? target)
    {
        var t = token.Transform;
        t.TweenLocalMove(t.LocalPosition, HoldSeconds).OnComplete(() => Fly(token, target));
    }

    private void Fly(GameObject token, GameObject? target)
    {
        if (target is null || !target.IsAlive)
        {
            PoolReturn.Release(TokenTag, token);
            return;
        }

        // The target is read now, once: a counter that moves later does not bend flights already under way. The
        // flight runs in screen points, the space the icon was placed in, so canvas scaling cannot throw it off.
        var end = CanvasPlacement.ScreenPointOf(target);
        Host.Tweens.To(() => CanvasPlacement.ScreenPointOf(token), p => CanvasPlacement.MoveTo(token, p), end, FlightSeconds)
            .SetTarget(token.Transform)
            .SetEase(Ease.InSine)
            .OnComplete(() => PoolReturn.Release(TokenTag, token));
    }
}
