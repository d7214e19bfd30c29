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
/// weapon off gives the role's own back. The leader with a rented axe beside the tree by the start swings at it with
/// the axe in its hand, rests the axe on its shoulder between swings, and walking off puts the axe away for its sword.
/// </summary>
public class TeamWeaponAnimsTests
{
    private const int IronSwordTemplate = 1, SteelSwordTemplate = 2, AxeTemplate = 3;
    // The tree by the start (unit 3310046), open from the first minute.
    private static readonly Vector2 Tree = new(-1.2f, -1.8f);

    private static TeamEntry Team => GameEntry.World!.Comps.GetOrCreate<TeamEntry>();

    private static Engine.Rendering.ShapeRenderer Part(HeroFigure figure, string name) =>
        figure.Root.SceneObject.GetComponentsInChildren<Engine.Rendering.ShapeRenderer>().Single(s => s.SceneObject.Name == name);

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
        var blade = Part(leader.Figure, "GreatBlade");
        Assert.True(blade.Enabled);
        Assert.False(Part(leader.Figure, "Sword").Enabled);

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
        Assert.True(Part(leader.Figure, "Sword").Enabled);
        Assert.False(blade.Enabled);
    }

    [Fact]
    public async Task The_leader_rests_its_axe_between_swings_and_puts_it_away_walking_off()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        Assert.True(host.StepUntil(() => Team.Captain is { Start.IsDone: true } && RoleEquipService.Current is { Loaded.Value: true }));
        var leader = Team.Captain!;
        // The test's built content carries no actor folders: the battle takes the repository's clips.
        Team.Battle!.Clips.AddFrom(BattleClipLibrary.Load(TestHost.RepoContent));
        Assert.NotNull(RoleEquipService.Instance.AddRentedEquip(AxeTemplate));
        Assert.Equal("", leader.Figure.HeldTool);

        // No slime to chase off the tree and no welcome story to stop the world: only the tree takes the leader.
        global::TamselScript.Data.UserMgr.Instance.MarkDialogShown(global::Game.Tests.Main.SummonScenarioTests.ElderWelcome);
        global::TamselScript.WorldModule.Enemy.EnemySystem.Current!.Clear();
        leader.SetPosition(Tree + new Vector2(1f, 0f));
        Assert.True(host.StepUntil(() => leader.Creature.Held == ItemDefine.ItemType.Axe, 600), $"held {leader.Creature.Held} at {leader.Position}");
        Assert.True(host.StepUntil(() => leader.Figure.Pose == CreatureAnims.LeaderCollectIdle && HandDegrees(leader.Figure) == 38f, 600), $"pose {leader.Figure.Pose}");
        Assert.Equal(HeroFigure.AxeTool, leader.Figure.HeldTool);
        Assert.True(Part(leader.Figure, "AxeHead").Enabled);
        Assert.False(Part(leader.Figure, "Sword").Enabled);

        // Walking off, once the axe has been held a while, the sword comes back and the leader runs as it does.
        var putAway = false;
        for (var i = 0; i < 600 && !putAway; i++)
        {
            GameEntry.Input!.SetAxis(InputAxisName.Horizontal, 0f);
            GameEntry.Input!.SetAxis(InputAxisName.Vertical, -1f);
            host.Step(1);
            putAway = leader.Creature.Held == ItemDefine.ItemType.Equip;
        }
        GameEntry.Input!.SetAxis(InputAxisName.Vertical, 0f);
        Assert.True(putAway, $"held {leader.Creature.Held} at {leader.Position}, pose {leader.Figure.Pose}, t {leader.Creature.World.Time}, skill {leader.Creature.IsInSkillState}");
        host.Step(1);
        Assert.Equal("", leader.Figure.HeldTool);
        Assert.True(Part(leader.Figure, "Sword").Enabled);
        Assert.False(Part(leader.Figure, "AxeHead").Enabled);
        Assert.NotEqual(CreatureAnims.LeaderCollectIdle, leader.Figure.Pose);
    }
}
