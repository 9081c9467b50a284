using System.Buffers;
using System.Numerics;
using GemFuse.Engine.Mathematics;
using GemFuse.Engine.Scenes;

namespace GemFuse.Engine.Rendering;

/// <summary>
/// A burst of small particles flying out from the object's position in every direction, fading out over
/// <see cref="Duration"/> seconds of game time. The particles live in world space: they do not follow the object once
/// emitted. Deterministic: each burst takes one number from the host's random source. The state advances in the late
/// update and allocates nothing per frame; a burst's particles are lent by a shared pool and given back when it ends,
/// so that effects on objects made during play make no garbage either. Data only: the backend draws the particles as
/// small cubes.
/// </summary>
public sealed class ParticleEffect : Component
{
    /// <summary>The most particles one burst may have.</summary>
    public const int MaxParticles = 1024;

    private Vector3[] _positions = [];
    private Vector3[] _velocities = [];
    private int _count;
    private float _age;
    private int _particleCount = 16;
    private float _duration = 0.6f;

    /// <summary>The colour at emission; the alpha falls to 0 over the burst.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Seconds a burst lasts; positive.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = float.IsFinite(value) && value > 0f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A burst must last a positive number of seconds.");
    }

    /// <summary>Particles per burst, 0 to <see cref="MaxParticles"/>; takes effect at the next <see cref="Play"/>.</summary>
    public int ParticleCount
    {
        get => _particleCount;
        set => _particleCount = Math.Clamp(value, 0, MaxParticles);
    }

    /// <summary>The fastest start speed in world units per second; each particle gets between half and all of it.</summary>
    public float Speed { get; set; } = 2f;

    /// <summary>The side of a particle at emission, in world units; particles shrink to half of it by the end.</summary>
    public float Size { get; set; } = 0.12f;

    /// <summary>Downward acceleration in world units per second squared.</summary>
    public float Gravity { get; set; }

    /// <summary>Plays a burst whenever the component becomes enabled and active (so re-activating the object replays it).</summary>
    public bool PlayOnEnable { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds since the running burst started.</summary>
    public float Age => _age;

    /// <summary>The world positions of the live particles; empty when nothing plays.</summary>
    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, IsPlaying ? _count : 0);

    /// <summary>The colour of every live particle now, fading with the burst's age.</summary>
    public Color CurrentColor => Color.WithAlpha(Color.A * (1f - Progress));

    /// <summary>The side of every live particle now, in world units.</summary>
    public float CurrentSize => Size * (1f - (0.5f * Progress));

    private float Progress => Math.Clamp(_age / _duration, 0f, 1f);

    /// <summary>Starts a new burst at the object's world position, ending any running one.</summary>
    public void Play()
    {
        _count = _particleCount;
        if (_positions.Length < _count)
        {
            GiveBackParticles();
            _positions = ArrayPool<Vector3>.Shared.Rent(_count);
            _velocities = ArrayPool<Vector3>.Shared.Rent(_count);
        }

        var origin = Transform.Position;
        var state = Host.Random.NextUInt() | 1u;
        for (var i = 0; i < _count; i++)
        {
            // An even spread over the sphere of directions.
            var z = (2f * NextUnit(ref state)) - 1f;
            var azimuth = 2f * MathF.PI * NextUnit(ref state);
            var ring = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
            var speed = Speed * (0.5f + (0.5f * NextUnit(ref state)));
            _positions[i] = origin;
            _velocities[i] = new Vector3(ring * MathF.Cos(azimuth), ring * MathF.Sin(azimuth), z) * speed;
        }

        _age = 0f;
        IsPlaying = _count > 0;
    }

    /// <summary>Ends the burst at once; its particles vanish.</summary>
    public void Stop()
    {
        IsPlaying = false;
        _age = 0f;
        GiveBackParticles();
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    protected override void LateUpdate() => Advance(Time.DeltaTime);

    /// <summary>Moves the particles on by <paramref name="deltaSeconds"/> of game time.</summary>
    internal void Advance(float deltaSeconds)
    {
        if (!IsPlaying)
        {
            return;
        }

        _age += deltaSeconds;
        if (_age >= _duration)
        {
            Stop();
            return;
        }

        var fall = new Vector3(0f, -Gravity * deltaSeconds, 0f);
        for (var i = 0; i < _count; i++)
        {
            _velocities[i] += fall;
            _positions[i] += _velocities[i] * deltaSeconds;
        }
    }

    private void GiveBackParticles()
    {
        if (_positions.Length > 0)
        {
            ArrayPool<Vector3>.Shared.Return(_positions);
            ArrayPool<Vector3>.Shared.Return(_velocities);
            _positions = [];
            _velocities = [];
        }
    }

    /// <summary>xorshift32: a uniform float in [0, 1).</summary>
    private static float NextUnit(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) / 16777216f;
    }
}
