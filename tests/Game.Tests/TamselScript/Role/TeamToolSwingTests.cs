using Game.Tests.Support;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Equip;
using TamselScript.Role;

namespace Game.Tests.TamselScript.Role;

/// <summary>
/// A rented axe serves the whole team on every map: the team built in the roguelike run's first room, after the
/// axe was rented at home, can still swing it.
/// </summary>
public class TeamToolSwingTests
{
    private const int AxeTemplate = 3, HollowMap = 941;

    private static TeamEntry Team => GameEntry.World!.Comps.GetOrCreate<TeamEntry>();

    private static bool EveryoneSwings(TeamEntry team) =>
        team.Battle is { } battle && team.Members.All(m => battle.Skills.FindSkillByType(m.Uid, SkillType.CollectTree) is not null);

    [Fact]
    public async Task A_team_built_on_a_map_entered_after_the_rental_keeps_the_axe_swing()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        Assert.True(host.StepUntil(() => Team.Captain is { Start.IsDone: true } && RoleEquipService.Current is { Loaded.Value: true }));
        Assert.NotNull(RoleEquipService.Instance.AddRentedEquip(AxeTemplate));
        Assert.True(EveryoneSwings(Team));

        Assert.True(GameEntry.Dungeon!.EnterRoguelikeRun());
        Assert.True(host.StepUntil(() => GameEntry.World!.Data.CurrentMapId == HollowMap && GameEntry.World.MapEntered.CurrentValue));
        Assert.True(host.StepUntil(() => Team.Members.Count > 1 && Team.Members.All(m => m.Start.IsDone), 2000));
        Assert.True(EveryoneSwings(Team));
    }
}
