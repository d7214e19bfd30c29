/*
 * Ticks the nodes that keep a hero near its leader, first one by one and at the end as a whole
 * tree, against a fake actor and a fake world. A test scripts what the node will read, such as the
 * leader's position, steering, clock, open field and queued rolls, then ticks and looks at the
 * actor's target, path and teleports. Rolls are used up in the order they were queued: a fresh
 * RandomIdle takes a pause roll, then X, then Y, while a stroll after a pause takes only X and Y.
 * Time moves only when a test changes the clock or calls Advance.
 */
using System.Numerics;
using TamselScript.Battle;
using TamselScript.Battle.TeamMemberAI;
using Xunit;

namespace Game.Tests.TamselScript.Battle.Behavior;

public class TeamMemberNodeTests
{
    private static (T Leaf, FakeBehaviorActor Actor, FakeBehaviorWorld World) Make<T>(T leaf, Vector2 at) where T : BehaviorLeaf
    {
        var world = new FakeBehaviorWorld();
        // The leader is given as a function over the world, so a later change of LeaderPosition
        // reaches the actor without a new Init.
        var actor = new FakeBehaviorActor { Position = at, Leader = () => world.LeaderPosition };
        leaf.Init("n", new(), new(), actor, world);
        return (leaf, actor, world);
    }

    /// <summary>
    /// Under 0.5 the member is close enough and the node succeeds without moving. Both 0.5 and 3
    /// still walk, and 3.01 teleports and succeeds in the same tick, leaving no path.
    /// </summary>
    [Theory]
    [InlineData(0.4f, BehaviorTreeStatus.SUCCESS, false, 0)]
    [InlineData(0.5f, BehaviorTreeStatus.RUNNING, true, 0)]
    [InlineData(3f, BehaviorTreeStatus.RUNNING, true, 0)]
    [InlineData(3.01f, BehaviorTreeStatus.SUCCESS, false, 1)]
    public void Run_back_walks_between_half_a_unit_and_three_and_teleports_beyond(float distance, BehaviorTreeStatus expected, bool walking, int teleports)
    {
        var (leaf, actor, _) = Make(new MoveToHero("1.2"), new Vector2(distance, 0));
        Assert.Equal(expected, leaf.Tick());
        Assert.Equal(walking, actor.HasPath);
        Assert.Equal(teleports, actor.Teleports);
        // The node takes its speed as text, as a tree script gives it, and must parse it to a
        // number.
        Assert.Equal(1.2f, leaf.SpeedMultiplier);
    }

    /// <summary>
    /// Exactly 0.001 is still at rest and 0.0011 steers. The last case shows that a negative push
    /// counts, and that the vertical axis alone is enough.
    /// </summary>
    [Theory]
    [InlineData(0.001f, 0f, BehaviorTreeStatus.FAILURE)]
    [InlineData(0.0011f, 0f, BehaviorTreeStatus.SUCCESS)]
    [InlineData(0f, -0.5f, BehaviorTreeStatus.SUCCESS)]
    public void Steering_counts_beyond_the_dead_zone(float h, float v, BehaviorTreeStatus expected)
    {
        var (leaf, _, world) = Make(new IsControlling(), Vector2.Zero);
        world.Steering = new Vector2(h, v);
        Assert.Equal(expected, leaf.Tick());
    }

    [Fact]
    public void A_held_hand_skill_goes_off_on_the_fourth_frame_after_the_steering_is_let_go()
    {
        var (leaf, actor, world) = Make(new global::TamselScript.Battle.Team.IsControllingForHero(), Vector2.Zero);
        world.Steering = new Vector2(1, 0);
        // The frame count goes up after each tick, so every tick sees a new frame. Five frames of
        // steering must release nothing.
        for (var i = 0; i < 5; i++) { leaf.Tick(); world.FrameCount++; }
        Assert.Equal(0, actor.HandReleases);
        world.Steering = Vector2.Zero;
        var letGo = world.FrameCount;
        // The bound of 20 frames ends the loop if no release ever comes, and the assertion below
        // then fails.
        while (actor.HandReleases == 0 && world.FrameCount < letGo + 20) { leaf.Tick(); world.FrameCount++; }
        // The loop raises the count once more after the tick that released, so the releasing frame
        // is one less than the count.
        Assert.Equal(letGo + 4, world.FrameCount - 1);
        // Standing still, the counter arms again and the next release comes five frames later.
        while (actor.HandReleases == 1 && world.FrameCount < letGo + 30) { leaf.Tick(); world.FrameCount++; }
        Assert.Equal(letGo + 9, world.FrameCount - 1);
    }

    [Fact]
    public void Random_idle_strolls_near_the_leader_pauses_two_seconds_and_stops_when_left_behind()
    {
        var (leaf, actor, world) = Make(new RandomIdle(), new Vector2(0.5f, 0));
        world.Rolls.Enqueue(10); // no pause
        world.Rolls.Enqueue(1);
        world.Rolls.Enqueue(0);
        Assert.Equal(BehaviorTreeStatus.RUNNING, leaf.Tick());
        // The target is the leader's position plus the X and Y rolls, here 1 and 0.
        Assert.Equal(new Vector2(1, 0), actor.Target);
        // Steps the actor before each tick, so the node sees the arrival on the tick that follows
        // it.
        while (actor.HasPath) { actor.Step(world.DeltaTime); world.Advance(); leaf.Tick(); }
        // Arrived: the walk's last stamp holds it still for 2 s of the clock.
        var stamped = leaf.StartMoveTime;
        // The pause includes its last tick: at exactly PauseTicks after the stamp the member still
        // stands, and one tick later it may go.
        world.NowTicks = stamped + RandomIdle.PauseTicks;
        Assert.Equal(BehaviorTreeStatus.RUNNING, leaf.Tick());
        Assert.False(actor.HasPath);
        // After the pause it strolls again at once.
        world.NowTicks++;
        // Only X and Y are queued, since a stroll that follows a pause makes no pause roll.
        world.Rolls.Enqueue(0);
        world.Rolls.Enqueue(1);
        Assert.Equal(BehaviorTreeStatus.RUNNING, leaf.Tick());
        Assert.Equal(new Vector2(0, 1), actor.Target);
        // A fresh node rolls first: above 70 it pauses instead.
        leaf.Reset();
        // The stroll to (0, 1) is still under way, so its path is cleared by hand; a path seen
        // after the next tick would be a new one.
        actor.StopMove();
        world.Rolls.Enqueue(90);
        Assert.Equal(BehaviorTreeStatus.RUNNING, leaf.Tick());
        Assert.False(actor.HasPath);

        // At 1.81 from the leader the node gives up with SUCCESS and no path, which lets a tree
        // move on to running back.
        actor.Position = new Vector2(1.81f, 0);
        Assert.Equal(BehaviorTreeStatus.SUCCESS, leaf.Tick());
        Assert.False(actor.HasPath);
    }

    /// <summary>
    /// A portrait window leaves under two units of field between the HUD's side columns: the stroll's draw of -2..1 is
    /// brought in to the field's span on its side, and a wide view keeps the whole draw within the stroll's reach.
    /// </summary>
    [Theory]
    [InlineData(-2, 0.8f, 0.3f, -0.8f)]
    [InlineData(-1, 0.8f, 0.3f, -0.4f)]
    [InlineData(1, 0.8f, 0.3f, 0.3f)]
    [InlineData(0, 0.8f, 0.3f, 0f)]
    [InlineData(-2, 0f, 0f, 0f)] // the leader at a column's edge: straight over or under it
    [InlineData(-2, float.PositiveInfinity, float.PositiveInfinity, -RandomIdle.Reach)]
    [InlineData(1, 5f, 5f, 1f)]
    public void Random_idle_strolls_within_the_open_field_beside_the_leader(int rollX, float left, float right, float expectedX)
    {
        // The draw is scaled to the side it falls on, not cut off. On the left -2 stands for the
        // full span and -1 for half, so with 0.8 open they give -0.8 and -0.4. On the right 1
        // stands for the full span, so 0.3 open gives 0.3. A side wider than the stroll's reach
        // does not stretch it.
        var (leaf, actor, world) = Make(new RandomIdle(), new Vector2(0.1f, 0.1f));
        // The leader stands away from the origin, so a target measured from the origin instead of
        // from the leader would fail.
        world.LeaderPosition = new Vector2(3f, 2f);
        actor.Position = world.LeaderPosition + new Vector2(0.1f, 0.1f);
        // Starts as NaN, so the check for 0 below fails if the node never asks for the span.
        var asked = float.NaN;
        // The span is asked for by height relative to the leader: the Y roll is 0, so 0 is
        // expected although the leader stands at Y = 2.
        world.Span = dy => { asked = dy; return (left, right); };
        world.Rolls.Enqueue(10);
        world.Rolls.Enqueue(rollX);
        world.Rolls.Enqueue(0);
        Assert.Equal(BehaviorTreeStatus.RUNNING, leaf.Tick());
        Assert.Equal(0f, asked);
        var to = Assert.NotNull(actor.Target) - world.LeaderPosition;
        Assert.Equal(expectedX, to.X, 0.001f);
        Assert.Equal(0f, to.Y, 0.001f);
    }

    [Fact]
    public void Random_idle_leaves_a_spot_another_hero_holds_and_draws_again_after_its_pause()
    {
        var (leaf, actor, world) = Make(new RandomIdle(), new Vector2(0.5f, 0));
        var team = new FakeBehaviorTeam();
        world.Team = team;
        // The draw below is (1, -1), about 0.14 from this spot. That is near enough to count as
        // held, though the points differ.
        team.Spots.Add(new Vector2(1.1f, -0.9f));
        world.Rolls.Enqueue(10);
        world.Rolls.Enqueue(1);
        world.Rolls.Enqueue(-1);
        Assert.Equal(BehaviorTreeStatus.RUNNING, leaf.Tick());
        Assert.False(actor.HasPath, $"the member walks to {actor.Target}, where another hero stands");
        // It waits its pause where it is, then draws a free spot.
        world.NowTicks += RandomIdle.PauseTicks;
        Assert.Equal(BehaviorTreeStatus.RUNNING, leaf.Tick());
        Assert.False(actor.HasPath);
        world.NowTicks++;
        world.Rolls.Enqueue(-1);
        world.Rolls.Enqueue(0);
        Assert.Equal(BehaviorTreeStatus.RUNNING, leaf.Tick());
        Assert.Equal(new Vector2(-1, 0), actor.Target);
    }

    [Fact]
    public void A_pausing_member_a_side_column_came_over_strolls_back_into_the_field_at_once()
    {
        var (leaf, actor, world) = Make(new RandomIdle(), new Vector2(-1.2f, 0));
        // A roll of 90 makes the node pause. The second tick shows the pause holding while the
        // field is still open.
        world.Rolls.Enqueue(90); // a pause
        Assert.Equal(BehaviorTreeStatus.RUNNING, leaf.Tick());
        Assert.False(actor.HasPath);
        world.Advance();
        Assert.Equal(BehaviorTreeStatus.RUNNING, leaf.Tick());
        Assert.False(actor.HasPath);
        // The camera leans to a fight on the right: the left column now stands 0.5 from the leader.
        world.Span = _ => (0.5f, 1.5f);
        world.Advance();
        // The member at -1.2 is now outside the 0.5 open on the left, which ends the pause early,
        // far short of its two seconds. The roll of -2 takes the full left span, so the target is
        // -0.5.
        world.Rolls.Enqueue(-2);
        world.Rolls.Enqueue(0);
        Assert.Equal(BehaviorTreeStatus.RUNNING, leaf.Tick());
        Assert.Equal(new Vector2(-0.5f, 0), actor.Target);
    }

    [Fact]
    public void Random_idle_stops_short_at_a_wall()
    {
        var (leaf, actor, world) = Make(new RandomIdle(), new Vector2(0.2f, 0));
        // The wall lies between the member at 0.2 and the drawn point at 1, so the target is cut
        // back to the wall itself.
        actor.WallX = 0.5f;
        world.Rolls.Enqueue(10);
        world.Rolls.Enqueue(1);
        world.Rolls.Enqueue(0);
        leaf.Tick();
        Assert.Equal(new Vector2(0.5f, 0), actor.Target);
    }

    [Fact]
    public void A_member_tree_runs_back_to_a_walking_leader_and_then_idles_near_it()
    {
        var world = new FakeBehaviorWorld();
        var actor = new FakeBehaviorActor { Position = new Vector2(-1, 0), Leader = () => world.LeaderPosition };
        // Indentation sets which node holds which, and the brackets carry a node's argument. The
        // first branch starts the run back beyond 1.66, the second keeps it going once begun even
        // when the gap is smaller again, and idling gets its turn only when neither applies.
        const string script = """
            Selector R
                Sequence ForceFollowing
                    Condition AICondition.IsHeroDistanceBigger [1.66]
                    Action TeamMemberAI.MoveToHero [1.2]
                Sequence ForceFollowing
                    Condition AICondition.IsMovingToHero
                    Action TeamMemberAI.MoveToHero [1.2]
                Sequence Idle
                    Action TeamMemberAI.RandomIdle
            """;
        var tree = BehaviorBuilder.BuildFromText(script, actor, world, out var error)!;
        Assert.Null(error);
        var maxGap = 0f;
        // The second half, with the leader standing, gives the member time to catch up and idle.
        // In each frame the leader moves first, then the tree decides, then the actor walks, so
        // the gap is measured after the member has answered.
        for (var frame = 0; frame < 300; frame++)
        {
            // The leader walks right at 1.5 u/s for 5 s, then stands.
            if (frame < 150) world.LeaderPosition += new Vector2(1.5f * world.DeltaTime, 0);
            tree.Tick();
            actor.Step(world.DeltaTime);
            world.Advance();
            maxGap = MathF.Max(maxGap, Vector2.Distance(actor.Position, world.LeaderPosition));
        }
        Assert.Equal(0, actor.Teleports);
        // Past 3 units MoveToHero would teleport, so this bound and the zero teleports together
        // show that the member kept up on foot.
        Assert.True(maxGap < 3f, $"gap {maxGap}");
        Assert.True(Vector2.Distance(actor.Position, world.LeaderPosition) <= 1.8f);
    }
}
