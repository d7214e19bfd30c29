/*
 * Runs a headless game and checks two kinds of placement in the world. The first test moves a
 * whole team to one point and looks at where the members and their navigation agents end up. The
 * second follows a portal door's scene object from placing through moving to release. Both step
 * the host until the team and systems exist, since these are not ready when the start returns.
 */
using System.Numerics;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Role;
using TamselScript.WorldModule.Teleport;

namespace Game.Tests.TamselScript.Battle;

/// <summary>On the real first map: how the world puts creatures down and stands teleport points.</summary>
public class PutDownTests
{
    [Fact]
    public async Task A_team_set_down_at_one_point_spreads_a_little_around_it_with_agents_on_that_stop_short()
    {
        await using var game = await HeadlessGame.StartAsync();
        var team = GameEntry.World!.Comps.GetOrCreate<TeamEntry>();
        // The rented dog gives the team a second member, without which no spread could be seen.
        DogRental.RentTheDog(game.Host, team);
        Assert.True(game.Host.StepUntil(() => team.Captain is not null && team.Members.Count >= 2));
        var at = team.Captain!.Position;
        // Agents are switched off first, so finding them enabled below shows that SetPosition
        // turned them on.
        foreach (var m in team.Members) m.Actor.Agent.SetAgentEnabled(false);
        foreach (var m in team.Members) m.SetPosition(at);

        Assert.All(team.Members, m =>
        {
            var agent = m.Actor.Agent;
            Assert.True(agent.Agent.Enabled);
            // Each axis within the offset (and the surface's snap); the creature stands where its agent does.
            Assert.InRange(MathF.Abs(m.Position.X - at.X), 0f, 0.21f);
            Assert.InRange(MathF.Abs(m.Position.Y - at.Y), 0f, 0.21f);
            Assert.Equal(agent.Position, m.Creature.Position);
            Assert.Equal(agent.Agent.Radius * ActorNavAgent.StoppingShare, agent.Agent.StoppingDistance, 5);
        });
        // The ranges above would also accept a team standing on one spot, so this check demands at
        // least two different positions.
        Assert.True(team.Members.Select(m => m.Position).Distinct().Count() > 1, "the team stacked on one point");
    }

    [Fact]
    public async Task A_portal_door_stands_on_a_pooled_teleport_point_that_moves_with_it_and_goes_back_on_release()
    {
        await using var game = await HeadlessGame.StartAsync();
        var team = GameEntry.World!.Comps.GetOrCreate<TeamEntry>();
        Assert.True(game.Host.StepUntil(() => team.Captain is not null && TeleportSystem.Current is not null));
        var system = TeleportSystem.Current!;
        system.PlaceDoorAt(new Vector2(3, 2));
        var door = system.OwnDoor!;
        var render = Assert.IsType<ActorTeleport>(door.Render);
        // Kept in a local because the door lets go of its render on Clear, and the same object has
        // to be examined afterwards.
        var point = render.GetLinkedObj()!.SceneObject;
        Assert.True(point.ActiveInHierarchy);
        Assert.Equal($"TeleportDoor_{door.Uid}", point.Name);
        Assert.Equal((door.Uid, new Vector3(3, 2, 0)), (render.GetUid(), point.Transform.Position));
        Assert.Same(GameEntry.World.Data.RootEntities, point.Transform.Parent);

        // The second call moves the existing door: the scene object fetched earlier is the one
        // that changes position.
        system.PlaceDoorAt(new Vector2(-1, 4));
        Assert.Equal(new Vector3(-1, 4, 0), point.Transform.Position);

        system.Clear();
        Assert.Null(render.GetLinkedObj());
        Assert.Null(door.Render);
        // The released point is inactive but can still be read, in keeping with a return to the
        // pool.
        Assert.False(point.ActiveInHierarchy);
    }
}
