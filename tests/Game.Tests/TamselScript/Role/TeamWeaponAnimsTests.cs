using System.Numerics;
using Engine.Objects;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Equip;
using TamselScript.ItemModule;
using TamselScript.Role;

namespace Game.Tests.TamselScript.Role;

/// <summary>
/// A weapon's dress row names the animation set its wearer moves by: the leader wearing the iron sword stands, runs
/// and strikes by the sword's clips, the steel sword (a two-handed greatsword) by the greatsword's, and taking the
/// weapon off gives the role's own back.
/// </summary>
public class TeamWeaponAnimsTests
{
    private const int IronSwordTemplate = 1, SteelSwordTemplate = 2;

    private static TeamEntry Team => GameEntry.World!.Comps.GetOrCreate<TeamEntry>();

    private static float HandDegrees(HeroFigure figure)
    {
        var q = figure.Root.Find(HeroFigure.HandPath)!.LocalRotation;
        return MathF.Round(2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI);
    }

    [Fact]
    public async Task A_leader_changing_weapon_kind_moves_by_the_other_set_of_clips()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        Assert.True(host.StepUntil(() => Team.Captain is { Start.IsDone: true } && RoleEquipService.Current is { Loaded.Value: true }));
        var leader = Team.Captain!;
        // The test's built content carries no actor folders: the battle takes the repository's clips.
        Team.Battle!.Clips.AddFrom(BattleClipLibrary.Load(TestHost.RepoContent));
        var equip = RoleEquipService.Instance;

        Assert.True(equip.WearEquip(equip.CreateFromTemplate(IronSwordTemplate)!.Uid, send: false));
        Assert.Equal("sword", leader.Figure.WeaponKind);
        Assert.Equal(("Knight_sword_run", "Knight_sword_attack_idle", "Knight_sword_die"), (leader.Creature.Anims.RunAnim, leader.Creature.Anims.AttackIdleAnim, leader.Creature.DieAnim));
        Assert.True(host.StepUntil(() => leader.Figure.Pose == "Knight_sword_idle_01" && HandDegrees(leader.Figure) == -8f));

        Assert.True(equip.WearEquip(equip.CreateFromTemplate(SteelSwordTemplate)!.Uid, send: false));
        Assert.Equal("greatsword", leader.Figure.WeaponKind);
        Assert.Equal("Knight_greatsword_run", leader.Creature.Anims.RunAnim);
        // The clip turns the hand: the greatsword stands upright beside the head.
        Assert.True(host.StepUntil(() => leader.Figure.Pose == "Knight_greatsword_idle_01" && HandDegrees(leader.Figure) == 10f));
        var blade = leader.Figure.Root.SceneObject.GetComponentsInChildren<Engine.Rendering.ShapeRenderer>().Single(s => s.SceneObject.Name == "GreatBlade");
        Assert.True(blade.Enabled);
        Assert.False(leader.Figure.Root.SceneObject.GetComponentsInChildren<Engine.Rendering.ShapeRenderer>().Single(s => s.SceneObject.Name == "Sword").Enabled);

        // An attack swings by the set's own attack clip, while the cast keeps the role's timing.
        leader.Creature.Body!.PlayAnim("Knight_attack", false, null, null, AnimSpeedMode.None);
        Assert.Equal("Knight_greatsword_attack", leader.Figure.Pose);

        // Walking, it runs by the set's run clip.
        var walked = false;
        for (var i = 0; i < 60 && !walked; i++)
        {
            GameEntry.Input!.SetAxis(InputAxisName.Horizontal, 0f);
            GameEntry.Input!.SetAxis(InputAxisName.Vertical, -1f);
            host.Step(1);
            walked = leader.Figure.Pose == "Knight_greatsword_run";
        }
        Assert.True(walked, $"pose {leader.Figure.Pose} at {leader.Position}");

        var steel = equip.GetWorn(ItemDefine.ItemType.Equip, ItemDefine.EquipSlot.Weapon)!;
        Assert.True(equip.TakeOffEquip(steel.Uid));
        Assert.Equal("", leader.Figure.WeaponKind);
        Assert.Equal("Knight_run", leader.Creature.Anims.RunAnim);
        Assert.True(leader.Figure.Root.SceneObject.GetComponentsInChildren<Engine.Rendering.ShapeRenderer>().Single(s => s.SceneObject.Name == "Sword").Enabled);
        Assert.False(blade.Enabled);
    }
}
