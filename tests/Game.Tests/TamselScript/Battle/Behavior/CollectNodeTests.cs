/*
 * Covers the way from seeing a tree or stone to felling it: finding it, checking for the tool,
 * walking up and swinging. Leaves are made through one helper and share a board, so a resource
 * found or placed under the collect key is what the later leaves act on. The tool lookup and the
 * tip are static delegates, replaced in the constructor and put back in Dispose. The last test
 * runs the shipped leader script against a live battle and collect system, stepping all three
 * together.
 */
using System.Numerics;
using Game.Tests.TamselScript.Battle.Support;
using TamselScript.Battle;
using TamselScript.Battle.AICondition;
using TamselScript.Battle.Team;
using TamselScript.Data;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Collect;
using Xunit;

namespace Game.Tests.TamselScript.Battle.Behavior;

/// <summary>
/// Tests of one xUnit collection run one after another, which matters here because they swap static
/// delegates. A class that swaps the same delegates belongs in this collection too.
/// </summary>
[Collection(nameof(CollectNodeTests))]
public sealed class CollectNodeTests : IDisposable
{
    private readonly BattleFixture _f = new();
    private readonly Creature _knight;
    private readonly CreatureAIActor _actor;
    private readonly FakeBehaviorWorld _world = new();
    private readonly Dictionary<string, object?> _board = new();
    private readonly Dictionary<string, Vector3> _positions = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this and the tip below hold the
    /// delegates as they were before being replaced.
    /// </summary>
    private readonly Func<int, int, int> _toolLevel = IsHaveCollectTools.ToolLevel;
    private readonly Action<int, int> _tip = IsHaveTools.ShowTip;
    private readonly List<(int Kind, int Level)> _tips = new();
    /// <summary>
    /// The star of the axe owned, with -1 for none. The replaced lookup reads it at call time, so a
    /// test can hand over an axe after its leaves are made.
    /// </summary>
    private int _axeStar = -1;

    public CollectNodeTests()
    {
        _knight = _f.Spawn(CreateType.Team, BattleFixture.Knight, 0);
        _actor = new CreatureAIActor(_knight, new ActorNavAgent(_knight.Object!, 0.3f, 1), true, () => Vector2.Zero);
        // Only kind 20 can be owned. Asked for level 1, it answers -1 while the star is -1, and 1
        // once the star is 1.
        IsHaveCollectTools.ToolLevel = (kind, level) => kind == 20 && _axeStar >= level ? _axeStar : -1;
        IsHaveTools.ShowTip = (kind, level) => _tips.Add((kind, level));
    }

    public void Dispose()
    {
        // The delegates are static and outlive this instance, so leaving them replaced would leak
        // the fake tools into other tests.
        IsHaveCollectTools.ToolLevel = _toolLevel;
        IsHaveTools.ShowTip = _tip;
        _f.Dispose();
    }

    private T Leaf<T>(T leaf) where T : BehaviorLeaf
    {
        leaf.Init("n", _board, _positions, _actor, _world);
        return leaf;
    }

    [Theory]
    [InlineData(1.5f, BehaviorTreeStatus.SUCCESS)]
    [InlineData(1.51f, BehaviorTreeStatus.FAILURE)]
    public void The_leader_finds_a_resource_up_to_exactly_its_cutting_reach(float distance, BehaviorTreeStatus expected)
    {
        var tree = _f.Spawn(CreateType.Collect, 3001101, distance);
        Assert.Equal(expected, Leaf(new IsTreeInSeeForHero()).Tick());
        // On failure the key may be missing or hold null; the lookup gives null for both.
        Assert.Equal(expected == BehaviorTreeStatus.SUCCESS ? tree : null, _board.GetValueOrDefault(AIBoardKeys.CollectEntity));
    }

    [Fact]
    public void A_live_fight_target_or_a_monster_right_beside_keeps_the_team_from_collecting()
    {
        _f.Spawn(CreateType.Collect, 3001101, 1f);
        var slime = _f.Spawn(CreateType.Monster, BattleFixture.Slime, 4f);
        FightNode.Choose(_board, AIBoardKeys.SkillTarget, slime);
        Assert.Equal(BehaviorTreeStatus.FAILURE, Leaf(new IsTreeInSeeForHero()).Tick());
        // With the board cleared, the slime at 4 is no longer the chosen target and does not
        // block. The one spawned next, 0.5 away, blocks without being chosen.
        _board.Clear();
        Assert.Equal(BehaviorTreeStatus.SUCCESS, Leaf(new IsTreeInSeeForHero()).Tick());
        _f.Spawn(CreateType.Monster, BattleFixture.Slime, -0.5f);
        Assert.Equal(BehaviorTreeStatus.FAILURE, Leaf(new IsTreeInSeeForHero()).Tick());
    }

    [Fact]
    public void A_missing_axe_raises_the_tip_at_most_every_three_seconds_and_a_worn_one_passes()
    {
        _board[AIBoardKeys.CollectEntity] = _f.Spawn(CreateType.Collect, 3001101, 1f);
        var check = Leaf(new IsHaveTools());
        var member = Leaf(new IsHaveCollectTools());
        Assert.Equal(BehaviorTreeStatus.FAILURE, check.Tick());
        Assert.Equal([(20, 1)], _tips);
        // At 2.9 s the check still fails but stays silent; 0.2 s more makes 3.1 s, past the
        // three-second gap, and the second tip comes.
        _f.StepSeconds(2.9f);
        Assert.Equal(BehaviorTreeStatus.FAILURE, check.Tick());
        Assert.Single(_tips);
        _f.StepSeconds(0.2f);
        check.Tick();
        Assert.Equal(2, _tips.Count);
        Assert.Equal(BehaviorTreeStatus.FAILURE, member.Tick());
        _axeStar = 1;
        Assert.Equal(BehaviorTreeStatus.SUCCESS, check.Tick());
        Assert.Equal(BehaviorTreeStatus.SUCCESS, member.Tick());
        Assert.Equal(2, _tips.Count);
    }

    [Fact]
    public void The_swing_runs_the_tree_skill_until_the_tree_falls_and_a_stone_without_a_skill_fails()
    {
        var tree = _f.Spawn(CreateType.Collect, 3001101, 1f);
        _board[AIBoardKeys.CollectEntity] = tree;
        var cut = Leaf(new HeroCutTree());
        // The cap of 3000 steps keeps a swing that never fells the tree from hanging the test; the
        // assertion after the loop then fails.
        for (var i = 0; i < 3000 && tree.IsAlive; i++)
        {
            Assert.Equal(BehaviorTreeStatus.RUNNING, cut.Tick());
            _f.World.Step();
        }
        Assert.False(tree.IsAlive);
        Assert.Equal(BehaviorTreeStatus.FAILURE, cut.Tick());
        // The knight has no stone skill.
        _board[AIBoardKeys.CollectEntity] = _f.Spawn(CreateType.Collect, 3002101, 1f);
        // Waits out the last swing, so that the failure below comes from the missing stone skill
        // and not from a cast still going on.
        Assert.True(_f.StepUntil(() => !_knight.IsInSkillState));
        Assert.Equal(BehaviorTreeStatus.FAILURE, Leaf(new CutTree()).Tick());
    }

    [Fact]
    public void Walking_to_a_resource_stops_inside_the_cutting_reach()
    {
        // The walk counts as arrived at 1.47 but not at 1.49, although a resource is found up to
        // 1.5. Stopping short of the limit keeps the target within reach.
        _board[AIBoardKeys.CollectEntity] = _f.Spawn(CreateType.Collect, 3001101, 1.47f);
        var move = Leaf(new MoveToCollect());
        Assert.Equal(BehaviorTreeStatus.SUCCESS, move.Tick());
        _board[AIBoardKeys.CollectEntity] = _f.Spawn(CreateType.Collect, 3001101, -1.49f);
        Assert.Equal(BehaviorTreeStatus.RUNNING, move.Tick());
        // X holds the ticks since the last move order: 0 when it is given, 6 after six more ticks,
        // and 0 again when it is renewed.
        Assert.Equal(Vector3.Zero, _positions[AIBoardKeys.MovingFrameCount]);
        // The order is renewed on the seventh tick.
        for (var i = 1; i <= 6; i++) Assert.Equal(BehaviorTreeStatus.RUNNING, move.Tick());
        Assert.Equal(new Vector3(6, 0, 0), _positions[AIBoardKeys.MovingFrameCount]);
        move.Tick();
        Assert.Equal(Vector3.Zero, _positions[AIBoardKeys.MovingFrameCount]);
    }
    [Fact]
    public void With_the_shipped_leader_script_no_axe_shows_the_tip_and_a_worn_axe_fells_the_tree_to_a_stump()
    {
        var script = File.ReadAllText(Path.Combine(Game.Tests.Support.TestHost.RepoContent, "ai", "TeamScript.txt"));
        var tree = BehaviorBuilder.BuildFromText(script, _actor, _world, out var error);
        Assert.True(tree is not null, error);
        var drops = 0;
        // One tree at 1.2 is fed in through delegates, within the leader's reach, and drops are
        // only counted.
        var collects = new CollectSystem
        {
            Battle = () => _f.World,
            RoleRow = pid => new Proto_RoleEntity { Id = pid, ConfigId = 3001, RebornSeconds = 60 },
            MapUnits = () => [new ResMapUnit { Uid = 900501, ConfigID = 3001101, WorldPoint = new Vector2(1.2f, 0) }],
            AreaOf = static _ => 0,
            IsAreaActive = static _ => true,
            EntityTable = static () => null,
            DropAt = (_, _) => drops++,
        };
        collects.LoadMap(331);
        collects.Tick(0.1f);
        var target = Assert.Single(collects.Collects);
        // One frame ticks the script, then the battle, then the resources by the same fixed step,
        // so each sees what the one before it did.
        void Run(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                tree!.Tick();
                _f.World.Step();
                collects.Tick(BattleWorld.FixedStep);
            }
        }
        Run(200);
        Assert.NotEmpty(_tips);
        // Full health after 200 frames shows that without an axe no swing landed, not merely that
        // the tree survived.
        Assert.Equal(target.Creature.GetMaxHp(), target.Creature.CurHp);
        _axeStar = 1;
        Run(1500);
        Assert.False(target.IsAlive);
        Assert.True(target.Art!.IsFelled);
        Assert.Equal(1, drops);
    }
}
