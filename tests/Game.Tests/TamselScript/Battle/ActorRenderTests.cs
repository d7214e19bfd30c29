/*
 * Builds small knights from scene objects and checks how ActorRender sets itself up on them,
 * faces, finds anchors, hides its body, shakes on a hit, and passes on animation and colour calls.
 * Knight lays out the object tree and returns the render before Init, so that a test can choose
 * the creature kind and box size itself. The test host advances tweens frame by frame, and the log
 * capture lets tests check which errors were reported. ActorRender.Numbers is static state shared
 * by the tests, so Dispose puts it back.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Objects;
using Engine.Physics2D;
using Engine.Rendering;
using Game.Tests.Support;
using TamselFramework;
using Game.Tests.TamselScript.Data;
using TamselScript.Battle;
using TamselScript.Data;

namespace Game.Tests.TamselScript.Battle;

public class ActorRenderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so host and log start fresh each
    /// time.
    /// </summary>
    private readonly TestHost _host = new();
    private readonly LogCapture _log = new();

    /// <summary>
    /// Numbers outlives the test instance. Without this reset, the fake speeds set for PlayAnim
    /// would reach later tests.
    /// </summary>
    public void Dispose()
    {
        ActorRender.Numbers = NumbersDataFactory.GetNumberDataWithBuff;
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Writes each call down as text in one list, so a test can compare the arguments and the order
    /// of calls in a single assertion.
    /// </summary>
    private sealed class Colors : Behaviour, IActorColor
    {
        public readonly List<string> Calls = new();
        public void Init(CreateType kind, int templateId, bool colorVariant) => Calls.Add($"init {kind} {templateId} {colorVariant}");
        public void PlayColorEffect(int id) => Calls.Add("play " + id);
        public void SetOutline(bool on) => Calls.Add("outline " + on);
        public void ResetColor() => Calls.Add("reset");
    }

    /// <summary>A knight laid out like the templates: flip child, body, anchors, shadow, one 1 s attack clip.</summary>
    private static (ActorRender Render, SceneObject Root) Knight(bool withParts = true, bool withColors = false)
    {
        var root = new SceneObject("Knight");
        var flip = Child(root.Transform, "AnimationTransform", Vector3.Zero);
        // Without parts the knight has just its flip child: no body, anchors, shadow, animator or
        // clips. That is the case for the fallback and failure tests.
        if (withParts)
        {
            Child(flip, "Character", Vector3.Zero);
            Child(flip, "bulletbirth", new Vector3(0.4f, 0.5f, 0f));
            var shadow = Child(flip, "shadow", Vector3.Zero).SceneObject.AddComponent<SpriteRenderer>();
            shadow.Transform.LocalScale = new Vector3(1.5f, 0.5f, 1f);
            shadow.Color = new Color(0, 0, 0, 120);
            Child(root.Transform, "top", new Vector3(0f, 1.6f, 0f));
            Child(root.Transform, "foot", new Vector3(0f, -0.1f, 0f));
            flip.SceneObject.AddComponent<Animator>();
            var anim = root.AddComponent<ActorAnimCompoent>();
            var idle = new AnimationClip { Name = "Knight_idle_01", Length = 1f, Loop = true };
            anim.firstClips.Add(idle);
            anim.firstClips.Add(new AnimationClip { Name = "Knight_attack", Length = 1f });
            anim.defaultClip = idle;
        }
        if (withColors) root.AddComponent<Colors>();
        return (root.AddComponent<ActorRender>(), root);
    }

    /// <summary>
    /// The parent is set before the position, so the given position is relative to that parent.
    /// </summary>
    private static Transform Child(Transform parent, string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent);
        o.Transform.LocalPosition = at;
        return o.Transform;
    }

    /// <summary>
    /// The same (0, 0) gives both answers. As a point it lies 2 to the left of the knight at (2,
    /// 0), so facing is 1; as a direction its x is 0, which counts as right, so facing is 2.
    /// </summary>
    [Theory]
    // aim, is direction -> facing (1 left, 2 right); the knight stands at (2, 0)
    [InlineData(0f, 0f, false, 1)]
    [InlineData(5f, 3f, false, 2)]
    [InlineData(2f, 7f, false, 2)]     // straight above: dot 0 faces right
    [InlineData(-1f, 0f, true, 1)]
    [InlineData(0f, 0f, true, 2)]
    public void FaceTo_flips_the_first_child_by_the_side_of_the_aim(float x, float y, bool isDirection, int facing)
    {
        var (render, root) = Knight();
        root.Transform.Position = new Vector3(2f, 0f, 0f);
        render.Init(CreateType.Team, 0.3f);
        render.FaceTo(new Vector2(x, y), isDirection);
        Assert.Equal(facing, render.Facing);
        // Facing left is a mirror through a negative x scale on the flip child; the root keeps its
        // own scale.
        Assert.Equal(facing == 1 ? new Vector3(-1f, 1f, 0f) : new Vector3(1f, 1f, 0f), render.flipTransform!.LocalScale);
    }

    [Fact]
    public void Init_of_a_fighter_sets_the_trigger_box_the_flip_child_and_the_graph()
    {
        var (render, root) = Knight();
        // The scale is set before Init and must survive it. The box size below stays 0.2, twice
        // the 0.1 passed to Init, and is not multiplied by this 2.
        render.SetScale(2);
        render.Init(CreateType.Monster, 0.1f);
        var box = root.GetComponent<BoxCollider2D>()!;
        Assert.Same(box, render.collider);
        Assert.True(box.IsTrigger);
        Assert.Equal(new Vector2(0.2f, 0.2f), box.Size);
        Assert.Equal(new Vector3(2f, 2f, 0f), root.Transform.LocalScale);
        // The first Init lowers the flip child by the size it was given, here 0.1. The offset is
        // applied once: after the reset to zero below, the second Init with 0.5 leaves the child
        // where it is.
        Assert.Equal(new Vector3(0f, -0.1f, 0f), render.flipTransform!.LocalPosition);
        Assert.Equal("Knight_idle_01", render.animComp!.CurrentName);
        // A second life keeps the box and the flip child; the box follows the new size.
        render.flipTransform.LocalPosition = Vector3.Zero;
        render.Init(CreateType.Monster, 0.5f);
        Assert.Same(box, render.collider);
        Assert.Equal(new Vector2(1f, 1f), box.Size);
        Assert.Equal(Vector3.Zero, render.flipTransform.LocalPosition);
        render.SetColliderEnabled(false);
        Assert.False(box.Enabled);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Anchors_are_found_by_path_and_fall_back_to_the_render()
    {
        // With the root at y = 1, the "top" child at 1.6 gives 2.6 and the "foot" child at -0.1
        // gives 0.9.
        var (render, root) = Knight();
        root.Transform.Position = new Vector3(1f, 1f, 0f);
        render.Init(CreateType.Team, 0.3f);
        Assert.Equal("Character", render.BodyTransform.Name);
        Assert.Equal(new Vector3(1f, 2.6f, 0f), render.TopPosition);
        Assert.Equal(new Vector3(1f, 0.9f, 0f), render.FootPosition);
        Assert.Equal(new Vector3(1f, 1f, 0f), render.HigherPosition);   // no "higher": the render itself
        Assert.True(Vector3.Distance(new Vector3(1.4f, 1.2f, 0f), render.BulletBirthPosition) < 1e-4f, render.BulletBirthPosition.ToString()); // under the flip child moved down by 0.3
        Assert.Null(render.HandRenderer);
        // A body added later is not seen: the fallback was cached. A shadow added later is.
        var bare = Knight(withParts: false).Render;
        bare.Init(CreateType.Npc, 0.3f);
        Assert.Same(bare.Transform, bare.BodyTransform);
        Assert.Null(bare.ShadowRenderer);
        // There is no shadow to shrink here, and the call must still run through without throwing.
        bare.HideBody();
        Assert.Equal(bare.Transform.Position, bare.TopPosition);
    }

    [Fact]
    public void Effects_stand_at_the_anchor_of_their_row_and_unknown_ids_at_zero()
    {
        using var tableLog = new TableFixture.LogCapture();
        // Anchors 1 to 4 stand for top, self, foot and higher. Anchor 9 has a row but no position
        // of its own, and id 99 has no row at all: both give zero, and the missing row is also
        // logged. The table manager is static, so the finally block clears it for later tests.
        TableFixture.Manager((typeof(Sys_EffectIdDBModel), [
            new Sys_EffectIdEntity { Id = 11, Anchor = 1 }, new Sys_EffectIdEntity { Id = 12, Anchor = 2 },
            new Sys_EffectIdEntity { Id = 13, Anchor = 3 }, new Sys_EffectIdEntity { Id = 14, Anchor = 4 },
            new Sys_EffectIdEntity { Id = 15, Anchor = 9 },
        ]));
        try
        {
            var (render, root) = Knight();
            root.Transform.Position = new Vector3(1f, 1f, 0f);
            Assert.Equal(render.TopPosition, render.EffectAnchorPosition(11));
            Assert.Equal(render.SelfPosition, render.EffectAnchorPosition(12));
            Assert.Equal(render.FootPosition, render.EffectAnchorPosition(13));
            Assert.Equal(render.HigherPosition, render.EffectAnchorPosition(14));
            Assert.Equal(Vector3.Zero, render.EffectAnchorPosition(15));
            Assert.Equal(Vector3.Zero, render.EffectAnchorPosition(99));
            Assert.Contains(tableLog.Lines, l => l.Contains("99"));
        }
        finally { DataTableManager.Instance = null; }
    }

    [Fact]
    public void Hide_and_show_body_turn_the_sprites_edge_on_and_restore_the_shadow()
    {
        var (render, _) = Knight();
        render.Init(CreateType.Team, 0.3f);
        var shadow = render.ShadowRenderer!;
        render.HideBody();
        // The body is turned 90 degrees about y, so a flat sprite shows nothing, while the shadow
        // is shrunk to zero scale.
        Assert.Equal(90f, render.BodyTransform.LocalEulerAngles.Y, 3);
        Assert.Equal(Vector3.Zero, shadow.Transform.LocalScale);
        render.ShowBody();
        Assert.Equal(Quaternion.Identity, render.BodyTransform.LocalRotation);
        // The scale comes back as the shadow's own 1.5 by 0.5, so it must have been remembered
        // before hiding. The alpha comes back as 255, not as the 120 Knight gave it.
        Assert.Equal(new Vector3(1.5f, 0.5f, 1f), shadow.Transform.LocalScale);
        Assert.Equal(new Color(0, 0, 0, 255), shadow.Color);
    }

    /// <summary>
    /// The box is twice the size passed to Init: 0.1 gives 0.2 and the weaker shake, 0.09 gives
    /// 0.18 and the stronger one. The limit itself belongs to the large side.
    /// </summary>
    [Theory]
    // box size -> scale strength, rotation strength z
    [InlineData(0.1f, 0.3f, 1f)]   // 0.2 wide counts as large
    [InlineData(0.09f, 0.5f, 4f)]
    public void The_hit_shake_shakes_by_size_and_returns_to_rest(float boxSize, float scaleStrength, float rotationZ)
    {
        var (render, _) = Knight();
        render.Init(CreateType.Monster, boxSize);
        render.PlayHitShake();
        var seq = render.HitSequence!;
        Assert.Equal(2f * ActorRender.HitShakeDuration, seq.Duration, 4);
        var shakes = ShakesOf(seq);
        Assert.Equal(new Vector3(scaleStrength), shakes[0].Strength);
        Assert.Equal(new Vector3(0f, 0f, rotationZ), shakes[1].Strength);
        // The second round proves that a finished sequence can be played again. Movement is
        // gathered over all 30 frames, because the last frame alone shows the render back at rest.
        for (var round = 0; round < 2; round++)
        {
            var moved = false;
            for (var i = 0; i < 30; i++)
            {
                _host.Step();
                moved |= render.Transform.LocalScale != Vector3.One;
            }
            Assert.True(moved);
            AssertAtRest(render.Transform);
            render.PlayHitShake(); // restarts the same sequence
            Assert.Same(seq, render.HitSequence);
        }
        // A new owner builds a fresh sequence at the next hit, which still shakes.
        render.SetOwnerUid(7);
        Assert.Null(render.HitSequence);
        render.PlayHitShake();
        Assert.NotSame(seq, render.HitSequence);
        for (var i = 0; i < 30; i++) _host.Step();
        AssertAtRest(render.Transform);
    }

    /// <summary>
    /// The order of the children is kept, so the scale shake comes first and the rotation shake
    /// second, as the test above indexes them.
    /// </summary>
    private static List<Engine.Tweening.ShakeTweener> ShakesOf(Engine.Tweening.TweenSequence seq) =>
        seq.Children.OfType<Engine.Tweening.ShakeTweener>().ToList();

    /// <summary>
    /// The angle is taken modulo 360, so a full turn also counts as rest. Rounding leaves room for
    /// the small errors of tweening.
    /// </summary>
    private static void AssertAtRest(Transform t)
    {
        Assert.Equal(1f, t.LocalScale.X, 4);
        Assert.Equal(1f, t.LocalScale.Y, 4);
        Assert.Equal(0f, t.LocalEulerAngles.Z % 360f, 3);
    }

    [Fact]
    public void No_hit_shake_without_a_collider()
    {
        var (render, _) = Knight();
        // Init gives an Npc no collider, and the shake strength depends on the box size, so no
        // sequence is built.
        render.Init(CreateType.Npc, 0.3f);
        render.PlayHitShake();
        Assert.Null(render.HitSequence);
    }

    /// <summary>
    /// PlayAnim returns the playing time, which is the 1 s clip divided by the speed: 0.5 s at
    /// attack speed 2, 2 s at move speed 0.5. SlowMode has a fixed 0.3 that does not come from
    /// Numbers, which gives about 3.33 s.
    /// </summary>
    [Theory]
    [InlineData(AnimSpeedMode.None, 1f)]
    [InlineData(AnimSpeedMode.AtkSpeedMode, 2f)]
    [InlineData(AnimSpeedMode.MoveSpeedMode, 0.5f)]
    [InlineData(AnimSpeedMode.SlowMode, 0.3f)]
    public void PlayAnim_plays_at_the_speed_of_its_mode(AnimSpeedMode mode, float speed)
    {
        ActorRender.Numbers = (uid, key) => uid != 42 ? -1f : key == CREATURE_DYNAMIC_ATTR_TYPE.ATKSPEED ? 2f : key == CREATURE_DYNAMIC_ATTR_TYPE.MOVESPEED ? 0.5f : -1f;
        var (render, _) = Knight();
        render.Init(CreateType.Team, 0.3f);
        // The fake numbers answer just for uid 42. With another owner the attack and move speeds
        // would be looked up as -1.
        render.SetOwnerUid(42);
        Assert.Equal(1f / speed, render.PlayAnim("Knight_attack", false, null, null, mode), 4);
        Assert.Equal(speed, render.animComp!.Mixer!.Speed, 4);
    }

    [Fact]
    public void PlayAnim_without_an_animation_component_fails_with_minus_one()
    {
        var (render, _) = Knight(withParts: false);
        render.Init(CreateType.Team, 0.3f);
        // The 99 would show that the first callback had run. Ending at -1 means the failure
        // callback came last and carried the error code, while the returned time is 0.
        var failed = 0;
        Assert.Equal(0f, render.PlayAnim("Knight_attack", false, () => failed = 99, code => failed = code, AnimSpeedMode.None));
        Assert.Equal(-1, failed);
        // Both calls must pass quietly without an animator, and the single error asserted below
        // shows that they log nothing more.
        render.PauseAnim();
        render.SetAnimActive(1f);
        // A fighter without its parts says which ones it lacks.
        var error = Assert.Single(_log.Errors);
        Assert.Contains("Knight", error);
        Assert.Contains(nameof(ActorAnimCompoent), error);
        Assert.Contains("root/role", error);
    }

    [Fact]
    public void Clip_events_reach_the_bound_actions_and_colours_reach_the_colour_component()
    {
        var (render, root) = Knight(withColors: true);
        render.Init(CreateType.Monster, 0.3f);
        render.InitColor(CreateType.Monster, 1234, true);
        // Knight never adds this component, so Init must have put it there, on the animator's own
        // object below the root.
        var events = root.GetComponentInChildren<ActorAnimEventComponent>()!;
        Assert.Same(render.animEventComp, events);
        Assert.Same(render.animator!.SceneObject, events.SceneObject);
        var hits = new List<string>();
        render.SetAnimEventAction(AnimEventType.BulletEvent, () => hits.Add("bullet"));
        render.SetAnimEventAction(AnimEventType.ReachEvent, () => hits.Add("reach"));
        render.SetAnimEventAction(AnimEventType.BulletOnceEvent, () => hits.Add("once"));
        render.SetAnimEventAction(AnimEventType.ChangeColor, () => hits.Add("never"));
        render.SetAnimEventAction(AnimEventType.ReachEvent, null);   // an empty action keeps the old one
        // The event names are lower case and differ from the enum names: "bulletonce" runs the
        // action bound to BulletOnceEvent. The second "reach" binding was null, so the first one
        // still answers.
        foreach (var f in new[] { "bullet", "reach", "bulletonce" }) events.OnAnimationEvent(f, "");
        Assert.Equal(["bullet", "reach", "once"], hits);

        // An argument of 0 plays effect 106, while any other id, such as 107, is played as given.
        // The list below also fixes the order of the calls.
        events.OnAnimationEvent("changecolor", "0");
        events.OnAnimationEvent("changecolor", "107");
        render.SetOutline(true);
        render.ResetColor();
        var colors = root.GetComponent<Colors>()!;
        Assert.Equal(["init Monster 1234 True", "play 106", "play 107", "outline True", "reset"], colors.Calls);
    }

    /// <summary>
    /// Each of these calls must check for the colour component itself, since nothing is thrown and
    /// colorComp stays null.
    /// </summary>
    [Fact]
    public void Colour_calls_without_a_colour_component_do_nothing()
    {
        var (render, _) = Knight();
        render.Init(CreateType.Npc, 0.3f);
        render.PlayColorEffect(5);
        render.OnAnimColorEvent(0);
        render.InitColor(CreateType.Npc, 1, false);
        Assert.Null(render.colorComp);
        Assert.Null(render.animEventComp);  // an npc's events are not wired
    }
}
