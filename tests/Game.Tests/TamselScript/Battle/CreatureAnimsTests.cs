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
