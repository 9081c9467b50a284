using GemFuse.Engine.Scenes;

namespace GemFuse.Engine.Tweens;

/// <summary>"Stop every running animation of this": shortcuts for <see cref="TweenEngine.Kill"/>.</summary>
public static class TweenKillExtensions
{
    /// <summary>Kills the tweens of the object's transform and of all its components; returns how many.</summary>
    public static int KillTweens(this GameObject obj, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.Host.Tweens.Kill(obj, complete);
    }

    /// <summary>Kills the tweens of the transform (and of its object's <see cref="UI.RectTransform"/>); returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.GameObject.Host.Tweens.Kill(transform, complete);
    }

    /// <summary>Kills the tweens of the component (a <see cref="UI.RectTransform"/> also those of its object's
    /// transform); returns how many.</summary>
    public static int KillTweens(this Component component, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(component);
        return component.Host.Tweens.Kill(component, complete);
    }
}
