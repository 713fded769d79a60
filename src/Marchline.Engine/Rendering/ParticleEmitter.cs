using System.Numerics;

namespace Marchline.Engine;

/// <summary>Where new particles start and which way they fly.</summary>
public enum EmitterShape
{
    /// <summary>Every direction, from inside a ball of <see cref="ParticleEmitter.Radius"/>.</summary>
    Sphere,

    /// <summary>Within <see cref="ParticleEmitter.Spread"/> degrees of the node's up axis, from a disc of <see cref="ParticleEmitter.Radius"/>.</summary>
    Cone,
}

/// <summary>One live particle, as the renderer reads it.</summary>
public struct Particle
{
    /// <summary>In the node's space, or in the world when the emitter simulates in world space.</summary>
    public Vector3 Position;

    public Vector3 Velocity;

    /// <summary>Seconds since it was born.</summary>
    public float Age;

    /// <summary>Seconds it lives.</summary>
    public float Lifetime;

    /// <summary>Diameter now, between the emitter's start and end sizes.</summary>
    public float Size;

    /// <summary>Colour now, between the emitter's start and end colours.</summary>
    public Color Color;

    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}

/// <summary>
/// A simple particle effect: a burst when it plays, then <see cref="Rate"/> particles a second for
/// <see cref="Duration"/> seconds (again and again when it loops, with a burst each time round). Particles
/// fly at <see cref="Speed"/>, fall under <see cref="Gravity"/>, and go from the start to the end size and
/// colour over their life. They live in an array sized once by <see cref="MaxParticles"/>; when it is full
/// new particles are dropped. Simulated in the update phase, so it runs (and is testable) headless.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private Particle[] _particles = new Particle[64];
    private int _alive;
    private bool _emitting;
    private float _emitTime;
    private float _rateCarry;
    private int _pendingBurst;
    private Rng? _rng;

    // the generator is made when the emitter wakes (a set-up, or a pool filling), not at its first burst in a frame
    protected override void Awake() => _rng ??= new Rng(Node.Id * 7919 + 17);

    /// <summary>Size of the particle array; changing it drops the live particles.</summary>
    public int MaxParticles
    {
        get => _particles.Length;
        set
        {
            if (value < 1)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "an emitter holds at least one particle");
            }
            if (value != _particles.Length)
            {
                _particles = new Particle[value];
                _alive = 0;
            }
        }
    }

    /// <summary>Particles born at once when it plays (and at each loop).</summary>
    public int BurstCount { get; set; } = 10;

    /// <summary>Particles born per second while emitting.</summary>
    public float Rate { get; set; }

    /// <summary>Seconds it emits for after <see cref="Play"/> (one loop when it loops).</summary>
    public float Duration { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime { get; set; } = 1f;

    /// <summary>Start speed in units per second.</summary>
    public float Speed { get; set; } = 2f;

    /// <summary>Each particle's speed is cut by up to this fraction at random (0 = all the same).</summary>
    public float SpeedVariation { get; set; }

    public EmitterShape Shape { get; set; } = EmitterShape.Sphere;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float Spread { get; set; } = 25f;

    /// <summary>Radius of the ball or disc particles start in.</summary>
    public float Radius { get; set; }

    /// <summary>Downward pull in world units per second squared.</summary>
    public float Gravity { get; set; }

    public float StartSize { get; set; } = 0.2f;

    public float EndSize { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Particles stay where they were born when the node moves (off: they move with it).</summary>
    public bool WorldSpace { get; set; }

    /// <summary>Play whenever the node becomes active (a pooled effect plays each time it is taken).</summary>
    public bool PlayOnEnable { get; set; } = true;

    public bool UseUnscaledTime { get; set; }

    public bool Visible { get; set; } = true;

    /// <summary>The live particles, in no particular order.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _alive);

    public int AliveCount => _alive;

    /// <summary>Still giving birth to particles.</summary>
    public bool IsEmitting => _emitting || _pendingBurst > 0;

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => IsEmitting || _alive > 0;

    public string Layer => Node.Layer;

    public bool IsDrawn => Visible && IsActiveAndEnabled && _alive > 0;

    /// <summary>Starts emitting from the beginning: the burst comes on the next update.</summary>
    public void Play()
    {
        _emitting = true;
        _emitTime = 0f;
        _rateCarry = 0f;
        _pendingBurst = BurstCount;
    }

    /// <summary>Stops giving birth; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        _pendingBurst = 0;
        if (clear)
        {
            Clear();
        }
    }

    public void Clear() => _alive = 0;

    /// <summary>Gives birth to <paramref name="count"/> particles now (as many as there is room for).</summary>
    public void Emit(int count)
    {
        if (count <= 0 || World.SkipsLooks)
        {
            return;
        }
        _rng ??= new Rng(Node.Id * 7919 + 17);
        bool toWorld = WorldSpace;
        Matrix4x4 m = toWorld ? Node.LocalToWorld : Matrix4x4.Identity;
        Quaternion rot = toWorld ? Node.Rotation : Quaternion.Identity;
        int n = Math.Min(count, _particles.Length - _alive);
        float cosSpread = MathF.Cos(Math.Clamp(Spread, 0f, 180f) * MathUtil.Deg2Rad);
        for (int i = 0; i < n; i++)
        {
            Vector3 dir;
            Vector3 pos;
            if (Shape == EmitterShape.Cone)
            {
                float cos = MathUtil.Lerp(1f, cosSpread, _rng.Value);
                float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
                float a = _rng.Value * MathF.Tau;
                dir = new Vector3(sin * MathF.Cos(a), cos, sin * MathF.Sin(a));
                float r = Radius * MathF.Sqrt(_rng.Value);
                float b = _rng.Value * MathF.Tau;
                pos = new Vector3(r * MathF.Cos(b), 0f, r * MathF.Sin(b));
            }
            else
            {
                float z = _rng.Value * 2f - 1f;
                float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
                float a = _rng.Value * MathF.Tau;
                dir = new Vector3(s * MathF.Cos(a), z, s * MathF.Sin(a));
                pos = dir * (Radius * _rng.Value);
            }
            float speed = Speed * (1f - MathUtil.Clamp01(SpeedVariation) * _rng.Value);
            var v = dir * speed;
            if (toWorld)
            {
                pos = Vector3.Transform(pos, m);
                v = Vector3.Transform(v, rot);
            }
            _particles[_alive++] = new Particle
            {
                Position = pos,
                Velocity = v,
                Age = 0f,
                Lifetime = Lifetime,
                Size = StartSize,
                Color = StartColor,
            };
        }
    }

    protected override void OnEnable()
    {
        Resting = false;
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop(clear: true);

    protected override void Update()
    {
        if (World.SkipsLooks)
        {
            // nothing is born where nobody looks: the emitter rests until it is switched on again
            Resting = true;
            return;
        }
        Simulate(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
    }

    /// <summary>Ages, moves and retires the live particles, then gives birth to this frame's new ones.</summary>
    internal void Simulate(float dt)
    {
        if (dt > 0f && _alive > 0)
        {
            var g = new Vector3(0f, -Gravity, 0f);
            if (!WorldSpace && Gravity != 0f)
            {
                // the pull is downward in the world, whatever the node's turn
                g = Vector3.Transform(g, Quaternion.Inverse(Node.Rotation));
            }
            var startColor = StartColor;
            var endColor = EndColor;
            float startSize = StartSize;
            float endSize = EndSize;
            for (int i = 0; i < _alive;)
            {
                ref var p = ref _particles[i];
                p.Age += dt;
                if (p.Age >= p.Lifetime)
                {
                    _particles[i] = _particles[--_alive];
                    continue;
                }
                p.Velocity += g * dt;
                p.Position += p.Velocity * dt;
                float t = p.Age / p.Lifetime;
                p.Size = MathUtil.Lerp(startSize, endSize, t);
                p.Color = Color.Lerp(startColor, endColor, t);
                i++;
            }
        }
        if (_pendingBurst > 0)
        {
            int burst = _pendingBurst;
            _pendingBurst = 0;
            Emit(burst);
        }
        if (!_emitting || !(dt > 0f))
        {
            return;
        }
        float window = Loop ? dt : MathF.Min(dt, MathF.Max(0f, Duration - _emitTime));
        _rateCarry += MathF.Max(0f, Rate) * window;
        int born = (int)_rateCarry;
        _rateCarry -= born;
        Emit(born);
        _emitTime += dt;
        if (!Loop || Duration <= 0f)
        {
            // a loop of no length cannot go round; it ends like a single run
            _emitting = _emitTime < Duration;
            return;
        }
        while (_emitTime >= Duration)
        {
            _emitTime -= Duration;
            Emit(BurstCount);
        }
    }
}
