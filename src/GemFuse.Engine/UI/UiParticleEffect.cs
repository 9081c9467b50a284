using System.Numerics;
using GemFuse.Engine.Mathematics;

namespace GemFuse.Engine.UI;

/// <summary>
/// A small particle burst drawn in the user interface: on <see cref="Play"/> it emits <see cref="BurstCount"/>
/// particles at once and <see cref="RatePerSecond"/> more for <see cref="Duration"/> seconds (again and again with
/// <see cref="Loop"/>); each flies from the effect's pivot, pulled by <see cref="Gravity"/>, coloured by
/// <see cref="StartColor"/> times <see cref="ColorOverLifetime"/>, and dies after <see cref="Lifetime"/> seconds.
/// </summary>
/// <remarks>
/// Particles live in a fixed array of <see cref="Capacity"/> slots (emissions beyond it are dropped) and move in the
/// late updates of game time (real time with <see cref="UseUnscaledTime"/>); a frame allocates nothing. Directions
/// and speeds come from the effect's own random source, seeded once from the host's, so a seeded run repeats.
/// Deactivating the effect clears it. The backend draws <see cref="Particles"/> through <see cref="TryGetScreenMapping"/>,
/// each in its own colour times <see cref="Graphic.GetDrawColor"/>, so the effect's colour and canvas groups fade it.
/// </remarks>
public sealed class UiParticleEffect : Graphic
{
    private UiParticle[] _particles = new UiParticle[32];
    private Gradient _colorOverLifetime = new();
    private GameRandom? _random;
    private float _time;
    private float _emitDebt;
    private bool _emitting;
    private int _aliveCount;
    private float _duration = 1f;
    private float _lifetime = 1f;

    public UiParticleEffect() => RaycastTarget = false;

    public Color StartColor { get; set; } = Color.White;

    public Gradient ColorOverLifetime
    {
        get => _colorOverLifetime;
        set => _colorOverLifetime = value ?? new Gradient();
    }

    /// <summary>Seconds of emission after <see cref="Play"/> (not negative).</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = float.IsNaN(value) ? 0f : Math.Max(0f, value);
    }

    /// <summary>Starts the emission over every <see cref="Duration"/> seconds, burst included, until <see cref="Stop"/>.
    /// Needs a positive duration.</summary>
    public bool Loop { get; set; }

    /// <summary>Seconds each particle lives (at least a millisecond).</summary>
    public float Lifetime
    {
        get => _lifetime;
        set => _lifetime = float.IsNaN(value) ? 1f : Math.Max(0.001f, value);
    }

    public int BurstCount { get; set; } = 12;

    public float RatePerSecond { get; set; }

    /// <summary>Starting speed range, units per second.</summary>
    public float SpeedMin { get; set; } = 300f;

    public float SpeedMax { get; set; } = 600f;

    /// <summary>The middle of the starting directions, degrees counter-clockwise from the x axis (90 is up).</summary>
    public float Direction { get; set; } = 90f;

    /// <summary>The width of the starting directions in degrees; 360 sends particles every way.</summary>
    public float Spread { get; set; } = 360f;

    /// <summary>Emission points lie within this distance of the pivot.</summary>
    public float EmitRadius { get; set; }

    /// <summary>Units per second squared.</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>Particle size in units.</summary>
    public float StartSize { get; set; } = 40f;

    /// <summary>The picture of a particle; none draws a dot of its colour.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Plays whenever the effect is enabled, so deactivating and activating its object restarts it.</summary>
    public bool PlayOnEnable { get; set; }

    public bool UseUnscaledTime { get; set; }

    /// <summary>The number of particle slots, 1 to 4096. Changing it clears the effect.</summary>
    public int Capacity
    {
        get => _particles.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 4096);
            if (value != _particles.Length)
            {
                _particles = new UiParticle[value];
                _aliveCount = 0;
            }
        }
    }

    /// <summary>True from <see cref="Play"/> until the emission ends (after <see cref="Duration"/>, or at <see cref="Stop"/>).</summary>
    public bool IsEmitting => _emitting;

    /// <summary>True while emitting or while any particle is alive.</summary>
    public bool IsPlaying => _emitting || _aliveCount > 0;

    public int AliveCount => _aliveCount;

    /// <summary>Every slot, alive or not; skip those whose <see cref="UiParticle.IsAlive"/> is false.</summary>
    public ReadOnlySpan<UiParticle> Particles => _particles;

    /// <summary>Starts the emission from the beginning, with its burst; particles already flying go on.</summary>
    public void Play()
    {
        _emitting = true;
        _time = 0f;
        _emitDebt = 0f;
        Emit(BurstCount);
    }

    /// <summary>Ends the emission; flying particles live out their lifetime.</summary>
    public void Stop() => _emitting = false;

    /// <summary>Removes every particle at once.</summary>
    public void Clear()
    {
        Array.Clear(_particles);
        _aliveCount = 0;
    }

    /// <summary>How the backend places a particle: its window pixel (bottom-left origin) is
    /// <paramref name="origin"/> + position × <paramref name="scale"/>, and its pixel size is size × scale.y.
    /// False when the effect is not on a screen-space canvas.</summary>
    public bool TryGetScreenMapping(out Vector2 origin, out Vector2 scale)
    {
        if (!UiLayout.TryResolve(Transform, out var frame) || frame.Canvas.RenderMode == CanvasRenderMode.WorldSpace)
        {
            origin = scale = Vector2.Zero;
            return false;
        }

        var factor = frame.Canvas.ScaleFactor;
        origin = frame.ToCanvas(frame.PivotPoint) * factor;
        scale = frame.Scale * factor;
        return true;
    }

    protected override void Awake() => _random ??= new GameRandom(Host.Random.NextUInt());

    protected override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        Stop();
        Clear();
    }

    protected override void LateUpdate() => Advance(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    private void Advance(float dt)
    {
        if (dt <= 0f || !IsPlaying)
        {
            return;
        }

        var gravity = Gravity;
        var alive = 0;
        for (var i = 0; i < _particles.Length; i++)
        {
            ref var particle = ref _particles[i];
            if (!particle.IsAlive)
            {
                continue;
            }

            particle.Age += dt;
            if (particle.Age >= particle.Lifetime)
            {
                particle = default;
                continue;
            }

            particle.Velocity += gravity * dt;
            particle.Position += particle.Velocity * dt;
            particle.Color = Multiply(StartColor, _colorOverLifetime.Evaluate(particle.Age / particle.Lifetime));
            alive++;
        }

        _aliveCount = alive;
        if (!_emitting)
        {
            return;
        }

        _time += dt;
        var emitTime = Math.Min(dt, Math.Max(0f, _duration - (_time - dt)));
        _emitDebt += Math.Max(0f, RatePerSecond) * emitTime;
        var count = (int)_emitDebt;
        _emitDebt -= count;
        Emit(count);

        if (_time >= _duration)
        {
            if (Loop && _duration > 0f)
            {
                _time %= _duration;
                Emit(BurstCount);
            }
            else
            {
                _emitting = false;
            }
        }
    }

    private void Emit(int count)
    {
        if (count <= 0)
        {
            return;
        }

        var random = _random ??= new GameRandom(Host.Random.NextUInt());
        var start = Multiply(StartColor, _colorOverLifetime.Evaluate(0f));
        for (var i = 0; i < _particles.Length && count > 0; i++)
        {
            ref var particle = ref _particles[i];
            if (particle.IsAlive)
            {
                continue;
            }

            var angle = (Direction + ((random.Value - 0.5f) * Spread)) * (MathF.PI / 180f);
            var speed = random.Range(Math.Min(SpeedMin, SpeedMax), Math.Max(SpeedMin, SpeedMax));
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var offsetAngle = random.Value * MathF.Tau;
            var offset = EmitRadius > 0f
                ? new Vector2(MathF.Cos(offsetAngle), MathF.Sin(offsetAngle)) * (EmitRadius * MathF.Sqrt(random.Value))
                : Vector2.Zero;
            particle = new UiParticle
            {
                IsAlive = true,
                Position = offset,
                Velocity = direction * speed,
                Age = 0f,
                Lifetime = _lifetime,
                Size = StartSize,
                Color = start,
            };
            count--;
            _aliveCount++;
        }
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
