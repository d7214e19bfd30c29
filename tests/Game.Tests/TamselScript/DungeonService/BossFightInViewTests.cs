using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.DungeonService;
using TamselScript.Role;
using TamselScript.UI;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Enemy;
using Xunit.Abstractions;
using HudOverMap = TamselScript.WorldModule.CombatHud.CombatHud;

namespace Game.Tests.TamselScript.DungeonService;

/// <summary>
/// The weekly boss fights (each week's room): the team hits the boss from the first seconds on, and the player sees it
/// being hit, drawn whole in the view and clear of the damage and timer panels.
/// </summary>
public sealed class BossFightInViewTests(ITestOutputHelper output)
{
    private const int Hub = 331;
    // The camera eases over to the boss once the room is uncovered.
    private const double SettleSeconds = 1.0;
    // The fight's first seconds, while the team goes for the first monsters it meets.
    private const double OpeningSeconds = 3.0;

    [Theory]
    [InlineData(1, 540, 960)]
    [InlineData(1, 1280, 720)]
    [InlineData(1, 768, 1024)]
    [InlineData(2, 540, 960)]
    [InlineData(2, 1280, 720)]
    [InlineData(2, 768, 1024)]
    public async Task The_boss_the_team_hits_stands_in_view_clear_of_the_fights_panels(int bossRow, int width, int height)
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var world = EnterBossFight(host, bossRow, width, height);
        Assert.True(host.StepUntil(() => world.Data.CurrentMapId != Hub && world.MapEntered.CurrentValue
            && EnemySystem.Current?.Enemies.Any(e => e.IsAlive && e.Creature is { IsBoss: true, IsAlive: true, CurHp: > 0, Object: not null }) == true, 3600),
            "the boss never stood in its room");
        var team = world.Comps.GetOrCreate<TeamEntry>();
        var boss = EnemySystem.Current!.Enemies.First(e => e.IsAlive && e.Creature is { IsBoss: true, IsAlive: true }).Creature;
        var camera = world.Camera.SceneCamera!;
        var hud = world.Comps.Find<HudOverMap>()!;
        // The camera leans for the boss alone, not for the escort nearest the leader.
        var framedBosses = world.CamFollow!.Bosses();
        Assert.True(framedBosses.Count == 1 && framedBosses[0].Feet == boss.Position,
            $"the camera frames {string.Join(", ", framedBosses.Select(b => b.Feet))} as bosses; the boss stands at {boss.Position}");
        // The run's HUD hides the hub's bar: its columns, bottom rows and mission bar are not there to keep clear of,
        // and the top band is the resource strip's.
        Assert.True(host.StepUntil(() => GameEntry.UI!.GetForm<UIBase>(TilePanelPlacement.TopBarFormName) is { FormCanvasGroup.Alpha: <= 0f }, 600),
            "the boss room's HUD never hid the hub's bar");
        var hubHud = TilePanelPlacement.MeasureHud();
        Assert.True(hubHud is { Side.Width: 0f, Left.Width: 0f, Bottom.Width: 0f } && hubHud.Value.TopBar < 0.17f * height,
            $"the boss room keeps clear of the hidden hub bar: {hubHud}");
        var start = team.Battle!.Time;
        int hits = 0, judged = 0, hidden = 0;
        var seen = new List<string>();
        // The weekly boss's health is the fight's to count: its hits come as the battle's hit events.
        void OnHit(Creature c, int amount, int attacker)
        {
            if (!ReferenceEquals(c, boss)) return;
            hits++;
            // A hit that lands as the clock runs out comes with the hub's HUD back over the room.
            if (team.Battle!.Time - start < SettleSeconds || GameEntry.Dungeon!.CurrentRun is not DungeonType3BossFactory { TimeLeft: > 0f }) return;
            judged++;
            var feet = CamFollowTargetMgr.BodyOf(c.Position, c.AnimPrefix);
            var a = RectTransformUtility.WorldToScreenPoint(camera, new Vector3(feet.Box.Position, 0f));
            var b = RectTransformUtility.WorldToScreenPoint(camera, new Vector3(feet.Box.Position + feet.Box.Size, 0f));
            var body = RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
            var area = body.Width * body.Height;
            var onScreen = Shared(new RectF(0f, 0f, width, height), body) >= 0.75f * area;
            var under = hud.HudPanels(withMapPanels: false).Where(p => Shared(p, body) > 0.25f * area).ToList();
            if (onScreen && under.Count == 0) return;
            hidden++;
            if (seen.Count < 8) seen.Add($"t={team.Battle!.Time - start:0.0} boss at {c.Position} body {body} (leader {team.LeaderPosition()}): {(onScreen ? "under " + string.Join(" ", under) : "off the screen")}");
        }
        // The fight's opening: the team is put down and goes for the first monster it sees; the boss, the room's
        // point, stays in view while it does.
        int openingLooks = 0, openingOff = 0;
        var openingSeen = new List<string>();
        team.Battle!.CreatureHit += OnHit;
        try
        {
            var next = 0.0;
            host.StepUntil(() =>
            {
                var t = team.Battle!.Time - start;
                if (t >= CamFollowTargetMgr.SettleSeconds && t <= OpeningSeconds && boss.IsAlive)
                {
                    openingLooks++;
                    var feet = CamFollowTargetMgr.BodyOf(boss.Position, boss.AnimPrefix);
                    var a = RectTransformUtility.WorldToScreenPoint(camera, new Vector3(feet.Box.Position, 0f));
                    var b = RectTransformUtility.WorldToScreenPoint(camera, new Vector3(feet.Box.Position + feet.Box.Size, 0f));
                    var body = RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
                    if (Shared(new RectF(0f, 0f, width, height), body) < 0.75f * body.Width * body.Height)
                    {
                        openingOff++;
                        if (openingSeen.Count < 8) openingSeen.Add($"t={t:0.00} boss at {boss.Position} body {body} (leader {team.LeaderPosition()}, anchor {world.CamFollow!.CameraAnchor!.LocalPosition})");
                    }
                }
                if (t >= next)
                {
                    next += 2.0;
                    output.WriteLine($"t={t:0.0} leader {team.LeaderPosition()} boss {boss.Position} hp {boss.CurHp} battle has boss {team.Battle.Contains(boss)} monsters {string.Join(" ", EnemySystem.Current!.Enemies.Where(e => e.IsAlive).Select(e => e.Pid + "@" + e.Position))} framed {world.CamFollow!.Fight.Framed} anchor {world.CamFollow.CameraAnchor!.LocalPosition}");
                }
                return !boss.IsAlive || t > 25.0 || world.Data.CurrentMapId == Hub;
            }, 3000);
        }
        finally
        {
            team.Battle!.CreatureHit -= OnHit;
        }
        output.WriteLine($"{width}x{height}: fight time {team.Battle!.Time - start:0.0}, boss alive {boss.IsAlive} hp {boss.CurHp}, map {world.Data.CurrentMapId}, boss listed {EnemySystem.Current!.Enemies.Any(e => ReferenceEquals(e.Creature, boss))}");
        output.WriteLine($"{width}x{height}: {hits} hits on the boss, {judged} judged, {hidden} on a boss off the screen or under a panel");
        foreach (var line in seen) output.WriteLine(line);
        output.WriteLine($"{width}x{height}: the boss off the screen in {openingOff} of {openingLooks} frames of the opening");
        Assert.True(openingLooks >= 60, $"{width}x{height}: the boss stood in its room only {openingLooks} frames of the fight's opening");
        Assert.True(openingOff * 8 <= openingLooks, $"{width}x{height}: in the fight's first {OpeningSeconds} s the boss was off the screen in {openingOff} of {openingLooks} frames:\n" + string.Join("\n", openingSeen));
        // The fight lasts its room's seconds; the team meets the boss in them, not only its escort.
        Assert.True(judged >= 3, $"{width}x{height}: only {judged} of {hits} hits on the boss came after the view settled");
        Assert.True(hidden * 8 <= judged, $"{width}x{height}: {hidden} of {judged} hits landed on a boss the player could not see:\n" + string.Join("\n", seen));
    }

    // The room opens on the boss: from the first frame the loading screen uncovers, its crown and its bar stand clear
    // of the top band, the damage and timer panels.
    [Theory]
    [InlineData(1, 540, 960)]
    [InlineData(1, 1280, 720)]
    [InlineData(1, 768, 1024)]
    [InlineData(2, 1280, 720)]
    public async Task The_boss_opens_the_fight_with_its_crown_and_bar_clear_of_the_panels(int bossRow, int width, int height)
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        var world = EnterBossFight(host, bossRow, width, height);
        Creature? boss = null;
        Assert.True(host.StepUntil(() =>
        {
            if (world.Data.CurrentMapId == Hub || !world.MapEntered.CurrentValue || Covered()) return false;
            boss = EnemySystem.Current?.Enemies.FirstOrDefault(e => e.IsAlive && e.Creature is { IsBoss: true, IsAlive: true, Object: not null })?.Creature;
            return boss is not null;
        }, 3600), "the boss room was never uncovered on its boss");
        var camera = world.Camera.SceneCamera!;
        var hud = world.Comps.Find<HudOverMap>()!;
        int looks = 0, under = 0;
        var seen = new List<string>();
        var frames = 0;
        // The first second and a half shown, while the team is put down and goes for its first monster.
        host.StepUntil(() =>
        {
            if (!boss!.IsAlive || Covered() || GameEntry.Dungeon!.CurrentRun is not DungeonType3BossFactory { TimeLeft: > 0f }) return true;
            looks++;
            var top = CrownAndBar(camera, boss, hud.BarOf(boss.Uid));
            var over = hud.HudPanels(withMapPanels: false).Where(p => Shared(p, top) > 0f).ToList();
            if (over.Count > 0)
            {
                under++;
                if (seen.Count < 8) seen.Add($"frame {looks}: boss at {boss.Position} crown and bar {top} under {string.Join(" ", over)}");
            }
            return ++frames >= 90;
        }, 200);
        output.WriteLine($"{width}x{height}: crown or bar under a panel in {under} of {looks} frames");
        foreach (var line in seen) output.WriteLine(line);
        Assert.True(looks >= 30, $"{width}x{height}: the boss stood only {looks} frames of the fight's opening");
        Assert.True(under == 0, $"{width}x{height}: the boss's crown or bar lay under a panel in {under} of {looks} frames:\n" + string.Join("\n", seen));
    }

    // The team stands on the hub of a window of this size, and the week's boss fight is opened.
    private static WorldManager EnterBossFight(TestHost host, int bossRow, int width, int height)
    {
        host.Host.Recorder.Width = width;
        host.Host.Recorder.Height = height;
        var world = GameEntry.World!;
        Assert.True(host.StepUntil(() => world.Comps.GetOrCreate<TeamEntry>().Captain is { Start.IsDone: true }, 3000), "awaited the team on the hub");
        var row = DataTableManager.Instance!.Dungeon_Type3_Enter!.Get(bossRow)!;
        Assert.True(GameEntry.Dungeon!.EnterDungeon(DungeonType.Type_Boss, row, "test", null), "the boss fight would not open");
        return world;
    }

    // On the screen: the boss's head (its crown) up to the top of its health bar.
    private static RectF CrownAndBar(Engine.Rendering.Camera camera, Creature boss, global::TamselScript.WorldModule.CombatHud.HpBar? bar)
    {
        var head = HeroFigure.HeadHeight(boss.AnimPrefix);
        var half = HeroFigure.HalfWidth(boss.AnimPrefix);
        var min = boss.Position + new Vector2(-half, head - 0.3f);
        var max = boss.Position + new Vector2(half, head);
        if (bar is not null)
        {
            var (bMin, bMax) = bar.Box;
            min = Vector2.Min(min, bMin);
            max = Vector2.Max(max, bMax);
        }
        var a = RectTransformUtility.WorldToScreenPoint(camera, new Vector3(min, 0f));
        var b = RectTransformUtility.WorldToScreenPoint(camera, new Vector3(max, 0f));
        return RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private static bool Covered() => GameEntry.UI?.GetForm<FormLoading>(nameof(FormLoading)) is { } l && l.IsActive() && l.IsHoleClosed;

    private static float Shared(RectF a, RectF b) =>
        MathF.Max(0f, MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X)) * MathF.Max(0f, MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y));
}
