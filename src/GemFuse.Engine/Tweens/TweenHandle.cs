namespace GemFuse.Engine.Tweens;

/// <summary>
/// A reference to one use of a tween or sequence that stays safe when its engine recycles finished tweens
/// (<see cref="TweenEngine.RecyclesFinished"/>): once that use is over the handle reads as inactive and killing
/// through it does nothing, even after the object plays another tween.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly Tween? _tween;
    private readonly int _version;

    public TweenHandle(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        _tween = tween;
        _version = tween.Version;
    }

    /// <summary>The tween of this use, or none once it is over and its object has been reused.</summary>
    public Tween? Tween => _tween is not null && _tween.Version == _version ? _tween : null;

    /// <summary>The tween is neither completed nor killed.</summary>
    public bool IsActive => Tween?.IsActive ?? false;

    /// <summary>Kills the tween of this use if it still runs; see <see cref="Tweens.Tween.Kill"/>.</summary>
    public void Kill(bool complete = false) => Tween?.Kill(complete);

    public static implicit operator TweenHandle(Tween tween) => new(tween);

    public static bool operator ==(TweenHandle left, TweenHandle right) => left.Equals(right);

    public static bool operator !=(TweenHandle left, TweenHandle right) => !left.Equals(right);

    public bool Equals(TweenHandle other) => ReferenceEquals(_tween, other._tween) && _version == other._version;

    public override bool Equals(object? obj) => obj is TweenHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_tween, _version);
}
