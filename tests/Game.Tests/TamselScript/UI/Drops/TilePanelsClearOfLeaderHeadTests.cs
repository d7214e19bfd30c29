using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Role;
using TamselScript.UI;
using TamselScript.WorldModule;

namespace Game.Tests.TamselScript.UI.Drops;

/// <summary>
/// The leader at the edge of the clouds just below the panels' buttons. On a narrow screen two groups' panels both
/// wanted the room over the leader's head, under the mission bar and beside the side column; the one placed second
/// had none left and was drawn over the leader's head. No shown panel covers the head, and the panel of the tiles the
/// leader stands at shows.
/// </summary>
public sealed class TilePanelsClearOfLeaderHeadTests
{
    private static readonly float[] Below = [0.8f, 1.2f, 1.6f, 2f];
    private static readonly float[] Angles = [0f, 0.4f, -0.4f];
    /// <summary>Frames the team is held on a spot before it is looked at: the camera comes to rest over it.</summary>
    private const int Settle = 60;
    private const int Looked = 20;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(768, 1024)]
    [InlineData(1280, 720)]
    public async Task No_panel_is_drawn_over_the_leaders_head_and_the_one_it_stands_at_shows(int w, int h)
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var (tiles, form) = TilePanelClearOfHudTests.PanelsShownWithNoGold(host, w, h);
        global::Game.Tests.Main.SummonScenarioTests.QuietSpot();
        var team = GameEntry.World!.Comps.GetOrCreate<TeamEntry>();
        var panels = tiles.Manager.UnitViews.ToDictionary(v => v, v => (RectTransform)form.FindShown(v.Uid, DropUIKind.TileUI)!.Root);
        var faults = new List<string>();
        var spots = 0;
        foreach (var below in panels.Keys.ToList())
            foreach (var r in Below)
                foreach (var a in Angles)
                {
                    var spot = below.ButtonWorldPosition + r * new Vector2(MathF.Sin(a), -MathF.Cos(a));
                    if (!TilePanelClearOfHudTests.OpenGround(tiles, spot)) continue;
                    spots++;
                    string? fault = null;
                    for (var f = 0; f < Settle + Looked && fault is null; f++)
                    {
                        foreach (var m in team.Members) m.SetPosition(spot);
                        host.Step(1);
                        if (f >= Settle) fault = Look(team.Captain!, panels);
                    }
                    if (fault is not null) faults.Add($"the leader at {spot} ({r} below {below.Uid}'s button at {below.ButtonWorldPosition}): {fault}");
                }
        Assert.True(spots >= 10, $"{w}x{h}: only {spots} open spots below the panels' buttons");
        Assert.True(faults.Count == 0, $"{w}x{h}: {faults.Count} of {spots} spots:\n" + string.Join("\n", faults.Take(10)));
    }

    // What a player would mind on this frame: a panel over the leader's head, or the price of the tiles it stands at gone.
    private static string? Look(HeroEntity leader, Dictionary<TileUnitView, RectTransform> panels)
    {
        var camera = Camera.Main!;
        var feet = leader.Position;
        var top = HeroFigure.HeadHeight(leader.Creature.AnimPrefix);
        var a = RectTransformUtility.WorldToScreenPoint(camera, new Vector3(feet.X - 0.18f, feet.Y + 0.45f, 0f));
        var b = RectTransformUtility.WorldToScreenPoint(camera, new Vector3(feet.X + 0.18f, feet.Y + top, 0f));
        var head = RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        foreach (var (view, panel) in panels)
            if (panel.SceneObject.ActiveInHierarchy && panel.WorldBounds.Overlaps(head)) return $"panel {view.Uid} at {panel.WorldBounds} covers the head at {head}";
        var at = panels.Keys.Where(v => v.IsHighlighted).OrderBy(v => v.NearestTileDistance).FirstOrDefault();
        if (at is not null && !panels[at].SceneObject.ActiveInHierarchy) return $"the panel {at.Uid} of the tiles it stands at is put away";
        return null;
    }
}
