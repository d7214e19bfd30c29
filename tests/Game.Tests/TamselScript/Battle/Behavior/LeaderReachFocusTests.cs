using System.Numerics;
using Engine.Navigation;
using Game.Tests.TamselScript.Battle.Support;
using TamselScript.Battle;
using TamselScript.Battle.Team;
using TamselScript.Data;
using Xunit;

namespace Game.Tests.TamselScript.Battle.Behavior;

/// <summary>
/// How far the leader looks for a monster with the stick at rest: as far as its chosen skill or its collect tools
/// reach, and at least the battle tuning's least reach; a member only as far as its own skill and tools. A fixed
/// reach had a mage walk up to anything three units off and a swordsman chase what its tuning leaves alone.
/// </summary>
public sealed class LeaderReachFocusTests : IDisposable
{
    private readonly BattleConstDefine? _saved = BattleConstDefine.Instance;

    public void Dispose() => BattleConstDefine.Instance = _saved;

    private static void Tuning(float leastReach) =>
        BattleConstDefine.Instance = new BattleConstDefine { Team_LeaderAutoMoveDistance = leastReach, Hero_See_Radius = 6f };

    private static int Role(string role) => role == "mage" ? BattleFixture.Mage : BattleFixture.Knight;

    /// <summary>Chooses the hero's skill: its first ("swing"), its special bolt, its first cut to half its range ("short"), or none.</summary>
    private static void Choose(BattleFixture f, Creature hero, string skill)
    {
        var skills = f.World.Skills.GetSkills(hero.Uid)!;
        switch (skill)
        {
            case "bolt":
                f.World.Skills.SetChosenSkill(hero.Uid, skills.First(s => s.Kind == SkillType.BulletSkill && !s.IsDefault));
                break;
            case "short":
                f.World.Skills.GetChosenSkill(hero.Uid)!.AttackRangeBonus = -50f;
                break;
            case "none":
                f.World.Skills.ChosenSkills.Remove(hero.Uid);
                break;
        }
    }

    // The knight swings 1.6, its bolt flies 6, its axe cuts at 1.2; the mage's bolt flies 5.
    [Theory]
    [InlineData("knight", true, "swing", 2f, 1.9f, true)]
    [InlineData("knight", true, "swing", 2f, 2.5f, false)]
    [InlineData("knight", true, "swing", 4f, 3.5f, true)]
    [InlineData("knight", true, "bolt", 2f, 5.5f, true)]
    [InlineData("mage", true, "swing", 2f, 4.5f, true)]
    [InlineData("mage", true, "swing", 2f, 5.5f, false)]
    [InlineData("knight", true, "short", 0.5f, 1.1f, true)]
    [InlineData("knight", true, "short", 0.5f, 1.4f, false)]
    [InlineData("knight", false, "swing", 4f, 1.5f, true)]
    [InlineData("knight", false, "swing", 4f, 2.5f, false)]
    [InlineData("knight", true, "none", 2f, 9f, true)]
    public void The_focus_reaches_as_far_as_the_chosen_skill_the_tools_and_the_tuning(string role, bool leader, string skill, float leastReach, float distance, bool focused)
    {
        using var f = new BattleFixture();
        Tuning(leastReach);
        var hero = f.Spawn(CreateType.Team, Role(role), 0f);
        Choose(f, hero, skill);
        var actor = new CreatureAIActor(hero, new ActorNavAgent(hero.Object!, 0.3f, 1), leader, () => Vector2.Zero);
        var monster = new FakeBehaviorActor { Uid = 9300, Position = new Vector2(distance, 0f) };
        var world = new FakeBehaviorWorld { Nearest = monster };
        var board = new Dictionary<string, object?>();
        var leaf = new FocusEnemy();
        leaf.Init("focus", board, new(), actor, world);

        Assert.Equal(BehaviorTreeStatus.SUCCESS, leaf.Tick());
        Assert.True(ReferenceEquals(monster, board[FocusEnemy.LockEnemiesKey]) == focused,
            $"a {(leader ? "leading" : "following")} {role} with its {skill} skill, the tuning's reach {leastReach}: a monster {distance} off was {(focused ? "not " : "")}focused");
        Assert.Equal(focused ? distance : 0f, actor.RegLastedNearLockedRadius, 3);
    }

    /// <summary>
    /// The shipped leader script with the stick let go by a slime: the leader walks up only while the slime is out
    /// of its skill's range but within its focus, and strikes from where its skill reaches.
    /// </summary>
    [Theory]
    [InlineData("knight", 2f, 1.9f, true)]
    [InlineData("knight", 3f, 2.6f, true)]
    [InlineData("knight", 2f, 2.6f, false)]
    [InlineData("mage", 2f, 2.6f, false)]
    [InlineData("mage", 2f, 4.6f, false)]
    public void With_the_stick_at_rest_the_leader_walks_up_only_as_far_as_its_skill_needs(string role, float leastReach, float distance, bool walks)
    {
        using var f = new BattleFixture();
        Tuning(leastReach);
        NavField.Build(new Engine.Rendering.RectF(0, 0, 20, 12), 0.25f, NavShape.Box(new Vector2(10, 6), new Vector2(20, 12)));
        var hero = f.Spawn(CreateType.Team, Role(role), 5f, 6f);
        f.World.IsLeader = uid => uid == hero.Uid;
        var agent = new ActorNavAgent(hero.Object!, 0.24f, 100);
        Assert.True(agent.Warp(new Vector2(5f, 6f)));
        var leader = new CreatureAIActor(hero, agent, true, () => Vector2.Zero);
        var slime = f.Spawn(CreateType.Monster, BattleFixture.Slime, 5f + distance, 6f);
        var slimeActor = new CreatureAIActor(slime, new ActorNavAgent(slime.Object!, 0.3f, 1), false, () => Vector2.Zero);
        var world = new FakeBehaviorWorld { DeltaTime = BattleWorld.FixedStep, Nearest = slimeActor };
        var script = File.ReadAllText(Path.Combine(Game.Tests.Support.TestHost.RepoContent, "ai", "TeamScript.txt"));
        var tree = BehaviorBuilder.BuildFromText(script, leader, world, out var error);
        Assert.True(tree is not null, error);

        var start = leader.Position;
        var struck = false;
        for (var frame = 0; frame < 120 && !struck; frame++)
        {
            tree!.Tick();
            f.World.Step();
            f.Host.Step(1);
            leader.SyncFromAgent();
            world.Advance();
            struck = hero.IsInSkillState;
        }
        var walked = Vector2.Distance(start, leader.Position);
        var apart = Vector2.Distance(leader.Position, slime.Position);
        var note = $"a {role} with the tuning's reach {leastReach}, a slime {distance} off: walked {walked:0.00}, stood {apart:0.00} from it, {(struck ? "struck" : "did not strike")}";
        if (walks)
        {
            Assert.True(struck && walked > 0.2f, note);
            Assert.True(apart <= f.World.Casting.GetAttackRange(hero) + 0.1f, note);
        }
        else Assert.True(walked < 0.1f, note);
        // A slime within the skill's range is struck from where the leader stands.
        if (role == "mage") Assert.True(struck, note);
    }
}
