/*
 * Checks how much health a periodic bleed or recovery takes or gives on each tick. Each test
 * writes its buff rows into the tables before the fixture is built, since the world finds buffs by
 * id there, then spawns a knight as caster and a goblin as carrier. Rate buffs, where a case has
 * them, go on first and the periodic buff 7001 after them, so that its very first tick already
 * passes through the rates. Stepping the clock a little past a tick's due time then fixes how many
 * ticks have run.
 */
using Game.Tests.TamselScript.Battle.Support;
using TamselFramework;
using TamselScript.Battle;

namespace Game.Tests.TamselScript.Battle.Buff;

public class BleedTickRateTests
{
    /// <summary>
    /// A positive change is health lost, a negative one health gained. A dealt rate of 50 gives 1.5
    /// times, while a taken rate works the other way: -50 gives 1.5 times and 30 gives 0.7.
    /// Rounding goes toward the higher number, not away from zero: a bleed of 99.9 becomes 100, but
    /// a recovery of -99.9 becomes -99.
    /// </summary>
    public static TheoryData<string, int, int, string, int> Cases => new()
    {
        // what, the carrier's max HP, 52 bleeds and 51 recovers (10% of it, damage type 1), rate buffs ("k:" the caster's, "g:" the carrier's), the first tick's HP change
        { "a bleed alone", 1000, 52, "", 100 },
        { "the caster's dealt rate for its type", 1000, 52, "k:41,1,50", 150 },
        { "the caster's dealt rate for all", 1000, 52, "k:41,-1,50", 150 },
        { "the carrier's taken rate for its type", 1000, 52, "g:42,1,-50", 150 },
        { "the carrier's taken rate for all", 1000, 52, "g:42,-1,30", 70 },
        { "rates of another type", 1000, 52, "k:41,2,50 g:42,2,-50", 100 },
        { "the carrier's dealt and the caster's taken rates", 1000, 52, "g:41,1,50 g:41,-1,50 k:42,1,-50 k:42,-1,-50", 100 },
        { "rounded up", 999, 52, "", 100 },
        { "rounded up through a rate", 999, 52, "k:41,1,25", 125 },
        // 100 * 1.25 * 1.2 * 1.5 * 0.9 = 202.5: rounded once at the end
        { "all four", 1000, 52, "k:41,1,25 k:41,-1,50 g:42,1,-20 g:42,-1,10", 203 },
        { "a recovery", 1000, 51, "", -100 },
        { "a recovery through the caster's rate", 1000, 51, "k:41,1,50", -150 },
        { "a recovery rounded up", 999, 51, "", -99 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_tick_is_its_share_through_the_casters_and_the_carriers_rates_rounded_up(string what, int maxHp, int key, string buffs, int change)
    {
        // Dropping empty entries makes a case without rates give no specs; one empty entry would
        // make the s[2..] below throw.
        var specs = buffs.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Cuts off the "k:" or "g:" and keeps the rest as the buff's effect. The ids run from 7101
        // in the order of the specs, and the AddBuff loop below counts the same way to find them.
        var rows = specs.Select((s, i) => (DataTableEntityBase)Rows.Buff(7101 + i, 4, "#" + s[2..], "-1")).Append(Rows.Buff(7001, 10, $"#{key},1,10", "5.5", ticks: 3, intervalMs: 1000));
        using var f = new BattleFixture(tables: BattleFixture.Tables(rows.ToArray()));
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        var goblin = f.Spawn(CreateType.Monster, BattleFixture.Goblin, 1f);
        knight.SetNumbers(1000, 10, 1, 4);
        knight.Born();
        goblin.SetNumbers(maxHp, 10, 1, 4);
        goblin.Born();
        // Takes the goblin well below full health, so that a recovery of up to 150 has room to
        // show.
        goblin.OnHurt(500, 0, 0, HurtFlag.None, 0);
        // The letter before the colon picks who carries the rate: the knight for k, the goblin for
        // g.
        for (var i = 0; i < specs.Length; i++) f.World.Buffs.AddBuff(-1, specs[i][0] == 'k' ? knight.Uid : goblin.Uid, 7101 + i, null, 1);
        var hurts = new List<(int Amount, HurtFlag Flag)>();
        // Listens only after the blow of 500, so the list holds nothing but the periodic buff's
        // ticks.
        goblin.Hurt += (_, amount, _, flag) => hurts.Add((amount, flag));
        var hp = goblin.CurHp;

        f.World.Buffs.AddBuff(knight.Uid, goblin.Uid, 7001, null, 1);
        // The first tick comes at once and the next only after 1000 ms, so 0.1 s catches exactly
        // one.
        f.StepSeconds(0.1f);

        Assert.True(hurts.Count == 1 && hurts[0].Amount == change, $"{what}: {string.Join(",", hurts)}");
        Assert.Equal(hp - change, goblin.CurHp);
    }

    [Theory]
    [InlineData(52, "")]
    [InlineData(52, "k:41,1,400")]
    [InlineData(52, "g:42,-1,-300")]
    public void A_carrier_of_quality_minus_one_loses_exactly_one_a_tick(int key, string buffs)
    {
        var specs = buffs.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var rows = specs.Select((s, i) => (DataTableEntityBase)Rows.Buff(7101 + i, 4, "#" + s[2..], "-1")).Append(Rows.Buff(7001, 10, $"#{key},1,10", "5.5", ticks: 3, intervalMs: 1000));
        using var f = new BattleFixture(tables: BattleFixture.Tables(rows.ToArray()));
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        var goblin = f.Spawn(CreateType.Monster, BattleFixture.Goblin, 1f);
        goblin.SetNumbers(1000, 10, 1, 4);
        goblin.Born();
        // Set before the bleed goes on, so all of its ticks meet this quality. The rates of the
        // last two cases would otherwise make a tick 5 and 4 times as large.
        goblin.Quality = -1;
        for (var i = 0; i < specs.Length; i++) f.World.Buffs.AddBuff(-1, specs[i][0] == 'k' ? knight.Uid : goblin.Uid, 7101 + i, null, 1);
        f.World.Buffs.AddBuff(knight.Uid, goblin.Uid, 7001, null, 1);
        // In 2.1 s the ticks at 0, 1 and 2 s have run, so three ticks of 1 leave 997 of 1000.
        f.StepSeconds(2.1f);
        Assert.Equal(997, goblin.CurHp);
    }

    [Theory]
    // the bleed's value source -> its first tick (10% of: the carrier's max HP 1000 or attack 50, the caster's attack 300; 1 none)
    [InlineData(0, 100)]
    [InlineData(1, 0)]
    [InlineData(2, 5)]
    [InlineData(3, 100)]
    [InlineData(4, 5)]
    [InlineData(5, 30)]
    public void A_tick_takes_its_share_of_the_number_its_value_source_names(int source, int change)
    {
        using var f = new BattleFixture(tables: BattleFixture.Tables(Rows.Buff(7001, 10, "#52,1,10", "5.5", ticks: 3, intervalMs: 1000, source: source)));
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        var goblin = f.Spawn(CreateType.Monster, BattleFixture.Goblin, 1f);
        // The two attacks differ, 300 for the caster and 50 for the carrier, so a tick of 30 or 5
        // tells whose attack was used.
        knight.SetNumbers(1000, 300, 1, 4);
        knight.Born();
        goblin.SetNumbers(1000, 50, 1, 4);
        goblin.Born();
        var hp = goblin.CurHp;
        f.World.Buffs.AddBuff(knight.Uid, goblin.Uid, 7001, null, 1);
        f.StepSeconds(0.1f);
        Assert.Equal(hp - change, goblin.CurHp);
    }
}
