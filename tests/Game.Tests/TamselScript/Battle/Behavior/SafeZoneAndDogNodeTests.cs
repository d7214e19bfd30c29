/*
 * Ticks the leaves that guide team members and a dog in and around a safe place, using fakes for
 * the actor, the world and the team. Make joins the three fakes, and each test changes them
 * between ticks: the member list, the safe point, the leader or the clock. Time passes only when a
 * test moves NowTicks or sets DeltaTime, so waits are checked without waiting. Results are read
 * from the returned status, from the actor's path and target, and from what the fake team
 * recorded.
 */
using System.Numerics;
using TamselScript.Battle;
using TamselScript.Battle.AICondition;
using TamselScript.Battle.Team;
using TamselScript.Battle.TeamMemberAI;
using TamselScript.Data;
using Xunit;

namespace Game.Tests.TamselScript.Battle.Behavior;

public class SafeZoneAndDogNodeTests
{
    /// <summary>
    /// The leader's position is read through a delegate, so a later change to the world's
    /// LeaderPosition reaches the actor. The boards made here are not returned; a test that needs
    /// them calls Init again with its own.
    /// </summary>
    private static (T Leaf, FakeBehaviorActor Actor, FakeBehaviorWorld World, FakeBehaviorTeam Team) Make<T>(T leaf, Vector2 at) where T : BehaviorLeaf
    {
        var team = new FakeBehaviorTeam();
        var world = new FakeBehaviorWorld { Team = team };
        var actor = new FakeBehaviorActor { Position = at, Leader = () => world.LeaderPosition };
        leaf.Init("n", new(), new(), actor, world);
        return (leaf, actor, world, team);
    }

    /// <summary>
    /// The first row tells the two conditions apart: with a safe point but no members the camera
    /// test fails while the self test succeeds. Without a safe point both fail.
    /// </summary>
    [Theory]
    // (members, in a safe place, camera test, self test)
    [InlineData(0, true, BehaviorTreeStatus.FAILURE, BehaviorTreeStatus.SUCCESS)]
    [InlineData(2, true, BehaviorTreeStatus.SUCCESS, BehaviorTreeStatus.SUCCESS)]
    [InlineData(2, false, BehaviorTreeStatus.FAILURE, BehaviorTreeStatus.FAILURE)]
    public void The_comfort_zone_conditions_test_the_team_not_the_creature(int members, bool inside, BehaviorTreeStatus camera, BehaviorTreeStatus self)
    {
        var (cam, _, world, team) = Make(new IsCameraInComfortZone(), Vector2.Zero);
        for (var i = 0; i < members; i++) team.Members.Add(10 + i);
        team.SafePoint = inside ? Vector2.One : null;
        var own = new IsSelfInComfortZone();
        own.Init("s", new(), new(), new FakeBehaviorActor(), world);
        Assert.Equal(camera, cam.Tick());
        Assert.Equal(self, own.Tick());
    }

    /// <summary>
    /// Near the leader the dog neither walks nor jumps, at 2 it has a path, and at 3.1 it teleports
    /// once and has no path. The leaf stays RUNNING in all three cases.
    /// </summary>
    [Theory]
    [InlineData(0.4f, false, 0)]
    [InlineData(2f, true, 0)]
    [InlineData(3.1f, false, 1)]
    public void In_the_safe_place_the_dog_pauses_by_the_leader_walks_to_it_or_jumps_back(float distance, bool walking, int teleports)
    {
        var (leaf, actor, _, _) = Make(new ComfortZoneIdleByDogge(), new Vector2(distance, 0));
        Assert.Equal(BehaviorTreeStatus.RUNNING, leaf.Tick());
        Assert.Equal(walking, actor.HasPath);
        Assert.Equal(teleports, actor.Teleports);
    }

    [Fact]
    public void A_member_in_the_zone_walks_to_a_point_for_at_most_five_seconds_then_rests()
    {
        var (leaf, actor, world, team) = Make(new ComfortZoneIdle(), Vector2.Zero);
        team.Members.Add(actor.Uid);
        team.SafePoint = new Vector2(1, 1);
        // The clock has to be past one rest time before the first walk may start.
        world.NowTicks = ComfortZoneIdle.RestTicks + 1;
        Assert.Equal(BehaviorTreeStatus.RUNNING, leaf.Tick());
        Assert.Equal(new Vector2(1, 1), actor.Target);
        // The actor is never stepped, so it cannot have arrived: the target is dropped because the
        // walk's time is up.
        world.NowTicks += ComfortZoneIdle.WalkTicks;
        Assert.Equal(BehaviorTreeStatus.RUNNING, leaf.Tick());
        Assert.Null(actor.Target);
        // Resting now: twenty seconds without a new walk.
        world.NowTicks += ComfortZoneIdle.RestTicks - 1;
        // One clock tick short of the full rest, no new walk may begin.
        leaf.Tick();
        Assert.Null(actor.Target);
        // A creature that is not a member is held still.
        var (other, otherActor, otherWorld, otherTeam) = Make(new ComfortZoneIdle(), Vector2.Zero);
        otherTeam.SafePoint = Vector2.One;
        // The clock is set as for the member above, so the missing membership is what holds this
        // creature back. The leaf then answers SUCCESS, not RUNNING.
        otherWorld.NowTicks = ComfortZoneIdle.RestTicks + 1;
        Assert.Equal(BehaviorTreeStatus.SUCCESS, other.Tick());
        Assert.Null(otherActor.Target);
    }

    [Fact]
    public void The_dig_time_counts_down_at_the_dig_point_and_the_dig_makes_a_box_of_type_1003()
    {
        var (prepare, actor, world, team) = Make(new IsPrepareDigTarget(), Vector2.Zero);
        var positions = new Dictionary<string, Vector3> { [AIBoardKeys.AI_DoggeDigTarget] = new Vector3(0.1f, 0, 0) };
        var board = new Dictionary<string, object?>();
        // This second Init replaces the boards from Make with ones that hold the dig point, which
        // the digging leaf below shares.
        prepare.Init("p", board, positions, actor, world);
        world.DeltaTime = 0.4f;
        // A dig time of 1 at 0.4 a tick leaves 0.6, then 0.2, and runs out on the third tick,
        // after which it reads 1 again for the next dig.
        Assert.Equal(BehaviorTreeStatus.FAILURE, prepare.Tick());
        Assert.Equal(BehaviorTreeStatus.FAILURE, prepare.Tick());
        Assert.Equal(BehaviorTreeStatus.SUCCESS, prepare.Tick());
        Assert.Equal(1f, prepare.DogsDigTime);
        var dig = new DigBox();
        dig.Init("d", board, positions, actor, world);
        Assert.Equal(BehaviorTreeStatus.SUCCESS, dig.Tick());
        // The box goes to the dig point, not to where the dog stands at the origin, and the point
        // is then zeroed so that it is used up.
        Assert.Equal([(1003, new Vector2(0.1f, 0))], team.Dug);
        Assert.Equal(Vector3.Zero, positions[AIBoardKeys.AI_DoggeDigTarget]);
    }

    [Fact]
    public void The_dog_digs_at_once_then_waits_its_cool_down_on_the_tree_clock_and_never_in_a_dungeon()
    {
        var (begin, actor, world, team) = Make(new IsTimeoutBeginForDogge(), Vector2.Zero);
        var end = new TimeoutEnd();
        // The two leaves have separate boards here and share only the actor and the world, so the
        // cool-down must not depend on a board.
        end.Init("e", new(), new(), actor, world);
        Assert.Equal(BehaviorTreeStatus.SUCCESS, begin.Tick());
        end.Tick();
        Assert.Equal(BehaviorTreeStatus.FAILURE, begin.Tick());
        // Four seconds after the dig is too early and six is enough, so the cool-down ends
        // somewhere between.
        world.NowTicks += 4 * TimeSpan.TicksPerSecond;
        Assert.Equal(BehaviorTreeStatus.FAILURE, begin.Tick());
        world.NowTicks += 2 * TimeSpan.TicksPerSecond;
        Assert.Equal(BehaviorTreeStatus.SUCCESS, begin.Tick());
        // The tick just before succeeded, so the dungeon run alone causes this refusal.
        team.InDungeonRun = true;
        Assert.Equal(BehaviorTreeStatus.FAILURE, begin.Tick());
    }

    [Fact]
    public void The_pet_off_the_team_leaves_and_the_leader_is_no_teammate()
    {
        var (quit, actor, world, team) = Make(new IsPetQuitTeam(), Vector2.Zero);
        Assert.Equal(BehaviorTreeStatus.SUCCESS, quit.Tick());
        team.Members.Add(actor.Uid);
        Assert.Equal(BehaviorTreeStatus.FAILURE, quit.Tick());
        var mate = new IsTeammate();
        mate.Init("m", new(), new(), actor, world);
        Assert.Equal(BehaviorTreeStatus.SUCCESS, mate.Tick());
        // The creature is still a member; being the leader is enough to make the teammate test
        // fail.
        team.LeaderUid = actor.Uid;
        Assert.Equal(BehaviorTreeStatus.FAILURE, mate.Tick());
        var leave = new LeaveTeam();
        leave.Init("l", new(), new(), actor, world);
        Assert.Equal(BehaviorTreeStatus.SUCCESS, leave.Tick());
        Assert.Equal([actor.Uid], team.Left);
    }
}
