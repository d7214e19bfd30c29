using System.Numerics;
using Game.Tests.TamselScript.WorldModule.Teleport;
using Main;
using TamselFramework;
using TamselScript.WorldModule.Entity;
using TamselScript.WorldModule.Teleport;

namespace Game.Tests.Support;

/// <summary>
/// A started game must not reach the tests after it: code without a game of its own (a battle, a teleport door)
/// spawns through the managers it finds, and a stale pool whose groups were never set up refuses every spawn.
/// </summary>
public sealed class TestHostIsolationTests
{
    [Fact]
    public void A_finished_host_leaves_no_managers_and_a_door_made_after_it_spawns_without_them()
    {
        using (var host = new TestHost())
        {
            Assert.NotNull(BootScene.Load());
            Assert.True(host.StepUntil(() => GameEntry.Pool is not null && GameEntry.DataTable is not null, 600));
        }
        Assert.Null(GameEntry.Pool);
        Assert.Null(GameEntry.DataTable);
        Assert.Null(GameEntry.ActorEffect);
        Assert.Null(GameEntry.World);

        var world = new FakeTeleportWorld();
        world.Team.Add(new FakeTeleportWorld.Member(1001, new Vector2(3, 4)));
        var system = new TeleportSystem { World = world, DrawArt = false, Table = new WorldEntityTable() };
        system.OnWorldEnter(null!);
        system.PlaceOwnDoor();
        Assert.Equal(new Vector2(3, 4), system.OwnDoor!.CurrentPosition());
        Assert.Null(system.OwnDoor.Render);
    }
}
