/*
 * Enters the tower's first floor in a window of the given size and checks each frame in which the
 * floor banner is active. The banner's band is compared with the buttons of the other dungeon
 * forms, where an overlap fails at once, and with the places where the members' renderers were
 * last drawn, where overlaps are counted and reported at the end. The window size is set before
 * the floor is entered, so the banner is laid out for it.
 */
using System.Numerics;
using Engine.UI;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.DungeonService;
using TamselScript.Role;
using TamselScript.UI;

namespace Game.Tests.TamselScript.DungeonService;

/// <summary>The "Floor n" banner of the tower's climb lies clear of the team, in a portrait and a wide window, for every frame it shows.</summary>
public sealed class TowerFloorBannerClearOfTeamTests
{
    private const int FirstFloor = 4101;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public async Task No_frame_of_the_floor_banner_is_drawn_over_a_member_of_the_team(int width, int height)
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        host.Host.Recorder.Width = width;
        host.Host.Recorder.Height = height;
        var team = GameEntry.World!.Comps.GetOrCreate<TeamEntry>();
        Assert.True(host.StepUntil(() => team.Captain is { Start.IsDone: true }), "the team never stood on the hub");
        var row = DataTableManager.Instance!.Dungeon_Type4_Enter!.Get(FirstFloor)!;
        Assert.True(GameEntry.Dungeon!.EnterDungeon(DungeonType.Type4_Tower, row, "", new Vector2(row.Week, row.Floor)));

        FormDungeonTowerTransition? Banner() => GameEntry.UI?.GetForm<FormDungeonTowerTransition>(nameof(FormDungeonTowerTransition)) is { } f && f.IsActive() ? f : null;
        Assert.True(host.StepUntil(() => Banner() is not null, 3600), "the floor's banner never showed");
        var rendering = host.Host.Runtime.Rendering;
        var parts = new List<Engine.Rendering.Renderer>();
        // A frame adds at most one to over, however many members or body parts are hit, so it can
        // be read against frames.
        int frames = 0, over = 0;
        var seen = "";
        host.StepUntil(() =>
        {
            // The banner's going ends the watch. The result of this wait is not checked, so a
            // banner still up after 600 steps ends it too.
            if (Banner() is not { } banner) return true;
            frames++;
            // World bounds count up from the bottom: in a 960 high window a top edge at 700
            // becomes row 260 on the screen. Buttons are compared in world bounds, drawn parts in
            // screen rows.
            var b = ((RectTransform)banner.Transform.Find("Band")!).WorldBounds;
            // The band on the screen, whose rows count down from the top.
            var band = new Engine.Rendering.RectF(b.X, height - b.YMax, b.Width, b.Height);
            // Nor over a button of the floor's own screens (leave, speed, the counters).
            var covered = GameEntry.UI!.OpenForms.Where(f => f != banner && f.IsActive() && f.SceneObject.Name.StartsWith("FormDun", StringComparison.Ordinal)).SelectMany(f => f.SceneObject.GetComponentsInChildren<Button>())
                .Where(x => x.SceneObject.ActiveInHierarchy && x.Transform is RectTransform { WorldBounds: { Width: > 0 } wb } && wb.Overlaps(b)).Select(x => x.SceneObject.Name).ToList();
            Assert.True(covered.Count == 0, $"{width}x{height}: the banner covers {string.Join(", ", covered)}");
            foreach (var member in team.Members)
            {
                if (member.Creature.Object is not { } body) continue;
                body.GetComponentsInChildren(parts);
                // DrewInView is asked first, so a part that was not drawn in view is not judged by
                // its last drawn place.
                var hit = parts.FirstOrDefault(p => rendering.DrewInView(p) && band.Contains(p.LastDrawnAt));
                if (hit is null) continue;
                over++;
                seen = $"{hit.SceneObject.Name} of {body.Name} drawn at {hit.LastDrawnAt} under the band {band}";
                break;
            }
            return false;
        }, 600);
        // Without this, a banner that was never sampled would pass the overlap check with zero
        // hits.
        Assert.True(frames > 0, "the banner never showed on a drawn frame");
        Assert.True(over == 0, $"{width}x{height}: {over} of the banner's {frames} frames draw it over the team ({seen})");
    }
}
