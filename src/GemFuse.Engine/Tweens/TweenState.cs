namespace GemFuse.Engine.Tweens;

/// <summary>Where a tween is in its life; only a running tween advances.</summary>
internal enum TweenState
{
    Running,
    Completed,
    Killed,
}
