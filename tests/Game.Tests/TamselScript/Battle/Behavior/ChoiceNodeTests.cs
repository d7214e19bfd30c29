/*
 * Checks the leaves that pick a skill and the one that limits how many monsters approach, and that
 * registered script words can build their nodes. Creatures come from a real battle fixture and are
 * wrapped in a thin actor, while the behavior world around the leaf is a fake. Each leaf gets its
 * own board through Init, and the tests seed that board with targets and read the choice back from
 * it.
 */
using System.Numerics;
using Game.Tests.TamselScript.Battle.Support;
using TamselScript.Battle;
using TamselScript.Data;
using Xunit;

namespace Game.Tests.TamselScript.Battle.Behavior;

public class ChoiceNodeTests
{
    /// <summary>
    /// Position, uid and life are read through to the creature, so changes in the battle show at
    /// once. Movement orders do nothing; only Warp moves the creature.
    /// </summary>
    private sealed class Actor(Creature creature) : ICreatureActor
    {
        public Creature Creature { get; } = creature;
        public int Uid => Creature.Uid;
        public Vector2 Position => Creature.Position;
        public float MoveSpeed => 1f;
        public bool IsInStun => false;
        public bool IsInSkillState => false;
        public bool IsDead => !Creature.IsAlive;
        public bool IsInHitState => false;
        public bool IsTeamLeader => false;
        public bool HasPath => false;
        public float RegLastedNearLockedRadius { get; set; }
        public Vector2 MovieMovePos { get; set; }
        public Dictionary<string, object?> SharedData { get; } = new();
        public bool TakeHurtReport() => false;
        public void AimTo(Vector2 direction) { }
        public void FollowToPos(Vector2 point, float speed, bool enterMoveState) { }
        public void StopMove() { }
        public void BackToTeam(bool teleport, Vector2 point) { }
        public bool Raycast(Vector2 target, out Vector2 hit, out Vector2 normal) { hit = target; normal = default; return false; }
        public void SetPriority(int priority) { }
        public void Warp(Vector2 point) => Creature.Position = point;
    }

    /// <summary>
    /// Makes a new board per call, so the team and monster leaves in one test cannot see each
    /// other's choices. The returned board is the one the leaf holds, so entries added later reach
    /// it.
    /// </summary>
    private static Dictionary<string, object?> Init(BehaviorLeaf leaf, Creature c)
    {
        var board = new Dictionary<string, object?>();
        leaf.Init("n", board, new Dictionary<string, Vector3>(), new Actor(c), new FakeBehaviorWorld());
        return board;
    }

    [Fact]
    public void Every_registered_word_builds_its_node_with_the_arguments_it_takes()
    {
        // Constructors are keyed by argument count: a key of 2 is called with "1", "1". The text
        // "1" is used because it also reads as a number.
        Assert.All(BehaviorLeafRegistry.Default.Entries.Values, e =>
            Assert.All(e.Constructors, c => Assert.NotNull(c.Value(Enumerable.Repeat("1", c.Key).ToArray()))));
    }

    [Fact]
    public void The_skill_choice_is_the_chosen_skill_except_while_resting_after_a_cast()
    {
        using var f = new BattleFixture();
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        var goblin = f.Spawn(CreateType.Monster, BattleFixture.Goblin, 1f);

        // The global:: prefix is needed, since inside this namespace a bare TamselScript means
        // Game.Tests.TamselScript.
        var team = new global::TamselScript.Battle.Team.ChooseSkill();
        var board = Init(team, knight);
        Assert.Equal(BehaviorTreeStatus.SUCCESS, team.Tick());
        Assert.Same(f.World.Skills.GetChosenSkill(knight.Uid), board[AIBoardKeys.SkillChoice]);
        // The team node succeeds without a target, storing a holder whose creature is null; the
        // monster node below fails until its target list is filled.
        Assert.Null(Assert.IsType<ChosenCreature>(board[AIBoardKeys.SkillTarget]).Creature);

        var monster = new global::TamselScript.Battle.Monster.ChooseSkill();
        var mboard = Init(monster, goblin);
        Assert.Equal(BehaviorTreeStatus.FAILURE, monster.Tick());
        mboard[AIBoardKeys.SkillTargetList] = new List<Creature> { knight };
        Assert.Equal(BehaviorTreeStatus.SUCCESS, monster.Tick());
        Assert.NotNull(mboard[AIBoardKeys.SkillChoice]);

        // Resting after a cast: no choice; the team node waits, the monster node fails.
        knight.ChangeState(ActionState.Skill);
        // The rest is entered by passing from Skill to BattleIdle, so both state changes are
        // needed, in this order.
        knight.ChangeState(ActionState.BattleIdle);
        Assert.Equal(BehaviorTreeStatus.RUNNING, team.Tick());
        goblin.ChangeState(ActionState.Skill);
        goblin.ChangeState(ActionState.BattleIdle);
        Assert.Equal(BehaviorTreeStatus.FAILURE, monster.Tick());
    }

    [Theory]
    // partners allowed, monsters nearer to the target than the asking one, expected
    [InlineData(0, 0, BehaviorTreeStatus.SUCCESS)]
    [InlineData(0, 1, BehaviorTreeStatus.FAILURE)]
    [InlineData(1, 1, BehaviorTreeStatus.SUCCESS)]
    [InlineData(1, 2, BehaviorTreeStatus.FAILURE)]
    public void Only_the_nearest_few_monsters_go_in(int partners, int nearer, BehaviorTreeStatus expected)
    {
        using var f = new BattleFixture();
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        for (var i = 0; i < nearer; i++) f.Spawn(CreateType.Monster, BattleFixture.Goblin, 1f + i * 0.1f);
        // The asking monster stands at 3, behind the nearer ones at 1.0, 1.1 and so on; the one at
        // 4 is farther and must not count. With 1 partner allowed, 1 nearer monster passes and 2
        // fail.
        var self = f.Spawn(CreateType.Monster, BattleFixture.Goblin, 3f);
        f.Spawn(CreateType.Monster, BattleFixture.Goblin, 4f);
        var node = new global::TamselScript.Battle.Monster.IsNoPartnerArround(partners.ToString());
        var board = Init(node, self);
        // Without a target list there is nothing to measure distance to, so the node fails even
        // when partners would allow it.
        Assert.Equal(BehaviorTreeStatus.FAILURE, node.Tick());
        board[AIBoardKeys.SkillTargetList] = new List<Creature> { knight };
        Assert.Equal(expected, node.Tick());
    }
}
