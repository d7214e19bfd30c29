/*
 * Ticks monster behaviour-tree leaves by hand against a fake actor and world, and checks the
 * status each one returns and what it writes to two dictionaries: the object board and the
 * position board. Make wires up the first leaf and hands both boards back; tests that chain leaves
 * pass the same boards to further Init calls, so one leaf's writes become the next one's input.
 * The manoeuvre tests put a knight on the object board as the lock target and tick once to have a
 * point picked. They then move the actor themselves and tick again to see whether the leaf counts
 * it as arrived and releases the lock.
 */
using System.Numerics;
using Game.Tests.Support;
using Game.Tests.TamselScript.Battle.Support;
using TamselScript.Battle;
using TamselScript.Battle.Monster;
using TamselScript.Data;
using Xunit;

namespace Game.Tests.TamselScript.Battle.Behavior;

public class MonsterManoeuvreNodeTests
{
    /// <summary>
    /// The boards come back so that a test can seed them before the first tick and read them after
    /// it. A world created here by default is not returned, so a test that needs to change the
    /// world must pass its own.
    /// </summary>
    private static (T Leaf, FakeBehaviorActor Actor, Dictionary<string, object?> Board, Dictionary<string, Vector3> Positions) Make<T>(T leaf, Vector2 at, FakeBehaviorWorld? world = null)
        where T : BehaviorLeaf
    {
        var actor = new FakeBehaviorActor { Position = at };
        var board = new Dictionary<string, object?>();
        var positions = new Dictionary<string, Vector3>();
        leaf.Init("n", board, positions, actor, world ?? new FakeBehaviorWorld());
        return (leaf, actor, board, positions);
    }

    [Fact]
    public void A_lock_is_seen_after_the_cast_and_each_manoeuvre_picks_walks_and_releases_it_with_its_own_answer()
    {
        using var f = new BattleFixture();
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        var reach = f.World.Casting.GetAttackRange(knight);

        // With no lock the condition fails; with one it answers RUNNING while the monster is in
        // its skill state, and succeeds only once that state ends.
        var (lockTest, lockActor, lockBoard, _) = Make(new IsInLockTarget(), Vector2.One);
        Assert.Equal(BehaviorTreeStatus.FAILURE, lockTest.Tick());
        lockBoard[AIBoardKeys.InLockTarget] = knight;
        lockActor.IsInSkillState = true;
        Assert.Equal(BehaviorTreeStatus.RUNNING, lockTest.Tick());
        lockActor.IsInSkillState = false;
        Assert.Equal(BehaviorTreeStatus.SUCCESS, lockTest.Tick());

        // A casting monster's run ends and empties its boards: the lock kept on the monster comes back after the cast.
        lockBoard.Clear();
        // The object board is empty now, so the lock can only come from the actor's SharedData. By
        // the time the leaf succeeds, the lock has moved: it is on the board again and gone from
        // SharedData.
        lockActor.SharedData[AIBoardKeys.InLockTarget] = knight;
        lockActor.IsInSkillState = true;
        Assert.Equal(BehaviorTreeStatus.RUNNING, lockTest.Tick());
        lockActor.IsInSkillState = false;
        Assert.Equal(BehaviorTreeStatus.SUCCESS, lockTest.Tick());
        Assert.Same(knight, lockBoard[AIBoardKeys.InLockTarget]);
        Assert.False(lockActor.SharedData.ContainsKey(AIBoardKeys.InLockTarget));

        // Backing off: straight away from the target to just beyond its reach.
        var (retreat, actor, board, positions) = Make(new MoveToRetreatPoint(), new Vector2(1, 0));
        board[AIBoardKeys.InLockTarget] = knight;
        Assert.Equal(BehaviorTreeStatus.RUNNING, retreat.Tick());
        var p = positions[AIBoardKeys.AI_InLockTargetPos];
        // The knight stands at x 0 and the creature at x 1, so the way out is along +x: a reach of
        // 1.6 would put the point at 1 + 1.6 + 0.5 = 3.1.
        Assert.Equal(1f + reach + 0.5f, p.X, 3);
        Assert.Equal(BehaviorTreeStatus.RUNNING, retreat.Tick());
        Assert.NotNull(actor.Target);
        // Standing 0.05 short of the point already counts as arrival.
        actor.Position = new Vector2(p.X - 0.05f, p.Y);
        Assert.Equal(BehaviorTreeStatus.SUCCESS, retreat.Tick());
        // A release keeps both keys and overwrites their values, with null for the lock and zero
        // for the point, so a reader must test the value and not just the key.
        Assert.Null(board[AIBoardKeys.InLockTarget]);
        Assert.Equal(Vector3.Zero, positions[AIBoardKeys.AI_InLockTargetPos]);

        // Circling takes only a point where the walkable way ends; in open ground it fails and stores nothing.
        var (circle, circleActor, circleBoard, circlePositions) = Make(new MoveToCirclePoint(), new Vector2(1, 0));
        circleBoard[AIBoardKeys.InLockTarget] = knight;
        Assert.Equal(BehaviorTreeStatus.FAILURE, circle.Tick());
        Assert.False(circlePositions.ContainsKey(AIBoardKeys.AI_InLockTargetPos));
        // The wall at 0.95 ends the way 0.05 from the creature, and that end becomes the point.
        // The same leaf is ticked again, so its earlier failure must not stop it from trying anew.
        circleActor.WallX = 0.95f;
        Assert.Equal(BehaviorTreeStatus.RUNNING, circle.Tick());
        Assert.Equal(0.95f, circlePositions[AIBoardKeys.AI_InLockTargetPos].X, 3);

        // Stepping around: fast, and its arrival hands the tick on (failure).
        var (around, aroundActor, aroundBoard, aroundPositions) = Make(new MoveToAroundPoint(), new Vector2(1, 0));
        aroundBoard[AIBoardKeys.InLockTarget] = knight;
        around.Tick();
        var q = aroundPositions[AIBoardKeys.AI_InLockTargetPos];
        // The picked distance may vary, so only its band is checked: from the larger of the
        // knight's reach and radius up to one unit more, with a small allowance for rounding.
        Assert.InRange(Vector2.Distance(new Vector2(q.X, q.Y), Vector2.Zero), MathF.Max(reach, knight.Radius) - 1e-3f, MathF.Max(reach, knight.Radius) + 1.001f);
        aroundActor.Position = new Vector2(q.X, q.Y);
        // Arrival answers FAILURE here where the retreat answers SUCCESS, yet the lock is released
        // just the same.
        Assert.Equal(BehaviorTreeStatus.FAILURE, around.Tick());
        Assert.Null(aroundBoard[AIBoardKeys.InLockTarget]);
    }

    /// <summary>
    /// The rows bracket two tolerances. A creature still walking has not arrived at 0.2 but has at
    /// 0.05; one that has halted is let off at 0.2 but not at 1.0, where it keeps its lock and goes
    /// on RUNNING.
    /// </summary>
    [Theory]
    // (distance short of the point, still walking, released)
    [InlineData(0.2f, true, false)]
    [InlineData(0.2f, false, true)]
    [InlineData(0.05f, true, true)]
    [InlineData(1.0f, false, false)]
    public void A_walk_that_halts_just_short_of_its_point_releases_the_lock_and_one_stuck_farther_off_keeps_it(float shortBy, bool walking, bool released)
    {
        using var f = new BattleFixture();
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        var (retreat, actor, board, positions) = Make(new MoveToRetreatPoint(), new Vector2(1, 0));
        board[AIBoardKeys.InLockTarget] = knight;
        retreat.Tick();
        var p = positions[AIBoardKeys.AI_InLockTargetPos];
        // The walk must be under way before the halt below can mean anything: the first tick
        // picked the point, and this one sets the creature going.
        retreat.Tick();
        // The agent stops short of the point on its own, or is still on its way there.
        if (!walking) actor.StopMove();
        actor.Position = new Vector2(p.X - shortBy, p.Y);
        Assert.Equal(released ? BehaviorTreeStatus.SUCCESS : BehaviorTreeStatus.RUNNING, retreat.Tick());
        Assert.Equal(released, board[AIBoardKeys.InLockTarget] is null);
    }

    [Fact]
    public void A_hit_run_away_monster_picks_a_point_within_three_runs_there_and_makes_it_its_home()
    {
        var world = new FakeBehaviorWorld();
        var (pick, actor, board, positions) = Make(new UpdateRunAwayRetreatPoint(), new Vector2(5, 5), world);
        // All three leaves share the boards, actor and world, since the point and stop time that
        // the pick writes are what the other two read.
        var run = new RunAwayToRetreatPoint();
        run.Init("r", board, positions, actor, world);
        var isRunning = new IsRunAway();
        isRunning.Init("i", board, positions, actor, world);
        Assert.Equal(BehaviorTreeStatus.FAILURE, isRunning.Tick());
        // The pick answers FAILURE even though it has stored its point and stop time, so its
        // success has to be read from the boards.
        Assert.Equal(BehaviorTreeStatus.FAILURE, pick.Tick());
        var p = positions[AIBoardKeys.AI_InRunAwayTargetPos];
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(5, 5)) <= 3f);
        Assert.Equal(UpdateRunAwayRetreatPoint.RunSeconds, RunAwayToRetreatPoint.StopAt(board), 3);
        // The fake world's random point is the centre: the point is where it stands, so the run ends at once.
        Assert.Equal(BehaviorTreeStatus.SUCCESS, run.Tick());
        Assert.Equal(new Vector3(5, 5, 0), positions[AIBoardKeys.BornPos]);
        // A point three units off and a stop time far ahead are set by hand, so that the run ends
        // by arriving and not by its timer.
        positions[AIBoardKeys.AI_InRunAwayTargetPos] = new Vector3(8, 5, 0);
        board[AIBoardKeys.AI_RunAwayStopTimer] = 100f;
        Assert.Equal(BehaviorTreeStatus.SUCCESS, isRunning.Tick());
        Assert.Equal(BehaviorTreeStatus.RUNNING, run.Tick());
        // The actor drops its target on arrival, which ends the loop; the cap of 60 steps, six
        // seconds of walking, keeps a broken walk from looping for ever.
        for (var i = 0; i < 60 && actor.Target is not null; i++) actor.Step(0.1f);
        Assert.Equal(BehaviorTreeStatus.SUCCESS, run.Tick());
        Assert.Equal(new Vector3(8, 5, 0), positions[AIBoardKeys.BornPos]);
        // A stop time of -1 marks that no run is on, and IsRunAway fails on it.
        Assert.Equal(-1f, RunAwayToRetreatPoint.StopAt(board));
        Assert.Equal(BehaviorTreeStatus.FAILURE, isRunning.Tick());
    }

    [Fact]
    public void A_monster_running_away_again_writes_its_board_without_allocating()
    {
        var world = new FakeBehaviorWorld();
        var (pick, actor, board, positions) = Make(new UpdateRunAwayRetreatPoint(), new Vector2(5, 5), world);
        var run = new RunAwayToRetreatPoint();
        run.Init("r", board, positions, actor, world);
        void RunAway()
        {
            pick.Tick();
            // The fake world's random point is where it stands: the run ends on its first tick.
            run.Tick();
        }
        // The first round goes unmeasured, because filling the dictionaries for the first time
        // allocates their storage.
        RunAway();
        Assert.Equal(0, ThreadBytes.Of(() => pick.Tick()));
        Assert.Equal(0, ThreadBytes.Of(() => run.Tick()));
        Assert.Equal(0, ThreadBytes.Of(RunAway));
        // The board cleared as the tree's root finishes: the next pick stores its box again.
        board.Clear();
        // Clearing a dictionary keeps its storage, so any bytes counted here would come from the
        // values stored, such as a float boxed afresh.
        Assert.Equal(0, ThreadBytes.Of(RunAway));
        Assert.Equal(-1f, RunAwayToRetreatPoint.StopAt(board));
    }

    /// <summary>The manoeuvres and the run-away's pick, by name, for the table below.</summary>
    private static BehaviorLeaf Leaf(string kind) => kind switch
    {
        "retreat" => new MoveToRetreatPoint(),
        "around" => new MoveToAroundPoint(),
        "circle" => new MoveToCirclePoint(),
        _ => new UpdateRunAwayRetreatPoint(),
    };

    /// <summary>
    /// In each row the creature's own place is open land while its first aim is locked, so an open
    /// point does exist on the way between them.
    /// </summary>
    [Theory]
    // (leaf, the wall's x or none; locked land: x beyond lockedX or y beyond lockedY), the creature at (1, 0)
    [InlineData("retreat", null, 1.6f, 5f)]
    [InlineData("retreat", null, 1.05f, 5f)]
    [InlineData("around", null, 5f, 0.3f)]
    [InlineData("circle", 0.95f, 5f, 0.005f)]
    [InlineData("runaway", null, 1.5f, 5f)]
    public void A_manoeuvre_point_that_falls_in_locked_land_is_pulled_back_onto_open_land_on_the_way_to_it(string kind, float? wall, float lockedX, float lockedY)
    {
        using var f = new BattleFixture();
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        var world = new FakeBehaviorWorld { InsideUnitCircle = new Vector2(1f, 0f), Locked = p => p.X > lockedX || p.Y > lockedY };
        // The rolls and the circle point are fixed so that the second, unlocked world below can
        // repeat the same choice; a roll is used up when taken, so each world needs its own queue.
        world.Rolls.Enqueue(9000);
        world.Rolls.Enqueue(10000);
        var at = new Vector2(1f, 0f);
        var (leaf, actor, board, positions) = Make(Leaf(kind), at, world);
        actor.WallX = wall;
        board[AIBoardKeys.InLockTarget] = knight;
        leaf.Tick();
        // The run-away pick stores its point under a different key from the manoeuvres.
        var key = kind == "runaway" ? AIBoardKeys.AI_InRunAwayTargetPos : AIBoardKeys.AI_InLockTargetPos;
        var p3 = positions[key];
        var p = new Vector2(p3.X, p3.Y);
        Assert.True(world.IsOpenLand(p), $"{kind}: the point {p} lies in locked land");
        // Pulled back on the way from the creature, not sent elsewhere: on the segment toward where it first aimed.
        var unlocked = new FakeBehaviorWorld { InsideUnitCircle = world.InsideUnitCircle };
        unlocked.Rolls.Enqueue(9000);
        unlocked.Rolls.Enqueue(10000);
        var (free, freeActor, freeBoard, freePositions) = Make(Leaf(kind), at, unlocked);
        freeActor.WallX = wall;
        freeBoard[AIBoardKeys.InLockTarget] = knight;
        free.Tick();
        var aim3 = freePositions[key];
        var aim = new Vector2(aim3.X, aim3.Y);
        // Guards the test itself: if the first aim were already open, the checks would pass
        // without any pulling back.
        Assert.False(world.IsOpenLand(aim), $"{kind}: the unlocked pick {aim} does not test the pull");
        var way = aim - at;
        // Projects the point onto the way, 0 being the creature and 1 the first aim: from (1, 0)
        // toward (3, 0), a point at (1.5, 0) gives 0.25. The range check rules out points behind
        // or beyond, and the distance check after it rules out points to the side.
        var along = Vector2.Dot(p - at, way) / way.LengthSquared();
        Assert.InRange(along, 0f, 1f);
        Assert.True(Vector2.Distance(at + way * along, p) < 1e-3f, $"{kind}: {p} is off the way from {at} to {aim}");
    }

    [Fact]
    public void A_creature_standing_in_locked_land_is_given_where_it_stands_and_so_ends_its_manoeuvre()
    {
        using var f = new BattleFixture();
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        // The creature at x 1 and the whole way leading off from the knight are locked, so pulling
        // the point back finds no open land before it reaches the creature itself.
        var world = new FakeBehaviorWorld { Locked = p => p.X > 0.5f };
        var (retreat, actor, board, positions) = Make(new MoveToRetreatPoint(), new Vector2(1, 0), world);
        board[AIBoardKeys.InLockTarget] = knight;
        Assert.Equal(BehaviorTreeStatus.RUNNING, retreat.Tick());
        Assert.Equal(new Vector3(1, 0, 0), positions[AIBoardKeys.AI_InLockTargetPos]);
        // The point is where the creature stands, so the next tick counts as arrival and releases
        // the lock instead of leaving the creature stuck.
        Assert.Equal(BehaviorTreeStatus.SUCCESS, retreat.Tick());
        Assert.Null(board[AIBoardKeys.InLockTarget]);
    }
}
