/*
 * Plays effects through the actor effect pool and reads back the shape, size and fill time it gave
 * to the indicators. The pool reaches its tables, spawner and timer through delegates, which the
 * Rig replaces with small in-memory ones, so no game data is loaded. Area effects become arcs and
 * line effects become bands, both sized from the skill's parameters. The test host steps the scene
 * where filling over time matters.
 */
using System.Numerics;
using Engine.Objects;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Data;

namespace Game.Tests.TamselScript.Battle;

/// <summary>The arc and line indicators of area and line skills, and a bullet's own effects.</summary>
public class SkillIndicatorTests
{
    /// <summary>
    /// Stands in for the pool's surroundings and records what it spawns, in order.
    /// </summary>
    private sealed class Rig
    {
        public readonly ActorEffectPoolService Pool = new();
        public readonly List<PoolObj> Made = new();

        public Rig()
        {
            // Two indicator rows without a duration and one plain effect of 0.4 s; other ids give
            // null, as a missing row would.
            Pool.Row = id => id switch
            {
                108 => new Sys_EffectIdEntity { Id = 108, EffectKind = ActorEffectPoolService.AreaRegionKind },
                109 => new Sys_EffectIdEntity { Id = 109, EffectKind = ActorEffectPoolService.LineRegionKind },
                103 => new Sys_EffectIdEntity { Id = 103, Duration = 0.4f },
                _ => null,
            };
            // Calls done before returning, so a spawned effect can be inspected straight after the
            // play call.
            Pool.Spawn = (row, done) =>
            {
                var o = new SceneObject("Eff" + row.Id);
                if (row.EffectKind is ActorEffectPoolService.AreaRegionKind or ActorEffectPoolService.LineRegionKind)
                    o.AddComponent<SkillIndicator>().m_Kind = row.EffectKind == ActorEffectPoolService.LineRegionKind ? "Line" : "Arc";
                var p = o.AddComponent<PoolObj>();
                p.IsActive = true;
                Made.Add(p);
                done(p);
            };
            // Drops delayed work, so nothing is despawned behind a test's back.
            Pool.Later = (_, _) => { };
            // The three skills differ in what they define: the fan has no indicator size, so its
            // radius has to come from its area range, and the pounce has a size but no arcs.
            var smash = new Sys_SkillParamsEntity { Id = 12003, IndicatorSize = 2f, ArcRanges = [360f], AoeRanges = [2f] };
            var pounce = new Sys_SkillParamsEntity { Id = 12010, IndicatorSize = 0.8f };
            var fan = new Sys_SkillParamsEntity { Id = 7, ArcRanges = [90f], AoeRanges = [1.5f] };
            Pool.SkillParams = id => id switch { 12003 => smash, 12010 => pounce, 7 => fan, _ => null };
            Pool.BulletLifeMs = id => id == 3 ? 600 : 0;
        }

        public SkillIndicator Last => Made[^1].SceneObject.GetComponent<SkillIndicator>()!;
    }

    [Fact]
    public void An_area_skill_shows_its_whole_area_at_the_point_filling_over_the_cast_time()
    {
        using var host = new TestHost();
        var r = new Rig();
        // The first value is the skill id, which leads to the 360 degree arc and radius 2; the 0.8
        // s cast time becomes the fill time.
        r.Pool.PlayEffectWithTargets(108, new Vector3(3, 1, 0), 0.8f, [12003, 0, 2, 1, 2], null, 1f);
        var arc = r.Last;
        Assert.False(arc.IsLine);
        Assert.Equal(360f, arc.ArcDegrees);
        Assert.Equal(2f, arc.Radius);
        Assert.Equal(0.8f, arc.FillTime);
        Assert.Equal(0f, arc.Progress);
        Assert.Equal(new Vector3(3, 1, 0), r.Made[^1].Transform.Position);
        // It fills as the time passes and is full when the hit comes.
        host.Step(30);
        Assert.InRange(arc.Progress, 0.3f, 0.9f);
        host.Step(30);
        Assert.Equal(1f, arc.Progress);
    }

    [Fact]
    public void A_line_skill_shows_a_band_toward_its_target_as_long_as_the_way_there_and_as_wide_as_its_size()
    {
        using var host = new TestHost();
        var r = new Rig();
        // Toward a target 4 away straight up: the cast hands the angle less 45 degrees and the rounded distance.
        r.Pool.PlayEffectWithTargets(109, Vector3.Zero, 0.5f, [12010, 45, 4, 1, 2], null, 1f);
        var line = r.Last;
        Assert.True(line.IsLine);
        Assert.Equal(4f, line.Length);
        Assert.Equal(0.8f, line.Width);
        // The angle handed over is 45, and the 45 degrees taken off by the cast are added back: 45
        // + 45 = 90, straight up.
        Assert.Equal(90f, r.Made[^1].Transform.EulerAngles.Z, 2);
    }

    /// <summary>
    /// The start is half of what the arc lacks to 180 degrees: (180 - 90) / 2 = 45 and (180 - 270)
    /// / 2 = -45. A full circle is its own case and starts at 0, where the formula would give -90.
    /// </summary>
    [Theory]
    [InlineData(90f, 45f)]
    [InlineData(270f, -45f)]
    [InlineData(360f, 0f)]
    public void The_arc_start_angle_follows_the_arc(float arc, float expected) => Assert.Equal(expected, SkillIndicator.ArcStartAngle(arc));

    [Fact]
    public void A_bullet_effect_without_a_time_of_its_own_lasts_the_bullet_and_an_indicator_of_it_fills_that_long()
    {
        using var host = new TestHost();
        var r = new Rig();
        // Effect 108 has no duration, so bullet 3's 600 ms become a 0.6 s fill; skill 7 supplies
        // the 90 degree arc and radius 1.5.
        r.Pool.PlayBulletEffect(108, 3, 7, new Vector3(1, 2, 0), Vector3.Zero, new Vector3(1, 2, 0), Quaternion.Identity, 1f);
        var arc = r.Last;
        Assert.Equal(90f, arc.ArcDegrees);
        Assert.Equal(1.5f, arc.Radius);
        Assert.Equal(0.6f, arc.FillTime, 3);
        Assert.True(r.Made[^1].DespawnPending);
        // An effect with its own time keeps it; a missing row plays nothing.
        r.Pool.PlayBulletEffect(103, 3, 7, Vector3.Zero, Vector3.Zero, Vector3.Zero, Quaternion.Identity, 1f);
        r.Pool.PlayBulletEffect(999, 3, 7, Vector3.Zero, Vector3.Zero, Vector3.Zero, Quaternion.Identity, 1f);
        // Two spawns in all, the indicator and effect 103; the unknown id 999 added none and did
        // not throw.
        Assert.Equal(2, r.Made.Count);
    }
}
