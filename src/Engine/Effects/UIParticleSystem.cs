using System.Numerics;
using Engine.Rendering;
using Engine.Timing;
using Engine.UI;

namespace Engine.Effects;

/// <summary>
/// Particles on a canvas: the same simulation as <see cref="ParticleSystem"/>, in the rectangle's local space
/// (canvas units, origin at the pivot), drawn in the canvas's order. Not a raycast target.
/// </summary>
public sealed class UIParticleSystem : Graphic
{
    public ParticleEmitter Emitter { get; } = new() { SimulationSpace = SimulationSpace.Local, StartSize = 16f, StartSpeed = 100f };
    public Sprite? Sprite;
    public bool PlayOnStart = true;
    /// <summary>Canvases usually run while the game is paused.</summary>
    public bool UseUnscaledTime = true;

    public bool IsPlaying => Emitter.IsPlaying;
    public int ParticleCount => Emitter.ParticleCount;

    public void Play() => Emitter.Play();
    public void Stop(bool clear = false) => Emitter.Stop(clear);
    public void Restart() => Emitter.Restart();
    public void Clear() => Emitter.Clear();
    public void Simulate(float seconds) => Emitter.Step(seconds, Matrix4x4.Identity);
    public void Emit(int count) => Emitter.Emit(count, Matrix4x4.Identity);
    /// <summary>Live particles in the rectangle's local units (attractors steer them and write them back).</summary>
    public int GetParticles(Span<Particle> into) => Emitter.GetParticles(into);
    public void SetParticles(ReadOnlySpan<Particle> particles) => Emitter.SetParticles(particles);

    protected internal override void OnCreate()
    {
        base.OnCreate();
        RaycastTarget = false;
    }

    protected internal override void OnStart()
    {
        if (PlayOnStart) Emitter.Play();
    }

    protected internal override void OnUpdate() => Simulate(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    protected internal override void OnDraw(UIPainter painter)
    {
        var tint = DrawColor(painter);
        foreach (ref readonly var p in Emitter.Particles)
        {
            var s = p.Size;
            if (s <= 0f) continue;
            var colour = tint == Color.White ? p.Color : p.Color.Multiply(tint);
            var rect = new RectF(p.Position.X - s / 2f, p.Position.Y - s / 2f, s, s);
            if (Sprite is { } sprite) painter.DrawSprite(sprite, rect, colour);
            else painter.FillRect(rect, colour);
        }
    }
}
