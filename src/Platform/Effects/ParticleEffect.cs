using System.Numerics;

namespace KavoHome.Platform;

/// <summary>How a <see cref="ParticleEffect"/> emits. All lengths are in the effect's local units (canvas pixels under a canvas).</summary>
[Serializable]
public sealed class ParticleEmitter
{
    /// <summary>Particles a second while playing.</summary>
    public float RatePerSecond = 10;
    /// <summary>Particles emitted at once when play starts.</summary>
    public int Burst;
    public float Lifetime = 1;
    /// <summary>Lifetime varies by up to this fraction (0 = all alike).</summary>
    public float LifetimeVariance = 0;
    public float Speed = 100;
    /// <summary>Speed varies by up to this fraction (0 = all alike); above 1 some particles would fly backwards.</summary>
    public float SpeedVariance = 0;
    /// <summary>Direction of travel in degrees (0 = right, 90 = up).</summary>
    public float Direction = 90;
    /// <summary>Full angle of the cone around <see cref="Direction"/>, degrees.</summary>
    public float Spread = 30;
    /// <summary>Downward acceleration in local units a second squared (negative pulls up).</summary>
    public float Gravity = 0;
    /// <summary>Particles start this far (at most) from the centre.</summary>
    public float StartRadius = 0;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White.WithAlpha(0);
    public float StartSize = 20;
    public float EndSize = 20;
    public Sprite? Sprite;
    public int MaxParticles = 100;
    /// <summary>Seconds of emission after a play; 0 = until stopped.</summary>
    public float Duration = 0;
}

/// <summary>One live particle, as the renderer reads it. Position and size are in the effect's local units.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public Color Color;
    public float Size;
}

/// <summary>
/// A simple emitter simulated on the game clock with the engine's seeded random source, so a headless run gives
/// the same particles every time. <see cref="Stop"/> ends emission; live particles finish their lives.
/// Particles live in a pool sized by <see cref="ParticleEmitter.MaxParticles"/>: nothing is allocated per frame.
/// On an object with a <see cref="UIRect"/> the effect is drawn in its canvas's order; otherwise with the world.
/// </summary>
public sealed class ParticleEffect : Component
{
    private ParticleEmitter _emitter = new();

    public ParticleEmitter Emitter
    {
        get => _emitter;
        set
        {
            _emitter = value ?? new ParticleEmitter();
            // Made now rather than on the first play, which may come in the middle of a steady room.
            EnsurePool();
        }
    }
    /// <summary>Start playing whenever the object becomes active.</summary>
    public bool PlayOnEnable { get; set; } = true;

    [NonSerialized] private Particle[] _pool = Array.Empty<Particle>();
    [NonSerialized] private int _count;
    [NonSerialized] private float _emitDebt;
    [NonSerialized] private float _playedFor;
    [NonSerialized] private UIRect? _rect;

    public bool IsPlaying { get; private set; }
    public int ParticleCount => _count;
    /// <summary>Playing, or particles still alive.</summary>
    public bool IsAlive => IsPlaying || _count > 0;
    /// <summary>The live particles; valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => _pool.AsSpan(0, _count);

    /// <summary>Starts emitting (with the burst). Playing again while playing changes nothing.</summary>
    public void Play()
    {
        if (IsPlaying) return;
        IsPlaying = true;
        _playedFor = 0;
        _emitDebt = 0;
        EnsurePool();
        for (int i = 0; i < Emitter.Burst; i++) Emit();
    }

    /// <summary>Stops emitting; live particles finish.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Stops and removes every particle at once.</summary>
    public void Clear()
    {
        IsPlaying = false;
        _count = 0;
    }

    /// <summary>Advances the effect by <paramref name="dt"/> seconds (the engine does this every frame).</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0) || !float.IsFinite(dt)) return;
        var e = Emitter;
        float gravity = float.IsFinite(e.Gravity) ? e.Gravity : 0;
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var p = ref _pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) { _pool[i] = _pool[--_count]; continue; }
            p.Velocity.Y -= gravity * dt;
            p.Position += p.Velocity * dt;
            float t = p.Age / p.Lifetime;
            p.Color = Color.Lerp(e.StartColor, e.EndColor, t);
            p.Size = e.StartSize + (e.EndSize - e.StartSize) * t;
        }
        if (!IsPlaying) return;
        _playedFor += dt;
        float emitFor = dt;
        if (e.Duration > 0 && _playedFor >= e.Duration)
        {
            emitFor = Math.Max(0, dt - (_playedFor - e.Duration));
            IsPlaying = false;
        }
        if (e.RatePerSecond > 0 && float.IsFinite(e.RatePerSecond))
        {
            _emitDebt += e.RatePerSecond * emitFor;
            while (_emitDebt >= 1) { _emitDebt -= 1; Emit(); }
        }
    }

    private void EnsurePool()
    {
        int max = Math.Max(0, Emitter.MaxParticles);
        if (_pool.Length == max) return;
        var pool = new Particle[max];
        _count = Math.Min(_count, max);
        Array.Copy(_pool, pool, _count);
        _pool = pool;
    }

    private void Emit()
    {
        if (_count >= _pool.Length)
        {
            EnsurePool();
            if (_count >= _pool.Length) return;
        }
        var e = Emitter;
        var rng = Engine.Random;
        float angle = (e.Direction + (rng.NextSingle() - 0.5f) * e.Spread) * (MathF.PI / 180f);
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float speed = e.Speed * (1 + (rng.NextSingle() * 2 - 1) * e.SpeedVariance);
        float life = Math.Max(0.001f, e.Lifetime * (1 + (rng.NextSingle() * 2 - 1) * e.LifetimeVariance));
        var start = Vector2.Zero;
        if (e.StartRadius > 0)
        {
            float a = rng.NextSingle() * MathF.Tau, r = e.StartRadius * MathF.Sqrt(rng.NextSingle());
            start = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        _pool[_count++] = new Particle
        {
            Position = start, Velocity = dir * speed, Age = 0, Lifetime = life, Color = e.StartColor, Size = e.StartSize,
        };
    }

    protected internal override void OnEnable()
    {
        _rect = GetComponent<UIRect>();
        if (_rect != null) _rect.Particles = this;
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable()
    {
        if (_rect != null && _rect.Particles == this) _rect.Particles = null;
        Clear();
    }

    protected internal override void Update() => Simulate(Time.DeltaTime);
}
