using System.Numerics;
using Game.Tests.TamselScript.Battle.Support;
using TamselScript.Battle;

namespace Game.Tests.TamselScript.Battle.Skill;

/// <summary>The dungeons' bat, on the shipped tables, beats its wings in a hero's face and knocks it back from where it flies.</summary>
public class WingBuffetTests
{
    private const int Bat = 2003101, WingBuffet = 12025;

    [Fact]
    public void The_bats_wing_buffet_knocks_the_hero_it_strikes_back_away_from_it()
    {
        using var f = new BattleFixture();
        var bat = f.Spawn(CreateType.Monster, Bat, 0f);
        var knight = f.Spawn(CreateType.Team, BattleFixture.Knight, 1f);
        var skill = f.World.Skills.FindSkill(bat.Uid, WingBuffet);
        Assert.NotNull(skill);
        Assert.True(f.World.Casting.ReleaseSkill(bat, knight, skill!));
        // The blow lands and the knight, taking no orders, is carried off.
        Assert.True(f.StepUntil(() => knight.CantHandle.IsMoving, 300));
        Assert.True(knight.IsInStun);
        Assert.True(f.StepUntil(() => !knight.CantHandle.IsMoving, 300));
        // Pushed 1.5 from where it stood, turned a little off the straight line away from the bat.
        Assert.InRange(Vector2.Distance(knight.Position, new Vector2(1f, 0f)), 1.2f, 1.6f);
        Assert.True(Vector2.Distance(knight.Position, bat.Position) > 1.9f, $"knight at {knight.Position}");
    }
}
