using Game.Tests.Support;
using TamselFramework;
using TamselScript.Role;
using TamselScript.UI;
using TamselScript.WorldModule;

namespace Game.Tests.TamselScript.WorldModule;

/// <summary>Function rows by kind on the real first map: nothing for 0, the dungeon entrance, a team heal.</summary>
public class ExecuteFuncTests
{
    [Fact]
    public async Task Function_rows_act_by_their_kind()
    {
        await using var game = await HeadlessGame.StartAsync();
        var team = GameEntry.World!.Comps.GetOrCreate<TeamEntry>();
        Assert.True(game.Host.StepUntil(() => team.Captain is not null));

        Assert.Null(WorldTool.ExecuteFunc(0));

        // Entering the dungeons opens the entrance and hands no form out.
        Assert.False(GameEntry.UI!.OpenForms.OfType<FormDungeonEntrance>().Any());
        Assert.Null(WorldTool.ExecuteFunc(FormTopBar.EnterDungeonFunc));
        Assert.True(game.Host.StepUntil(() => GameEntry.UI!.OpenForms.OfType<FormDungeonEntrance>().Any()));

        // The heal row (30 %) raises a hurt leader by 30 % of its greatest HP.
        var c = team.Captain!.Creature;
        var max = c.GetMaxHp();
        c.OnHurt(max / 2, 0, 0, global::TamselScript.Battle.HurtFlag.None, 0);
        var before = c.CurHp;
        Assert.Null(WorldTool.ExecuteFunc(1004));
        Assert.Equal(Math.Min(max, before + max * 30 / 100), c.CurHp);

        // A leader missing one HP still shows the row's whole amount; its HP stops at the top, and a leader at
        // the top is not healed at all.
        c.OnHurt(-max, 0, 0, global::TamselScript.Battle.HurtFlag.None, 0);
        c.OnHurt(1, 0, 0, global::TamselScript.Battle.HurtFlag.None, 0);
        var shown = new List<int>();
        void Seen(global::TamselScript.Battle.Creature who, int amount, int display, global::TamselScript.Battle.HurtFlag flag) => shown.Add(amount);
        c.Hurt += Seen;
        Assert.Null(WorldTool.ExecuteFunc(1004));
        Assert.Null(WorldTool.ExecuteFunc(1004));
        c.Hurt -= Seen;
        Assert.Equal(new[] { -(max * 30 / 100) }, shown);
        Assert.Equal(max, c.CurHp);
        Assert.Equal(123, WorldTool.HealAmount(1234, 10));
    }
}
