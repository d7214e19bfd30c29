/*
 * Checks the sector colliders of area skills, the order in which a role casts its skills, and when
 * a skill is ready. Time is passed in as delegates, so the tests move a local variable or call a
 * stored action where the game would wait.
 */
using System.Numerics;
using Engine.Objects;
using Game.Tests.Support;
using TamselScript.DungeonService;

namespace Game.Tests.TamselScript.DungeonService;

public sealed class ArcColliderAndRotationTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_sector_runs_from_the_apex_along_eleven_arc_points_counter_clockwise_from_x()
    {
        // One apex plus eleven arc points. For 90 degrees the arc has ten steps of 9 degrees, so
        // path[6] lies five steps on, at 45 degrees.
        var path = new Vector2[12];
        ArcColliderGenerator.SectorPath(2f, 90f, path);
        Assert.Equal(Vector2.Zero, path[0]);
        Assert.Equal(new Vector2(2f, 0f), path[1]);
        Assert.Equal(0f, path[11].X, 4);
        Assert.Equal(2f, path[11].Y, 4);
        Assert.All(path[1..], p => Assert.Equal(2f, p.Length(), 4));
        Assert.True(path[6].X > 0 && path[6].Y > 0 && MathF.Abs(path[6].X - path[6].Y) < 1e-4f, "the middle point sits at 45 degrees");
    }

    [Fact]
    public void A_collider_goes_back_to_the_pool_after_its_time_and_the_next_call_reuses_it()
    {
        var due = new List<(float Delay, Action Return)>();
        var generator = new SceneObject("arcs").AddComponent<ArcColliderGenerator>();
        // Catches the scheduled returns in a list, so the test decides when each collider goes
        // back.
        generator.Schedule = (delay, action) => due.Add((delay, action));

        var first = generator.GetSectorCollider(2f, 90f)!;
        Assert.Equal("SectorCollider", first.SceneObject.Name);
        Assert.Same(generator.Transform, first.SceneObject.Transform.Parent);
        Assert.Equal(12, first.GetPath(0).Length);
        var second = generator.GetSectorCollider(1f, 30f)!;
        Assert.NotSame(first, second);
        Assert.Equal([first, second], generator.UsingColliders);

        Assert.Equal(ArcColliderGenerator.ReturnDelay, due[0].Delay);
        due[0].Return();
        Assert.Equal([second], generator.UsingColliders);
        var third = generator.GetSectorCollider(3f, 60f);
        Assert.Same(first, third);
        // The reused collider must carry the new radius 3, not the 2 it was first made with.
        Assert.Equal(3f, third!.GetPath(0)[1].X, 4);
        // Three requests but two children: the third call made no new object.
        Assert.Equal(2, generator.Transform.ChildCount);
    }

    [Fact]
    public void The_rotation_moves_on_after_each_cast_wraps_after_the_last_and_starts_over_after_a_pause()
    {
        var now = 10f;
        var info = new RoleInfo(() => now);
        info.Setup(null, 7);
        foreach (var id in new[] { 1, 2, 3 }) info.AddSkill(id);
        Assert.Equal(1, info.CurrentSkillId);

        // Skill 9 is not in the rotation, so casting it must not move the rotation on.
        info.OnSkillCast(9);
        Assert.Equal(1, info.CurrentSkillId);
        info.OnSkillCast(1);
        now += 1f;
        Assert.Equal(2, info.CurrentSkillId);
        info.OnSkillCast(2);
        Assert.Equal(3, info.CurrentSkillId);
        info.OnSkillCast(3);
        Assert.Equal(1, info.CurrentSkillId);

        // This cast alone would make skill 2 the next one. After 3.5 s without a cast the rotation
        // is back at skill 1, whereas the 1 s pause above left it where it was.
        info.OnSkillCast(1);
        now += 3.5f;
        Assert.Equal(1, info.CurrentSkillId);
    }

    [Fact]
    public void A_skill_is_ready_once_the_game_time_is_past_its_ready_time()
    {
        var now = 5f;
        var skill = new RoleInfoSkill(4, () => now);
        skill.SetReadyTime(6f);
        Assert.False(skill.IsReady);
        // Exactly at the ready time the skill is still not ready; the comparison is strict, so
        // 6.01 passes and 6 does not.
        now = 6f;
        Assert.False(skill.IsReady);
        now = 6.01f;
        Assert.True(skill.IsReady);
    }
}
