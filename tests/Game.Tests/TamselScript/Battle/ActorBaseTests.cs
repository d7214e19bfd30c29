/*
 * These tests check how a static actor drives its pooled body: a treasure box plays clips at birth
 * and death, while other static kinds ignore both. The fixture builds one body with a render and
 * three clips, and Actor wraps that body in an actor of the requested kind. Run ticks the
 * countdown by hand and notes each change of clip, and the despawn counter shows how often the
 * body was handed back.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Objects;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Battle;

namespace Game.Tests.TamselScript.Battle;

public class ActorBaseTests
{
    /// <summary>A pooled body with a render and a clip graph of a box's three clips (0.5 s each; idle loops).</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly TestHost Host = new();
        public readonly PoolObj Body;
        public readonly ActorAnimCompoent Anim;
        public readonly List<string> Played = new();
        public int Despawns;

        public Fixture()
        {
            var obj = new SceneObject("Box");
            Body = obj.AddComponent<PoolObj>();
            obj.AddComponent<Animator>();
            Anim = obj.AddComponent<ActorAnimCompoent>();
            // Just the idle clip loops by itself, so a test can tell whether the actor asked for a
            // loop or for a single play.
            foreach (var name in new[] { "Box_Wooden_birth", "Box_Wooden_idle", "Box_Wooden_disappear" })
                Anim.firstClips.Add(new AnimationClip { Name = name, Length = 0.5f, Loop = name.EndsWith("_idle") });
            obj.AddComponent<ActorRender>().Init(CreateType.TreasureBox, 0f);
        }

        /// <summary>
        /// The first two arguments are the config id and the uid, in that order. Each call makes a
        /// new actor on the same body, and the despawner only counts, so the body is not returned
        /// to a pool.
        /// </summary>
        public ActorBase Actor(CreateType kind) =>
            new(1001, 7, kind, Body) { TreasureBoxAnimPrefix = "Box_Wooden", Despawner = _ => Despawns++ };

        /// <summary>Steps 0.1 s frames, noting each clip as it starts.</summary>
        public void Run(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                // The name is noted before the tick, which catches the clip started before Run.
                // One that starts in the very last tick is not noted, and the same clip played
                // twice in a row is listed once.
                if (Anim.CurrentName.Length > 0 && (Played.Count == 0 || Played[^1] != Anim.CurrentName)) Played.Add(Anim.CurrentName);
                Anim.Tick(0.1f);
            }
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_treasure_box_is_born_then_idles_once_and_its_end_plays_the_disappear_clip()
    {
        using var f = new Fixture();
        var box = f.Actor(CreateType.TreasureBox);
        box.OnReBorn();
        // Thirty frames are 3 s, while birth and idle take 0.5 s each, so anything wrongly queued
        // after the idle would have time to appear.
        f.Run(30);
        Assert.Equal(["Box_Wooden_birth", "Box_Wooden_idle"], f.Played);
        // The idle was played once: its countdown has run out, nothing follows it.
        Assert.Equal(0f, f.Anim.Remaining);
        Assert.False(f.Anim.IsLooping);
        box.OnToDead();
        // No tick lies between the two lines, so the clip has to change inside OnToDead.
        Assert.Equal("Box_Wooden_disappear", f.Anim.CurrentName);
    }

    [Theory]
    [InlineData(CreateType.Building)]
    [InlineData(CreateType.SceneMission)]
    [InlineData(CreateType.SceneDialogue)]
    public void Other_static_kinds_ignore_rebirth_and_death(CreateType kind)
    {
        using var f = new Fixture();
        var actor = f.Actor(kind);
        actor.OnReBorn();
        actor.OnToDead();
        f.Run(10);
        // The fixture sets no default clip, so the current name stays empty unless the actor
        // itself plays something.
        Assert.Empty(f.Played);
    }

    [Fact]
    public void A_static_actor_stands_idle_handles_no_port_and_gives_its_body_back_once()
    {
        using var f = new Fixture();
        var actor = f.Actor(CreateType.Building);
        Assert.Equal((7, 1001, ActionState.Idle, CreateType.Building), (actor.GetUid(), actor.GetConfigId(), actor.GetCurState(), actor.CreateType));
        Assert.Same(f.Body.SceneObject.GetComponent<ActorRender>(), actor.GetRender());
        for (var port = 0; port <= 4; port++) Assert.False(actor.HandleRenderInPort(port, new Vector2(3, 0)));
        actor.OnDeSpawn();
        // The second call must do nothing; handing the same body back twice could let a pool give
        // it to two owners.
        actor.OnDeSpawn();
        Assert.Equal(1, f.Despawns);
        Assert.Null(actor.GetRender());
        Assert.Null(actor.GetLinkedObj());
        var failed = 0;
        // With its body gone the actor still accepts a play request, answering a length of 0 and
        // reporting -1 through the error callback instead of throwing.
        Assert.Equal(0f, actor.OnPlayAnim("Box_Wooden_birth", false, null, code => failed = code, AnimSpeedMode.None));
        Assert.Equal(-1, failed);
    }
}
