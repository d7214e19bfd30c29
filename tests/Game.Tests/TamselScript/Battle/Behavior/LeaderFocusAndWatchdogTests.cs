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
        public void SetOutline(bool on) => On = on;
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

    [Fact]
    public void A_tree_in_reach_is_framed_until_an_enemy_comes_nearer_or_nothing_is_left_in_reach()
    {
        using var f = new BattleFixture();
        var tree = f.Spawn(CreateType.Collect, 3001101, 2f);
        var (leaf, leader, world, board) = Leader(9101);
        var frame = new Frame();
        world.ResourceFrames[tree.Uid] = frame;
        world.NearestResource = tree;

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
