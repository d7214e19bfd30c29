/*
 * Drives TeleportSystem through its fly and land phases against FakeTeleportWorld, where time
 * passes only through Tick. NewSystem starts on map 331 with two members, and Run ticks in fixed
 * steps to points just before or after the fake's phase lengths of 1 and 0.5 seconds. A trip to
 * another map needs more than time: the test has to set CurrentMapId and then call OnWorldEnter
 * before the landing begins.
 */
using System.Numerics;
using TamselScript.Data;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Entity;
using TamselScript.WorldModule.Teleport;
using Xunit;

namespace Game.Tests.TamselScript.WorldModule.Teleport;

public class TeleportSystemTests
{
    private const float Step = 0.05f;

    /// <summary>
    /// Each call builds its own world and entity table, so tests share no state. The second member
    /// stands 3 units from the leader, far more than the 0.5 it is given on landing, so a spacing
    /// carried over unchanged would show.
    /// </summary>
    private static (TeleportSystem System, FakeTeleportWorld World) NewSystem()
    {
        var world = new FakeTeleportWorld();
        world.Team.Add(new FakeTeleportWorld.Member(1001, new Vector2(0, 0)));
        world.Team.Add(new FakeTeleportWorld.Member(1002, new Vector2(-3, 0)));
        return (new TeleportSystem { World = world, DrawArt = false, Table = new WorldEntityTable() }, world);
    }

    private static void Run(TeleportSystem system, float seconds)
    {
        // The small margin absorbs rounding in the summed steps. For 0.9 seconds t runs from 0 to
        // about 0.85, which is 18 ticks; without the margin a sum just under 0.9 would add a 19th.
        for (var t = 0f; t < seconds - 1e-4f; t += Step) system.Tick(Step);
    }

    [Fact]
    public void A_same_map_teleport_flies_then_lands_the_team_around_the_target_without_a_map_load()
    {
        var (system, world) = NewSystem();
        system.Teleport(new Vector2(10, 10), false, false, 331);
        Assert.Equal(TeleportState.Fly, system.CurrentState);
        Assert.All(world.Team, m => Assert.True(m.Hidden));
        Run(system, 0.9f);
        Assert.Equal(TeleportState.Fly, system.CurrentState);
        // Brings the total to 1.1 seconds, past the 1 second fly but well short of the end of the
        // 0.5 second landing.
        Run(system, 0.2f);
        Assert.Equal(TeleportState.Land, system.CurrentState);
        Assert.Empty(world.Switches);
        Assert.Equal(new Vector2(10, 10), world.Team[0].Position);
        // 3 units behind the follow target: set down 0.5 from the target, not 3.
        Assert.Equal(0.5f, Vector2.Distance(world.Team[1].Position, new Vector2(10, 10)), 3);
        Assert.All(world.Team, m => Assert.False(m.Hidden));
        Run(system, 0.6f);
        Assert.Equal(TeleportState.None, system.CurrentState);
        // Comparing the whole list proves the order, false and then true, and also that the flag
        // was set just twice during the trip.
        Assert.Equal([false, true], world.Landed);
    }

    [Fact]
    public void A_cross_map_teleport_switches_when_the_fly_ends_and_lands_once_the_new_map_is_entered()
    {
        var (system, world) = NewSystem();
        world.Extra.Add(1003); // in the main team, no entity on the map
        system.Teleport(new Vector2(0, -2), false, true, 101);
        Run(system, 0.5f);
        // Asked again during the flight: target and map switch are replaced, the fly timer keeps running.
        system.Teleport(new Vector2(5, 5), false, true, 202);
        // 1.05 seconds after the first request but only 0.55 after the second. A switch by now
        // shows that the second request did not restart the timer, and the single 202 shows that
        // 101 was dropped.
        Run(system, 0.55f);
        Assert.Equal([202], world.Switches);
        Assert.Equal(TeleportState.Fly, system.CurrentState);
        // Two more seconds change nothing, because CurrentMapId is still 331: the fly state is
        // held until the new map is entered.
        Run(system, 2f);
        Assert.Equal(TeleportState.Fly, system.CurrentState);
        world.CurrentMapId = 202;
        system.OnWorldEnter(null!);
        Assert.Equal(TeleportState.Land, system.CurrentState);
        Assert.Equal(new Vector2(5, 5), world.Team[0].Position);
        // 1003 is in MainTeam but has no entry in Members, so it is spawned at the target instead
        // of being moved there.
        Assert.Equal([(1003, new Vector2(5, 5))], world.Spawned);
    }

    [Theory]
    // (walkable rule, expected distance from the target)
    [InlineData("all", 0.5f)]
    [InlineData("beyond-wanted", 0.25f)]
    [InlineData("none", 0f)]
    public void The_landing_spot_falls_back_through_nearby_points_to_the_target(string rule, float distance)
    {
        var (system, world) = NewSystem();
        var target = new Vector2(10, 10);
        // The offset (-3, 0) shortened to 0.5 gives (9.5, 10). The second case refuses just this
        // point, so the landing has to settle for another one 0.25 from the target.
        var wanted = target + new Vector2(-0.5f, 0);
        world.Walkable = rule switch
        {
            "all" => static _ => true,
            "beyond-wanted" => p => p != wanted,
            _ => static _ => false,
        };
        var spot = system.LandingSpot(target, new Vector2(-3, 0));
        // With nothing walkable the distance is 0: the target itself is returned although the
        // walkable rule refuses it too.
        Assert.Equal(distance, Vector2.Distance(spot, target), 3);
    }

    [Theory]
    [InlineData(1.0f, false)]
    [InlineData(0.999f, true)]
    public void A_one_way_teleport_fires_once_just_inside_its_radius_and_not_at_the_edge(float distance, bool fires)
    {
        var (system, world) = NewSystem();
        var row = new Map_TeleportOneWayEntity { Id = 1, TargetMapId = 101, TargetPosValue = new Vector2(0, -2), Radius = 1f };
        world.Rows[1] = row;
        // The leader stands at the origin, so x is the distance to the unit. With radius 1 the
        // comparison is strict: 1.0 stays idle and 0.999 fires.
        world.Units.Add(new ResMapUnit { Uid = 3310005, ConfigID = 1, WorldPoint = new Vector2(distance, 0) });
        system.SpawnOneWays(331);
        system.Tick(Step);
        Assert.Equal(fires ? TeleportState.Fly : TeleportState.None, system.CurrentState);
        if (!fires) return;
        Run(system, 1.1f);
        Assert.Equal([101], world.Switches);
        Assert.True(system.OneWays[0].Triggered);
        world.CurrentMapId = 101;
        system.OnWorldEnter(null!);
        Run(system, 1f);
        // A further second of ticks after the arrival must not add a second switch.
        Assert.Equal([101], world.Switches);
    }

    [Fact]
    public void A_one_way_row_without_target_or_teleport_building_goes_to_map_101s_default_point_without_a_switch()
    {
        var (system, world) = NewSystem();
        system.FireOneWay(new Map_TeleportOneWayEntity { Id = 3 });
        // (0, -2) is the fake's DefaultPoint for map 101; it has none for other maps.
        Assert.Equal(new System.Numerics.Vector3(0, -2, 0), system.Target);
        Assert.False(system.SwitchMap);
        Assert.Null(system.PendingMapSwitch);
    }

    [Fact]
    public void A_door_released_during_a_teleport_leaves_no_handler_and_a_trip_from_home_clears_the_arrival_doors()
    {
        var (system, world) = NewSystem();
        system.PlaceDoorAt(new Vector2(5, 5));
        Assert.NotNull(system.OwnDoor);
        // Placing a door adds one fly-end listener. No tick follows the teleport below, so the
        // flight is still running when Clear is called, and Clear alone has to bring both listener
        // counts to zero.
        Assert.Equal(1, system.FlyEndListenerCount);
        system.Teleport(new Vector2(10, 10), true, false, 331);
        system.Clear();
        Assert.Equal(0, system.FlyEndListenerCount);
        Assert.Equal(0, system.LandEndListenerCount);
        Assert.Null(system.OwnDoor);
    }
}
