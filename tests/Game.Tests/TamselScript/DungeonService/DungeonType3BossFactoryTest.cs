/*
 * Tests the timed boss fight of DungeonType3BossFactory: damage summed per attacker, buffs cast on
 * schedule, the start delay, the clock and the end of the fight. Hits arrive as
 * MonsterBossHpChanged events and time passes through small fixed frames given to run.Tick, so no
 * real waiting is involved. The Fight fake supplies the live monsters and the owners of summons,
 * and records buffs, pauses and revivals. Room 11 has the king and the goblins, room 12 only the
 * stranger; all of them are live in every test, so the run has to pick out its own.
 */
using Game.Tests.TamselScript.Data;
using Main;
using TamselFramework;
using TamselScript.Data;
using TamselScript.DungeonService;
using TamselScript.UI;

namespace Game.Tests.TamselScript.DungeonService;

public sealed class DungeonType3BossFactoryTest : IDisposable
{
    /// <summary>
    /// King, Goblin and Stranger are role ids as the monster pools name them, while Summon and
    /// SummonOwner are attacker uids.
    /// </summary>
    private const int King = 50001101, Goblin = 2002101, Stranger = 2001101, Summon = 90, SummonOwner = 9;

    private readonly Fight _fight = new();
    private readonly DungeonRig _rig;

    public DungeonType3BossFactoryTest()
    {
        _rig = new DungeonRig(fight: _fight);
        // Room 11 gives the fight 60 seconds and pairs second 10 with buffs 501 and 502, and
        // second 30 with 503. The bar separates the groups and the comma the buffs within one.
        // Room 12 has no schedule.
        TableFixture.AddTo(DataTableManager.Instance!,
            (typeof(Dungeon_Type3_EnterDBModel), [new Dungeon_Type3_EnterEntity { Id = 1, MonsterRoomId = 11 }, new Dungeon_Type3_EnterEntity { Id = 2, MonsterRoomId = 12 }]),
            (typeof(Dungeon_Type3_MonsterRoomInfoDBModel), [new Dungeon_Type3_MonsterRoomInfoEntity
            {
                Id = 11, StartValue = 60, AreaValue = DungeonRig.Map, BossKeys = "10,30", BossValueLists = "501,502|503",
                MonsterPool = $"({King},0)|({Goblin},0)", Area1 = "(1,1,1)", Area2 = "(2,2,1)",
            }, new Dungeon_Type3_MonsterRoomInfoEntity
            {
                Id = 12, StartValue = 30, AreaValue = DungeonRig.Map, MonsterPool = $"({Stranger},0)", Area1 = "(1,3,1)",
            }]),
            (typeof(Proto_RoleDBModel), [
                new Proto_RoleEntity { Id = King, ConfigId = 50001, Level = 5 },
                new Proto_RoleEntity { Id = Goblin, ConfigId = 2002, Level = 2 },
                new Proto_RoleEntity { Id = Stranger, ConfigId = 2001, Level = 1 }]));
        // Both goblins share one role id: damage is matched by role, buffs are cast by uid. The
        // stranger is live although room 11 does not list it, which tests the filter.
        _fight.Monsters.AddRange([(1, King), (2, Goblin), (3, Goblin), (4, Stranger)]);
        _fight.Owners[Summon] = SummonOwner;
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// No landing is played here; the fake's Entered flag, true by default, tells the run that the
    /// map was entered.
    /// </summary>
    private DungeonType3BossFactory Enter(int id = 1)
    {
        var row = DataTableManager.Instance!.Dungeon_Type3_Enter!.Get(id)!;
        Assert.True(_rig.Service.EnterDungeon(DungeonType.Type_Boss, row, "world_boss_damage_ranking_list:5", null));
        return (DungeonType3BossFactory)_rig.Service.CurrentRun!;
    }

    private void Hit(int roleId, int damage, int attacker) =>
        _rig.Events.CommonEvent.Dispatch(CommonEventDefine.MonsterBossHpChanged, new BossHit(roleId, damage, attacker));

    private const float Frame60 = 1f / 60f;

    /// <summary>
    /// Feeds whole frames, not one long step. Rounding matters because seconds / frame may come out
    /// just below a whole number, and a bare cast would drop a frame: 5 s at 60 frames a second
    /// must give 300 ticks.
    /// </summary>
    private static void Tick(DungeonType3BossFactory run, float seconds, float frame = Frame60)
    {
        for (var i = 0; i < (int)Math.Round(seconds / frame); i++) run.Tick(frame);
    }

    [Fact]
    public void Hits_on_the_rooms_monsters_are_summed_per_attacker_and_a_summons_count_for_its_owner()
    {
        var run = Enter();
        Hit(King, 300, 7);
        Hit(Goblin, 300, 3);
        Hit(King, 250, Summon);
        Hit(Goblin, 150, SummonOwner);
        // A hit of 0 and a hit on a creature outside the room's monsters change nothing.
        Hit(King, 0, 7);
        Hit(Stranger, 999, 7);
        // The summon's 250 and its owner's 150 meet under uid 9 as 400; with 300 each for 7 and 3
        // the total is 1000.
        Assert.Equal(new Dictionary<int, int> { [7] = 300, [3] = 300, [SummonOwner] = 400 }, run.DamageByHero);
        Assert.Equal(1000, run.TotalDamage);
        Assert.Equal(1000, _rig.Forms.Counters[FormDungeonType1States.KindDamage]);

        // The end posts it once: today's damage grows by the total and the damage screen gets the shares.
        _rig.Service.FinishCurrentRun();
        run.Finish();
        Assert.Single(_rig.Forms.Opened, o => o == "boss exit");
        Assert.Equal(1000, _rig.Progress.GetProgress(DungeonMgr.FightHurtKey));
        var damages = _rig.Forms.BossDamages!;
        // Highest damage comes first. Uids 3 and 7 tie at 300 and the smaller uid goes ahead. The
        // shares are 400, 300 and 300 of 1000.
        Assert.Equal([SummonOwner, 3, 7], FormBossDungeonExit.Ordered(damages));
        Assert.Equal([40, 30, 30], FormBossDungeonExit.Ordered(damages).Select(uid => FormBossDungeonExit.SharePercent(damages[uid], 1000)));

        // Closing the damage screen schedules the follow-up form of a weekly fight; leaving empties the run's own map.
        _rig.Forms.BossExitClosed!();
        Assert.Equal([DungeonType3BossFactory.HomeFollowUpFunc], _rig.Forms.FuncsLater);
        _rig.Service.LeaveCurrentRun();
        Assert.Empty(run.DamageByHero);
        // The screen's damages outlive the release of the run, so they must not be the run's own
        // dictionary.
        Assert.Equal(3, damages.Count);
    }

    /// <summary>
    /// Entries count the times that have a buff group, not the buffs: "(5)" with "(7,8)" is one
    /// second with two buffs, and the brackets are ignored.
    /// </summary>
    public static TheoryData<string, string, int> Schedules => new()
    {
        { "10,30", "501,502|503", 2 },
        { "10,30", "501", 0 },      // counts differ: a config error, no schedule
        { "", "", 0 },
        { "(5)", "(7,8)", 1 },
    };

    [Theory]
    [MemberData(nameof(Schedules))]
    public void The_buff_schedule_pairs_each_second_with_its_buffs(string times, string groups, int entries)
    {
        var run = Enter();
        // The expected count is that of this parse alone, so room 11's own two entries must not be
        // added to it.
        run.ParseBuffSchedule(times, groups);
        Assert.Equal(entries, run.Schedule.Count);
    }

    [Fact]
    public void Scheduled_buffs_land_on_the_rooms_monsters_after_their_second_and_the_clock_waits_for_the_start_delay()
    {
        var run = Enter();
        Assert.Equal(DungeonType3BossFactory.FirstStartDelay, run.StartDelay);
        // Until the map is entered even the start delay stands still. Were these 5 s counted, the
        // clock would already run during the next 1.95 s.
        _fight.Entered = false;
        Tick(run, 5f);
        Assert.Equal(60f, run.TimeLeft);
        _fight.Entered = true;
        Tick(run, 1.95f);
        Assert.Equal(0f, run.Elapsed);
        // Brings the time since entry to 2.05 s, just past the start delay, so the fight's clock
        // shows only a few frames.
        Tick(run, 0.1f);
        Assert.InRange(run.Elapsed, 0.01f, 0.1f);

        // The fight's clock reaches about 9.9 s, just before the first buffs; the next 0.2 s
        // carries it past 10.
        Tick(run, 9.85f);
        Assert.Empty(_fight.Buffs);
        Tick(run, 0.2f);
        // Every counted monster, not the stranger: the king and both goblins get 501 and 502.
        Assert.Equal([(1, 501), (1, 502), (2, 501), (2, 502), (3, 501), (3, 502)], _fight.Buffs);

        // While the exit dialog is open the clock stands still and the creatures wait.
        _rig.Forms.Dialog!(true);
        var left = run.TimeLeft;
        Tick(run, 30f);
        Assert.Equal(left, run.TimeLeft);
        Assert.True(_fight.Paused);
        _rig.Forms.Dialog!(false);
        // From about 10.1 s to 30.2 s, past the second entry: 503 lands on three monsters and
        // raises the count from six to nine. The 30 s spent in the dialog must not have counted.
        Tick(run, 20.1f);
        Assert.Equal(9, _fight.Buffs.Count);
        Assert.Contains((3, 503), _fight.Buffs);

        // A release waits 5 s before the next run's clock.
        _rig.Service.LeaveCurrentRun();
        Assert.Equal(DungeonType3BossFactory.LaterStartDelay, run.StartDelay);
        Assert.False(_fight.Paused);
        Assert.Equal(1, _fight.Revived);
    }

    [Fact]
    public void The_fight_ends_when_the_time_runs_out()
    {
        var run = Enter();
        var turns = 0;
        _rig.Events.AddListener(GameEventId.DungeonTurnFinish, _ => turns++);
        // About 2 s go to the start delay and the rest stays within the 60 s of the fight. The
        // next 0.2 s crosses the limit, and its remaining frames must not end the fight again.
        Tick(run, 2.1f + 59.9f);
        Assert.Equal(0, turns);
        Tick(run, 0.2f);
        Assert.Equal(1, turns);
        Assert.True(_fight.Paused);
    }

    /// <summary>
    /// The same 61.9 s takes 3714 ticks at 60 frames a second and 1857 at 30, so the clock has to
    /// add up frame lengths and not count ticks.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void The_fight_lasts_its_seconds_of_real_time_whatever_the_frame_rate(float frame)
    {
        var run = Enter();
        var turns = 0;
        _rig.Events.AddListener(GameEventId.DungeonTurnFinish, _ => turns++);
        Tick(run, 2.1f + 59.8f, frame);
        Assert.Equal(0, turns);
        Assert.InRange(run.Elapsed, 59.7f, 59.9f);
        Tick(run, 0.3f, frame);
        Assert.Equal(1, turns);
    }

    [Fact]
    public void A_later_boss_room_counts_only_its_own_monsters()
    {
        var first = Enter();
        // Sorted first, so the test does not depend on the order in which the run keeps its ids.
        Assert.Equal([Goblin, King], first.CountedMonsterIds.Order());
        _rig.Service.LeaveCurrentRun();

        var run = Enter(2);
        Assert.Equal([Stranger], run.CountedMonsterIds);
        // The king is still live in the fake but not in room 12's pool, so his 500 is ignored and
        // only the stranger's 40 counts.
        Hit(King, 500, 7);
        Hit(Stranger, 40, 7);
        Assert.Equal(40, run.TotalDamage);
    }

    private sealed class Fight : IBossFightWorld
    {
        public readonly List<(int Uid, int RoleId)> Monsters = new();
        public readonly Dictionary<int, int> Owners = new();
        public readonly List<(int Uid, int Buff)> Buffs = new();
        public bool Entered = true;
        public bool Paused;

        public bool MapEntered => Entered;
        /// <summary>
        /// An attacker without an owner entry answers for itself, which is how ordinary heroes get
        /// their own damage.
        /// </summary>
        public int OwnerOf(int attackerUid) => Owners.GetValueOrDefault(attackerUid, attackerUid);
        /// <summary>
        /// Returns the whole list whatever room is played; choosing the room's monsters is left to
        /// the run.
        /// </summary>
        public IEnumerable<(int Uid, int RoleId)> LiveMonsters() => Monsters;
        public void AddBuffNoCaster(int uid, int buffId) => Buffs.Add((uid, buffId));
        public void SetPauseAI(bool pause) => Paused = pause;
        public int Revived;
        public void ReviveTeam() => Revived++;
    }
}
