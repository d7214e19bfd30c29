/*
 * Places a rising number and a monster's hit-point bar on the same spot and checks whether the HUD
 * marks them as covered. The hub is started at one of two window sizes, and the test waits for the
 * leader, the number pool and a monster with a bar. It then tries two spots for each of three
 * panels: the panel's centre, where both must be covered, and a point near the leader, where
 * neither may be.
 */
using System.Numerics;
using Engine.UI;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Role;
using TamselScript.WorldModule;
using HudOverMap = TamselScript.WorldModule.CombatHud.CombatHud;

namespace Game.Tests.TamselScript.WorldModule.CombatHud;

/// <summary>
/// The HUD is drawn over the fight: a rising number or a hit-point bar under the column of entries down the left edge,
/// the right column or the hub's bottom bar is hidden there, as under the top bar, in a portrait and a wide window.
/// </summary>
public class CombatHudColumnsCoverTests
{
    private static TeamEntry Team => GameEntry.World!.Comps.GetOrCreate<TeamEntry>();

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    public async Task A_number_or_a_bar_under_a_side_column_or_the_bottom_bar_is_hidden_and_one_beside_the_leader_is_drawn(int width, int height)
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        // The window size is set before the waiting and the column lookup, so the rectangles read
        // below belong to this size.
        host.Host.Recorder.Width = width;
        host.Host.Recorder.Height = height;
        var hud = GameEntry.World!.Comps.GetOrCreate<HudOverMap>();
        // Evaluated anew on each wait step, because monsters with a bar may appear only after some
        // frames. Both a living monster and its bar are needed, as the test moves one to place the
        // other.
        Creature? Monster() => Team.Battle?.Creatures.FirstOrDefault(c => c.Side == CreateType.Monster && c.IsAlive && hud.BarOf(c.Uid) is not null);
        Assert.True(host.StepUntil(() => Team.Captain is { Start.IsDone: true } && hud.Texts is not null && Monster() is not null, 1200), "awaited the team, the numbers and a monster's bar");
        var bar = HubScreen.ShowLeftColumn();
        host.Step(3);
        // With the AI paused, the monster should not walk off the spot it is given before the
        // frame is drawn.
        GameEntry.World.SetPauseAI(true);
        var camera = GameEntry.World.Camera.SceneCamera!;
        var monster = Monster()!;
        var hpBar = hud.BarOf(monster.Uid)!;
        var leader = GameEntry.World.LeaderPosition;
        var columns = new[] { ("the left column", TilePanelPlacement.LeftColumn(bar)), ("the right column", TilePanelPlacement.RightColumn(bar)), ("the bottom bar", TilePanelPlacement.BottomBar(bar)) };
        foreach (var (name, rect) in columns)
        {
            // An empty rectangle would make the covered case meaningless, so a missing column
            // fails here under its own name.
            Assert.True(rect.Width > 0f, $"{width}x{height}: {name} is not shown");
            var w = RectTransformUtility.ScreenPointToWorld(camera, rect.Center);
            var inside = new Vector2(w.X, w.Y);
            foreach (var (at, covered) in new[] { (inside, true), (leader + new Vector2(0.3f, -0.8f), false) })
            {
                var text = hud.Texts!.Take()!;
                text.Show("66", HudOverMap.HitColor, at, 0.32f);
                // The bar hangs at an offset from its monster, so the monster is moved such that
                // the bar's centre lands on the spot. With the monster at (2, 2) and the bar's
                // centre at (2, 3), the offset is (0, 1); for a spot at (5, 5) the monster goes to
                // (5, 4).
                monster.Position = at - ((hpBar.Box.Min + hpBar.Box.Max) / 2f - monster.Position);
                // A bar shows only after a hit-point change, so halved points are set at the
                // current battle time to make it visible for this frame.
                hpBar.Set(monster.CurHp / 2, monster.GetMaxHp(), Team.Battle!.Time);
                host.Step();
                var where = $"{width}x{height}: at {at} ({(covered ? "under " + name + " " + rect : "beside the leader")})";
                Assert.True(text.InUse && hpBar.Visible, where + ": the number or the bar is gone");
                // The description sits on both sides of the comparison, so a failure prints the
                // window, spot and panel along with the two flags.
                Assert.Equal((where, covered, covered), (where, text.Covered, hpBar.Covered));
            }
        }
    }
}
