/*
 * Plays short clips through an animator graph and checks what reaches the scene: the sprite shown,
 * the rotation applied and the events fired. Each test makes its own Fixture, asks it for a graph
 * that is already playing, steps the host by 0.1 s a frame and then reads the Body object. The
 * fixture, its receiver and the test share one event list and one sprite table, so a test can
 * change the table before stepping and see the effect.
 */
using Engine.Animation;
using Engine.Objects;
using Engine.Rendering;
using Engine.Tests.Support;

namespace Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>A rig with a body renderer under an animator, and three sprites the animator's source knows.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly TestHost Host = new(fixedDelta: 0.1);
        public readonly Animator Animator;
        public readonly SpriteRenderer Body;
        public readonly List<string> Events = new();
        public readonly Dictionary<string, Sprite> Sprites = new();

        public Fixture()
        {
            var root = new SceneObject("Hero");
            Animator = root.AddComponent<Animator>();
            // The receiver sits on the animator's own object and writes into the fixture's list in
            // place of its own, so tests read the events without looking up the component.
            root.AddComponent<Receiver>().Events = Events;
            var body = new SceneObject("Body");
            body.Transform.SetParent(root.Transform);
            Body = body.AddComponent<SpriteRenderer>();
            // A 4 by 4 texture at four bytes a pixel takes the 64 bytes given.
            var texture = Host.Host.Graphics.CreateTexture(4, 4, new byte[64]);
            foreach (var n in new[] { "run_0", "run_1", "run_2" }) Sprites[n] = new Sprite(texture) { Name = n };
            // The table is read at the time of each lookup, so a sprite removed after construction
            // comes back as null.
            Animator.SpriteSource = n => Sprites.GetValueOrDefault(n);
        }

        /// <summary>
        /// Clip i goes to mixer input i, and input 0 alone gets weight 1. A test that wants a later
        /// clip shown must move the weight itself.
        /// </summary>
        public AnimationGraph Graph(params AnimationClip[] clips)
        {
            var g = new AnimationGraph("g", Animator, 4);
            for (var i = 0; i < clips.Length; i++) g.Mixer.Connect(g.CreateClipPlayable(clips[i]), i);
            g.Mixer.SetInputWeight(0, 1f);
            g.Play();
            return g;
        }

        public void Dispose() => Host.Dispose();
    }

    private sealed class Receiver : Behaviour, IAnimationEventTarget
    {
        public List<string> Events = new();
        public void OnAnimationEvent(string function, string parameter) => Events.Add(function + ":" + parameter);
    }

    /// <summary>
    /// Frames change at 0, 0.1 and 0.2 s, and the event at 0.15 lies between two steps, so the
    /// second step of a pass is the one that crosses it.
    /// </summary>
    private static AnimationClip Run(bool loop) => new()
    {
        Name = "run",
        Length = 0.3f,
        Loop = loop,
        Frames =
        {
            new SpriteFrameKey { Time = 0f, Path = "Body", Sprite = "run_0" },
            new SpriteFrameKey { Time = 0.1f, Path = "Body", Sprite = "run_1" },
            new SpriteFrameKey { Time = 0.2f, Path = "Body", Sprite = "run_2" },
        },
        Events = { new AnimationEvent { Time = 0.15f, Function = "step", Parameter = "7" } },
    };

    [Theory]
    // frames of 0.1 s, expected sprite
    [InlineData(1, "run_1")]
    [InlineData(2, "run_2")]
    [InlineData(3, "run_0")]   // wrapped round
    [InlineData(4, "run_1")]
    public void A_looping_clip_shows_the_frame_of_its_time_and_wraps(int frames, string sprite)
    {
        using var f = new Fixture();
        f.Graph(Run(loop: true));
        f.Host.Step(frames);
        Assert.Equal(sprite, f.Body.Sprite?.Name);
    }

    [Fact]
    public void Events_fire_once_per_pass_and_a_one_shot_clip_holds_its_last_frame()
    {
        using var f = new Fixture();
        f.Graph(Run(loop: false));
        // Ten steps make 1.0 s, over three times the clip's length, yet the event may come only
        // once because the clip does not wrap.
        f.Host.Step(10);
        Assert.Equal(["step:7"], f.Events);
        Assert.Equal("run_2", f.Body.Sprite?.Name);

        using var g = new Fixture();
        g.Graph(Run(loop: true));
        g.Host.Step(7);   // 0.7 s passes the event at 0.15 and 0.45
        Assert.Equal(2, g.Events.Count);
    }

    [Fact]
    public void Only_the_heaviest_input_is_shown_and_fires_events_and_a_stopped_mixer_holds_the_pose()
    {
        using var f = new Fixture();
        // The idle clip would show run_0, so run_2 after two steps can only come from the second
        // input.
        var idle = new AnimationClip { Name = "idle", Length = 1f, Loop = true, Frames = { new SpriteFrameKey { Path = "Body", Sprite = "run_0" } } };
        var g = f.Graph(idle, Run(loop: true));
        g.Mixer.SetInputWeight(0, 0f);
        g.Mixer.SetInputWeight(1, 1f);
        f.Host.Step(2);
        Assert.Equal("run_2", f.Body.Sprite?.Name);
        Assert.Single(f.Events);
        // At full speed three more steps would reach 0.5 s, which wraps to 0.2 and shows run_2
        // again. The event count tells the two apart, since 0.45 s would have been passed.
        g.Mixer.Speed = 0f;
        f.Host.Step(3);
        Assert.Equal("run_2", f.Body.Sprite?.Name);
        Assert.Single(f.Events);
    }

    [Fact]
    public void A_sprite_the_source_lacks_is_reported_and_leaves_the_renderer_alone()
    {
        using var f = new Fixture();
        // One step reaches run_1, not run_2, so finding run_2 afterwards means the renderer was
        // not written to.
        f.Body.Sprite = f.Sprites["run_2"];
        f.Sprites.Remove("run_1");
        f.Graph(Run(loop: true));
        f.Host.Step(1);
        Assert.Equal("run_2", f.Body.Sprite?.Name);
        Assert.Equal(["run_1"], f.Animator.MissingSprites);
    }

    [Fact]
    public void Rotation_keys_turn_their_child_and_hold_until_the_next_key()
    {
        using var f = new Fixture();
        // At 0.2 s the first key still holds, where blending between the keys would give -6
        // degrees. The third step, at 0.3 s, is past the key at 0.25 and jumps to -30.
        var swing = new AnimationClip
        {
            Name = "swing",
            Length = 0.4f,
            Rotations = { new RotationKey { Time = 0f, Path = "Body", Degrees = 90f }, new RotationKey { Time = 0.25f, Path = "Body", Degrees = -30f } },
        };
        f.Graph(swing);
        f.Host.Step(2);
        Assert.Equal(90f, MathUtil.ZDegrees(f.Body.Transform.LocalRotation), 2);
        f.Host.Step(1);
        Assert.Equal(-30f, MathUtil.ZDegrees(f.Body.Transform.LocalRotation), 2);
    }

    [Fact]
    public void A_destroyed_graph_stops_for_good()
    {
        using var f = new Fixture();
        var g = f.Graph(Run(loop: true));
        // Play comes after Destroy on purpose: it must neither throw nor revive the graph, and the
        // animator must have let go of it.
        g.Destroy();
        g.Play();
        Assert.False(g.IsValid);
        Assert.False(g.IsPlaying);
        Assert.Null(f.Animator.Graph);
    }
}
