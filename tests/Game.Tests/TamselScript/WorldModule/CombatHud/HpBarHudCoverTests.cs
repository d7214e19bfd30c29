using System.Numerics;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.Role;
using TamselScript.WorldModule;
using TamselScript.WorldModule.CombatHud;
using HudOverMap = TamselScript.WorldModule.CombatHud.CombatHud;

namespace Game.Tests.TamselScript.WorldModule.CombatHud;

/// <summary>A creature's hit-point bar that reaches under a HUD panel is not drawn there (it would show through the panel).</summary>
public class HpBarHudCoverTests
{
    private static TeamEntry Team => GameEntry.World!.Comps.GetOrCreate<TeamEntry>();

    /// <summary>The hub's first monster with a bar, once the team stands.</summary>
    private static (HudOverMap Hud, Creature Monster, HpBar Bar, Engine.Rendering.Camera Camera) MonsterWithBar(TestHost host)
    {
        Assert.True(host.StepUntil(() => Team.Captain is { Start.IsDone: true }));
        var hud = GameEntry.World!.Comps.GetOrCreate<HudOverMap>();
        Creature? Monster() => Team.Battle?.Creatures.FirstOrDefault(c => c.Side == CreateType.Monster && c.IsAlive && hud.BarOf(c.Uid) is not null);
        Assert.True(host.StepUntil(() => Monster() is not null, 1200), "no monster with a bar on the hub");
        var monster = Monster()!;
        return (hud, monster, hud.BarOf(monster.Uid)!, GameEntry.World.Camera.SceneCamera ?? Engine.Rendering.Camera.Main!);
    }

    [Fact]
    public async Task A_shown_bar_under_the_top_bar_is_hidden_and_drawn_again_once_it_is_back_over_the_field()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var (hud, monster, bar, camera) = MonsterWithBar(host);
        var top = hud.HudPanels()[0];
        GameEntry.World!.SetPauseAI(true);

        // The bar over the top bar's middle; with its level's letters only a little way into the right column, then
        // just clear of it; its upper half under the top bar's foot; then back beside the leader.
        Vector2 WorldAt(Vector2 screen)
        {
            var w = Engine.UI.RectTransformUtility.ScreenPointToWorld(camera, screen);
            return new Vector2(w.X, w.Y);
        }
        var unit = WorldAt(top.Center + Vector2.UnitX).X - WorldAt(top.Center).X;
        var column = TilePanelPlacement.MeasureHud()!.Value.Side;
        Assert.True(column.Width > 0f, "the right column is not shown");
        Vector2 BarAt(Vector2 middle) => middle - (bar.Box.Min + bar.Box.Max) / 2f + monster.Position;
        // The box as the bar stands: where its middle goes for its right edge to stand at a point.
        Vector2 RightEdgeAt(Vector2 p) => p - new Vector2(bar.Box.Max.X - (bar.Box.Min.X + bar.Box.Max.X) / 2f, 0f);
        bar.Set(monster.CurHp / 2, monster.GetMaxHp(), Team.Battle!.Time);
        var size = bar.Box.Max - bar.Box.Min;
        Assert.True(size.X > 0.6f + HpBar.LevelRoom, $"the box {bar.Box} leaves out the monster's level");
        // A height down the column where the box just left of it stands clear of every other panel (a narrow
        // window's left column faces it higher up).
        var panels = hud.HudPanels().ToList();
        var edgeY = Enumerable.Range(0, (int)(column.Height / 4f)).Select(i => column.Y + size.Y / 2f / unit + 2f + 4f * i)
            .First(y => !panels.Any(p => p.Overlaps(new Engine.Rendering.RectF(column.X - size.X / unit - 3f, y - size.Y / 2f / unit, size.X / unit, size.Y / unit))));
        var columnEdge = WorldAt(new Vector2(column.X, edgeY));
        var cases = new (string Where, Vector2 At, bool Covered)[]
        {
            ("over the top bar's middle", BarAt(WorldAt(top.Center)), true),
            ("with its level a little into the right column", BarAt(RightEdgeAt(columnEdge + new Vector2(0.06f, 0f))), true),
            ("just left of the right column", BarAt(RightEdgeAt(columnEdge - new Vector2(3f * unit, 0f))), false),
            ("half under the top bar's foot", BarAt(WorldAt(new Vector2(top.Center.X, top.Y)) - new Vector2(0f, HpBar.BoxHalfHeight / 2f)), true),
            ("beside the leader", GameEntry.World.LeaderPosition + new Vector2(0.3f, -0.8f), false),
        };
        foreach (var (where, at, covered) in cases)
        {
            monster.Position = at;
            bar.Set(monster.CurHp / 2, monster.GetMaxHp(), Team.Battle!.Time);
            host.Step();
            Assert.True(bar.Visible, $"{where}: the bar of a hurt monster is not shown");
            var box = (Engine.UI.RectTransformUtility.WorldToScreenPoint(camera, new System.Numerics.Vector3(bar.Box.Min, 0)), Engine.UI.RectTransformUtility.WorldToScreenPoint(camera, new System.Numerics.Vector3(bar.Box.Max, 0)));
            Assert.True((covered, !covered) == (bar.Covered, bar.Drawn), $"{where}: covered {bar.Covered}, drawn {bar.Drawn}, the bar's box {box} on the screen under the panels {string.Join(" ", hud.HudPanels().Where(p => p.Overlaps(Engine.Rendering.RectF.FromMinMax(Vector2.Min(box.Item1, box.Item2), Vector2.Max(box.Item1, box.Item2)))))}");
        }
    }

    [Fact]
    public async Task A_bar_carried_under_the_top_bar_by_the_following_camera_is_not_drawn_over_it()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var (hud, monster, bar, camera) = MonsterWithBar(host);
        GameEntry.World!.SetPauseAI(true);
        host.Step(30);
        var top = hud.HudPanels()[0];
        var captain = Team.Captain!;
        var start = captain.Position;
        Vector2 WorldAt(Vector2 screen)
        {
            var w = Engine.UI.RectTransformUtility.ScreenPointToWorld(camera, screen);
            return new Vector2(w.X, w.Y);
        }
        // The bar a little under the top bar's foot, over the leader.
        monster.Position = WorldAt(new Vector2(top.Center.X, top.Y - 40f)) - (bar.Box.Min + bar.Box.Max) / 2f + monster.Position;
        var drawnOver = new List<string>();
        for (var frame = 0; frame < 60; frame++)
        {
            bar.Set(monster.CurHp / 2, monster.GetMaxHp(), Team.Battle!.Time);
            // The leader walks down the screen: the following camera carries the standing monster up under the top bar.
            captain.SetPosition(start - new Vector2(0f, 0.06f * frame));
            host.Step();
            var a = Engine.UI.RectTransformUtility.WorldToScreenPoint(camera, new Vector3(bar.Box.Min, 0));
            var b = Engine.UI.RectTransformUtility.WorldToScreenPoint(camera, new Vector3(bar.Box.Max, 0));
            var box = Engine.Rendering.RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
            if (bar.Drawn && HudOverMap.Overlaps(box, hud.HudPanels())) drawnOver.Add($"frame {frame}: box {box}, top bar {top}");
        }
        GameEntry.World.SetPauseAI(false);
        Assert.True(drawnOver.Count == 0, $"{drawnOver.Count} frames drew the bar over a panel:\n" + string.Join("\n", drawnOver.Take(8)));
    }
}
