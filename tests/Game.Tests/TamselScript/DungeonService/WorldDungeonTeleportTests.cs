/*
 * Checks how a dungeon teleport remembers the place the team left and hands it back. Both tests
 * build their own WorldManager, set its current map by hand and drive a WorldDungeonTeleport on
 * it. The way back moves in order: leaving stores a return point, returning turns it into an
 * arrival point, and taking that for the right map uses it up.
 */
using System.Numerics;
using global::TamselScript.DungeonService;
using global::TamselScript.WorldModule;

namespace Game.Tests.TamselScript.DungeonService;

public sealed class WorldDungeonTeleportTests
{
    [Fact]
    public void Back_from_a_run_the_team_lands_once_where_it_stood_and_only_on_that_map()
    {
        var world = new WorldManager();
        world.Init();
        world.Data.CurrentMapId = 331;
        world.CamFollow!.LeaderPosition = () => new Vector2(3, -4);
        using var teleport = new WorldDungeonTeleport(world);

        teleport.TeleportToDungeon(901);
        // A second floor's teleport keeps the first way back.
        world.CamFollow.LeaderPosition = () => new Vector2(50, 50);
        teleport.TeleportToDungeon(902);
        Assert.Equal((331, new Vector2(3, -4)), teleport.ReturnPoint);
        // During the run not even map 331 has an arrival point, since only the return makes one.
        Assert.Null(teleport.TakeArrivalPoint(331));

        teleport.ReturnFromDungeon();
        Assert.Null(teleport.ReturnPoint);
        // Asking for another map gives null and must not use the point up, as the next line still
        // takes it.
        Assert.Null(teleport.TakeArrivalPoint(901));
        Assert.Equal(new Vector2(3, -4), teleport.TakeArrivalPoint(331));
        // Taken once: a later entry of the map starts at its reborn point again.
        Assert.Null(teleport.TakeArrivalPoint(331));
    }

    [Fact]
    public void A_run_on_the_map_the_team_stands_on_lands_at_once_and_tells_the_map_a_run_restarted()
    {
        var world = new WorldManager();
        world.Init();
        world.Data.CurrentMapId = 901;
        using var teleport = new WorldDungeonTeleport(world);
        var restarts = 0;
        var landings = new List<bool>();
        using var a = R3.ObservableSubscribeExtensions.Subscribe(world.DungeonRestart, _ => restarts++);
        using var b = R3.ObservableSubscribeExtensions.Subscribe(world.TeleportFinished, landings.Add);
        teleport.TeleportInMap(901);
        Assert.Equal(1, restarts);
        Assert.Equal(new[] { true, false, true }, landings);
        Assert.Null(teleport.ReturnPoint);
    }
}
