using System.Numerics;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Role;
using HudOverMap = TamselScript.WorldModule.CombatHud.CombatHud;

namespace Game.Tests.TamselScript.WorldModule.CombatHud;

/// <summary>A creature's hit-point bar that reaches under a HUD panel is not drawn there (it would show through the panel).</summary>
public class HpBarHudCoverTests
{
    private static TeamEntry Team => GameEntry.World!.Comps.GetOrCreate<TeamEntry>();

    [Fact]
    public async Task A_shown_bar_under_the_top_bar_is_hidden_and_drawn_again_once_it_is_back_over_the_field()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        Assert.True(host.StepUntil(() => Team.Captain is { Start.IsDone: true }));
        var hud = GameEntry.World!.Comps.GetOrCreate<HudOverMap>();
        Creature? Monster() => Team.Battle?.Creatures.FirstOrDefault(c => c.Side == CreateType.Monster && c.IsAlive && hud.BarOf(c.Uid) is not null);
        Assert.True(host.StepUntil(() => Monster() is not null, 1200), "no monster with a bar on the hub");
        var monster = Monster()!;
        var bar = hud.BarOf(monster.Uid)!;
        var camera = GameEntry.World.Camera.SceneCamera ?? Engine.Rendering.Camera.Main!;
        var top = hud.HudPanels()[0];
        GameEntry.World.SetPauseAI(true);

        // The bar over the top bar's middle, then back beside the leader.
        var inBar = Engine.UI.RectTransformUtility.ScreenPointToWorld(camera, top.Center);
        var field = GameEntry.World.LeaderPosition + new Vector2(0.3f, -0.8f);
        foreach (var (at, covered) in new[] { (new Vector2(inBar.X, inBar.Y) - (bar.Ends.Left + bar.Ends.Right) / 2f + monster.Position, true), (field, false) })
        {
            monster.Position = at;
            bar.Set(monster.CurHp / 2, monster.GetMaxHp(), Team.Battle!.Time);
            host.Step();
            Assert.True(bar.Visible);
            Assert.Equal((covered, !covered), (bar.Covered, bar.Drawn));
        }
    }
}
