using System.Numerics;
using Engine.Rendering;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Equip;
using TamselScript.ItemModule;
using TamselScript.Role;

namespace Game.Tests.TamselScript.Role;

/// <summary>
/// The leader with a rented axe beside the tree by the start swings at it with the axe in its hand, rests the axe on
/// its shoulder between swings, and walking off puts the axe away for its sword.
/// </summary>
public class LeaderCollectIdleTests
{
    private const int AxeTemplate = 3;
    // The tree by the start (unit 3310046), open from the first minute.
    private static readonly Vector2 Tree = new(-1.2f, -1.8f);

    private static TeamEntry Team => GameEntry.World!.Comps.GetOrCreate<TeamEntry>();

    private static ShapeRenderer Part(HeroFigure figure, string name) =>
        figure.Root.SceneObject.GetComponentsInChildren<ShapeRenderer>().Single(s => s.SceneObject.Name == name);

    private static float HandDegrees(HeroFigure figure)
    {
        var q = figure.Root.Find(HeroFigure.HandPath)!.LocalRotation;
        return MathF.Round(2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI);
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
