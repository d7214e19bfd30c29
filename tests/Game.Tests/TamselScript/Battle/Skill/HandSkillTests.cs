using Game.Tests.TamselScript.Battle.Support;
using TamselScript.Battle;

namespace Game.Tests.TamselScript.Battle.Skill;

/// <summary>A skill handed to the leader while the player steers, fired once the steering is let go.</summary>
public class HandSkillTests
{
    private const int Blast = 19021, Other = 19022, HandIcon = 1090;

    private static BattleFixture Fixture() => new(tables: BattleFixture.Tables(
        Rows.Skill(Blast), Rows.Params(Blast, (SkillTypeCode)21, isDefault: false, bulletId: "3", distance: 5f, rate: 0.25f),
        Rows.Skill(Other), Rows.Params(Other, (SkillTypeCode)21, isDefault: false, bulletId: "3", distance: 5f, rate: 0f)));

    [Theory]
    // is the leader, the player steers, taken
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void Only_the_steered_leader_takes_the_skill_and_shows_the_item_in_its_hand(bool leader, bool steering, bool taken)
    {
        using var f = Fixture();
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        var hands = new List<int>();
        f.World.HandThings += hands.Add;
        f.World.IsLeader = uid => leader && uid == knight.Uid;
        f.World.IsHoldingMove = () => steering;

        Assert.Equal(taken, f.World.Casting.HoldHandSkill(knight, Blast, HandIcon));
        Assert.Equal(taken ? Blast : 0, f.World.Casting.PendingHandSkillId);
        Assert.Equal(taken ? [HandIcon] : [], hands);
        // Nothing is held, so a release does nothing at all.
        if (!taken) Assert.False(f.World.Casting.ReleasePendingHandSkill(knight));
        Assert.Equal(taken ? [HandIcon] : [], hands);
    }

    [Fact]
    public void The_release_empties_the_hands_and_fires_the_last_skill_handed_where_the_leader_stands_once()
    {
        using var f = Fixture();
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 0f);
        var slime = f.Spawn(CreateType.Monster, BattleFixture.Slime, 2f);
        slime.SetNumbers(1000, 10, 1, 1);
        slime.Born();
        var hands = new List<int>();
        f.World.HandThings += hands.Add;
        f.World.IsLeader = uid => uid == knight.Uid;
        f.World.IsHoldingMove = () => true;

        // A second hand-over replaces the first (whose blast would deal no damage).
        f.World.Casting.HoldHandSkill(knight, Other, HandIcon);
        f.World.Casting.HoldHandSkill(knight, Blast, HandIcon);
        f.StepSeconds(0.5f);
        Assert.Equal(1000, slime.CurHp);

        Assert.True(f.World.Casting.ReleasePendingHandSkill(knight));
        Assert.Equal(0, f.World.Casting.PendingHandSkillId);
        Assert.Equal([HandIcon, HandIcon, -1], hands);
        Assert.True(f.StepUntil(() => slime.CurHp < 1000, 30));
        // A world skill takes its share of the target's health: a quarter here.
        Assert.Equal(750, slime.CurHp);

        Assert.False(f.World.Casting.ReleasePendingHandSkill(knight));
        Assert.Equal([HandIcon, HandIcon, -1], hands);
    }
}
