using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Role;
using TamselScript.UI;
using TamselScript.WorldModule;
using TamselScript.WorldModule.SceneMission;

namespace Game.Tests.TamselScript.UI.Drops;

/// <summary>
/// The words drawn over the hub (a plate's "Hand in here", the buildings' titles, a tile's cost panel) never lie one
/// over another: the plate's words stay where they are, the titles step aside from them and from each other, and a
/// tile's panel steps off all of them. In the window's own fonts, so wide Korean, Chinese and Thai words count.
/// </summary>
public sealed class MapWordsApartTests
{
    private static readonly (int W, int H)[] Sizes = [(540, 960), (768, 1024), (1280, 720)];
    private static readonly Language[] Languages = [Language.Korean, Language.Japanese, Language.Thai, Language.Deutsch, Language.ChineseTraditional];

    [Fact]
    public async Task A_plate_two_titles_and_a_tile_panel_on_one_spot_all_read_apart()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var world = WorldManager.Current!;
        world.SetPauseAI(true, "test");
        FormDrops? form = null;
        Assert.True(host.StepUntil(() => (form = GameEntry.UI!.GetForm<FormDrops>(FormDrops.FormName)) is not null
                                         && form.InUseViews.TryGetValue(DropUIKind.BuildingTitle, out var titles) && titles.Count >= 2
                                         && form.InUseViews.TryGetValue(DropUIKind.TileUI, out var tiles) && tiles.Count > 0, 600, 5),
            "awaited two building titles and a tile's panel on the first map");
        // The team stands a little under a tile's panel, which the camera then shows.
        var under = form!.InUseViews[DropUIKind.TileUI][0].WorldPosition - new Vector2(0f, 1.5f);
        foreach (var m in world.Comps.GetOrCreate<TeamEntry>().Members) m.SetPosition(under);
        // Beside the clouds the panels of the tiles round the leader light up; the nearest of them is placed first.
        Assert.True(host.StepUntil(() => form.InUseViews[DropUIKind.TileUI].Any(p => p is DropItemTileUI { Panel.View.IsHighlighted: true }), 600, 5),
            $"no tile's panel lit with the leader at {under}");
        var handIn = UIExtension.GetString(StandBoard.HandInTextId);
        var label = world.Data.RootEntities!.SceneObject.GetComponentsInChildren<TextRenderer>().First(t => t.Text == handIn && t.SceneObject.ActiveInHierarchy);
        label.Font = new ShippedFaces();
        var plate = label.Transform.Parent!;
        var titles = form.InUseViews[DropUIKind.BuildingTitle].Take(2).ToList();
        var camera = world.Camera.SceneCamera!;
        var faults = new List<string>();
        foreach (var language in Languages)
        {
            GameEntry.CurrLanguage.Value = language;
            foreach (var (w, h) in Sizes)
            {
                host.Host.Recorder.Width = w;
                host.Host.Recorder.Height = h;
                host.Step(30);
                var text = UIExtension.GetString(StandBoard.HandInTextId);
                var where = $"{language} {w}x{h}";
                // The words are brought to a tile's panel where it stands in sight; nothing but they move it there. The
                // panel of the tiles the leader stands at takes its room first: another one crowded beside it on a narrow
                // screen may be left none.
                var inSight = form.InUseViews[DropUIKind.TileUI].Where(p => Inside(((RectTransform)p.Root).WorldBounds, w, h)).ToList();
                var panel = inSight.Where(p => p is DropItemTileUI { Panel.View: { IsHighlighted: true } })
                    .MinBy(p => ((DropItemTileUI)p).Panel!.View!.NearestTileDistance) ?? inSight.FirstOrDefault();
                if (panel is null)
                {
                    faults.Add($"{where}: no tile's panel in sight: {string.Join(", ", form.InUseViews[DropUIKind.TileUI].Select(p => ((RectTransform)p.Root).WorldBounds))}");
                    continue;
                }
                var spot = ((RectTransform)panel.Root).WorldBounds.Center;
                var at = RectTransformUtility.ScreenPointToWorld(camera, spot);
                plate.Position = new Vector3(at.X, at.Y - PlateLabel.Below, 0f);
                var beside = RectTransformUtility.ScreenPointToWorld(camera, spot + new Vector2(w * 0.04f, 6f));
                titles[0].SetWorldPosition(new Vector2(at.X, at.Y));
                titles[1].SetWorldPosition(new Vector2(beside.X, beside.Y));
                host.Step(3);
                var words = new List<(string Name, RectF Box)>();
                foreach (var c in host.Host.Recorder.LastFrame)
                    if (c.Kind == RenderCommandKind.Text && c.Text == text)
                        words.Add(($"'{text}'", new RectF(c.Dest.X, h - c.Dest.Y - c.Dest.Height, c.Dest.Width, c.Dest.Height)));
                var mine = words.Where(x => Vector2.Distance(x.Box.Center, spot) < 40f).ToList();
                if (mine.Count == 0)
                {
                    faults.Add($"{where}: the moved plate's words are not drawn near {spot} (drawn: {string.Join(", ", words.Select(x => x.Box))})");
                    continue;
                }
                foreach (var (name, view) in titles.Select(t => ($"title '{TitleText(t)}'", t)).Append(("the tile's panel", panel)))
                {
                    var box = ((RectTransform)view.Root).WorldBounds;
                    if (box.Width <= 0f || !view.Root.SceneObject.ActiveInHierarchy) faults.Add($"{where}: {name} is not shown");
                    else if (Vector2.Distance(box.Center, spot) > 2.5f * (box.Width + box.Height)) faults.Add($"{where}: {name} went far, to {box}");
                    else words.Add((name, box));
                }
                for (var i = 0; i < words.Count; i++)
                    for (var j = i + 1; j < words.Count; j++)
                        if (Shrunk(words[i].Box).Overlaps(Shrunk(words[j].Box)))
                            faults.Add($"{where}: {words[i].Name} {words[i].Box} and {words[j].Name} {words[j].Box} lie one over the other");
            }
        }
        world.SetPauseAI(false, "test");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static bool Inside(RectF r, int w, int h) => r.Width > 0f && r.X >= 0f && r.XMax <= w && r.Y >= 0f && r.YMax <= h;

    private static string TitleText(IDropItem title) => (title as DropItem)?.Widget is UIBuildingTitle b ? b.Text : "?";

    // A pixel in from each side: boxes that only touch read apart.
    private static RectF Shrunk(RectF r) => new(r.X + 1f, r.Y + 1f, r.Width - 2f, r.Height - 2f);
}
