/*
 * Spawns bullets in a battle fixture whose body and effect callbacks are replaced by recording
 * lambdas, then steps the world and checks what was asked for and played. The first test follows
 * one bullet from spawn, through its start wait and flight, to its end, so its assertions depend
 * on the order of the steps between them. The others cover a bullet that gets no body and the
 * pixels painted for the named looks.
 */
using System.Numerics;
using Engine.Objects;
using Game.Tests.TamselScript.Battle.Support;
using TamselFramework;
using TamselScript.Battle;

namespace Game.Tests.TamselScript.Battle.Bullet;

/// <summary>A bullet wears the drawn body of its render template along its flight and gives it back when it ends.</summary>
public class BulletLookTests
{
    [Fact]
    public void The_body_follows_the_flight_turned_along_it_and_goes_back_with_the_bullet_and_the_launch_effect_plays_at_the_start()
    {
        var row = Rows.Bullet(50, 1, velocity: 6, lifeMs: 500);
        row.RenderId = 501;
        row.BirthEffectId = 103;
        row.DieEffectId = 105;
        using var f = new BattleFixture(tables: BattleFixture.Tables(row));
        var asked = new List<int>();
        // Bodies are kept here as well because the bullet's own Body is null once it ends, and the
        // last assertion still has to look at the one it wore.
        var bodies = new List<PoolObj>();
        f.World.BulletBodies = id =>
        {
            asked.Add(id);
            var look = new SceneObject("look");
            look.AddComponent<BulletLook>().m_Look = "Arrow";
            var obj = look.AddComponent<PoolObj>();
            bodies.Add(obj);
            return obj;
        };
        var effects = new List<(int Effect, Vector3 At)>();
        f.World.BulletEffects = (id, bulletId, skillId, at, scale) => effects.Add((id, at));
        var caster = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        var b = f.World.Bullets.Spawn(new BulletRequest
        {
            BulletId = 50, Skill = f.World.Skills.FindSkill(caster.Uid, 10001)!, CasterUid = caster.Uid, Start = Vector2.Zero, End = new Vector2(0, 1),
        })!;
        // The callback gets the row's RenderId, 501, and not the bullet id, 50, and one spawn asks
        // once.
        Assert.Equal([501], asked);
        var body = b.Body!;
        Assert.Equal(SceneObjectUtil.LayerOf("Bullets"), body.Layer);
        Assert.Equal((int)BulletType.Linear, body.GetComponent<BulletLook>()!.FlightKind);
        // The shot goes from (0, 0) to (0, 1), straight up, so the body is turned 90 degrees about
        // Z.
        Assert.Equal(90f, body.Transform.EulerAngles.Z, 2);

        // Nothing plays during the start wait; the first flying step plays the launch effect where the bullet stands.
        f.StepSeconds(0.05f);
        Assert.Empty(effects);
        f.StepSeconds(0.3f);
        Assert.Equal(103, effects[0].Effect);
        Assert.Equal(0f, effects[0].At.Y, 2);
        Assert.Equal(b.Position.Y, body.Transform.Position.Y, 1);
        // About 0.35 s have passed, 0.1 s of it waiting, so at speed 6 the bullet is near 1.5.
        Assert.True(body.Transform.Position.Y > 1f);

        // The bullet ends: its die effect plays where it ended and its body goes back (no longer worn by a flight).
        Assert.True(f.StepUntil(() => f.World.Bullets.Active.Count == 0));
        Assert.Equal(105, effects[^1].Effect);
        Assert.Null(b.Body);
        Assert.Equal(-1, bodies[0].SceneObject.GetComponent<BulletLook>()!.FlightKind);
    }

    [Fact]
    public void An_area_without_a_render_template_has_no_body_and_the_shape_it_hits_with_is_its_own_column()
    {
        var row = Rows.Bullet(51, 0, lifeMs: 300);
        row.HitShape = (int)BulletBody.Slab;
        using var f = new BattleFixture(tables: BattleFixture.Tables(row));
        var asked = 0;
        // A null answer must leave the bullet flying without a body; the counter shows that the
        // callback was still asked.
        f.World.BulletBodies = id => { asked++; return null; };
        var caster = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        var b = f.World.Bullets.Spawn(new BulletRequest { BulletId = 51, Skill = f.World.Skills.FindSkill(caster.Uid, 10001)!, CasterUid = caster.Uid, End = new Vector2(1, 0) })!;
        Assert.Equal(1, asked);
        Assert.Null(b.Body);
        Assert.Equal(BulletBody.Slab, b.Collider.Body);
    }

    [Theory]
    [InlineData("Arrow")]
    [InlineData("Fireball")]
    [InlineData("Beam")]
    [InlineData("Slab")]
    [InlineData("Boomerang")]
    [InlineData("Orb")]
    [InlineData("Wave")]
    public void Every_look_paints_a_body_with_opaque_pixels_and_clear_edges(string look)
    {
        var (w, h, px) = BulletLook.Paint(look);
        Assert.Equal(w * h * 4, px.Length);
        // Pixels take four bytes each with alpha last, so index % 4 == 3 picks out the alpha
        // values.
        Assert.Contains(px.Where((_, i) => i % 4 == 3), a => a == 255);
        // The corners stay clear: the body is a shape, not a box.
        Assert.Equal(0, px[3]);
        // The last pixel starts at byte (w * h - 1) * 4, and its alpha is three bytes further on.
        Assert.Equal(0, px[(w * h - 1) * 4 + 3]);
    }
}
