using System.Numerics;
using GemFuse.Engine.Scenes;
using GemFuse.Engine.Tweens;

namespace GemFuse.Game.Economy.Spending;

/// <summary>The not-enough-coins message of the spending buttons: it rises from its start position and hides.</summary>
internal static class NotEnoughText
{
    public const float Rise = 1.5f;
    public const float Seconds = 2f;

    public static Vector3 StartOf(GameObject? text) => text?.Transform.Position ?? Vector3.Zero;

    /// <summary>Shows the message and rises it again from <paramref name="start"/>, cutting off a rise under way so
    /// that quick refusals each get the whole animation.</summary>
    public static void Play(GameObject? text, Vector3 start)
    {
        if (text is null)
        {
            return;
        }

        text.SetActive(true);
        var t = text.Transform;
        t.KillTweens(complete: false);
        t.Position = start;
        t.TweenMoveY(start.Y + Rise, Seconds).OnComplete(() => text.SetActive(false));
    }
}
