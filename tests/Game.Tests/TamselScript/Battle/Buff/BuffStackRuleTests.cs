/*
 * Checks what happens when a buff meets one that is already there: stack rules, refusal by group,
 * duration bonuses and the reuse of pooled modifiers. Setup spawns one slime on the rows a test
 * supplies, and the tests follow both the modifier AddBuff returns and the list from GetBuffs. An
 * ended buff stays listed until its carrier's sums are read or the same buff is given again, and
 * the pooling tests rely on that gap. Those that measure bytes first run the same paths once, so
 * that one-time allocations fall outside the measurement.
 */
using Game.Tests.Support;
using Game.Tests.TamselScript.Battle.Support;
using TamselScript.Battle;

namespace Game.Tests.TamselScript.Battle.Buff;

public class BuffStackRuleTests
{
    private const int Id = 7001;

    /// <summary>
    /// Spawns the carrier in a new fixture, which the calling test has to dispose.
    /// </summary>
    private static (BattleFixture F, Creature Target) Setup(params global::TamselFramework.DataTableEntityBase[] rows)
    {
        var f = new BattleFixture(tables: BattleFixture.Tables(rows));
        var t = f.Spawn(CreateType.Monster, BattleFixture.Slime, 0f);
        return (f, t);
    }

    [Theory]
    // rule, kind, modifiers after two applications, level after the second (applied at 1, then 2)
    [InlineData(0, 1, 1, 1)]
    [InlineData(1, 1, 1, 2)]
    [InlineData(2, 1, 2, 1)]
    [InlineData(3, 1, 1, 1)]
    [InlineData(3, 3, 1, 1)]
    public void A_second_application_follows_the_stack_rule(int rule, int kind, int count, int level)
    {
        // Kind 3 needs 5 stacks to fire, so two applications only count up to 2. Both texts have
        // two entries to match the row's two levels.
        var values = kind == 3 ? "#33,5,0|#33,5,0" : "#13,10013,10|#13,10013,10";
        var row = Rows.Buff(Id, kind, values, "5,5", rule);
        row.LevelCount = 2;
        var (f, t) = Setup(row);
        using (f)
        {
            var first = f.World.Buffs.AddBuff(-1, t.Uid, Id, null, 1);
            // The gap tells a refresh from a kept timer: the last check comes at 5.5 s, when a
            // duration begun at 0 has ended and one restarted at 1 s still runs until 6 s.
            f.StepSeconds(1f);
            f.World.Buffs.AddBuff(-1, t.Uid, Id, null, 2);
            var list = f.World.Buffs.GetBuffs(t.Uid);
            Assert.Equal(count, list.Count);
            // Under rule 2 the second application is a modifier of its own at level 2, so the
            // first one stays at level 1.
            Assert.Equal(level, first!.Level);
            if (kind == 3) Assert.Equal(2, first.StackCount);
            // A refresh restarts the 5 s duration; otherwise the first one ends on time.
            f.StepSeconds(4.5f);
            // Rule 3 refreshes only the stacking kind. Under rule 2 the second modifier still
            // makes HasBuff true at this point, so the first one's own end has to be checked as
            // well.
            Assert.Equal(rule == 1 || (rule == 3 && kind == 3), f.World.Buffs.HasBuff(t.Uid, Id) && !first.IsEnded);
        }
    }

    [Fact]
    public void A_cancel_buff_refuses_its_group_and_an_ended_buff_counts_as_absent()
    {
        // Buff 7002 names group 400, the group of the buff under test.
        var (f, t) = Setup(Rows.Buff(Id, 1, "#13,10013,10", "1", rule: 0, group: 400), Rows.Buff(7002, 9, "#0,400,0", "2"));
        using (f)
        {
            var buffs = f.World.Buffs;
            var first = buffs.AddBuff(-1, t.Uid, Id, null, 1)!;
            first.End();
            // Rule 0 would keep a running buff, so getting a live one back shows that the ended
            // one no longer counts.
            var fresh = buffs.AddBuff(-1, t.Uid, Id, null, 1);
            Assert.NotNull(fresh);
            Assert.False(fresh!.IsEnded);
            Assert.Single(buffs.GetBuffs(t.Uid));
            buffs.AddBuff(-1, t.Uid, 7002, null, 1);
            // Ended first, so that the null below comes from the cancel buff and not from a
            // running buff of the same id.
            fresh.End();
            Assert.Null(buffs.AddBuff(-1, t.Uid, Id, null, 1));
        }
    }

    [Fact]
    public void Duration_bonuses_of_caster_and_carrier_lengthen_a_buff_and_release_cancels_its_timers()
    {
        // Buff 7003 adds 50% to group 400, so the 2 s buff lasts 3 s: it is still there at 2.9 s
        // and gone at 3.1 s.
        var (f, t) = Setup(Rows.Buff(Id, 1, "#13,10013,10", "2", group: 400), Rows.Buff(7003, 11, "#0,400,50", "-1"));
        using (f)
        {
            var caster = f.Spawn(CreateType.Team, BattleFixture.Knight, -1f);
            var buffs = f.World.Buffs;
            buffs.AddBuff(caster.Uid, caster.Uid, 7003, null, 1);
            var m = buffs.AddBuff(caster.Uid, t.Uid, Id, null, 1)!;
            Assert.Equal(50f, m.BonusPercent);
            // The bonus raises the buff's number as well as its time: 10% times 1.5 is 0.15.
            Assert.Equal(0.15f, buffs.GetAttrModifiers(t.Uid, 10012, 10013).Percent, 4);
            f.StepSeconds(2.9f);
            Assert.True(buffs.HasBuff(t.Uid, Id));
            f.StepSeconds(0.2f);
            Assert.False(buffs.HasBuff(t.Uid, Id));
            Assert.Equal(0f, buffs.GetAttrModifiers(t.Uid, 10012, 10013).Percent);

            // Counted while the caster still carries 7003, so that the comparison below sees only
            // the timers of the buff added and removed in between.
            var pending = f.World.Timers.Pending;
            buffs.AddBuff(caster.Uid, t.Uid, Id, null, 1);
            buffs.RemoveAllBuffs(t.Uid);
            Assert.Equal(pending, f.World.Timers.Pending);
        }
    }

    [Fact]
    public void More_buffs_ending_at_once_than_ever_before_go_back_to_the_pool_growing_nothing()
    {
        var (f, first) = Setup(Rows.Buff(Id, 1, "#13,10013,10", "5"));
        using (f)
        {
            var buffs = f.World.Buffs;
            var crowd = new List<Creature> { first };
            for (var i = 1; i < 6; i++) crowd.Add(f.Spawn(CreateType.Monster, BattleFixture.Slime, i));
            // One buff comes and goes first.
            buffs.AddBuff(-1, first.Uid, Id, null, 1);
            buffs.RemoveAllBuffs(first.Uid);

            foreach (var c in crowd) Assert.NotNull(buffs.AddBuff(-1, c.Uid, Id, null, 1));
            // Read while all six buffs are in use, so the pool must end up exactly six higher.
            var pooled = buffs.PooledCount;
            // Half end on their own (released as their carrier's numbers are read), half with their carrier.
            var bytes = ThreadBytes.Of(() =>
            {
                for (var i = 0; i < crowd.Count; i++)
                {
                    if (i % 2 == 0)
                    {
                        buffs.RemoveBuff(crowd[i].Uid, Id);
                        // Reading the sums is what sends the removed buff back. Without it the
                        // three buffs at even positions would be missing from the final count.
                        buffs.Sums(crowd[i].Uid);
                    }
                    else buffs.RemoveAllBuffs(crowd[i].Uid);
                }
            });
            Assert.Equal(0, bytes);
            Assert.Equal(pooled + crowd.Count, buffs.PooledCount);
        }
    }

    [Fact]
    public void A_carrier_fresh_from_the_pool_takes_six_buffs_at_once_growing_nothing()
    {
        // Independent: each application is a buff of its own on the carrier.
        var (f, first) = Setup(Rows.Buff(Id, 1, "#13,10013,10", "5", rule: 2));
        using (f)
        {
            var buffs = f.World.Buffs;
            // One buff comes and goes first; the next creature's carrier is one never filled.
            buffs.AddBuff(-1, first.Uid, Id, null, 1);
            buffs.RemoveAllBuffs(first.Uid);
            var other = f.Spawn(CreateType.Monster, BattleFixture.Slime, 1f);
            // The first of the six is given outside the measurement; the loop adds the other five.
            buffs.AddBuff(-1, other.Uid, Id, null, 1);

            var bytes = ThreadBytes.Of(() =>
            {
                for (var i = 1; i < 6; i++) buffs.AddBuff(-1, other.Uid, Id, null, 1);
            });
            Assert.Equal(0, bytes);
            Assert.Equal(6, buffs.GetBuffs(other.Uid).Count);
        }
    }

    [Fact]
    public void An_ended_buff_given_again_before_a_rebuild_is_released_and_replaced_making_nothing()
    {
        var (f, t) = Setup(Rows.Buff(Id, 1, "#13,10013,10", "5"));
        using (f)
        {
            var buffs = f.World.Buffs;
            // The same once through a rebuild first (its modifier made, its numbers summed).
            var first = buffs.AddBuff(-1, t.Uid, Id, null, 1)!;
            first.End();
            // Lets the rebuild release the ended buff, so the next application can take it from
            // the pool.
            buffs.Sums(t.Uid);
            var ended = buffs.AddBuff(-1, t.Uid, Id, null, 1)!;
            // No sums may be read between this and the measured call, or the rebuild would release
            // the buff and the replacement path would not run.
            ended.End();

            // Still listed, it counts as absent: it goes back and a fresh one is made of the pool (the list's own
            // removal would make its comparer, once a process, here).
            BuffsModifierBase? again = null;
            var bytes = ThreadBytes.Of(() => again = buffs.AddBuff(-1, t.Uid, Id, null, 1));
            Assert.Equal(0, bytes);
            Assert.NotNull(again);
            Assert.False(again!.IsEnded);
            // A single entry shows that the ended buff was taken off the list, not left beside the
            // new one.
            Assert.Single(buffs.GetBuffs(t.Uid));
        }
    }
}
