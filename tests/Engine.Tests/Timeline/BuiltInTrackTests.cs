/*
 * Plays a one-track timeline against a real animator and sprite renderer, and steps a canvas
 * particle system inside a UI scene. The timeline test builds the rig, parses the track from JSON,
 * binds the animator to the track and advances the director by hand, then reads which sprite ended
 * up on the child object. The particle test counts live particles and the draw commands of the
 * last frame.
 */
using System.Text;
using Engine.Animation;
using Engine.Effects;
using Engine.Objects;
using Engine.Rendering;
using Engine.Tests.Support;
using Engine.Timeline;
using Engine.Tests.UI;

namespace Engine.Tests.Timeline;

public class BuiltInTrackTests
{
    /// <summary>
    /// At 1.15 the clip's own time is 0.15, past the key at 0.1 but not the one at 0.2, so run_1
    /// shows. At 1.9 it is 0.9, beyond the 0.3 s length, and the last frame holds instead of
    /// looping.
    /// </summary>
    [Theory]
    // director time, expected sprite: the clip starts at 1 s and shows a frame every 0.1 s of its own time
    [InlineData(0.5, "idle")]
    [InlineData(1.05, "run_0")]
    [InlineData(1.15, "run_1")]
    [InlineData(1.25, "run_2")]
    [InlineData(1.9, "run_2")]
    public void AnAnimationTrackShowsTheNamedClipOfTheBoundAnimatorAtTheClipsOwnTime(double time, string sprite)
    {
        using var host = new TestHost();
        var rig = new SceneObject("Hero");
        var animator = rig.AddComponent<Animator>();
        var body = new SceneObject("Body");
        // The frame keys below use the path "Body", so the renderer has to sit on a child of that
        // name under the animator.
        body.Transform.SetParent(rig.Transform);
        var renderer = body.AddComponent<SpriteRenderer>();
        var texture = host.Host.Graphics.CreateTexture(1, 1, new byte[4]);
        var sprites = new[] { "idle", "run_0", "run_1", "run_2" }.ToDictionary(n => n, n => new Sprite(texture) { Name = n });
        animator.SpriteSource = n => sprites.GetValueOrDefault(n);
        renderer.Sprite = sprites["idle"];
        var run = new AnimationClip { Name = "run", Length = 0.3f };
        for (var i = 0; i < 3; i++) run.Frames.Add(new SpriteFrameKey { Time = i * 0.1f, Path = "Body", Sprite = "run_" + i });
        var graph = new AnimationGraph("g", animator, 1);   // connected but never played: the timeline drives it
        graph.Mixer.Connect(graph.CreateClipPlayable(run), 0);

        var json = """{"tracks": [{"kind": "Animation", "name": "hero", "clips": [{"start": 1, "end": 2, "args": {"clip": "run"}}]}]}""";
        var director = new SceneObject("d").AddComponent<PlayableDirector>();
        director.TimeUpdateMode = DirectorUpdateMode.Manual;
        director.Asset = TimelineAsset.Parse("t", Encoding.UTF8.GetBytes(json), new TimelineClipKinds());
        director.SetBinding(director.Asset.FindTrack("hero")!, animator);
        director.Play();
        // One tick carries the director from 0 straight to the tested time, so a clip must also
        // show the right frame when entered midway.
        director.Tick(time);
        Assert.Equal(sprite, renderer.Sprite?.Name);
    }

    [Fact]
    public void CanvasParticlesDrawOnTheCanvasAndAreNoRaycastTarget()
    {
        using var ui = new UITestScene();
        var node = ui.Node("Sparks");
        var ps = ui.Add<UIParticleSystem>(node);
        // With no steady rate the burst of 7 is the one source of particles, and the 5 s lifetime
        // keeps them alive through the steps.
        ps.Emitter.RateOverTime = 0f;
        ps.Emitter.Bursts.Add(new ParticleBurst(0f, 7));
        ps.Emitter.StartLifetime = 5f;
        ui.Step(3);
        Assert.Equal(7, ps.ParticleCount);
        Assert.False(ps.RaycastTarget);
        // Each particle is one rectangle command, so the count holds as long as nothing else in
        // the scene draws rectangles.
        Assert.Equal(7, ui.Device.LastFrame.Count(c => c.Kind == RenderCommandKind.Rectangle));
    }
}
