/*
 * Kills creatures and decides by hand how each die clip ends, using HeldBody as the render that
 * stores the callbacks given to PlayAnim. Every test subscribes to RoleDead or HeroDie before the
 * kill, ends the clip or steps the fixture's clock, and compares the collected uids. Covered are
 * the competing ends of one death, a revive in between, what a team member's fall raises, and the
 * memory a death takes.
 */
using System.Numerics;
using Game.Tests.Support;
using Game.Tests.TamselScript.Battle.Support;
using global::TamselScript.Battle;
using Xunit;

namespace Game.Tests.TamselScript.Battle;

/// <summary>The die state tells the world once per death: by the clip's end, its failure or the 5 s fallback.</summary>
public class CreatureDeathTests
{
    /// <summary>A body that keeps the die clip's callbacks so the test decides when the clip ends.</summary>
    internal sealed class HeldBody : IActorRender
    {
        /// <summary>
        /// Null until a clip is accepted, and overwritten by each later one, so a test that needs
        /// an older clip's end must copy it first.
        /// </summary>
        public Action? Complete;
        public Action<int>? Failed;
        public string LastClip = "";
        public AnimSpeedMode LastMode;
        public bool CannotPlay;

        public float PlayAnim(string animName, bool isLoop, Action? onComplete, Action<int>? onFailed, AnimSpeedMode mode)
        {
            LastClip = animName;
            LastMode = mode;
            // A refused clip fails inside the call itself, before PlayAnim returns, and leaves
            // Complete and Failed as they were.
            if (CannotPlay)
            {
                onFailed?.Invoke(-1);
                return 0f;
            }
            Complete = onComplete;
            Failed = onFailed;
            return 1f;
        }

        public void PlayColorEffect(int id) { }
        public void PlayEffect(int effectId, int fromId, Action? onComplete) { }
        public void SetAnimEventAction(AnimEventType eventType, Action? action) { }
        public void PlayHitShake() { }
        public void FaceTo(Vector2 aim, bool isDirection) { }
        public Vector2 Position => Vector2.Zero;
    }

    /// <summary>
    /// Deals exactly the remaining hp, then requires OnDamage to return true, so a kill that did
    /// not take fails here and not later as a missing report.
    /// </summary>
    private static void Kill(Creature c)
    {
        c.OnHurt(c.CurHp, 0, 0, HurtFlag.None, 0);
        Assert.True(c.OnDamage(0));
    }

    public enum End { ClipCompletes, ClipFails, ClipCannotPlay, Fallback }

    [Theory]
    [InlineData(End.ClipCompletes)]
    [InlineData(End.ClipFails)]
    [InlineData(End.ClipCannotPlay)]
    [InlineData(End.Fallback)]
    public void Each_death_is_reported_once_by_whichever_end_comes_first(End end)
    {
        using var fx = new BattleFixture();
        var body = new HeldBody { CannotPlay = end == End.ClipCannotPlay };
        var c = fx.World.Spawn(CreateType.Monster, BattleFixture.Slime, 1, Vector2.Zero, body)!;
        var reports = new List<int>();
        fx.World.RoleDead += reports.Add;

        Kill(c);
        Assert.Equal(c.AnimPrefix + "_die", body.LastClip);
        Assert.Equal(AnimSpeedMode.None, body.LastMode);
        // ClipCannotPlay needs no case: its failure already came during Kill.
        switch (end)
        {
            case End.ClipCompletes: body.Complete!(); break;
            case End.ClipFails: body.Failed!(-1); break;
            case End.Fallback:
                // 4.9 s and then 5.1 s in total bracket the 5 s fallback: silent before it, told
                // after it.
                fx.StepSeconds(4.9f);
                Assert.Empty(reports);
                fx.StepSeconds(0.2f);
                break;
        }
        Assert.Equal(new[] { c.Uid }, reports);

        // Whatever ends later reports nothing more.
        body.Complete?.Invoke();
        body.Failed?.Invoke(-1);
        // Six seconds outlast the fallback, so a timer left running would add a second report.
        fx.StepSeconds(6f);
        Assert.Equal(new[] { c.Uid }, reports);
        Assert.Equal(1, c.DeathsReported);
    }

    [Fact]
    public void A_revive_before_the_clip_ends_drops_the_report_and_a_second_death_reports_again()
    {
        using var fx = new BattleFixture();
        var body = new HeldBody();
        var c = fx.World.Spawn(CreateType.Monster, BattleFixture.Slime, 1, Vector2.Zero, body)!;
        var reports = new List<int>();
        fx.World.RoleDead += reports.Add;

        Kill(c);
        // Copied before the revive, because any clip played afterwards replaces Complete.
        var staleEnd = body.Complete!;
        fx.World.Revive(c);
        Assert.True(c.IsAlive);
        staleEnd();
        // The first death's fallback must be dropped too, not only its clip callback.
        fx.StepSeconds(6f);
        Assert.Empty(reports);

        Kill(c);
        body.Complete!();
        Assert.Equal(new[] { c.Uid }, reports);
        // Both deaths were entered, though only the second was reported.
        Assert.Equal(2, c.DeathsEntered);
    }

    [Fact]
    public void A_fallen_team_member_tells_the_hud_and_the_leader_falls_slowly()
    {
        using var fx = new BattleFixture();
        var leaderBody = new HeldBody();
        var memberBody = new HeldBody();
        var leader = fx.World.Spawn(CreateType.Team, BattleFixture.Knight, 1, new Vector2(2, 3), leaderBody)!;
        var member = fx.World.Spawn(CreateType.Team, BattleFixture.Archer, 1, Vector2.Zero, memberBody)!;
        var monster = fx.World.Spawn(CreateType.Monster, BattleFixture.Slime, 1, Vector2.Zero, new HeldBody())!;
        // Set before the kills, since the clip's speed mode is picked as the creature dies.
        fx.World.IsLeader = uid => uid == leader.Uid;
        var fallen = new List<Vector3>();
        fx.World.HeroDie += fallen.Add;

        Kill(leader);
        Kill(member);
        Kill(monster);
        Assert.Equal(AnimSpeedMode.SlowMode, leaderBody.LastMode);
        Assert.Equal(AnimSpeedMode.None, memberBody.LastMode);
        // The monster raises nothing; a hero's event carries its position and its uid.
        Assert.Equal(new[] { (float)leader.Uid, member.Uid }, fallen.Select(p => p.Z));
        // HeldBody.Position stays zero, so (2, 3) can only come from the creature's own place.
        Assert.Equal(new Vector2(2, 3), new Vector2(fallen[0].X, fallen[0].Y));
    }

    [Fact]
    public void A_creatures_first_death_makes_nothing_of_its_own_once_a_death_has_warmed_the_world()
    {
        using var fx = new BattleFixture();
        var reports = new List<int>();
        fx.World.RoleDead += reports.Add;
        // One death first, of another creature: the die path's own first uses (its timers, the report's list).
        var warm = new HeldBody();
        var first = fx.World.Spawn(CreateType.Monster, BattleFixture.Slime, 1, Vector2.Zero, warm)!;
        Kill(first);
        warm.Complete!();
        var body = new HeldBody();
        var c = fx.World.Spawn(CreateType.Monster, BattleFixture.Slime, 1, new Vector2(2, 0), body)!;

        // Bodies and creatures are made outside the measured call, and the list's first Add
        // already left room for a second uid, so only the death itself is counted.
        Assert.Equal(0, ThreadBytes.Of(() =>
        {
            Kill(c);
            body.Complete!();
        }));
        Assert.Equal(new[] { first.Uid, c.Uid }, reports);
    }
}
