/*
 * Plays whole runs of DungeonType2Factory through the rig's service: waves, rooms, reward offers,
 * the result screen, and enchantments that are lent for a time and taken back. Enter starts a run
 * and lands it; PlayToTheEnd then repeats a kill report, a step of the fake clock and a LateTick
 * until the floor reads finished. The clock field and the Enchants fake are captured by every rig
 * that NewRig builds, so a second rig goes on with the same time and the same enchantments. Expiry
 * is tested apart from that clock, by handing times straight to CheckExpiry.
 */
using Game.Tests.TamselScript.Data;
using TamselFramework;
using TamselScript.Data;
using TamselScript.DungeonService;

namespace Game.Tests.TamselScript.DungeonService;

public sealed class DungeonType2FactoryTest : IDisposable
{
    private const int Dungeon = 1, NoRest = 2, Slime = 2001101, Chief = 50002101, Held = 50011, New = 50021;

    private readonly Enchants _enchants = new();
    /// <summary>
    /// Time in seconds as the factory sees it through its delegate. It moves only in PlayToTheEnd
    /// and stands at 0 in the other tests.
    /// </summary>
    private float _now;
    private readonly DungeonRig _rig;

    public DungeonType2FactoryTest()
    {
        _rig = NewRig();
        // Held starts at level 1 and New is absent, which gives the restore tests both cases: a
        // level to go back to and an enchantment to remove.
        _enchants.Levels[Held] = 1;
    }

    /// <summary>A rig (service seed 7) over one three-floor dungeon: a normal room of three waves, a tough room of two, the chief's room.</summary>
    private DungeonRig NewRig()
    {
        // The delegate builds a factory for Type2_Fumo and answers null for other types.
        var rig = new DungeonRig(type => type == DungeonType.Type2_Fumo ? new DungeonType2Factory(() => _now) : null, enchants: _enchants);
        // Dungeon has rooms 101 to 103 with three, two and one wave. NoRest has rooms 201 and 202
        // with one wave each and no row in the rest room table, which is what leaves it without
        // rewards.
        TableFixture.AddTo(DataTableManager.Instance!,
            (typeof(Dungeon_Type2_EnterDBModel), [new Dungeon_Type2_EnterEntity { Id = Dungeon, Stage = 1, RoomCount = 3 },
                new Dungeon_Type2_EnterEntity { Id = NoRest, Stage = 1, RoomCount = 2 }]),
            (typeof(Dungeon_Type2_MonsterRoomInfoDBModel), [
                Room(101, 1, 3), Room(102, 2, 2), Room(201, 1, 1, NoRest), Room(202, 3, 1, NoRest), new Dungeon_Type2_MonsterRoomInfoEntity
                {
                    Id = 103, DungeonId = Dungeon, RoomValue = DungeonRig.Map, RoomIndex = 3, TurnCount = 1,
                    MonsterPool = $"({Chief},0)|({Slime},0)", Area1 = "(1,1,1)", Area2 = "(2,2,1)",
                }]),
            (typeof(Dungeon_Type2_RestRoomInfoDBModel), [new Dungeon_Type2_RestRoomInfoEntity
                { Id = 1, DungeonId = Dungeon, Ratios = "40,30,30", Reward = $"0:({Held},3,100)|1:(1,80,100)|0:({New},2,100)" }]),
            (typeof(Proto_RoleDBModel), [
                new Proto_RoleEntity { Id = Slime, ConfigId = 2001, Level = 1 },
                new Proto_RoleEntity { Id = Chief, ConfigId = 50002, Level = 1 }]));
        return rig;
    }

    /// <summary>
    /// The group goes into RoomIndex and the wave count into TurnCount; the tests rely on groups 1,
    /// 2 and 3 being normal, tough and boss rooms.
    /// </summary>
    private static Dungeon_Type2_MonsterRoomInfoEntity Room(int id, int group, int waves, int dungeon = Dungeon) => new()
    {
        Id = id, DungeonId = dungeon, RoomValue = DungeonRig.Map, RoomIndex = group, TurnCount = waves,
        MonsterPool = $"({Slime},0)", Area1 = "(1,2,1)",
    };

    public void Dispose() => _rig.Dispose();

    private DungeonType2Factory Enter(DungeonRig? rig = null, int dungeon = Dungeon)
    {
        // An instance field cannot be a default argument, so null stands for the shared rig.
        rig ??= _rig;
        var row = DataTableManager.Instance!.Dungeon_Type2_Enter!.Get(dungeon)!;
        Assert.True(rig.Service.EnterDungeon(DungeonType.Type2_Fumo, row, "", null));
        // The run needs the landing as well as the entry before kill reports are played against
        // it.
        rig.WorldSide.Land();
        return (DungeonType2Factory)rig.Service.CurrentRun!;
    }

    /// <summary>Clears waves and rooms until the result screen: each clear report, then a second of engine time.</summary>
    private void PlayToTheEnd(DungeonType2Factory run, DungeonRig rig)
    {
        // Three floors of at most three waves take no more than nine passes, so the limit of 20
        // only stops a run that is stuck, and the caller's asserts then fail.
        for (var guard = 0; guard < 20 && run.Floor != DungeonType2Factory.FinishedFloor; guard++)
        {
            rig.Events.DispatchNoParam(GameEventId.DungeonEnemyKilled);
            // The clock has to move before LateTick, which can only then find the wait for the
            // next room over.
            _now += DungeonType2Factory.NextRoomDelay;
            run.LateTick();
        }
    }

    [Fact]
    public void Three_floors_are_normal_or_tough_rooms_then_the_boss_and_the_same_seed_plays_the_same_rooms()
    {
        var run = Enter();
        Assert.Contains("doors hidden", _rig.Forms.Opened);
        PlayToTheEnd(run, _rig);
        // Copied, because the list is compared again after this run has been left.
        var first = run.RoomsPlayed.ToList();
        Assert.Equal(3, first.Count);
        Assert.All(first.Take(2), k => Assert.Contains(k, new[] { DungeonRoomType.Fight_Normal, DungeonRoomType.Fight_Middle }));
        Assert.Equal(DungeonRoomType.Fight_Boss, first[2]);
        // An offer after each room but the last; the result screen after it.
        Assert.Equal(2, _rig.Forms.Offers);
        Assert.Contains("exit " + Dungeon, _rig.Forms.Opened);
        Assert.Equal(DungeonFactoryBase.StepFinish, run.NextStep());
        _rig.Service.LeaveCurrentRun();

        // The new rig repeats the seed, so the same rooms must be drawn. The clock is not set
        // back, which means a run may depend on time differences but not on absolute time.
        using var again = NewRig();
        var replay = Enter(again);
        PlayToTheEnd(replay, again);
        Assert.Equal(first, replay.RoomsPlayed);
    }

    [Fact]
    public void A_room_of_three_waves_offers_its_reward_after_the_third_and_a_second_report_offers_nothing_more()
    {
        var run = Enter();
        Assert.Equal(101, run.RoomRow!.Id);
        for (var wave = 1; wave <= 3; wave++)
        {
            // WavesDone already reads 1 before the first report, so at the top of pass n it equals
            // n. The third report brings the offer instead of a fourth wave.
            Assert.Equal(wave, run.WavesDone);
            Assert.Equal(0, _rig.Forms.Offers);
            _rig.Events.DispatchNoParam(GameEventId.DungeonEnemyKilled);
        }
        Assert.Equal(1, _rig.Forms.Offers);
        // With the offer marked as open, a late kill report must neither ask for another offer nor
        // move the run off floor 1.
        _rig.Forms.OfferOpens = true;
        _rig.Events.DispatchNoParam(GameEventId.DungeonEnemyKilled);
        Assert.Equal(1, _rig.Forms.Offers);
        Assert.Equal(1, run.Floor);
    }

    [Fact]
    public void A_dungeon_without_a_reward_row_goes_on_to_its_next_room_with_no_offer_screen()
    {
        // An offer screen would open if it were asked for, so the zero offers at the end come from
        // the missing reward row.
        _rig.Forms.OfferOpens = true;
        var run = Enter(dungeon: NoRest);
        Assert.Null(run.GetBuffOffer());
        PlayToTheEnd(run, _rig);
        Assert.Equal(DungeonType2Factory.FinishedFloor, run.Floor);
        Assert.Equal(0, _rig.Forms.Offers);
        Assert.Contains("exit " + NoRest, _rig.Forms.Opened);
    }

    [Fact]
    public void A_won_enchantment_lasts_thirty_seconds_and_then_goes_back_to_what_the_player_held()
    {
        var run = Enter();
        _rig.Forms.OfferOpens = true;
        // A choice has three slots, and (0, 0, 0) fills an unused one. Held goes from 1 to 3 and
        // New from absent to 2.
        run.ApplyBuffChoice([(Held, 3, 0), (New, 2, 0), (0, 0, 0)]);
        Assert.Equal(3, _enchants.Levels[Held]);
        Assert.Equal(2, _enchants.Levels[New]);
        // Held that high already: no time limit and no change.
        run.ApplyBuffChoice([(New, 1, 0), (0, 0, 0), (0, 0, 0)]);
        Assert.Equal(2, _enchants.Levels[New]);

        // The last check in this loop is at 29, still within the thirty seconds. The call at 31
        // comes only 2 s later and is skipped; the one at 34 is 5 s after 29 and finds both
        // enchantments expired.
        foreach (var t in new[] { 0f, 5f, 10f, 20f, 29f }) run.CheckExpiry(t);
        Assert.Equal(3, _enchants.Levels[Held]);
        run.CheckExpiry(31f);
        Assert.Equal(3, _enchants.Levels[Held]);
        // The checks run every 5 s: the first after 30 s takes them back.
        run.CheckExpiry(34f);
        Assert.Equal(1, _enchants.Levels[Held]);
        Assert.False(_enchants.Levels.ContainsKey(New));
        Assert.Equal([Held, New], _enchants.Restored);

        // A later check and the run's end restore nothing twice.
        run.CheckExpiry(40f);
        run.Complete();
        Assert.Equal(2, _enchants.Restored.Count);
        Assert.Empty(run.EnchantExpiry);
    }

    [Fact]
    public void Leaving_the_run_takes_back_its_enchantments_and_items_and_boxes_reach_the_run()
    {
        var run = Enter();
        // The third number selects the kind of reward: 0 raises an enchantment to a level, 1 adds
        // a count of an item, 2 creates a treasure box by its config id.
        run.ApplyBuffChoice([(New, 2, 0), (1, 80, 1), (1001, 1, 2)]);
        Assert.Equal(80, _enchants.Items[1]);
        Assert.Equal([1001], _enchants.Boxes);
        _rig.Service.LeaveCurrentRun();
        Assert.False(_enchants.Levels.ContainsKey(New));
        Assert.Empty(run.EnchantExpiry);
    }

    private sealed class Enchants : IRunEnchants
    {
        public readonly Dictionary<int, int> Levels = new();
        public readonly List<int> Restored = new();
        public readonly Dictionary<int, int> Items = new();
        public readonly List<int> Boxes = new();

        /// <summary>
        /// An enchantment that is not held reads -1, below any real level, so Raise accepts it and
        /// Restore later gets a value that removes it.
        /// </summary>
        public int LevelOf(int enchantId) => Levels.GetValueOrDefault(enchantId, -1);

        public bool Raise(int enchantId, int level)
        {
            // False tells the run that nothing changed, so it has nothing to take back later.
            if (LevelOf(enchantId) >= level) return false;
            Levels[enchantId] = level;
            return true;
        }

        public void Restore(int enchantId, int level)
        {
            // Recorded even when the level stays the same, so that a second restore of one
            // enchantment shows up in the count.
            Restored.Add(enchantId);
            // A level of 0 or below means the player did not hold it before, so the entry is
            // removed instead of being kept at that level.
            if (level > 0) Levels[enchantId] = level;
            else Levels.Remove(enchantId);
        }

        public void CreateTreasureBox(int configId) => Boxes.Add(configId);
        public void CollectRunDrops(IReadOnlyDictionary<int, int> items) { foreach (var (k, v) in items) Items[k] = Items.GetValueOrDefault(k) + v; }
    }
}
