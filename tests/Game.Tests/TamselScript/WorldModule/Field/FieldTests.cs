/*
 * Steps FieldModel and RestoreFieldSystem by hand, with drawing off, to check how safe places and
 * healing fields treat a team. Each test puts members and map units into an in-memory World, calls
 * LoadMap, then ticks in fixed steps and moves members between runs. The results are read back
 * from that same World, as health, lens size, team state and tips, or from the system's restore
 * amounts. Two tests expect repeated entries to allocate nothing, so their own code inside the
 * measured part must not allocate either.
 */
using System.Numerics;
using Engine.Objects;
using TamselScript.Data;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Entity;
using TamselScript.WorldModule.Field;
using Xunit;

namespace Game.Tests.TamselScript.WorldModule.Field;

public class FieldTests
{
    /// <summary>
    /// Simulated seconds per tick; no test waits on real time.
    /// </summary>
    private const float Step = 0.05f;

    private sealed class Member(int uid, Vector2 at, int maxHp, int hp) : IFieldMember
    {
        public int Uid { get; } = uid;
        public Vector2 Position { get; set; } = at;
        public int MaxHp { get; } = maxHp;
        public int Hp { get; set; } = hp;
        public bool NotHealthy => Hp < MaxHp;
        /// <summary>
        /// Stops at MaxHp, so a heal larger than the missing health never overfills.
        /// </summary>
        public void Heal(int amount) => Hp = Math.Min(MaxHp, Hp + amount);
    }

    /// <summary>
    /// Inputs are lists the tests fill; calls with effects worth checking leave their last value or
    /// a list entry behind, and the rest do nothing.
    /// </summary>
    private sealed class World : IFieldWorld
    {
        public List<Member> Team { get; } = new();
        public List<ResMapUnit> Safe { get; } = new();
        public List<ResMapUnit> Fields { get; } = new();
        public HashSet<int> Finished { get; } = new();
        public List<int> Tips { get; } = new();
        public (bool, IPointInSafePlaceGetter?) TeamState;
        /// <summary>
        /// The first member counts as the captain, so moving Team[0] moves the captain; an empty
        /// team has no position.
        /// </summary>
        public Vector2? CaptainPosition => Team.Count > 0 ? Team[0].Position : null;
        public IReadOnlyList<IFieldMember> Members => Team;
        public int CurrentMapId => 331;
        public Transform? EntityRoot => null;
        /// <summary>
        /// The map id is ignored, and a kind other than SafePlace yields the healing fields.
        /// </summary>
        public IReadOnlyList<ResMapUnit> Units(global::TamselScript.WorldModule.MapUnitType kind, int mapId) => kind == global::TamselScript.WorldModule.MapUnitType.SafePlace ? Safe : Fields;
        /// <summary>
        /// Only row 2 has to wait for a mission, number 77; other ids carry 0.
        /// </summary>
        public Map_SafePlaceEntity? SafePlaceRow(int id) => new() { Id = id, HealPercent = 10, SceneMissionId = id == 2 ? 77 : 0 };
        public Map_RestoreFieldEntity? RestoreFieldRow(int id) => new() { Id = id, HealPercent = 10, HealIntervalSeconds = 1.5f };
        public bool IsSceneMissionFinished(int missionId) => Finished.Contains(missionId);
        public (bool World, bool Main) MapKind => (true, true);
        public float LensSize { get; set; } = 2.9f;
        public void ShowMapTip(int textId) { }
        public void ShowTip(int textId) => Tips.Add(textId);
        public void PlayBgm(int bgmId) { }
        public void PlaySafeAreaOpenSound() { }
        public void SetTeamSafePlace(bool inside, IPointInSafePlaceGetter? zone) => TeamState = (inside, zone);
    }

    private static void Run(Action<float> tick, float seconds)
    {
        // The small tolerance keeps float rounding from adding a tick: 0.2 seconds gives exactly
        // four.
        for (var t = 0f; t < seconds - 1e-4f; t += Step) tick(Step);
    }

    [Fact]
    public void The_captain_in_a_safe_place_zooms_out_sets_amounts_after_a_second_and_the_team_heals_each_second()
    {
        var world = new World();
        world.Team.Add(new Member(1, new Vector2(20, 20), 250, 100));
        world.Team.Add(new Member(2, new Vector2(20, 20), 1000, 100));
        world.Safe.Add(new ResMapUnit { Uid = 9, ConfigID = 1, WorldPoint = Vector2.Zero, Size = new Vector2(4, 2) });
        // This system is never ticked here, so the amounts it reports below were put there by the
        // model's ticks.
        var central = new RestoreFieldSystem { World = world, DrawArt = false, Table = new WorldEntityTable() };
        var model = new FieldModel { World = world, DrawArt = false, Table = new WorldEntityTable(), Central = () => central };
        model.LoadMap(331);
        Run(model.Tick, 0.2f);
        Assert.False(model.InSafePlace.CurrentValue);
        // The 4 by 2 place is centred on zero and reaches 2 sideways and 1 up, so this point is
        // just inside; x = 2.1 further down is just outside.
        world.Team[0].Position = new Vector2(1.9f, 0.9f);
        Run(model.Tick, 0.6f);
        Assert.True(model.InSafePlace.CurrentValue);
        Assert.True(world.TeamState.Item1);
        Assert.Equal(4.0f, world.LensSize, 3);
        Run(model.Tick, 0.5f);
        // 10 % of 250 / 100 rounded down first: 20.
        Assert.Equal(20, central.GetRestoreAmount(1));
        Assert.Equal(100, central.GetRestoreAmount(2));
        Run(model.Tick, 1f);
        Assert.True(world.Team[0].Hp > 100);
        // The point offered must keep off the rim: within 0.8 of the half size, 1.6 by 0.8.
        var point = ((IPointInSafePlaceGetter)world.TeamState.Item2!).PointInSafePlace();
        Assert.InRange(point.X, -1.6f, 1.6f);
        Assert.InRange(point.Y, -0.8f, 0.8f);
        world.Team[0].Position = new Vector2(2.1f, 0);
        Run(model.Tick, 0.6f);
        Assert.False(model.InSafePlace.CurrentValue);
        // Leaving has to bring back the lens size the world started with.
        Assert.Equal(2.9f, world.LensSize, 3);
    }

    [Fact]
    public void A_safe_place_told_of_the_team_walking_in_and_out_again_and_again_makes_nothing()
    {
        var world = new World();
        world.Safe.Add(new ResMapUnit { Uid = 9, ConfigID = 1, WorldPoint = Vector2.Zero, Size = new Vector2(4, 2) });
        // With no healing system and an empty team, entry and exit here come from the SetInside
        // calls alone.
        var model = new FieldModel { World = world, DrawArt = false, Table = new WorldEntityTable(), Central = () => null };
        model.LoadMap(331);
        var entered = 0;
        void InAndOut()
        {
            // Told twice in a frame as a place's edge is crossed back and forth: it answers once, on the next tick.
            model.SetInside(9, true);
            model.SetInside(9, false);
            model.SetInside(9, true);
            model.Tick(Step);
            // Counting entries proves the passes really switched the state; zero bytes from a
            // place that never answered would mean nothing.
            if (model.InSafePlace.CurrentValue) entered++;
            model.SetInside(9, false);
            model.Tick(Step);
        }
        // The first time included: what it takes is made as the map loads.
        var bytes = global::Game.Tests.Support.ThreadBytes.Of(() =>
        {
            for (var i = 0; i < 6; i++) InAndOut();
        });
        Assert.Equal(0, bytes);
        Assert.Equal(6, entered);
        Assert.False(model.InSafePlace.CurrentValue);
        Assert.False(world.TeamState.Item1);
    }

    [Fact]
    public void A_safe_place_waiting_for_its_mission_opens_once_the_mission_is_finished_with_the_tip()
    {
        var world = new World();
        world.Safe.Add(new ResMapUnit { Uid = 9, ConfigID = 2, WorldPoint = Vector2.Zero, Size = new Vector2(4, 2) });
        var model = new FieldModel { World = world, DrawArt = false, Table = new WorldEntityTable(), Central = () => null };
        model.LoadMap(331);
        Assert.Empty(model.Entities.Entities);
        world.Finished.Add(77);
        // No second LoadMap: ticking alone must notice the finished mission.
        Run(model.Tick, 1.1f);
        Assert.Single(model.Entities.Entities);
        Assert.Equal([FieldModel.OpenTipId], world.Tips);
    }

    [Fact]
    public void A_healing_field_registers_on_heal_ticks_heals_the_hurt_and_forgets_who_walked_out()
    {
        var world = new World();
        world.Team.Add(new Member(1, Vector2.Zero, 2000, 1000));
        world.Team.Add(new Member(2, Vector2.Zero, 999, 999));
        world.Fields.Add(new ResMapUnit { Uid = 8, ConfigID = 1, WorldPoint = Vector2.Zero, Size = new Vector2(2, 2) });
        var system = new RestoreFieldSystem { World = world, DrawArt = false, Table = new WorldEntityTable() };
        system.LoadMap(331);
        // Ends 0.1 seconds short of the row's 1.5 second interval, so nobody is healed yet; the
        // next three ticks cross it.
        Run(system.Entities.Tick, 1.4f);
        Assert.Equal(1000, world.Team[0].Hp);
        Run(system.Entities.Tick, 0.15f);
        Assert.Equal(1200, world.Team[0].Hp);
        // A field multiplies before dividing: 999 * 10 / 100 gives 99, where the safe place's
        // rounding would give 90. The amount is registered even though this member is at full
        // health.
        Assert.Equal(99, system.GetRestoreAmount(2));
        Assert.Equal(999, world.Team[1].Hp);
        world.Team[0].Position = new Vector2(5, 5);
        // Longer than a whole interval, so a heal would have shown if the member still counted as
        // inside.
        Run(system.Entities.Tick, 1.6f);
        Assert.Equal(1200, world.Team[0].Hp);
        Assert.Equal(0, system.GetRestoreAmount(1));
    }

    [Fact]
    public void Members_walking_in_and_out_of_a_healing_field_again_and_again_make_nothing()
    {
        var world = new World();
        for (var uid = 1; uid <= 6; uid++) world.Team.Add(new Member(uid, Vector2.Zero, 2000, 1000));
        world.Fields.Add(new ResMapUnit { Uid = 8, ConfigID = 1, WorldPoint = Vector2.Zero, Size = new Vector2(2, 2) });
        var system = new RestoreFieldSystem { World = world, DrawArt = false, Table = new WorldEntityTable() };
        system.LoadMap(331);
        // Converted to a delegate once, outside the measurement; passing the method itself to Run
        // on each pass would allocate a new delegate and spoil the zero.
        Action<float> tick = system.Entities.Tick;
        void InAndOut()
        {
            foreach (var m in world.Team) m.Position = Vector2.Zero;
            // Outlasts the 1.5 second interval, so a pass covers healing as well as entering and
            // leaving.
            Run(tick, 1.6f);
            foreach (var m in world.Team) m.Position = new Vector2(5, 5);
            Run(tick, 1.6f);
        }
        // The whole team's first time in the field included: its tables have room for a team from the start.
        var bytes = global::Game.Tests.Support.ThreadBytes.Of(() =>
        {
            for (var i = 0; i < 5; i++) InAndOut();
        });
        Assert.Equal(0, bytes);
        // Confirms that heals really happened during the passes that allocated nothing.
        Assert.All(world.Team, m => Assert.True(m.Hp > 1000));
    }
}
