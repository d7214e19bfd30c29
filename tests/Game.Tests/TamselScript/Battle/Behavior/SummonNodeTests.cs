/*
 * Exercises how summons are made, grouped, leashed to their owner, sent after targets and killed.
 * The node tests tick a single behaviour leaf: MakeSummon puts a real summon into a BattleFixture
 * world and ties it to an owner, then Make wires the leaf to a SummonActor and fresh boards, with
 * FakeBehaviorWorld supplying the rolls and the frame count. Results are read from the returned
 * status, from the orders and warps the actor has counted, and from the creature's position. Other
 * tests call SummonRoutine, SummonSystem.Fill or the summon itself, with no tree between.
 */
using System.Numerics;
using Game.Tests.TamselScript.Battle.Support;
using TamselScript.Battle;
using TamselScript.Battle.SummonAI;
using TamselScript.Data;
using TamselScript.WorldModule.Summon;
using Xunit;

namespace Game.Tests.TamselScript.Battle.Behavior;

public class SummonNodeTests
{
    private const int Wolf = 4001101;

    /// <summary>A summon's creature as its tree sees it: it walks toward its order one step at a time, teleports at once.</summary>
    private sealed class SummonActor(Creature creature) : ICreatureActor
    {
        public Creature Creature { get; } = creature;
        public int Uid => Creature.Uid;
        public Vector2 Position => Creature.Position;
        public float MoveSpeed { get; set; } = 2f;
        public bool IsInStun => false;
        public bool IsInSkillState { get; set; }
        public bool IsDead => !Creature.IsAlive;
        public bool IsInHitState => false;
        public bool IsTeamLeader => false;
        /// <summary>
        /// An order stands until StopMove clears it; reaching the point does not end it.
        /// </summary>
        public bool HasPath => Order is not null;
        public float RegLastedNearLockedRadius { get; set; }
        public Vector2 MovieMovePos { get; set; }
        public Dictionary<string, object?> SharedData { get; } = new();
        public Vector2? Order { get; private set; }
        public int Orders { get; private set; }
        public int Warps { get; private set; }
        public bool TakeHurtReport() => false;
        public void AimTo(Vector2 direction) { }
        /// <summary>
        /// Records the newest point over the old one and counts the call; speed and move state are
        /// ignored. The creature is not moved, so Orders tells how often a node gave an order, even
        /// for the same point.
        /// </summary>
        public void FollowToPos(Vector2 point, float speed, bool enterMoveState) { Order = point; Orders++; }
        public void StopMove() => Order = null;
        public void BackToTeam(bool teleport, Vector2 point) { }
        /// <summary>
        /// Reports a clear line to the target whatever is asked, so no wall shortens a move in
        /// these tests.
        /// </summary>
        public bool Raycast(Vector2 target, out Vector2 hit, out Vector2 normal) { hit = target; normal = default; return false; }
        public void SetPriority(int priority) { }
        /// <summary>
        /// Writes the creature's own position, so the node's next tick and the assertions see the
        /// new place at once.
        /// </summary>
        public void Warp(Vector2 point) { Creature.Position = point; Warps++; }
    }

    /// <summary>
    /// Spawns a wolf as a summon, then ties it to its owner and group before the AI type, life time
    /// and death skill are set. The group number packs two values: 302 is member 2 of a group of 3.
    /// By the tests below, types 11 and 12 walk, 13 and 14 circle the owner, and 16 hovers above
    /// it.
    /// </summary>
    private static global::TamselScript.Battle.Summon MakeSummon(BattleFixture f, Creature owner, int aiType, int group, Vector2 at, int lifeMs = 0, int deathSkill = 0)
    {
        var s = (global::TamselScript.Battle.Summon)f.World.Spawn(CreateType.Team, Wolf, 1, at, asSummon: true)!;
        s.InitSummon(owner.Uid, group);
        s.Configure(aiType, lifeMs, deathSkill, f.World.Random);
        s.MoveRadius = 1f;
        return s;
    }

    /// <summary>
    /// Gives each leaf its own boards, so no state leaks between two leaves of one test. The
    /// returned dictionaries are the same ones passed to Init, so a test can write to them
    /// afterwards and the next Tick finds the values.
    /// </summary>
    private static (T Leaf, SummonActor Actor, Dictionary<string, object?> Board, Dictionary<string, Vector3> Positions) Make<T>(T leaf, Creature creature, FakeBehaviorWorld world)
        where T : BehaviorLeaf
    {
        var actor = new SummonActor(creature);
        var board = new Dictionary<string, object?>();
        var positions = new Dictionary<string, Vector3>();
        leaf.Init("n", board, positions, actor, world);
        return (leaf, actor, board, positions);
    }

    /// <summary>
    /// A group id is count * 100 plus the member's number from 1, so 3 gives 301 to 303. A count of
    /// 0 still makes one summon, with id 0 * 100 + 1 = 1. In the last case the owner is gone once
    /// two are made, so 403 and 404 never come.
    /// </summary>
    [Theory]
    // count, owner gone after this many made (-1 never), the group ids made frame by frame
    [InlineData(0, -1, new[] { 1 })]
    [InlineData(1, -1, new[] { 101 })]
    [InlineData(3, -1, new[] { 301, 302, 303 })]
    [InlineData(4, 2, new[] { 401, 402 })]
    public void A_summoning_makes_one_a_frame_with_its_group_ids_and_stops_when_the_owner_goes(int count, int goneAfter, int[] expected)
    {
        var routine = new SummonRoutine(Wolf, 7, Vector2.Zero, count, 1);
        var groups = new List<int>();
        var frames = 0;
        // The cap of ten frames turns a routine that never finishes into a failed assertion, not a
        // hang.
        while (frames < 10)
        {
            frames++;
            // The first callback stands in for the spawn and returns the group id as what was
            // made. The second answers whether the owner is still there, from the number made up
            // to the moment it is asked.
            var more = routine.Step(g => { groups.Add(g); return g; }, () => goneAfter < 0 || groups.Count < goneAfter);
            if (!more) break;
        }
        Assert.Equal(expected, groups);
        // One summon per frame.
        Assert.True(frames >= groups.Count);
    }

    /// <summary>
    /// With a buffer of 5, a start at 2 fills slots 2 and 3 and leaves 4 empty. A start at 4 is the
    /// exception: the one slot left is written. A start at or past the length writes nothing, and
    /// -1 then marks that no slot may be filled.
    /// </summary>
    [Theory]
    // start, buffer length, written count, first index written
    [InlineData(2, 5, 2, 2)]
    [InlineData(4, 5, 1, 4)]
    [InlineData(0, 5, 4, 0)]
    [InlineData(5, 5, 0, -1)]
    [InlineData(9, 5, 0, -1)]
    public void The_summon_search_keeps_within_the_buffer_and_leaves_its_last_slot_free(int start, int length, int written, int first)
    {
        var items = new[] { "a", "b", "c", "d", "e", "f" };
        var buffer = new string?[length];
        // Six items pass the filter, more than any buffer here holds, so only the start and the
        // length limit the count.
        var n = SummonSystem.Fill<string, string>(items, buffer, start, _ => true);
        Assert.Equal(written, n);
        // Checks every slot, not just the count, so an item written before the start or in the
        // slot to be left free also fails.
        for (var i = 0; i < length; i++)
            Assert.Equal(first >= 0 && i >= first && i < first + written, buffer[i] is not null);
    }

    [Fact]
    public void A_group_spaces_its_members_on_one_orbit_and_a_group_below_100_stays_finite()
    {
        using var f = new BattleFixture();
        var mage = f.Spawn(CreateType.Team, BattleFixture.Mage, 0f);
        // 305 splits into 305 / 100 = 3 members and a remainder of 5 as the member's number, and
        // 360 / 3 gives the 120 degrees. A number above the group's size is accepted as it is.
        var odd = MakeSummon(f, mage, 12, 305, Vector2.Zero);
        Assert.Equal((5, 3, 120f), (odd.GroupEachId, odd.GroupMaxCount, odd.rotateAngle));
        Assert.Equal(CreateType.Team, odd.GetParentType());

        // Group 1 has 1 / 100 = 0 members in whole numbers, so an unguarded 360 / 0 would give an
        // infinite angle and an orbit point that is no position.
        var lone = MakeSummon(f, mage, 14, 1, Vector2.Zero);
        Assert.True(float.IsFinite(lone.rotateAngle));

        var group = Enumerable.Range(1, 3).Select(i => MakeSummon(f, mage, 14, 300 + i, Vector2.Zero)).ToArray();
        var owner = new Vector2(2, 1);
        // Taking the owner's position off leaves the bare orbit offsets, so length and angle can
        // be checked although the owner is not at the origin.
        var points = group.Select(s => s.OrbitPoint(owner, 50) - owner).ToArray();
        Assert.All(points, p => Assert.Equal(0.3f, p.Length(), 3));
        for (var i = 0; i < 3; i++)
        {
            var a = points[i];
            // The remainder wraps the last member round to the first, so all three gaps are
            // measured.
            var b = points[(i + 1) % 3];
            // The angle comes from the dot product over the lengths. Rounding can push that ratio
            // just past 1 or -1, where Acos gives NaN, hence the clamp.
            var degrees = MathF.Acos(Math.Clamp(Vector2.Dot(a, b) / (a.Length() * b.Length()), -1f, 1f)) * 180f / MathF.PI;
            Assert.Equal(120f, degrees, 1);
        }
        // They all turn together: one degree a frame.
        Assert.NotEqual(points[0], group[0].OrbitPoint(owner, 51) - owner);
    }

    [Fact]
    public void The_leash_answers_by_kind_and_distance_and_never_without_an_owner()
    {
        using var f = new BattleFixture();
        var mage = f.Spawn(CreateType.Team, BattleFixture.Mage, 0f);
        var world = new FakeBehaviorWorld();
        // A circler passes at only 0.1 from its owner, so distance does not hold it back as it
        // does the walker below.
        var circler = MakeSummon(f, mage, 13, 101, new Vector2(0.1f, 0));
        Assert.Equal(BehaviorTreeStatus.SUCCESS, Make(new global::TamselScript.Battle.AICondition.IsOwnerDistanceBiggerForSummon(), circler, world).Leaf.Tick());

        var walker = MakeSummon(f, mage, 12, 101, new Vector2(2f, 0));
        var (leash, _, _, _) = Make(new global::TamselScript.Battle.AICondition.IsOwnerDistanceBiggerForSummon(), walker, world);
        Assert.Equal(BehaviorTreeStatus.FAILURE, leash.Tick());
        // The limit itself is still inside the leash: exactly 2 fails and 2.01 succeeds, on the
        // same leaf.
        walker.Position = new Vector2(2.01f, 0);
        Assert.Equal(BehaviorTreeStatus.SUCCESS, leash.Tick());

        var orphan = MakeSummon(f, mage, 13, 101, Vector2.Zero);
        // Ties the summon to a uid that belongs to no creature here. That overrides the circler's
        // usual SUCCESS, and the parent type falls back to Other.
        orphan.InitSummon(99999, 101);
        Assert.Equal(BehaviorTreeStatus.FAILURE, Make(new global::TamselScript.Battle.AICondition.IsOwnerDistanceBiggerForSummon(), orphan, world).Leaf.Tick());
        Assert.Equal(CreateType.Other, orphan.GetParentType());
    }

    [Fact]
    public void Going_back_walks_within_ten_lands_on_the_diagonal_beyond_and_circlers_step_along_their_orbit()
    {
        using var f = new BattleFixture();
        var mage = f.Spawn(CreateType.Team, BattleFixture.Mage, 0f);
        var world = new FakeBehaviorWorld();
        // Exactly 10 from the mage at the origin is still walked: one order to the owner's
        // position, RUNNING, and no warp.
        var walker = MakeSummon(f, mage, 12, 101, new Vector2(10f, 0));
        var (back, actor, _, _) = Make(new MoveToOwner(), walker, world);
        Assert.Equal(BehaviorTreeStatus.RUNNING, back.Tick());
        Assert.Equal(Vector2.Zero, actor.Order);
        Assert.Equal(0, actor.Warps);

        walker.Position = new Vector2(10.01f, 0);
        // The landing offset is drawn from the world's rolls, so one is queued before the tick
        // that warps. The same offset is used for X and Y, which is why the two must match.
        world.Rolls.Enqueue(100);
        Assert.Equal(BehaviorTreeStatus.SUCCESS, back.Tick());
        Assert.Equal(1, actor.Warps);
        Assert.Equal(walker.Position.X, walker.Position.Y, 5);
        Assert.InRange(walker.Position.X, -0.4f, 0.4f);

        var circler = MakeSummon(f, mage, 14, 201, new Vector2(3f, 0));
        var (orbit, orbitActor, _, _) = Make(new MoveToOwner(), circler, world);
        // The orbit point depends on the frame, so the count is set before the tick and the same
        // 10 is used for the expected point. The node moves the circler and still returns FAILURE.
        world.FrameCount = 10;
        Assert.Equal(BehaviorTreeStatus.FAILURE, orbit.Tick());
        Assert.Equal(circler.OrbitPoint(mage.Position, 10), circler.Position);
        Assert.Equal(0.3f, Vector2.Distance(circler.Position, mage.Position), 3);

        var header = MakeSummon(f, mage, 16, 101, new Vector2(3f, 0));
        var (head, _, _, _) = Make(new MoveToOwner(), header, world);
        Assert.Equal(BehaviorTreeStatus.FAILURE, head.Tick());
        // Only the lower bound is checked: the summon must be no more than 0.11 under the height
        // set above its owner.
        Assert.True(header.Position.Y > mage.Position.Y + MoveToOwner.OwnerTopHeight - 0.11f);
    }

    [Fact]
    public void The_chase_orders_at_once_then_every_seventh_tick_and_circlers_never_chase()
    {
        using var f = new BattleFixture();
        var mage = f.Spawn(CreateType.Team, BattleFixture.Mage, 0f);
        var slime = f.Spawn(CreateType.Monster, BattleFixture.Slime, 8f);
        var world = new FakeBehaviorWorld();
        var walker = MakeSummon(f, mage, 11, 101, new Vector2(0.5f, 0));
        var skill = f.World.Skills.GetSkills(walker.Uid)![0];
        var (chase, actor, board, positions) = Make(new global::TamselScript.Battle.SummonAI.MoveClosedTarget(), walker, world);
        // The chase reads both the chosen skill and its target from the board, so both are set
        // before the first tick.
        board[AIBoardKeys.SkillChoice] = skill;
        FightNode.Choose(board, AIBoardKeys.SkillTarget, slime);
        Assert.Equal(BehaviorTreeStatus.RUNNING, chase.Tick());
        Assert.Equal(1, actor.Orders);
        // The tick counter is kept in X of a stored vector. Setting it to 5 skips most of the
        // wait: the next tick gives no order and the one after it gives the second.
        positions[AIBoardKeys.MovingFrameCount] = new Vector3(5, 0, 0);
        Assert.Equal(BehaviorTreeStatus.RUNNING, chase.Tick());
        Assert.Equal(1, actor.Orders);
        Assert.Equal(BehaviorTreeStatus.RUNNING, chase.Tick());
        Assert.Equal(2, actor.Orders);

        var circler = MakeSummon(f, mage, 13, 101, Vector2.Zero);
        var (still, stillActor, stillBoard, _) = Make(new global::TamselScript.Battle.SummonAI.MoveClosedTarget(), circler, world);
        FightNode.Choose(stillBoard, AIBoardKeys.SkillTarget, slime);
        // The slime is 8 away, yet the circler's chase succeeds without an order. The touch check
        // below succeeds too, on an empty board with no target chosen.
        Assert.Equal(BehaviorTreeStatus.SUCCESS, still.Tick());
        Assert.Equal(0, stillActor.Orders);
        Assert.Equal(BehaviorTreeStatus.SUCCESS, Make(new global::TamselScript.Battle.Team.IsSkillTouchTarget(), circler, world).Leaf.Tick());

        var (once, _, onceBoard, _) = Make(new IsAttackOnce(), walker, world);
        Assert.Equal(BehaviorTreeStatus.SUCCESS, once.Tick());
        // A missing flag counts as not yet attacked and gives SUCCESS; once it is true the node
        // holds at RUNNING.
        onceBoard[AIBoardKeys.AI_AttackOnceFlag] = true;
        Assert.Equal(BehaviorTreeStatus.RUNNING, once.Tick());
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(3000, false)]
    public void A_death_skill_without_a_life_time_hides_the_summon_as_it_starts_and_kills_it_as_it_ends(int lifeMs, bool diesBySkill)
    {
        using var f = new BattleFixture();
        var mage = f.Spawn(CreateType.Team, BattleFixture.Mage, 0f);
        var s = MakeSummon(f, mage, 12, 101, Vector2.One, lifeMs, deathSkill: 10005);
        s.StartLife();
        // The callbacks are called by hand with the configured death skill's id, in the order a
        // cast would bring them. With no life time, entering hides the summon and finishing kills
        // it; with 3000 ms, both leave it shown and alive.
        s.EnterSkillCallback(10005);
        Assert.Equal(!diesBySkill, s.RendersShown);
        s.FinishSkillCallback(10005);
        Assert.Equal(!diesBySkill, s.IsAlive);
        if (!diesBySkill)
        {
            // Steps just past the 3 s life time, so here the clock ends the summon and not the
            // skill.
            f.StepSeconds(3.1f);
            Assert.False(s.IsAlive);
        }
    }

    [Fact]
    public void A_summon_dies_with_its_owner()
    {
        using var f = new BattleFixture();
        var mage = f.Spawn(CreateType.Team, BattleFixture.Mage, 0f);
        var s = MakeSummon(f, mage, 14, 101, Vector2.One);
        Assert.True(s.CheckOwner());
        // One more than the mage's health makes the blow lethal whatever its numbers are. The
        // world is not stepped afterwards, so the summon must be in its Die state by the time
        // CheckOwner has returned.
        mage.OnHurt(mage.CurHp + 1, 0, 0, HurtFlag.None, 0);
        mage.OnDamage(0);
        Assert.False(s.CheckOwner());
        Assert.Equal(ActionState.Die, s.State);
    }
}
