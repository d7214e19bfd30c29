using TamselScript.Battle;

namespace Game.Tests.TamselScript.Battle;

public class CreatureAnimsTests
{
    [Theory]
    [InlineData(1, "Knight_idle_01", "Knight_idle_01")]
    [InlineData(2, "Knight_idle_01", "Knight_idle_02")]
    // A role with three idles still has only the variants 01 and 02.
    [InlineData(3, "Knight_idle_01", "Knight_idle_02")]
    public void A_weapon_set_renames_run_wait_and_die_while_the_idle_variants_stay_the_roles(int idles, string first, string second)
    {
        var anims = new CreatureAnims();
        anims.Init("Knight", idles);
        anims.Refresh("greatsword");
        Assert.Equal(("Knight_greatsword_run", "Knight_greatsword_attack_idle", "Knight_greatsword_die"), (anims.RunAnim, anims.AttackIdleAnim, anims.DieAnim));
        Assert.Equal(idles > 1 ? first : "Knight_greatsword_idle_01", anims.IdleAnim(() => 0));
        Assert.Equal(idles > 1 ? second : "Knight_greatsword_idle_01", anims.IdleAnim(() => 1));
        Assert.Equal("Knight_greatsword_attack", anims.InSet("Knight_attack"));
        Assert.Same(anims.InSet("Knight_attack"), anims.InSet("Knight_attack"));
        // Only the wearer's own clips have a place in its set.
        Assert.Null(anims.InSet("Knighthood_attack"));
        Assert.Null(anims.InSet("Archer_attack"));

        anims.Refresh("");
        Assert.Equal(("", "Knight_run", "Knight_die"), (anims.Segment, anims.RunAnim, anims.DieAnim));
        Assert.Null(anims.InSet("Knight_attack"));
    }
}

/// <summary>
/// What the hands hold for a cast: a tree swing takes the axe, a stone swing the pickaxe, anything else the weapon;
/// the leader holding a tool rests it on its shoulder, anyone else stands as it is dressed, and the tool may be put
/// away only once it has been held a while.
/// </summary>
public sealed class CreatureHandsTests : IDisposable
{
    private readonly Support.BattleFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData((int)SkillType.CollectTree, global::TamselScript.ItemModule.ItemDefine.ItemType.Axe)]
    [InlineData((int)SkillType.CollectStone, global::TamselScript.ItemModule.ItemDefine.ItemType.PickAxe)]
    public void A_swing_takes_its_tool_into_the_hands_and_the_leader_alone_rests_it(int swing, global::TamselScript.ItemModule.ItemDefine.ItemType tool)
    {
        var knight = _f.Spawn(CreateType.Team, Support.BattleFixture.Knight, 0);
        var own = knight.Anims.IdleAnim();
        Assert.Equal(own, knight.IdlePose(true));

        knight.SwiftDress(swing);
        Assert.Equal(tool, knight.Held);
        Assert.Equal(CreatureAnims.LeaderCollectIdle, knight.IdlePose(true));
        Assert.Equal(own, knight.IdlePose(false));
        // Not yet: a tool just taken stays in the hands a while.
        Assert.False(knight.CanPutToolAway);
        Assert.False(knight.World.Casting.CheckDressTurnBack(knight));
        _f.StepSeconds(ActorDressComp.SwitchBackDelay);
        Assert.True(knight.World.Casting.CheckDressTurnBack(knight));

        // Nothing or a bad value changes nothing; a fight's cast takes the weapon back.
        knight.SwiftDress(0);
        knight.SwiftDress(-3);
        Assert.Equal(tool, knight.Held);
        knight.SwiftDress((int)SkillType.AttackSkill);
        Assert.Equal(global::TamselScript.ItemModule.ItemDefine.ItemType.Equip, knight.Held);
        Assert.Equal(own, knight.IdlePose(true));
        Assert.False(knight.CanPutToolAway);
    }
}
