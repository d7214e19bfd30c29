/*
 * Follows the circle through the events it raises. SelectBestSkill asks the world's IsLeader, then
 * raises SkillPrepare with the reach and sets DetectFinishTime; stepping the world past that time
 * raises 0 and clears the field.
 */
using System.Numerics;
using Game.Tests.TamselScript.Battle.Support;
using global::TamselScript.Battle;
using Xunit;

namespace Game.Tests.TamselScript.Battle;

/// <summary>The leader's skill-prepare circle: opened by the skill pick at the skill's reach, closed 5 s later.</summary>
public class DetectCircleTests
{
    [Fact]
    public void Only_the_leader_opens_the_circle_and_it_closes_after_five_seconds()
    {
        using var fx = new BattleFixture();
        var leader = fx.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        var member = fx.Spawn(CreateType.Team, BattleFixture.Archer, 1f);
        fx.World.IsLeader = uid => uid == leader.Uid;
        var raised = new List<float>();
        fx.World.SkillPrepare += raised.Add;

        // The member picks first, while the list is still empty, so anything raised for it would
        // be seen.
        fx.World.Skills.SelectBestSkill(member, false);
        Assert.Empty(raised);
        Assert.Equal(0f, member.DetectFinishTime);

        fx.World.Skills.SelectBestSkill(leader, false);
        var reach = fx.World.Skills.ChosenSkills[leader.Uid].AttackRange;
        Assert.True(reach > 0f);
        Assert.Equal(new[] { reach }, raised);
        // The pick happens at time 0, so the finish time is 5. Steps of 4.9 and 0.2 seconds land
        // on either side of it.
        Assert.Equal(5f, leader.DetectFinishTime);

        fx.StepSeconds(4.9f);
        Assert.Single(raised);
        fx.StepSeconds(0.2f);
        Assert.Equal(new[] { reach, 0f }, raised);
        Assert.Equal(0f, leader.DetectFinishTime);
    }
}
