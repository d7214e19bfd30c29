using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Color = Engine.Rendering.Color;

namespace TamselScript.Battle;

/// <summary>
/// The body of a battle effect template, drawn in code: particle bursts and motes of a named look (hit sparks, a
/// slash, an explosion, a heal, a shockwave ring, appear and vanish puffs...). Each spawn from the pool plays it anew.
/// </summary>
public sealed class EffectLook : Behaviour
{
    public const int Order = 29500;
    private const float PixelsPerUnit = 32f;
    private static readonly Dictionary<IGraphicsDevice, Sprite> s_spark = new();

    [Serialized] public string m_Look = "";

    private ParticleSystem? _particles;

    public ParticleSystem? Particles => _particles;

    protected override void OnEnable()
    {
        _particles ??= Build();
        _particles?.Restart();
    }

    private ParticleSystem? Build()
    {
        var p = SceneObject.AddComponent<ParticleSystem>();
        p.PlayOnStart = false;
        p.SortingOrder = Order;
        if (EngineRuntime.Current.Rendering.Device is { } device) p.Sprite = Spark(device);
        Configure(p.Emitter, m_Look);
        // Its particles now: an effect made ahead of a fight then grows nothing at its first play.
        p.Emitter.Reserve();
        return p;
    }

    /// <summary>The emitter values of a look; an unknown look is a small white puff.</summary>
    public static void Configure(ParticleEmitter e, string look)
    {
        e.Loop = false;
        e.Duration = 0.3f;
        e.RateOverTime = 0f;
        e.Shape = ParticleShape.Point;
        e.SimulationSpace = SimulationSpace.World;
        e.MaxParticles = 48;
        e.StartRotation = new MinMax(0f, 360f);
        e.SizeOverLifetime = new FloatCurve(1f, 0.2f);
        void Burst(int count) => e.Bursts.Add(new ParticleBurst(0f, count));
        void Fade(Color from, Color to) => e.ColorOverLifetime = new ColorGradient(from, to);
        switch (look)
        {
            case "Hit":
                Burst(10);
                e.StartLifetime = new MinMax(0.15f, 0.3f);
                e.StartSpeed = new MinMax(1.5f, 3f);
                e.StartSize = new MinMax(0.08f, 0.16f);
                e.StartColor = new Color(255, 245, 200);
                Fade(Color.White, new Color(255, 170, 60, 0));
                break;
            case "Slash":
                // A crescent of bright motes in front of the swing (the effect faces its target along +X), big enough
                // to read at the fight's zoom and gone before the next swing.
                Burst(40);
                e.Shape = ParticleShape.Arc;
                e.Radius = 0.9f;
                e.Angle = 55f;
                e.StartLifetime = new MinMax(0.22f, 0.34f);
                e.StartSpeed = new MinMax(0.4f, 0.9f);
                e.StartSize = new MinMax(0.2f, 0.32f);
                e.StartColor = new Color(235, 245, 255);
                Fade(Color.White, new Color(150, 190, 255, 0));
                break;
            case "Explosion":
                Burst(24);
                e.StartLifetime = new MinMax(0.3f, 0.6f);
                e.StartSpeed = new MinMax(1.5f, 4f);
                e.StartSize = new MinMax(0.12f, 0.26f);
                e.GravityModifier = 0.15f;
                e.StartColor = new Color(255, 180, 60);
                Fade(new Color(255, 240, 180), new Color(200, 40, 20, 0));
                break;
            case "Shockwave":
                Burst(32);
                e.Shape = ParticleShape.Circle;
                e.Radius = 0.05f;
                e.StartLifetime = 0.5f;
                e.StartSpeed = 3f;
                e.StartSize = 0.1f;
                e.StartColor = new Color(200, 230, 255);
                Fade(Color.White, new Color(200, 230, 255, 0));
                break;
            case "Heal":
            case "LevelUp":
                e.Duration = 0.6f;
                e.RateOverTime = 30f;
                e.Shape = ParticleShape.Circle;
                e.Radius = 0.3f;
                e.StartLifetime = new MinMax(0.5f, 0.8f);
                e.StartSpeed = new MinMax(0.05f, 0.2f);
                e.StartSize = new MinMax(0.07f, 0.13f);
                e.GravityModifier = -0.12f;
                e.StartColor = look == "Heal" ? new Color(120, 255, 130) : new Color(255, 215, 80);
                Fade(Color.White, new Color(255, 255, 255, 0));
                break;
            case "TileUnlock":
                // The cloud over an opened tile breaks into pale puffs that drift apart.
                Burst(24);
                e.Duration = 0.6f;
                e.Shape = ParticleShape.Circle;
                e.Radius = 0.6f;
                e.StartLifetime = new MinMax(0.6f, 1.0f);
                e.StartSpeed = new MinMax(0.6f, 1.6f);
                e.StartSize = new MinMax(0.3f, 0.5f);
                e.StartColor = new Color(236, 240, 248);
                Fade(Color.White, new Color(255, 255, 255, 0));
                break;
            case "Appear":
            case "SummonAppear":
            case "Disappear":
                Burst(20);
                e.Shape = ParticleShape.Circle;
                e.Radius = 0.3f;
                e.StartLifetime = new MinMax(0.4f, 0.8f);
                e.StartSpeed = new MinMax(0.2f, 0.8f);
                e.StartSize = new MinMax(0.12f, 0.22f);
                e.GravityModifier = look == "Disappear" ? 0f : -0.15f;
                e.StartColor = look switch
                {
                    "Appear" => new Color(170, 220, 255),
                    "SummonAppear" => new Color(200, 140, 255),
                    _ => new Color(200, 200, 200),
                };
                Fade(Color.White, new Color(255, 255, 255, 0));
                break;
            case "Stun":
                e.Loop = true;
                e.Duration = 1f;
                e.RateOverTime = 6f;
                e.Shape = ParticleShape.Circle;
                e.Radius = 0.2f;
                e.StartLifetime = 0.8f;
                e.StartSpeed = 0.1f;
                e.StartSize = 0.1f;
                e.StartColor = new Color(255, 230, 90);
                break;
            case "ArrowTrail":
            case "Fireball":
                // A bullet's launch: a puff of dust off the bow, a spray of embers off the fireball.
                Burst(look == "Fireball" ? 16 : 8);
                e.StartLifetime = new MinMax(0.15f, 0.35f);
                e.StartSpeed = new MinMax(0.6f, 1.8f);
                e.StartSize = look == "Fireball" ? new MinMax(0.1f, 0.2f) : new MinMax(0.05f, 0.1f);
                e.StartColor = look == "Fireball" ? new Color(255, 140, 40) : new Color(230, 220, 200);
                Fade(Color.White, new Color(255, 255, 255, 0));
                break;
            default:
                Burst(8);
                e.StartLifetime = 0.3f;
                e.StartSpeed = new MinMax(0.5f, 1.5f);
                e.StartSize = 0.1f;
                break;
        }
    }

    /// <summary>One soft white disc per device, shared by every effect (tinted by the particle colours).</summary>
    private static Sprite Spark(IGraphicsDevice device) =>
        RadialSprite.Get(s_spark, device, 12, PixelsPerUnit, static d => 1.2f - d * d * 1.2f);
}
