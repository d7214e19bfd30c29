using System.Numerics;
using Engine.Rendering;

namespace Engine.Effects;

/// <summary>
/// The simulation of one particle system, shared by the world and the canvas components: emission by rate and
/// bursts over a turn of <see cref="Duration"/> seconds, a shape, start values picked between bounds, gravity,
/// size and colour over life and rotation. Particles live in a fixed array of <see cref="MaxParticles"/> (grown
/// only when the cap is raised), so a running system allocates nothing. Stepping is explicit and deterministic
/// for a given <see cref="Seed"/>.
/// </summary>
public sealed class ParticleEmitter
{
    public const float GravityAcceleration = 9.81f;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _turnTime;
    private float _rateCarry;
    private uint _random = 0x9E3779B9u;
    private uint _seed = 0x9E3779B9u;

    // Main
    public float Duration = 5f;
    public bool Loop = true;
    public MinMax StartLifetime = 5f;
    public MinMax StartSpeed = 5f;
    public MinMax StartSize = 1f;
    /// <summary>Degrees about Z at birth.</summary>
    public MinMax StartRotation = 0f;
    /// <summary>Degrees per second.</summary>
    public MinMax AngularVelocity = 0f;
    public Color StartColor = Color.White;
    /// <summary>Multiplies <see cref="GravityAcceleration"/>, pulling along world -Y.</summary>
    public float GravityModifier;
    public SimulationSpace SimulationSpace = SimulationSpace.Local;
    public int MaxParticles = 1000;

    // Emission
    /// <summary>Particles per second while a turn runs.</summary>
    public float RateOverTime = 10f;
    public List<ParticleBurst> Bursts = new();

    // Shape
    public ParticleShape Shape = ParticleShape.Cone;
    public float Radius = 1f;
    /// <summary>Half-angle of the cone or the arc in degrees.</summary>
    public float Angle = 25f;
    public Vector3 BoxSize = Vector3.One;
    /// <summary>Scales the shape (the area a zone covers) without touching particle sizes.</summary>
    public Vector3 ShapeScale = Vector3.One;

    // Over life (null: constant)
    public FloatCurve? SizeOverLifetime;
    public ColorGradient? ColorOverLifetime;

    /// <summary>Systems that get <see cref="SubEmitterCount"/> particles where one of this system's particles dies.</summary>
    public List<ParticleEmitter> SubEmitters = new();
    public int SubEmitterCount = 1;

    public bool HasSubEmitters => SubEmitters.Count > 0;

    /// <summary>Emitting (a turn runs).</summary>
    public bool IsPlaying { get; private set; }
    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsAlive => IsPlaying || _count > 0;
    public bool IsStopped => !IsAlive;
    public int ParticleCount => _count;
    /// <summary>Seconds into the current turn.</summary>
    public float Time => _turnTime;

    public uint Seed
    {
        get => _seed;
        set
        {
            _seed = value == 0 ? 1u : value;
            _random = _seed;
        }
    }

    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Starts emitting; a stopped system starts a new turn.</summary>
    public void Play()
    {
        if (IsPlaying) return;
        IsPlaying = true;
        _turnTime = 0f;
        _rateCarry = 0f;
    }

    /// <summary>Stops emitting; live particles play out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Clears, starts a new turn from the seed, and plays.</summary>
    public void Restart()
    {
        Clear();
        IsPlaying = false;
        _random = _seed;
        Play();
    }

    /// <summary>Sizes the particle array to <see cref="MaxParticles"/> now, not at the first step (a pooled effect made ahead of its use).</summary>
    public void Reserve() => Ensure();

    /// <summary>Copies live particles into <paramref name="into"/>; returns how many were copied.</summary>
    public int GetParticles(Span<Particle> into)
    {
        var n = Math.Min(into.Length, _count);
        new ReadOnlySpan<Particle>(_particles, 0, n).CopyTo(into);
        return n;
    }

    /// <summary>Replaces the live particles (after steering them); extra ones beyond the cap are dropped.</summary>
    public void SetParticles(ReadOnlySpan<Particle> particles)
    {
        Ensure();
        var n = Math.Min(particles.Length, _particles.Length);
        particles[..n].CopyTo(_particles);
        _count = n;
    }

    /// <summary>Emits <paramref name="count"/> particles now from the shape (also when not playing).</summary>
    public void Emit(int count, in Matrix4x4 emitterToWorld)
    {
        for (var i = 0; i < count; i++) Spawn(emitterToWorld, null);
    }

    /// <summary>Emits at a point of this system's simulation space (sub-emitters, effects that place particles).</summary>
    public void EmitAt(Vector3 position, int count)
    {
        for (var i = 0; i < count; i++) Spawn(Matrix4x4.Identity, position);
    }

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds with the emitter at <paramref name="emitterToWorld"/>.</summary>
    public void Step(float dt, in Matrix4x4 emitterToWorld)
    {
        if (dt < 0f) dt = 0f;
        Ensure();
        var gravity = GravityModifier * GravityAcceleration * dt;
        var gravityLocal = new Vector3(0f, -gravity, 0f);
        if (SimulationSpace == SimulationSpace.Local && gravity != 0f && Matrix4x4.Invert(emitterToWorld, out var inv))
            gravityLocal = Vector3.TransformNormal(gravityLocal, inv);
        var size = SizeOverLifetime;
        var colour = ColorOverLifetime;
        for (var i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            // A hair of slack: a second of tenth-second steps is a second, not a ten-thousandth short of it.
            if (p.Age >= p.Lifetime - 1e-5f)
            {
                if (SubEmitters.Count > 0) EmitSub(p.Position, emitterToWorld);
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += gravityLocal;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            var t = p.Age / p.Lifetime;
            p.Size = size is null ? p.StartSize : p.StartSize * size.Evaluate(t);
            p.Color = colour is null ? p.StartColor : p.StartColor.Multiply(colour.Evaluate(t));
            i++;
        }
        if (IsPlaying) EmitOverTime(dt, emitterToWorld);
    }

    private void EmitSub(Vector3 position, in Matrix4x4 emitterToWorld)
    {
        var world = SimulationSpace == SimulationSpace.Local ? Vector3.Transform(position, emitterToWorld) : position;
        foreach (var sub in SubEmitters) sub.EmitAt(world, SubEmitterCount);
    }

    private void EmitOverTime(float dt, in Matrix4x4 m)
    {
        var from = _turnTime;
        var to = from + dt;
        var duration = Duration > 0f ? Duration : 0.0001f;
        while (true)
        {
            var end = MathF.Min(to, duration);
            EmitSpan(from, end, m);
            if (to < duration)
            {
                _turnTime = to;
                return;
            }
            if (!Loop)
            {
                _turnTime = duration;
                IsPlaying = false;
                return;
            }
            // A long frame can run past several turns; each gets its bursts.
            from = 0f;
            to -= duration;
            if (to <= 0f)
            {
                _turnTime = 0f;
                return;
            }
        }
    }

    private void EmitSpan(float from, float to, in Matrix4x4 m)
    {
        if (to < from) return;
        foreach (var b in Bursts)
        {
            for (var k = 0; k < Math.Max(1, b.Cycles); k++)
            {
                var at = b.Time + k * b.Interval;
                // A burst at 0 fires on the first step of a turn.
                if ((at > from || (from == 0f && at == 0f)) && at <= to)
                    for (var i = 0; i < b.Count; i++) Spawn(m, null);
            }
        }
        _rateCarry += RateOverTime * (to - from);
        var n = (int)(_rateCarry + 1e-4f);
        _rateCarry -= n;
        for (var i = 0; i < n; i++) Spawn(m, null);
    }

    private void Spawn(in Matrix4x4 m, Vector3? at)
    {
        Ensure();
        if (_count >= _particles.Length) return;
        Vector3 pos, dir;
        if (at is { } fixedAt)
        {
            pos = fixedAt;
            var a = Next() * MathF.Tau;
            dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
        }
        else
        {
            ShapePoint(out pos, out dir);
            pos *= ShapeScale;
            if (SimulationSpace == SimulationSpace.World)
            {
                pos = Vector3.Transform(pos, m);
                dir = Vector3.Normalize(Vector3.TransformNormal(dir, m) is var d && d.LengthSquared() > 0 ? d : dir);
            }
        }
        ref var p = ref _particles[_count++];
        p.Position = pos;
        p.Velocity = dir * StartSpeed.Lerp(Next());
        p.Age = 0f;
        p.Lifetime = MathF.Max(0.0001f, StartLifetime.Lerp(Next()));
        p.StartSize = StartSize.Lerp(Next());
        p.Size = p.StartSize;
        p.Rotation = StartRotation.Lerp(Next());
        p.AngularVelocity = AngularVelocity.Lerp(Next());
        p.StartColor = StartColor;
        p.Color = ColorOverLifetime is null ? StartColor : StartColor.Multiply(ColorOverLifetime.Evaluate(0f));
    }

    private void ShapePoint(out Vector3 pos, out Vector3 dir)
    {
        switch (Shape)
        {
            case ParticleShape.Circle:
            {
                var a = Next() * MathF.Tau;
                var r = Radius * MathF.Sqrt(Next());
                dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                pos = dir * r;
                break;
            }
            case ParticleShape.Cone:
            {
                var half = Angle * MathF.PI / 180f;
                var a = (Next() * 2f - 1f) * half;
                dir = new Vector3(MathF.Sin(a), MathF.Cos(a), 0f);
                pos = new Vector3((Next() * 2f - 1f) * Radius, 0f, 0f);
                break;
            }
            case ParticleShape.Arc:
            {
                var a = (Next() * 2f - 1f) * Angle * MathF.PI / 180f;
                dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                pos = dir * Radius;
                break;
            }
            case ParticleShape.Box:
                pos = new Vector3((Next() - 0.5f) * BoxSize.X, (Next() - 0.5f) * BoxSize.Y, 0f);
                dir = Vector3.UnitY;
                break;
            default:
            {
                var a = Next() * MathF.Tau;
                pos = Vector3.Zero;
                dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                break;
            }
        }
    }

    private void Ensure()
    {
        var cap = Math.Max(0, MaxParticles);
        if (_particles.Length == cap) return;
        if (_particles.Length < cap) Array.Resize(ref _particles, cap);
        else
        {
            Array.Resize(ref _particles, cap);
            _count = Math.Min(_count, cap);
        }
    }

    /// <summary>0..1 from a xorshift: cheap, seedable, and no allocation.</summary>
    private float Next()
    {
        var x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
