using System.Numerics;
using Game.Tests.TamselScript.Battle.Support;
using TamselScript.Battle;
using TamselScript.Battle.Team;
using Xunit;

namespace Game.Tests.TamselScript.Battle.Behavior;

/// <summary>The leader's focus frames the nearest enemy or resource in reach; a leader's stalled cast lets go after 7 s.</summary>
public class LeaderFocusAndWatchdogTests
{
    private sealed class Frame : IActorOutline
    {
        public bool On;
        public int Generation { get; private set; }
        public void SetOutline(bool on) => On = on;

        // Gone with its monster (its frame off, as a parked figure's is) and worn again by the next.
        public void WornAgain()
        {
            On = false;
            Generation++;
        }
    }

    private static (FocusEnemy Leaf, FakeBehaviorActor Leader, FakeBehaviorWorld World, Dictionary<string, object?> Board) Leader(int uid)
    {
        var world = new FakeBehaviorWorld();
        var leader = new FakeBehaviorActor { Uid = uid, IsTeamLeader = true, Position = Vector2.Zero };
        var board = new Dictionary<string, object?>();
        var leaf = new FocusEnemy();
        leaf.Init("n", board, new(), leader, world);
        return (leaf, leader, world, board);
    }

    // A leader whose nearest resource is the creature, drawn in the frame.
    private static (FocusEnemy Leaf, FakeBehaviorActor Leader, FakeBehaviorWorld World, Dictionary<string, object?> Board) Leader(int uid, Creature resource, Frame frame)
    {
        var made = Leader(uid);
        made.World.ResourceFrames[resource.Uid] = frame;
        made.World.NearestResource = resource;
        return made;
    }

    [Fact]
    public void A_tree_in_reach_is_framed_until_an_enemy_comes_nearer_or_nothing_is_left_in_reach()
    {
        using var f = new BattleFixture();
        var tree = f.Spawn(CreateType.Collect, 3001101, 2f);
        var frame = new Frame();
        var (leaf, leader, world, board) = Leader(9101, tree, frame);

        // The tree two units off: framed, but the leader is not sent to it.
        Assert.Equal(BehaviorTreeStatus.SUCCESS, leaf.Tick());
        Assert.True(frame.On);
        Assert.Equal(tree.Uid, FocusEnemy.OutlinedUid(9101));
        Assert.Null(board[FocusEnemy.LockEnemiesKey]);
        // Resources are looked for within the leader's sight only (its reach here is unbounded: no skill is chosen).
        Assert.Equal(FocusEnemy.HeroSeeRadius, world.ResourceRadius);

        // An enemy nearer than the tree takes the focus, and the tree's frame goes.
        var enemy = new FakeBehaviorActor { Uid = 9200, Position = new Vector2(1f, 0f) };
        world.Nearest = enemy;
        leaf.Tick();
        Assert.Same(enemy, board[FocusEnemy.LockEnemiesKey]);
        Assert.False(frame.On);
        Assert.Equal(1f, leader.RegLastedNearLockedRadius);

        // The enemy gone, the tree again; then the tree out of reach: nothing is framed.
        world.Nearest = null;
        leaf.Tick();
        Assert.True(frame.On);
        tree.Position = new Vector2(FocusEnemy.HeroSeeRadius + 0.5f, 0f);
        leaf.Tick();
        Assert.False(frame.On);
        Assert.Equal(0, FocusEnemy.OutlinedUid(9101));
    }

    [Fact]
    public void A_framed_body_worn_again_by_the_next_one_is_framed_anew_and_a_late_leader_takes_off_no_frame_of_it()
    {
        using var f = new BattleFixture();
        var tree = f.Spawn(CreateType.Collect, 3001101, 2f);
        var frame = new Frame();
        var (leaf, _, _, _) = Leader(9103, tree, frame);
        leaf.Tick();
        Assert.True(frame.On);

        // The framed one went and the next one, under the same uid, wears its body between two looks of the leader.
        frame.WornAgain();
        Assert.Equal(0, FocusEnemy.OutlinedUid(9103));
        leaf.Tick();
        Assert.True(frame.On, "the new one in the old body was left unframed");
        Assert.Equal(tree.Uid, FocusEnemy.OutlinedUid(9103));

        // Gone again and framed by another leader now: the first leader letting go takes nothing off it.
        frame.WornAgain();
        var (other, _, _, _) = Leader(9104, tree, frame);
        other.Tick();
        Assert.True(frame.On);
        FocusEnemy.CleanOutline(9103);
        Assert.True(frame.On, "a late leader took the frame off another one's body");
        FocusEnemy.CleanOutline(9104);
        Assert.False(frame.On);
    }

    [Theory]
    [InlineData(true, 6.9f, false)]
    [InlineData(true, 7.2f, true)]
    [InlineData(false, 7.2f, false)]
    public void A_leader_held_in_its_skill_state_without_a_cast_is_let_go_after_seven_seconds(bool leader, float seconds, bool letGo)
    {
        using var f = new BattleFixture();
        var hero = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        f.World.IsLeader = uid => leader && uid == hero.Uid;
        Assert.True(hero.ChangeState(ActionState.Skill));
        f.StepSeconds(seconds);
        Assert.Equal(letGo, hero.State != ActionState.Skill);
    }
}
