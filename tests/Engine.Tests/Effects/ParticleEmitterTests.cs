/*
 * Tests the particle simulation, mostly on a bare ParticleEmitter stepped by hand, so that time
 * and matrix are exact and no host is needed. Play starts timed emission by rate and bursts, while
 * Emit bears particles at once; Step then ages, moves and removes them. Counts are worked out from
 * rate, lifetime and step length, and random placement is checked by ranges. The last test goes
 * through a ParticleSystem component and a host to see the particles reach the render list.
 */
using System.Numerics;
using Engine.Effects;
using Engine.Objects;
using Engine.Rendering;
using Engine.Tests.Support;
using Game.Tests.Support;

namespace Engine.Tests.Effects;

public class ParticleEmitterTests
{
    private static readonly Matrix4x4 At00 = Matrix4x4.Identity;

    /// <summary>
    /// The seed is fixed, so the randomly placed particles come out the same on each run and two
    /// emitters made alike can be compared particle by particle.
    /// </summary>
    private static ParticleEmitter Emitter(float rate = 10f, float lifetime = 1f, float duration = 2f, bool loop = false) => new()
    {
        RateOverTime = rate,
        StartLifetime = lifetime,
        Duration = duration,
        Loop = loop,
        StartSpeed = 1f,
        Seed = 7,
    };

    private static void Run(ParticleEmitter e, int steps, float dt = 0.1f)
    {
        for (var i = 0; i < steps; i++) e.Step(dt, At00);
    }

    [Theory]
    // rate, lifetime, steps of 0.1 s, live count
    [InlineData(10f, 1f, 5, 5)]      // 0.5 s: five born, none dead
    [InlineData(10f, 1f, 15, 10)]    // steady state: a second's worth alive
    [InlineData(10f, 0.25f, 15, 3)]  // each lives 0.25 s: those aged 0, 0.1 and 0.2 are alive
    [InlineData(10f, 1f, 25, 5)]     // turn over at 2 s (no loop): the last half second's are left
    [InlineData(10f, 1f, 40, 0)]     // all gone
    public void LiveCountsFollowRateAndLifetimeOnAFixedStep(float rate, float lifetime, int steps, int expected)
    {
        var e = Emitter(rate, lifetime);
        e.Play();
        Run(e, steps);
        Assert.Equal(expected, e.ParticleCount);
        // The duration of 2 s is 20 steps of 0.1 s. Before that the emitter counts as alive
        // because it still plays, after it because particles are left; the 40-step row has neither
        // and must be dead.
        Assert.Equal(expected > 0 || steps < 20, e.IsAlive);
    }

    [Fact]
    public void BurstsFireOncePerCycleAndAgainEachTurnOfALoop()
    {
        // With no rate and a lifetime of 10 s nothing else is born and nothing dies, so the counts
        // just add up: 5, then 5 + 3 x 2 = 11, then 11 + 5 = 16 on the second turn.
        var e = Emitter(rate: 0f, lifetime: 10f, duration: 1f, loop: true);
        e.Bursts.Add(new ParticleBurst(0f, 5));
        e.Bursts.Add(new ParticleBurst(0.5f, 2, Cycles: 3, Interval: 0.1f));
        e.Play();
        Run(e, 1);
        Assert.Equal(5, e.ParticleCount);
        Run(e, 8);   // 0.9 s: the three small bursts at 0.5, 0.6, 0.7
        Assert.Equal(11, e.ParticleCount);
        Run(e, 2);   // past 1 s: the next turn's burst at 0
        Assert.Equal(16, e.ParticleCount);
    }

    [Fact]
    public void TheCapHoldsAndStopClearRestartDoWhatTheySay()
    {
        // A rate of 1000 would bear 100 particles in one 0.1 s step, so the cap of 50 is met at
        // once, also in the single step after Restart. The 5 s lifetime keeps them from dying
        // during the test, so that a drop in the count comes from Clear or Stop.
        var e = Emitter(rate: 1000f, lifetime: 5f);
        e.MaxParticles = 50;
        e.Play();
        Run(e, 3);
        Assert.Equal(50, e.ParticleCount);
        e.Stop();
        Assert.False(e.IsPlaying);
        Assert.True(e.IsAlive);
        Run(e, 1);
        Assert.Equal(50, e.ParticleCount);
        e.Clear();
        Assert.False(e.IsAlive);
        e.Restart();
        Run(e, 1);
        Assert.Equal(50, e.ParticleCount);
        e.Stop(clear: true);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void AReservedEmitterGrowsNothingAtItsFirstStepAndPlaysAsOneThatWasNot()
    {
        // 400 per second is 40 births in the first 0.1 s step, close to the cap of 48, so a buffer
        // that had to grow would show in the byte count.
        var reserved = Emitter(rate: 400f);
        reserved.MaxParticles = 48;
        reserved.Reserve();
        var plain = Emitter(rate: 400f);
        plain.MaxParticles = 48;
        reserved.Play();
        plain.Play();
        Assert.Equal(0, ThreadBytes.Of(() => reserved.Step(0.1f, At00)));
        plain.Step(0.1f, At00);
        Run(reserved, 3);
        Run(plain, 3);
        Assert.Equal(plain.ParticleCount, reserved.ParticleCount);
        // Both have the same seed and took four equal steps. Reserve must therefore not draw
        // random numbers or change the order of the particles.
        Assert.Equal(plain.Particles.ToArray(), reserved.Particles.ToArray());
    }

    [Fact]
    public void GravitySizeAndColourOverLifeShapeEachParticle()
    {
        var e = Emitter(rate: 0f, lifetime: 2f);
        // A box of no size and a start speed of 0 put the particle at rest on the origin, so the
        // fall measured below is gravity's alone.
        e.Shape = ParticleShape.Box;
        e.BoxSize = Vector3.Zero;
        e.StartSpeed = 0f;
        e.GravityModifier = 1f;
        e.SizeOverLifetime = new FloatCurve(1f, 0f);
        e.ColorOverLifetime = new ColorGradient(Color.White, new Color(255, 255, 255, 0));
        e.Emit(1, At00);
        Run(e, 10);   // 1 s of fall
        var p = e.Particles[0];
        Assert.InRange(p.Velocity.Y, -9.82f, -9.80f);
        // The exact fall is 4.905. Adding gravity to the velocity before moving gives 9.81 x 0.01
        // x 55 = 5.40 over ten steps, which also passes; moving first would give 4.41 and fail.
        Assert.InRange(p.Position.Y, -5.5f, -4.9f);
        // One second of a 2 s life is the middle of both curves: size 0.5 and alpha about 127.
        Assert.Equal(0.5f, p.Size, 3);
        Assert.InRange(p.Color.A, 126, 129);
    }

    [Fact]
    public void ReadBackAndWriteBackSteersLiveParticles()
    {
        var e = Emitter(rate: 0f, lifetime: 5f);
        e.Emit(4, At00);
        Span<Particle> buffer = stackalloc Particle[8];
        var n = e.GetParticles(buffer);
        Assert.Equal(4, n);
        for (var i = 0; i < n; i++)
        {
            buffer[i].Position = new Vector3(3, 3, 0);
            buffer[i].Velocity = Vector3.Zero;
        }
        // Writing back two of the four replaces the whole live set, so the other two are gone.
        // Their velocity was zeroed, so the step leaves them at (3, 3, 0).
        e.SetParticles(buffer[..2]);
        Run(e, 1);
        Assert.Equal(2, e.ParticleCount);
        Assert.All(e.Particles.ToArray(), p => Assert.Equal(new Vector3(3, 3, 0), p.Position));
    }

    [Fact]
    public void ADeadParticleFeedsItsSubEmittersWhereItDied()
    {
        var e = Emitter(rate: 0f, lifetime: 0.15f);
        e.StartSpeed = 0f;
        e.Radius = 0f;
        var sub = Emitter(rate: 0f, lifetime: 5f);
        sub.SimulationSpace = SimulationSpace.World;
        e.SubEmitters.Add(sub);
        e.SubEmitterCount = 3;
        Assert.True(e.HasSubEmitters);
        // Born at x = 0 without speed, the particles outlive the first step (0.1 s) and die in the
        // second (0.2 s, past 0.15 s). The emitter stands at x = 4 by then and they have moved
        // with it, so their 2 x 3 = 6 children are expected there.
        e.Emit(2, Matrix4x4.CreateTranslation(0, 0, 0));
        e.Step(0.1f, Matrix4x4.CreateTranslation(4, 0, 0));
        e.Step(0.1f, Matrix4x4.CreateTranslation(4, 0, 0));
        Assert.Equal(0, e.ParticleCount);
        Assert.Equal(6, sub.ParticleCount);
        Assert.All(sub.Particles.ToArray(), p => Assert.Equal(4f, p.Position.X, 3));
    }

    [Fact]
    public void TheShapeScaleWidensWhereParticlesAreBorn()
    {
        var e = Emitter(rate: 0f, lifetime: 5f);
        e.Shape = ParticleShape.Circle;
        e.Radius = 1f;
        e.ShapeScale = new Vector3(3f, 3f, 1f);
        e.Emit(200, At00);
        var far = 0f;
        foreach (var p in e.Particles) far = MathF.Max(far, new Vector2(p.Position.X, p.Position.Y).Length());
        // No step is run, so these are birth positions. Unscaled they would stay within 1; scaled
        // by 3 the farthest of 200 must come near 3, with 0.001 allowed for rounding.
        Assert.InRange(far, 2.5f, 3.001f);
    }

    [Fact]
    public void AnArcBearsParticlesOnItsEdgeAboutXTurnedWithTheSystem()
    {
        // Turned a quarter, the arc's middle points along +Y.
        var e = Emitter(rate: 0f, lifetime: 5f);
        e.SimulationSpace = SimulationSpace.World;
        e.Shape = ParticleShape.Arc;
        e.Radius = 2f;
        e.Angle = 30f;
        // World space makes the stored positions include this turn. The 30 degree angle reaches to
        // both sides of the middle at 90, hence the range from 60 to 120 below.
        e.Emit(200, Matrix4x4.CreateRotationZ(MathF.PI / 2f));
        foreach (var p in e.Particles)
        {
            var at = new Vector2(p.Position.X, p.Position.Y);
            Assert.Equal(2f, at.Length(), 3);
            Assert.InRange(MathF.Atan2(at.Y, at.X) * 180f / MathF.PI, 59.9f, 120.1f);
            // A dot product near 1 means that the velocity points straight out from the centre
            // through the birth point.
            Assert.True(Vector2.Dot(Vector2.Normalize(at), Vector2.Normalize(new Vector2(p.Velocity.X, p.Velocity.Y))) > 0.999f);
        }
    }

    [Fact]
    public void AWorldSystemDrawsEachParticleThroughTheRenderList()
    {
        using var host = new TestHost(fixedDelta: 0.1);
        new SceneObject("cam").AddComponent<Camera>();
        var go = new SceneObject("sparks");
        var ps = go.AddComponent<ParticleSystem>();
        ps.Emitter.RateOverTime = 0f;
        ps.Emitter.Bursts.Add(new ParticleBurst(0f, 12));
        ps.Sprite = new Sprite(host.Host.Graphics.CreateTexture(2, 2, new byte[16]));
        // Play is not called: the component has to start by itself during these steps for the
        // burst at 0 to appear.
        host.Step(2);
        Assert.Equal(12, ps.ParticleCount);
        var frame = Engine.EngineRuntime.Current.Rendering.BuildFrame(100, 100);
        Assert.Equal(12, frame.Count);
        Assert.All(frame.Commands.ToArray(), c => Assert.Equal(RenderCommandKind.Texture, c.Kind));
    }
}
