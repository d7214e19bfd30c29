/*
 * These tests cover the animation component: choosing a clip, counting down to its end callback
 * and raising clip events. There are two ways time advances: calling Tick moves the countdown by a
 * chosen amount, while stepping the host plays the graph at 1/60 s per frame and so fires events.
 * The fixture registers its clips and builds the graph once, and many tests then check that
 * exactly one mixer input carries weight.
 */
using Engine.Animation;
using Engine.Objects;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Battle;

namespace Game.Tests.TamselScript.Battle;

public class ActorAnimTests
{
    /// <summary>An actor whose graph has idle (loops, 1 s), attack (1 s, events), tiny (0.05 s) and run_fast (loops).</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly TestHost Host = new();
        public readonly ActorAnimCompoent Anim;
        public readonly ActorAnimEventComponent AnimEvents;
        public readonly Animator Animator;

        public Fixture()
        {
            var actor = new SceneObject("Hero");
            Animator = actor.AddComponent<Animator>();
            AnimEvents = actor.AddComponent<ActorAnimEventComponent>();
            Anim = actor.AddComponent<ActorAnimCompoent>();
            var idle = new AnimationClip { Name = "Knight_idle_01", Length = 1f, Loop = true };
            Anim.firstClips.Add(idle);
            Anim.firstClips.Add(new AnimationClip
            {
                Name = "Knight_attack",
                Length = 1f,
                Events =
                {
                    new AnimationEvent { Time = 0.3f, Function = "bullet" },
                    new AnimationEvent { Time = 0.5f, Function = "reach" },
                    new AnimationEvent { Time = 0.6f, Function = "changecolor", Parameter = "107" },
                },
            });
            Anim.firstClips.Add(new AnimationClip { Name = "hero_tiny", Length = 0.05f });
            Anim.firstClips.Add(new AnimationClip { Name = "Knight_run_fast", Length = 0.5f, Loop = true });
            Anim.firstClips.Add(new AnimationClip { Name = "Knight_run", Length = 0.5f, Loop = true });
            Anim.defaultClip = idle;
            // The graph is built from firstClips and defaultClip, so both have to be filled before
            // this call; clips added later need another build.
            Anim.BuildGraph(Animator);
        }

        /// <summary>
        /// Counts the inputs that are not silent and requires each to have full weight, so a result
        /// of 1 means one clip plays with no blend left over.
        /// </summary>
        public int WeightedInputs()
        {
            var n = 0;
            for (var i = 0; i < Anim.Mixer!.InputCount; i++)
                if (Anim.Mixer.GetInputWeight(i) != 0f) { n++; Assert.Equal(1f, Anim.Mixer.GetInputWeight(i)); }
            return n;
        }

        public void Dispose()
        {
            // The pause flag is static. Clearing it here keeps a test that fails while paused from
            // freezing the countdown of later ones.
            GameEntry.PauseEventProperty.Value = false;
            Host.Dispose();
        }
    }

    /// <summary>
    /// The answer is length divided by speed: 1 s at speed 2 gives 0.5. Speed 0 counts as 0.1,
    /// giving 1 / 0.1 = 10, and the 0.05 s clip is raised to 0.1.
    /// </summary>
    [Theory]
    [InlineData("Knight_attack", 1f, 1f)]
    [InlineData("Knight_attack", 2f, 0.5f)]
    [InlineData("Knight_attack", 0f, 10f)]      // a stopped speed plays at 0.1
    [InlineData("hero_tiny", 1f, 0.1f)]       // never shorter than 0.1 s
    public void Play_answers_the_clip_length_over_the_speed(string clip, float speed, float expected)
    {
        using var f = new Fixture();
        Assert.Equal(expected, f.Anim.Play(clip, false, speed, null, null), 4);
        Assert.Equal(clip, f.Anim.CurrentName);
        Assert.Equal(1, f.WeightedInputs());
    }

    /// <summary>
    /// The callback is withheld only when the caller and the clip both loop. Eleven steps pass the
    /// 1 s length even if ten float steps of 0.1 fall slightly short, while nine leave it
    /// unfinished.
    /// </summary>
    [Theory]
    // clip, caller loop, steps of 0.1 s, completions expected
    [InlineData("Knight_attack", false, 11, 1)]
    [InlineData("Knight_attack", false, 9, 0)]
    [InlineData("Knight_attack", true, 30, 1)]     // the clip does not loop itself: ends once
    [InlineData("Knight_idle_01", false, 30, 1)]   // a looping clip played once ends once
    [InlineData("Knight_idle_01", true, 30, 0)]    // a looping clip played looping never ends
    public void The_countdown_calls_the_end_callback_once_unless_both_loop(string clip, bool loop, int steps, int completions)
    {
        using var f = new Fixture();
        var done = 0;
        f.Anim.Play(clip, loop, 1f, () => done++, null);
        for (var i = 0; i < steps; i++) f.Anim.Tick(0.1f);
        Assert.Equal(completions, done);
        // After nine steps 1 - 0.9 leaves 0.1. All longer runs expect 0, including the one where
        // both loop and no callback comes.
        Assert.Equal(steps > 10 ? 0f : 0.1f, f.Anim.Remaining, 4);
    }

    [Fact]
    public void An_unknown_clip_reports_minus_one_and_leaves_the_current_clip_playing()
    {
        using var f = new Fixture();
        var done = 0;
        f.Anim.Play("Knight_attack", false, 1f, () => done++, null);
        int? failed = null;
        // The rejected request's callback would add 10, so the final count of 1 proves that only
        // the attack's callback ran.
        Assert.Equal(0f, f.Anim.Play("hero_dance", false, 1f, () => done += 10, code => failed = code));
        Assert.Equal(-1, failed);
        Assert.Equal("Knight_attack", f.Anim.CurrentName);
        for (var i = 0; i < 11; i++) f.Anim.Tick(0.1f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_play_on_an_inactive_actor_is_ignored_without_a_callback()
    {
        using var f = new Fixture();
        f.Anim.SceneObject.SetActive(false);
        var calls = 0;
        // Both callbacks raise the same counter, so 0 at the end rules out a completion as well as
        // an error report.
        Assert.Equal(0f, f.Anim.Play("Knight_attack", false, 1f, () => calls++, _ => calls++));
        Assert.Equal("Knight_idle_01", f.Anim.CurrentName);
        for (var i = 0; i < 20; i++) f.Anim.Tick(0.1f);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void The_countdown_stands_still_while_the_game_is_paused_and_a_frozen_clip_still_ends_on_time()
    {
        using var f = new Fixture();
        var done = 0;
        f.Anim.Play("Knight_attack", false, 1f, () => done++, null);
        // The countdown goes from 1 to 0.6, and the 5 s tick during the pause takes nothing from
        // it. After the freeze a tick of 0.7 passes the remaining 0.6, so the end arrives although
        // the clip itself is held still.
        f.Anim.Tick(0.4f);
        GameEntry.PauseEventProperty.Value = true;
        f.Anim.Tick(5f);
        Assert.Equal(0.6f, f.Anim.Remaining, 4);
        GameEntry.PauseEventProperty.Value = false;
        f.Anim.Freeze();
        f.Anim.Tick(0.7f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void The_default_clip_plays_looping_and_play_containing_takes_the_first_registered_match()
    {
        using var f = new Fixture();
        Assert.Equal("Knight_idle_01", f.Anim.CurrentName);
        Assert.True(f.Anim.IsLooping);
        // Both Knight_run_fast and Knight_run contain "run"; the fast one was registered first and
        // wins. "swim" matches nothing and leaves the current clip in place.
        f.Anim.PlayContaining("run", true);
        Assert.Equal("Knight_run_fast", f.Anim.CurrentName);
        Assert.Equal(f.Anim.Clips!["Knight_run_fast"].inputIndex, f.Anim.CurrentIndex);
        f.Anim.PlayContaining("swim", true);
        Assert.Equal("Knight_run_fast", f.Anim.CurrentName);
        Assert.Equal(1, f.WeightedInputs());
    }

    [Fact]
    public void Clip_events_reach_the_bound_actions_once_at_their_frames()
    {
        using var f = new Fixture();
        var log = new List<string>();
        // Input 1 is Knight_attack, the second clip the fixture registered, so the entry carries
        // the clip's own time.
        f.AnimEvents.onBullet = () => log.Add("bullet@" + f.Anim.Graph!.Mixer.GetInput(1)!.Time.ToString("0.0"));
        f.AnimEvents.SetReachAction(() => log.Add("reach"));
        f.Anim.Play("Knight_attack", false, 1f, null, null);
        // Thirty frames reach the events at 0.3 and 0.5 s but not the one at 0.6, hence two
        // entries.
        f.Host.Step(30);   // half a second at 1/60 s
        Assert.Equal(2, log.Count);
        Assert.Equal("reach", log[1]);
        // Binding in mid-play is early enough because the colour event is still ahead. The next 90
        // frames run past the clip's end, so a repeated bullet or reach would show up as an extra
        // entry.
        f.AnimEvents.SetChangeColorAction(id => log.Add("color " + id));
        f.Host.Step(90);
        Assert.Equal(["color 107"], log.Skip(2));
    }

    [Fact]
    public void An_event_without_a_bound_action_does_nothing()
    {
        using var f = new Fixture();
        f.Anim.Play("Knight_attack", false, 1f, null, null);
        f.Host.Step(90);
        Assert.Equal("Knight_attack", f.Anim.CurrentName);
    }

    [Fact]
    public void A_rebuilt_graph_forgets_the_old_records_and_a_duplicate_name_is_kept_once()
    {
        using var f = new Fixture();
        var old = f.Anim.Graph!;
        // This makes six registered clips but five names. Length 9 marks the duplicate: Play
        // answering 1 shows that the first one registered was kept.
        f.Anim.firstClips.Add(new AnimationClip { Name = "Knight_attack", Length = 9f });
        f.Anim.BuildGraph(f.Animator);
        Assert.False(old.IsValid);
        Assert.Equal(5, f.Anim.Clips!.Count);
        Assert.Equal(1f, f.Anim.Play("Knight_attack", false, 1f, null, null));
    }
}
