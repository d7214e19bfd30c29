using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Timing;

namespace Engine.Effects;

/// <summary>
/// A particle system in the world: steps its <see cref="Emitter"/> each frame with the object's transform and
/// draws each particle through the render list, as the sprite (tinted, turned) or as a dot when there is none.
/// Disabling the object clears nothing; particles pick up where they were when it is enabled again.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    public ParticleEmitter Emitter { get; } = new();
    public Sprite? Sprite;
    public bool PlayOnStart = true;
    public bool UseUnscaledTime;

    public bool IsPlaying => Emitter.IsPlaying;
    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsRunning => Emitter.IsAlive;
    public int ParticleCount => Emitter.ParticleCount;

    public void Play() => Emitter.Play();
    public void Stop(bool clear = false) => Emitter.Stop(clear);
    public void Restart() => Emitter.Restart();
    public void Clear() => Emitter.Clear();
    public void Emit(int count) => Emitter.Emit(count, Transform.LocalToWorld);
    public int GetParticles(Span<Particle> into) => Emitter.GetParticles(into);
    public void SetParticles(ReadOnlySpan<Particle> particles) => Emitter.SetParticles(particles);

    /// <summary>Steps the simulation by hand (tests, fast-forward).</summary>
    public void Simulate(float seconds) => Emitter.Step(seconds, Transform.LocalToWorld);

    protected internal override void OnStart()
    {
        if (PlayOnStart) Emitter.Play();
    }

    protected internal override void OnUpdate() => Simulate(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    public override void Emit(in CameraView view, RenderList list, int cameraRank)
    {
        var particles = Emitter.Particles;
        if (particles.Length == 0 || Color.A == 0) return;
        var local = Emitter.SimulationSpace == SimulationSpace.Local;
        var m = Transform.LocalToWorld;
        var scale = local ? MathF.Abs(Transform.LossyScale.X) : 1f;
        var spin = local ? -MathUtil.ZDegrees(Transform.Rotation) : 0f;
        var sprite = Sprite;
        var layer = SortingLayerOrder;
        var material = DrawMaterial;
        var block = PropertyBlock;
        var tint = Light2D.Tint(Color, Transform.Position, SceneObject.Layer);
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var world = local ? Vector3.Transform(p.Position, m) : p.Position;
            var px = p.Size * scale * view.PixelsPerUnit;
            if (px < 0.05f) continue;
            var screen = view.WorldToScreen(world);
            var colour = tint == Color.White ? p.Color : p.Color.Multiply(tint);
            // Filled in its place in the list: a command is too big to build here and copy there.
            ref var cmd = ref list.Push(cameraRank, layer, SortingOrder, world.Z, 0f);
            cmd.Color = colour;
            if (sprite is null)
            {
                cmd.Kind = RenderCommandKind.Circle;
                cmd.Dest = new RectF(screen.X, screen.Y, 0, 0);
                cmd.Thickness = px / 2f;
            }
            else
            {
                var aspect = sprite.Rect.Height / MathF.Max(1f, sprite.Rect.Width);
                var h = px * aspect;
                cmd.Kind = RenderCommandKind.Texture;
                cmd.Texture = sprite.Texture;
                cmd.Source = sprite.Rect;
                cmd.Dest = new RectF(screen.X, screen.Y, px, h);
                cmd.Origin = new Vector2(px / 2f, h / 2f);
                cmd.Rotation = spin - p.Rotation;
                cmd.Material = material;
                cmd.Properties = block;
            }
        }
    }
}
