using Game.Tests.Support;
using TamselFramework;
using TamselScript.DungeonService;
using TamselScript.Role;
using TamselScript.WorldModule.Summon;

namespace Game.Tests.TamselScript.DungeonService;

/// <summary>
/// A boss fight counts a summon's hits for the hero who called it, also those landing after the summon has gone (its
/// time ran out with a shot in the air): they had a row of their own on the damage screen, with no portrait.
/// </summary>
public class WorldBossFightTests
{
    private const int Wolf = 4001101, WolfGroup = 101;

    [Fact]
    public async Task A_summons_hits_count_for_its_owner_while_it_stands_and_after_it_has_gone()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var world = GameEntry.World!;
        var team = world.Comps.GetOrCreate<TeamEntry>();
        Assert.True(host.StepUntil(() => team.Captain is { Start.IsDone: true }));
        var owner = team.Captain!.Uid;
        var summons = world.Comps.Find<SummonSystem>()!;
        var wolf = summons.SummonOne(owner, WolfGroup, Wolf, team.LeaderPosition(), 1);
        Assert.True(wolf != 0, "no wolf was summoned");
        var fight = new WorldBossFight(world);

        Assert.Equal(owner, fight.OwnerOf(wolf));
        Assert.True(host.StepUntil(() => summons.Summons.All(s => s.Uid != wolf), 20000), "the wolf never went");
        Assert.Equal(owner, fight.OwnerOf(wolf));
        // Anyone else's hits stay their own.
        Assert.Equal(owner, fight.OwnerOf(owner));
    }
}
