using System.Numerics;
using Game.Tests.Support;
using TamselScript.Command;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Enemy;
using TamselScript.WorldModule.Entity;
using TamselScript.WorldModule.TreasureBox;
using Xunit;

namespace Game.Tests.TamselScript.WorldModule.TreasureBox;

[Collection(nameof(TreasureBoxSystem))]
public class TreasureBoxSystemTests
{
    private const float Step = 1f / 30f;

    private static (TreasureBoxSystem System, FakeBoxWorld World) NewSystem()
    {
        var world = new FakeBoxWorld();
        var system = new TreasureBoxSystem { World = world, DrawArt = false, Table = new WorldEntityTable() };
        TreasureBoxSystem.Reborns = new RebornMgr(static () => new DateTime(2026, 12, 30, 12, 0, 0, DateTimeKind.Utc));
        system.OnWorldEnter(null!);
        return (system, world);
    }

    private static void Run(TreasureBoxSystem system, float seconds)
    {
        for (var t = 0f; t < seconds; t += Step) system.Tick(Step);
    }

    private static TreasureBoxLogic Place(TreasureBoxSystem system, FakeBoxWorld world, int configId, Vector2 at)
    {
        var uid = world.NextUid();
        system.CreateBox(new ResMapUnit { Uid = uid, ConfigID = configId, WorldPoint = at });
        return system.Get(uid)!;
    }

    [Fact]
    public void Walking_in_opens_a_plain_box_grants_once_and_destroys_it_after_the_removal_delay()
    {
        var (system, world) = NewSystem();
        world.AddRow(1001);
        var box = Place(system, world, 1001, Vector2.Zero);
        Assert.Equal(TreasureBoxState.Birth, box.Feature!.State.Value);
        Run(system, 1f);
        Assert.Equal(TreasureBoxState.Idle, box.Feature.State.Value);
        world.LeaderPosition = new Vector2(1f, 0);
        Run(system, 0.2f);
        Assert.Equal(TreasureBoxState.Open, box.Feature.State.Value);
        Assert.Single(world.Grants);
        Assert.Equal(50, world.Grants[0]![1]);
        Assert.Equal(TreasureBoxClip.Disappear, box.Clip);
        // The disappear clip (0.8 s), then 1.5 s of removal delay.
        Run(system, TreasureBoxLogic.DisappearSeconds + 1f);
        Assert.NotNull(system.Get(box.Uid));
        Run(system, 1f);
        Assert.Null(system.Get(box.Uid));
        Assert.Single(world.Grants);
    }

    [Fact]
    public void Entering_during_birth_waits_for_idle_and_an_enemy_near_refuses_without_marking_the_box()
    {
        var (system, world) = NewSystem();
        world.AddRow(1001);
        world.LeaderPosition = Vector2.Zero;
        var box = Place(system, world, 1001, Vector2.Zero);
        system.Tick(Step);
        Assert.Equal(TreasureBoxState.Birth, box.Feature!.State.Value);
        // The leader stood in it from the start: the circle's enter asked to open; it waits once for Idle.
        box.Feature.RequestOpen();
        Assert.True(box.Feature.HasPendingOpen);
        Run(system, 0.6f);
        Assert.True(box.Feature.IsOpen() || box.Feature.Opened);
        Assert.False(box.Feature.HasPendingOpen);

        var guarded = Place(system, world, 1001, new Vector2(10, 0));
        world.EnemyPoints.Add(new Vector2(11, 0));
        Run(system, 1f);
        world.LeaderPosition = new Vector2(10, 0.5f);
        Run(system, 0.2f);
        Assert.Equal(TreasureBoxState.Idle, guarded.Feature!.State.Value);
        Assert.False(guarded.Feature.IsInteracting());
        Assert.Contains(TreasureBoxBuilder.EnemyNearTipId, world.Tips);
    }

    [Theory]
    // (live group-1 boxes, opened today, row limit, expected created)
    [InlineData(2, 1, "(1,3)", false)]
    [InlineData(1, 1, "(1,3)", true)]
    [InlineData(2, 1, "(2,3)", true)]
    [InlineData(5, 5, "", true)]
    public void Only_group_one_is_limited_by_live_boxes_plus_todays_openings(int live, int today, string limit, bool created)
    {
        var (system, world) = NewSystem();
        world.AddRow(1003, limit: "(1,3)");
        world.AddRow(2000, limit: limit);
        for (var i = 0; i < live; i++) Place(system, world, 1003, new Vector2(i * 5, 0));
        var counted = system.CountInLimitGroup(1);
        Assert.Equal(live, counted);
        // Today's openings count through the store; here they stand in as more live boxes of the group.
        for (var i = 0; i < today; i++) Place(system, world, 1003, new Vector2(-5 - i * 5, 0));
        TreasureBoxSystem.Current!.World = world;
        var result = (false, 0);
        new CmdCreateTreasureBox(2000, new Vector2(0, 20), (ok, uid) => result = (ok, uid)).Execute();
        Assert.Equal(created, result.Item1);
        Assert.Equal(created ? 0 : 1, world.Tips.Count(t => t == TreasureBoxSystem.LimitTipId));
    }

    [Fact]
    public void The_sixth_dug_box_removes_the_oldest_unless_one_of_the_five_is_gone()
    {
        var (system, world) = NewSystem();
        world.AddRow(1001);
        for (var i = 0; i < 5; i++) new CmdCreateBoxByDog(1001, new Vector2(i, 0)).Execute();
        var first = system.DugBoxes.ToList();
        Assert.Equal(5, first.Count);
        system.Get(first[2])!.Destroy();
        system.Tick(Step);
        new CmdCreateBoxByDog(1001, new Vector2(9, 0)).Execute();
        Assert.Equal(5, system.DugBoxes.Count);
        Assert.NotNull(system.Get(first[0]));
        new CmdCreateBoxByDog(1001, new Vector2(10, 0)).Execute();
        system.Tick(Step);
        Assert.Null(system.Get(first[0]));
        Assert.Equal(5, system.DugBoxes.Count);
        Assert.Equal(5, system.Boxes.Count());
    }

    // A gone box's logic is set out again for the next box: a dug box that went is not taken for the box now on its logic.
    [Fact]
    public void A_dug_box_that_went_is_not_counted_as_dug_when_its_logic_stands_as_another_box()
    {
        var (system, world) = NewSystem();
        world.AddRow(1001);
        for (var i = 0; i < 5; i++) new CmdCreateBoxByDog(1001, new Vector2(i, 0)).Execute();
        var first = system.DugBoxes.ToList();
        var goneLogic = system.Get(first[0])!;
        goneLogic.Destroy();
        system.Tick(Step);
        Assert.Null(system.Get(first[0]));
        // A box of the map's own comes on the gone one's logic; then the dog digs a sixth.
        var other = Place(system, world, 1001, new Vector2(0, 30));
        Assert.Same(goneLogic, other);
        new CmdCreateBoxByDog(1001, new Vector2(9, 0)).Execute();
        system.Tick(Step);

        Assert.Same(other, system.Get(other.Uid));
        Assert.False(other.IsDestroyed);
        Assert.All(first.Skip(1), uid => Assert.NotNull(system.Get(uid)));
        Assert.Equal(first.Skip(1).Append(system.DugBoxes[^1]), system.DugBoxes);
        Assert.DoesNotContain(other.Uid, system.DugBoxes);
    }

    // The next box on a gone one's logic and behaviour stands, opens and pays as a new one: once, and only its own.
    [Fact]
    public void A_box_set_out_on_a_gone_ones_logic_stands_opens_and_pays_as_a_new_one()
    {
        var (system, world) = NewSystem();
        world.AddRow(1001);
        world.AddRow(1004, kind: 2);
        var first = Place(system, world, 1001, Vector2.Zero);
        var feature = first.Feature!;
        Run(system, 1f);
        world.LeaderPosition = new Vector2(1f, 0);
        Run(system, TreasureBoxLogic.DisappearSeconds + 3f);
        Assert.Null(system.Get(first.Uid));
        Assert.Single(world.Grants);

        world.LeaderPosition = new Vector2(50f, 50f);
        // A box of another kind takes the logic, not the plain box's behaviour; the next plain box takes that.
        var ad = Place(system, world, 1004, new Vector2(-20f, 0));
        Assert.Same(first, ad);
        Assert.IsType<AdTreasureBox>(ad.Feature);
        var next = Place(system, world, 1001, new Vector2(4f, 1f));
        Assert.Same(feature, next.Feature);
        Assert.Equal((TreasureBoxState.Birth, TreasureBoxClip.Birth, false, false, false), (feature.State.Value, next.Clip, feature.Opened, feature.Rolled, next.Released));
        Assert.Equal((false, false, (Dictionary<int, int>?)null), (feature.LeaderInside.Value, feature.ExtraClaimed, feature.Rewards));
        Assert.Equal(new Vector2(4f, 1f), next.SpawnPoint);
        Assert.NotNull(feature.OpeningCheck);
        Run(system, 1f);
        Assert.Equal(TreasureBoxState.Idle, feature.State.Value);
        Assert.Single(world.Grants);
        world.LeaderPosition = new Vector2(5f, 1f);
        Run(system, 0.2f);
        Assert.Equal(TreasureBoxState.Open, feature.State.Value);
        Assert.Equal(2, world.Grants.Count);
        Assert.Equal(50, world.Grants[1]![1]);
        Run(system, TreasureBoxLogic.DisappearSeconds + 3f);
        Assert.Null(system.Get(next.Uid));
        Assert.Equal(2, world.Grants.Count);
    }

    // The map's load makes the logics and behaviours of its boxes and of a few more of each kind: the first box of play
    // (a kill's, an area's reward box) is set out on them, making nothing (its chest aside: no art here).
    [Theory]
    [InlineData(3)]
    [InlineData(2)]
    [InlineData(4)]
    public void The_first_box_of_a_kind_in_play_is_set_out_on_what_the_maps_load_made(int kind)
    {
        // Another map's box first, born, opened and gone: what a first box makes once a process is made.
        var (warm, warmWorld) = NewSystem();
        warmWorld.AddRow(1001, kind: kind);
        Place(warm, warmWorld, 1001, Vector2.Zero);
        Run(warm, 1f);
        warmWorld.LeaderPosition = new Vector2(1f, 0);
        Run(warm, TreasureBoxLogic.DisappearSeconds + 3f);

        // A map with a box of its own, loaded: the box stands from its first frame.
        var world = new FakeBoxWorld();
        world.AddRow(1001, kind: kind);
        world.Units.Add(new ResMapUnit { Uid = 3310003, ConfigID = 1001, WorldPoint = new Vector2(-30f, 0) });
        var system = new TreasureBoxSystem { World = world, DrawArt = false, Table = new WorldEntityTable() };
        system.OnWorldEnter(null!);
        Assert.Equal(1 + 4 * TreasureBoxSystem.ReadyForPlay, system.SpareLogicCount);
        system.Tick(Step);
        Assert.NotNull(system.Get(3310003));
        var uid = world.NextUid();
        var made = ThreadBytes.Of(() =>
        {
            system.CreateBox(uid, 1001, new Vector2(3f, 0));
            for (var t = 0f; t < 1f; t += Step) system.Tick(Step);
        });
        Assert.Equal(TreasureBoxState.Idle, system.Get(uid)!.Feature!.State.Value);
        Assert.Equal(0, made);
    }

    // The first plain box of play on a map just loaded, walked into: its roll, grant, disappearing and going make
    // nothing. What a first box makes once a process is made on another map first.
    [Fact]
    public void The_first_box_of_play_opens_pays_and_goes_making_nothing()
    {
        var (warm, warmWorld) = NewSystem();
        warmWorld.AddRow(1001);
        Place(warm, warmWorld, 1001, Vector2.Zero);
        Run(warm, 1f);
        warmWorld.LeaderPosition = new Vector2(1f, 0);
        Run(warm, TreasureBoxLogic.DisappearSeconds + 3f);

        var (system, world) = NewSystem();
        world.AddRow(1001);
        world.CountGrantsOnly = true;
        var box = Place(system, world, 1001, Vector2.Zero);
        Run(system, 1f);
        Assert.Equal(TreasureBoxState.Idle, box.Feature!.State.Value);
        var feature = box.Feature;
        var made = ThreadBytes.Of(() =>
        {
            world.LeaderPosition = new Vector2(1f, 0);
            Run(system, TreasureBoxLogic.DisappearSeconds + 3f);
        });
        Assert.Equal(1, world.GrantCount);
        Assert.Null(system.Get(box.Uid));
        Assert.True(feature.Opened || feature.Logic is null);
        Assert.Equal(0, made);
    }

    // A captain walking into a box's tracked area and out again, again and again: the top bar hears each (icon, point)
    // and each stop, and the comings and goings make nothing once warm.
    [Fact]
    public void A_captain_in_and_out_of_a_boxs_tracked_area_is_told_each_time_making_nothing()
    {
        var bus = new global::Main.CommonEvent();
        var heard = new List<(int, Vector3)>();
        var stops = 0;
        bus.AddListener(global::Main.UIEventDefine.FormTopbarTraceTargetReplace, o => heard.Add(((int, Vector3))o!));
        bus.AddListener(global::Main.UIEventDefine.FormTopbarTraceTargetStop, _ => stops++);
        var box = new FixedPoint(new Vector2(10f, 0));
        Vector2? captain = Vector2.Zero;
        var trace = new Trackable { Target = box, Captain = () => captain, Events = () => bus };
        trace.Init(new global::TamselScript.Data.Map_TrackableEntity { TraceTargetId = 7, CenterValue = new Vector2(5f, 0), SizeValue = new Vector2(20f, 10f) });
        heard.Capacity = 16;
        var bytes = new long[6];
        ThreadBytes.Held(() =>
        {
            for (var round = 0; round < bytes.Length; round++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                captain = new Vector2(2f + round * 0.1f, 1f);
                trace.Tick();
                trace.Tick();
                captain = new Vector2(40f, 0);
                trace.Tick();
                bytes[round] = GC.GetAllocatedBytesForCurrentThread() - before;
            }
        });
        Assert.Equal(6, heard.Count);
        Assert.All(heard, h => Assert.Equal((7, new Vector3(10f, 0, 0)), h));
        Assert.Equal(6, stops);
        Assert.True(bytes[1..].All(b => b == 0), string.Join(", ", bytes));
    }

    private sealed class FixedPoint(Vector2 at) : IPositionV2Getter
    {
        public Vector2 Position => at;
    }

    [Fact]
    public void A_map_change_forgets_the_dug_boxes_so_an_entity_under_a_reused_uid_is_never_destroyed()
    {
        var (system, world) = NewSystem();
        world.AddRow(1001);
        for (var i = 0; i < 5; i++) new CmdCreateBoxByDog(1001, new Vector2(i, 0)).Execute();
        var first = system.DugBoxes.ToList();
        system.OnWorldExit(null!);
        system.OnWorldEnter(null!);
        Assert.Empty(system.DugBoxes);

        // A fixed box of the next map happens to hold the oldest dug box's uid.
        system.CreateBox(new ResMapUnit { Uid = first[0], ConfigID = 1001, WorldPoint = new Vector2(0, 30) });
        var unrelated = system.Get(first[0]);
        for (var i = 0; i < 5; i++) new CmdCreateBoxByDog(1001, new Vector2(i, 10)).Execute();
        system.Tick(Step);

        Assert.Same(unrelated, system.Get(first[0]));
        Assert.False(unrelated!.IsDestroyed);
        Assert.Equal(5, system.DugBoxes.Count);
    }

    [Fact]
    public void A_reborn_box_is_not_locked_while_a_plain_one_locks_its_spawn_point()
    {
        var (system, world) = NewSystem();
        world.AddRow(1001, reborn: 300);
        world.AddRow(1003);
        world.Units.Add(new ResMapUnit { Uid = 3310003, ConfigID = 1001, WorldPoint = Vector2.Zero });
        world.Units.Add(new ResMapUnit { Uid = 3310004, ConfigID = 1003, WorldPoint = new Vector2(20, 0) });
        system.OnWorldEnter(null!);
        Run(system, 1f);
        Assert.Equal(2, system.Boxes.Count());
        world.LeaderPosition = Vector2.Zero;
        Run(system, 0.3f);
        world.LeaderPosition = new Vector2(20, 0);
        Run(system, 3f);
        Assert.Empty(system.Boxes);
        var reborn = system.GetSpawner(3310003)!;
        var plain = system.GetSpawner(3310004)!;
        Assert.True(reborn.Has(SpawnerLock.WaitReborn));
        Assert.False(reborn.Has(SpawnerLock.DeadSave));
        Assert.True(plain.Has(SpawnerLock.DeadSave));
    }

    [Fact]
    public void A_skill_box_without_a_cast_node_casts_at_its_spawn_point_and_grants_nothing()
    {
        var (system, world) = NewSystem();
        world.AddRow(1100, openMode: 1, actionId: 9001);
        var box = Place(system, world, 1100, new Vector2(3, 4));
        Run(system, 1f);
        world.LeaderPosition = new Vector2(3, 4);
        Run(system, 0.2f);
        Assert.Equal([(1, 9001, new Vector2(3, 4))], world.Skills);
        Assert.Empty(world.Grants);
        Run(system, 3f);
        Assert.Null(system.Get(box.Uid));
    }

    private sealed class CountedOffer : IAdBoxOffer
    {
        public R3.ReactiveProperty<int> ClaimedBoxUid { get; } = new(0);
    }

    [Theory]
    // where the leader is nudged to and back after the offer was turned down (the trigger radius is 1.5) -> offers in all
    [InlineData(1.7f, 1)]   // a step past the edge, as the team pushes one standing on a plate beside the box
    [InlineData(1.95f, 1)]
    [InlineData(2.1f, 4)]   // gone from the box: coming back is a new approach with its own offer
    [InlineData(30f, 4)]
    public void A_leader_at_the_edge_of_an_ad_box_is_offered_it_once_until_it_walks_away(float nudgedTo, int offers)
    {
        var (system, world) = NewSystem();
        world.AddRow(4002, kind: 2, actionId: 2412);
        var opened = 0;
        world.AdOffer = (_, _) => { opened++; return new CountedOffer(); };
        Place(system, world, 4002, Vector2.Zero);
        Run(system, 1f);
        world.LeaderPosition = new Vector2(1.4f, 0);
        Run(system, 0.8f);
        Assert.Equal(1, opened);
        // Turned down (the offer closes unclaimed): the leader stands on, nudged out and back a few times.
        for (var i = 0; i < 3; i++)
        {
            world.LeaderPosition = new Vector2(nudgedTo, 0);
            Run(system, 0.2f);
            world.LeaderPosition = new Vector2(1.4f, 0);
            Run(system, 0.8f);
        }
        Assert.Equal(offers, opened);
    }

    [Theory]
    // the box's kind (2: the one-time ad offer, 4: the reward popup), how the leader spends two seconds in its circle -> opened
    [InlineData(2, true, false, false, false, false)]   // walks straight across it
    [InlineData(2, false, true, false, false, false)]   // stands in it with the stick held (pushed against something)
    [InlineData(2, false, false, true, false, false)]   // stands in it under a form
    [InlineData(2, false, false, false, true, false)]   // stands in it on the plate of a hand-in beside the box
    [InlineData(2, false, false, false, false, true)]   // stops in it, the stick let go
    [InlineData(4, true, false, false, false, false)]
    [InlineData(4, false, false, false, true, false)]
    [InlineData(4, false, false, false, false, true)]
    public void A_box_whose_offer_is_a_form_opens_only_for_a_leader_who_stops_in_its_circle(int kind, bool walking, bool steering, bool covered, bool onPlate, bool opens)
    {
        var (system, world) = NewSystem();
        world.AddRow(4002, kind: kind, actionId: 2412);
        world.AdOffer = (_, _) => new CountedOffer();
        world.Popup = new FakeBoxWorld.FakePopup();
        var box = Place(system, world, 4002, Vector2.Zero);
        Run(system, 1f);
        world.Steering = steering;
        world.Covered = covered;
        world.LeaderOnPlate = onPlate;
        // The circle's radius is 1.5: walking from one side to the other at 1.4 units a second, or standing in its middle.
        for (var t = 0f; t < 2f; t += Step)
        {
            world.LeaderPosition = walking ? new Vector2(-1.4f + 1.4f * t, 0) : new Vector2(0.2f, 0);
            system.Tick(Step);
        }
        Assert.Equal(opens, box.Feature!.IsOpen());
        // Coming in announced it either way, but not to a leader on the plate beside it (read there as the plate's
        // words): that is told once the leader steps off the plate, still in the circle.
        if (onPlate)
        {
            Assert.DoesNotContain(TreasureBoxFeature.AnnounceTipId, world.Tips);
            world.LeaderOnPlate = false;
            system.Tick(Step);
        }
        Assert.Single(world.Tips, TreasureBoxFeature.AnnounceTipId);
    }

    [Fact]
    public void An_ad_option_popup_blocks_other_ad_option_boxes_and_the_ad_adds_the_extras_once()
    {
        var (system, world) = NewSystem();
        world.AddRow(4001, kind: 4);
        world.Popup = new FakeBoxWorld.FakePopup();
        var a = Place(system, world, 4001, Vector2.Zero);
        var b = Place(system, world, 4001, new Vector2(1, 0));
        Run(system, 1f);
        world.LeaderPosition = Vector2.Zero;
        Run(system, 0.8f);
        Assert.True(a.Feature!.Opened);
        Assert.True(AdOptionBox.AnyOfferOpen);
        Assert.Equal(TreasureBoxState.Idle, b.Feature!.State.Value);
        Assert.Empty(world.Grants);
        world.Popup.Extra.Value = true;
        world.Popup.Claimed.Value = true;
        Assert.False(AdOptionBox.AnyOfferOpen);
        Assert.Equal(new Dictionary<int, int> { [1] = 50, [5] = 10 }, world.Grants.Single());
        // The second box opens once the leader comes in again.
        world.Popup = new FakeBoxWorld.FakePopup();
        world.LeaderPosition = new Vector2(30, 0);
        Run(system, 0.2f);
        world.LeaderPosition = new Vector2(1, 0);
        Run(system, 0.8f);
        Assert.True(b.Feature.Opened);
        world.Popup.Claimed.Value = true;
        Assert.Equal(new Dictionary<int, int> { [1] = 50 }, world.Grants[1]);
    }

    [Fact]
    public void A_scene_mission_box_shows_its_deliver_button_near_and_opens_a_second_after_delivery()
    {
        var (system, world) = NewSystem();
        world.AddRow(1200, kind: 1, mission: 77);
        var box = Place(system, world, 1200, Vector2.Zero);
        Run(system, 1f);
        world.LeaderPosition = Vector2.Zero;
        Run(system, 0.1f);
        var feature = (SceneMissionTreasureBox)box.Feature!;
        Assert.True(feature.DeliverShown);
        Assert.False(feature.Opened);
        world.LeaderPosition = new Vector2(9, 9);
        Run(system, 0.1f);
        Assert.False(feature.DeliverShown);
        world.DoneMissions.Add(77);
        Run(system, 0.9f);
        Assert.False(feature.Opened);
        Run(system, 0.2f);
        Assert.True(feature.Opened);
        Assert.Single(world.Grants);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.0005f, false)]
    [InlineData(1f, true)]
    public void An_area_circle_below_a_thousandth_never_triggers(float radius, bool enters)
    {
        var entered = 0;
        var circle = new AreaCircle { Radius = radius, Target = new At(Vector2.Zero), Test = static (_, _) => true, OnEnter = _ => entered++ };
        circle.Tick();
        circle.Tick();
        Assert.Equal(enters ? 1 : 0, entered);
    }

    private sealed record At(Vector2 Position) : IPositionV2Getter;
}
