using Game.Tests.Support;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.DungeonService;
using TamselScript.Role;

namespace Game.Tests.TamselScript.Role;

/// <summary>A wiped team in the node map, the tower or the roguelike run leaves the dungeon at once, with no defeat screen.</summary>
public class TeamDeadTests
{
    [Fact]
    public async Task The_leader_falling_in_a_dungeon_that_is_simply_left_closes_it_at_once()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var team = GameEntry.World!.Comps.GetOrCreate<TeamEntry>();
        Assert.True(host.StepUntil(() => team.Captain is { Start.IsDone: true }));
        var closes = 0;
        var screens = 0;
        global::Main.OnActionHandler onClose = _ => closes++;
        GameEntry.Event!.AddListener(GameEventId.DungeonCloseAndBackToMain, onClose);
        team.OpenTeamDead = () => screens++;
        try
        {
            foreach (var type in new[] { DungeonType.Type2_Fumo, DungeonType.Type4_Tower, DungeonType.Type5_Roguelike })
            {
                team.CurrentDungeonType = () => type;
                var before = closes;
                var leader = team.Captain!;
                leader.Creature.OnHurt(1_000_000, 0, 0, HurtFlag.None, 0);
                Assert.True(leader.Creature.OnDamage(0));
                Assert.True(host.StepUntil(() => closes == before + 1), type.ToString());
                host.Step(60);
                Assert.Equal(before + 1, closes);
                leader.Revive();
                Assert.True(host.StepUntil(() => leader.Creature.IsAlive && !team.IsTeamDead));
            }
            Assert.Equal(0, screens);
            Assert.False(TeamEntry.LeavesAtOnceOnTeamDead(DungeonType.Type_Boss));
            Assert.False(TeamEntry.LeavesAtOnceOnTeamDead(DungeonType.Normal));
            Assert.False(TeamEntry.LeavesAtOnceOnTeamDead(null));
        }
        finally
        {
            GameEntry.Event.RemoveListener(GameEventId.DungeonCloseAndBackToMain, onClose);
        }
    }
}
