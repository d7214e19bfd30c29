using System.Numerics;
using Engine.Objects;
using Game.Tests.Support;
using R3;
using TamselScript.Data;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Enemy;
using TamselScript.WorldModule.Entity;
using TamselScript.WorldModule.RentTrigger;
using Xunit;

namespace Game.Tests.TamselScript.WorldModule.RentTrigger;

[Collection(nameof(RentTriggerSystem))]
public class RentTriggerSystemTests
{
    private const int Uid = 3310080;
    private static readonly Vector2 Spot = new(-5.5f, 0.3f);
    private static readonly Vector2 Away = new(20f, 20f);

    private sealed class LeaseForm : ILeaseForm
    {
        public List<LeaseOpenInfo> Shown { get; } = new();
        public void ShowPanel(LeaseOpenInfo info) => Shown.Add(info);
    }

    private sealed class World : IRentTriggerWorld
    {
        public readonly Dictionary<int, Map_RentTriggerEntity> Rows = new();
        public readonly List<ResMapUnit> Units = new();
        public readonly Subject<int> Rented = new();
        public readonly List<int> Tips = new();
        public readonly LeaseForm Form = new();
        public object? FormToOpen;
        public bool EnemyNear;
        public int CurrentMapId => 331;
        public Transform? EntityRoot => null;
        public Vector2 FollowTarget { get; set; } = Away;
        public float EnemyDetectRadius => 2f;
        public Observable<int> RentedTrigger => Rented;
        public IReadOnlyList<ResMapUnit> MapUnits(int mapId) => mapId == 331 ? Units : [];
        public Map_RentTriggerEntity? Row(int configId) => Rows.GetValueOrDefault(configId);
        public bool HasEnemyNear(Vector2 point, float radius) => EnemyNear;
        public void ShowTip(int textId) => Tips.Add(textId);
        public object? OpenForm(int formId) => formId == 24122 ? FormToOpen ?? Form : null;
        public bool FormOpen { get; set; }
        public bool Steering { get; set; }
        public bool LeaderOnPlate { get; set; }
        public readonly HashSet<int> Running = new();
        public bool IsRented(int rentId) => Running.Contains(rentId);
    }

    private DateTime _now = new(2026, 12, 30, 12, 0, 0, DateTimeKind.Utc);

    private (RentTriggerSystem System, World World) NewSystem(float radius = 1.2f, int reborn = 300, int formId = 24122, params (int Uid, Vector2 At)[] extra)
    {
        var world = new World();
        world.Rows[2] = new Map_RentTriggerEntity { Id = 2, FormId = formId, LeaseKind = 1003, TriggerRadius = radius, RebornSeconds = reborn };
        world.Units.Add(new ResMapUnit { Uid = Uid, ConfigID = 2, WorldPoint = Spot });
        foreach (var (uid, at) in extra) world.Units.Add(new ResMapUnit { Uid = uid, ConfigID = 2, WorldPoint = at });
        RentTriggerSystem.Reborns = new RebornMgr(() => _now);
        var system = new RentTriggerSystem { World = world, DrawArt = false, Table = new WorldEntityTable() };
        system.OnWorldEnter(null!);
        system.Tick(0.1f);
        return (system, world);
    }

    private static RentTriggerOwner? At(RentTriggerSystem system, int uid = Uid) => system.Triggers.FirstOrDefault(t => t.Uid == uid);

    /// <summary>The follow target comes to a point and stays there a moment (a little longer than the spot's dwell).</summary>
    private static void Stand(RentTriggerSystem system, World world, Vector2 where)
    {
        world.FollowTarget = where;
        for (var t = 0f; t < RentTriggerOwner.DwellSeconds + 0.15f; t += 0.1f) system.Tick(0.1f);
    }

    /// <summary>The follow target passes a point: one frame there.</summary>
    private static void Pass(RentTriggerSystem system, World world, Vector2 where)
    {
        world.FollowTarget = where;
        system.Tick(0.1f);
    }

    // A hand-in plate stands at the spot's edge: "stand still on the spot to see its offer" told to a leader on the
    // plate read as the plate's own words. It is told once the leader steps off the plate, still near; once an approach.
    [Fact]
    public void The_offer_is_not_announced_to_a_leader_on_a_plate_until_it_steps_off()
    {
        var (system, world) = NewSystem();
        world.LeaderOnPlate = true;
        Pass(system, world, Spot + new Vector2(1.1f, 0));
        for (var i = 0; i < 10; i++) system.Tick(0.1f);
        Assert.Empty(world.Tips);
        world.LeaderOnPlate = false;
        Pass(system, world, Spot + new Vector2(1.0f, 0));
        Assert.Equal([RentTriggerOwner.AnnounceTipId], world.Tips);
        world.LeaderOnPlate = true;
        Pass(system, world, Spot + new Vector2(1.1f, 0));
        world.LeaderOnPlate = false;
        Pass(system, world, Spot + new Vector2(1.0f, 0));
        Assert.Equal([RentTriggerOwner.AnnounceTipId], world.Tips);
    }

    [Fact]
    public void Walking_through_announces_the_offer_once_and_stops_nobody_and_standing_still_a_moment_opens_it()
    {
        var (system, world) = NewSystem();
        // Through the spot in strides: the offer is told once, nothing opens.
        foreach (var x in new[] { 1.1f, 0.5f, 0f, -0.5f, -1.1f }) Pass(system, world, Spot + new Vector2(x, 0));
        Pass(system, world, Away);
        Assert.Empty(world.Form.Shown);
        Assert.Equal([RentTriggerOwner.AnnounceTipId], world.Tips);

        // Back, and still for less than the dwell: nothing yet; the form opens once the dwell is full.
        Pass(system, world, Spot);
        for (var i = 0; i < 4; i++) system.Tick(0.1f);
        Assert.Empty(world.Form.Shown);
        for (var i = 0; i < 3; i++) system.Tick(0.1f);
        Assert.Single(world.Form.Shown);
        Assert.Equal([RentTriggerOwner.AnnounceTipId, RentTriggerOwner.AnnounceTipId], world.Tips);

        // A form over the map starts the count again: the dwell is stood with the map free.
        Stand(system, world, Away);
        world.FormOpen = true;
        Stand(system, world, Spot);
        world.FormOpen = false;
        system.Tick(0.1f);
        Assert.Single(world.Form.Shown);
        Stand(system, world, Spot);
        Assert.Equal(2, world.Form.Shown.Count);
        // A step on the spot starts the count again.
        Stand(system, world, Away);
        Pass(system, world, Spot);
        for (var i = 0; i < 4; i++) system.Tick(0.1f);
        Pass(system, world, Spot + new Vector2(0.2f, 0));
        for (var i = 0; i < 4; i++) system.Tick(0.1f);
        Assert.Equal(2, world.Form.Shown.Count);
        for (var i = 0; i < 3; i++) system.Tick(0.1f);
        Assert.Equal(3, world.Form.Shown.Count);
        // Pushing the joystick against a wall keeps the leader still but is no stop.
        Stand(system, world, Away);
        world.Steering = true;
        Stand(system, world, Spot);
        Stand(system, world, Spot);
        Assert.Equal(3, world.Form.Shown.Count);
        world.Steering = false;
        Stand(system, world, Spot);
        Assert.Equal(4, world.Form.Shown.Count);
    }

    [Fact]
    public void Standing_on_the_spot_opens_the_lease_tab_once_per_approach()
    {
        var (system, world) = NewSystem();
        var trigger = At(system)!;
        Assert.Equal(Spot, trigger.Position);
        Assert.Empty(world.Form.Shown);

        Stand(system, world, Spot + new Vector2(0.8f, 0));
        var info = Assert.Single(world.Form.Shown);
        Assert.Equal(new LeaseOpenInfo(LeasePanelKind.PanelLease, RentId: 1003, TriggerId: Uid), info);
        Assert.True(trigger.Opened);
        // Staying inside opens nothing more; out and in again opens it again.
        Stand(system, world, Spot);
        Assert.Single(world.Form.Shown);
        Stand(system, world, Away);
        Assert.False(trigger.Opened);
        Stand(system, world, Spot);
        Assert.Equal(2, world.Form.Shown.Count);
    }

    [Fact]
    public void Only_a_stand_on_the_core_asks_for_the_lease_and_nudges_at_the_edge_are_one_approach()
    {
        // A wide reach: crossed on the way to elsewhere, with pauses between two pushes of the stick.
        var (system, world) = NewSystem(radius: 3f);
        foreach (var x in new[] { 2.8f, 2.0f, 1.2f, -1.0f, -2.5f }) Stand(system, world, Spot + new Vector2(x, 0.3f));
        Assert.Empty(world.Form.Shown);
        Assert.Equal([RentTriggerOwner.AnnounceTipId], world.Tips);
        // Stopped on the core: the offer opens once.
        Stand(system, world, Spot + new Vector2(0.5f, 0));
        Assert.Single(world.Form.Shown);
        // Then at the reach's edge, nudged out and in a little by the team, and back on the core: the same approach.
        foreach (var x in new[] { 2.95f, 3.1f, 2.9f, 3.3f, 2.95f, 0.2f }) Stand(system, world, Spot + new Vector2(x, 0));
        Assert.Single(world.Form.Shown);
        Assert.Equal([RentTriggerOwner.AnnounceTipId], world.Tips);
        // Away past the margin ends the approach: the next stand on the core is offered again.
        Pass(system, world, Spot + new Vector2(3.6f, 0));
        Stand(system, world, Spot);
        Assert.Equal(2, world.Form.Shown.Count);
    }

    [Fact]
    public void A_lease_taken_here_sends_the_spot_away_for_its_reborn_seconds()
    {
        var other = Uid + 1;
        var (system, world) = NewSystem(extra: (other, new Vector2(5, 0)));
        Stand(system, world, Spot);
        Assert.Equal(2, system.Triggers.Count());

        // Another spot's lease leaves this one alone.
        world.Rented.OnNext(other);
        system.Tick(0.1f);
        Assert.NotNull(At(system));
        Assert.NotNull(At(system, other));

        world.Rented.OnNext(Uid);
        system.Tick(0.1f);
        Assert.Null(At(system));
        Assert.True(system.GetSpawner(Uid)!.Has(SpawnerLock.WaitReborn));
        Assert.False(system.GetSpawner(Uid)!.Has(SpawnerLock.CountMax));
        Stand(system, world, Away);
        _now = _now.AddSeconds(299);
        system.Tick(0.1f);
        Assert.Null(At(system));
        _now = _now.AddSeconds(1);
        system.Tick(0.1f);
        var back = At(system)!;
        Assert.Equal(Spot, back.Position);
        Assert.False(back.Opened);
        Assert.Single(world.Form.Shown);
        Stand(system, world, Spot);
        Assert.Equal(2, world.Form.Shown.Count);
    }

    [Fact]
    public void Without_reborn_seconds_the_spot_stays_and_opens_again_on_the_next_approach()
    {
        var (system, world) = NewSystem(reborn: 0);
        Stand(system, world, Spot);
        var trigger = At(system)!;
        Assert.True(trigger.ListensForLease);
        world.Rented.OnNext(Uid);
        system.Tick(0.1f);
        Assert.Same(trigger, At(system));
        Assert.False(trigger.ListensForLease);
        Assert.False(system.GetSpawner(Uid)!.Has(SpawnerLock.WaitReborn));
        Stand(system, world, Away);
        Stand(system, world, Spot);
        Assert.Equal(2, world.Form.Shown.Count);
    }

    [Fact]
    public void A_monster_near_the_spot_shows_the_tip_instead_until_a_later_approach()
    {
        var (system, world) = NewSystem();
        world.EnemyNear = true;
        Stand(system, world, Spot);
        Assert.Equal([RentTriggerOwner.AnnounceTipId, RentTriggerOwner.EnemyTipId], world.Tips);
        Assert.Empty(world.Form.Shown);
        Assert.False(At(system)!.Opened);
        // Staying put does not retry once the monster is gone; leaving and coming back does.
        world.EnemyNear = false;
        Stand(system, world, Spot);
        Assert.Empty(world.Form.Shown);
        Stand(system, world, Away);
        Stand(system, world, Spot);
        Assert.Single(world.Form.Shown);
    }

    [Theory]
    [InlineData(0.0005f, 24122, false)] // a radius below 0.001 never reacts
    [InlineData(1.2f, 999, true)]       // a form id that opens nothing: opened until the team leaves
    public void Spots_that_cannot_offer_a_lease_open_nothing(float radius, int formId, bool opened)
    {
        var (system, world) = NewSystem(radius: radius, formId: formId);
        Stand(system, world, Spot);
        Assert.Empty(world.Form.Shown);
        Assert.Equal(opened, At(system)!.Opened);
        Assert.False(At(system)!.ListensForLease);
    }

    [Fact]
    public void Another_form_than_the_lease_form_ends_the_opening_and_a_missing_row_places_nothing()
    {
        var (system, world) = NewSystem();
        world.FormToOpen = new object();
        Stand(system, world, Spot);
        Assert.True(At(system)!.Opened);
        Assert.False(At(system)!.ListensForLease);

        world.Units.Add(new ResMapUnit { Uid = Uid + 5, ConfigID = 77, WorldPoint = Vector2.Zero });
        system.OnWorldExit(null!);
        Assert.Empty(system.Triggers);
        system.OnWorldEnter(null!);
        system.Tick(0.1f);
        system.Tick(0.1f);
        Assert.Equal([Uid], system.Triggers.Select(t => t.Uid));
    }

    [Fact]
    public void A_running_rental_opens_nothing_and_another_form_holds_the_offer_until_it_closes()
    {
        var (system, world) = NewSystem();
        world.Running.Add(1003);
        Stand(system, world, Spot);
        Stand(system, world, Spot);
        Assert.Empty(world.Form.Shown);
        Assert.Empty(world.Tips);
        // The rental ended while the team stood there: nothing pops up until it comes again.
        world.Running.Clear();
        Stand(system, world, Spot);
        Assert.Empty(world.Form.Shown);

        Stand(system, world, Away);
        world.FormOpen = true;
        Stand(system, world, Spot);
        Stand(system, world, Spot);
        Assert.Empty(world.Form.Shown);
        world.FormOpen = false;
        Stand(system, world, Spot);
        Assert.Single(world.Form.Shown);
        Stand(system, world, Spot);
        Assert.Single(world.Form.Shown);

        // Another form that closed after the team walked off offers nothing.
        Stand(system, world, Away);
        world.FormOpen = true;
        Stand(system, world, Spot);
        Stand(system, world, Away);
        world.FormOpen = false;
        Stand(system, world, Away);
        Assert.Single(world.Form.Shown);
    }

    // The team comes back to a spot again and again (a hub's): each later opening of the offer makes nothing, and it
    // listens for its lease as the first did, until one is taken and again from the next opening.
    [Fact]
    public void Later_openings_of_the_offer_make_nothing_and_listen_for_the_lease_as_the_first()
    {
        var (system, world) = NewSystem(reborn: 0);
        var trigger = At(system)!;
        for (var i = 0; i < 2; i++)
        {
            Stand(system, world, Spot);
            Stand(system, world, Away);
        }
        // Come near again: the offer's opening is read alone.
        world.FollowTarget = Spot;
        system.Tick(0.1f);

        var bytes = ThreadBytes.Of(trigger.OpenLease);

        Assert.Equal(0, bytes);
        Assert.Equal((3, true), (world.Form.Shown.Count, trigger.ListensForLease));
        Assert.Equal(new LeaseOpenInfo(LeasePanelKind.PanelLease, RentId: 1003, TriggerId: Uid), world.Form.Shown[^1]);
        world.Rented.OnNext(Uid + 1);
        Assert.True(trigger.ListensForLease);
        world.Rented.OnNext(Uid);
        Assert.False(trigger.ListensForLease);
        // Taken with no reborn seconds: the spot stays, deaf until its next opening.
        Stand(system, world, Away);
        Stand(system, world, Spot);
        Assert.Equal((4, true), (world.Form.Shown.Count, trigger.ListensForLease));
    }
}
