/*
 * Checks on the running hub that rising numbers give way to HUD panels and are drawn below open
 * forms. The first tests turn screen spots into world points, show numbers there, step a frame and
 * read the Covered and Drawn flags. The later ones search the recorded frame, whose command order
 * is the drawing order, for the number and for the form's dim. All of them first wait for the
 * leader and the HUD's text pool, which are not ready when the game starts.
 */
using System.Numerics;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Role;
using TamselScript.WorldModule;
using HudOverMap = TamselScript.WorldModule.CombatHud.CombatHud;

namespace Game.Tests.TamselScript.WorldModule.CombatHud;

/// <summary>On the hub map, a rising number is hidden while it reaches into a HUD panel or a tile cost panel, and drawn elsewhere.</summary>
public class FlyTextHudCoverTests
{
    private static TeamEntry Team => GameEntry.World!.Comps.GetOrCreate<TeamEntry>();

    [Fact]
    public async Task A_rising_number_inside_the_top_bar_or_the_side_buttons_is_hidden_and_one_over_the_map_is_drawn()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        Assert.True(host.StepUntil(() => Team.Captain is { Start.IsDone: true }));
        host.Step(30);
        var hud = GameEntry.World!.Comps.GetOrCreate<HudOverMap>();
        Assert.True(host.StepUntil(() => hud.Texts is not null));
        var camera = GameEntry.World.Camera.SceneCamera ?? Engine.Rendering.Camera.Main!;
        var panels = hud.HudPanels();
        Assert.True(panels.Count >= 2);
        // The test relies on the order of HudPanels: the top bar first, then the side column.
        var bar = panels[0];
        var side = panels[1];

        // World points whose screen spots fall in the top bar, in the side column below it, and at the leader.
        var leader = GameEntry.World.LeaderPosition;
        // Walks from the leader in small world steps until the projected screen point satisfies
        // the condition. It gives up after 400 steps and returns the last point reached, so a
        // caller cannot tell a miss from a hit by the result alone.
        Vector2 Up(Func<Vector2, bool> inside, Vector2 step)
        {
            var p = leader;
            for (var i = 0; i < 400 && !inside(Engine.UI.RectTransformUtility.WorldToScreenPoint(camera, new Vector3(p, 0))); i++) p += step;
            return p;
        }
        var inBar = Up(s => s.Y > bar.Y + bar.Height / 2f, new Vector2(0, 0.05f));
        // Screen y grows upwards, so this seeks a spot in the side column at least 40 below the
        // top bar's lower edge. There the column, not the bar, must be what hides the number.
        var inSide = Up(s => side.Contains(s) && s.Y < bar.Y - 40f, new Vector2(0.03f, 0.03f));
        var cases = new[] { (At: inBar, Hidden: true), (At: inSide, Hidden: true), (At: leader, Hidden: false) };
        var texts = cases.Select(c =>
        {
            var t = hud.Texts!.Take()!;
            t.Show("66", HudOverMap.HitColor, c.At, 0.32f);
            return t;
        }).ToList();
        host.Step();
        // A covered number stays in use and is merely not drawn, so hiding it neither frees its
        // text nor ends its life.
        Assert.Equal(cases.Select(c => (true, c.Hidden, !c.Hidden)), texts.Select(t => (t.InUse, t.Covered, t.Drawn)));
        // Confirms that the walk to the side column really ended inside it and did not just run
        // out of steps.
        Assert.True(side.Contains(Engine.UI.RectTransformUtility.WorldToScreenPoint(camera, new Vector3(inSide, 0))));
    }

    [Fact]
    public async Task A_rising_number_over_a_tile_cost_panel_is_hidden_and_shows_again_beside_it()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        Assert.True(host.StepUntil(() => Team.Captain is { Start.IsDone: true }));
        // Cost panels belong to places on the map, so the team is moved close to one before the
        // search for a panel in view.
        HubWalk.PlaceTeamNearAPanel(Team);
        var hud = GameEntry.World!.Comps.GetOrCreate<HudOverMap>();
        Assert.True(host.StepUntil(() => hud.Texts is not null));
        var drops = GameEntry.UI!.GetForm<global::TamselScript.UI.FormDrops>(nameof(global::TamselScript.UI.FormDrops))!;
        var screen = new Engine.Rendering.RectF(0f, 0f, Engine.UI.UISystem.Current!.ScreenWidth, Engine.UI.UISystem.Current.ScreenHeight);
        // Looks the panel up again on each wait step, since the views in use change as the team
        // moves. A panel counts only if it is active and its centre lies inside the window,
        // because the centre is where the number will be placed.
        Engine.UI.RectTransform? Panel() => drops.InUseViews.TryGetValue(DropUIKind.TileUI, out var v)
            ? v.Select(x => x.Root).OfType<Engine.UI.RectTransform>().FirstOrDefault(r => r.SceneObject.ActiveInHierarchy && screen.Contains(r.WorldBounds.Center))
            : null;
        Assert.True(host.StepUntil(() => Panel() is not null, 600), "no tile cost panel in sight on the hub");
        var panel = Panel()!.WorldBounds;
        var camera = GameEntry.World.Camera.SceneCamera ?? Engine.Rendering.Camera.Main!;
        // A number rising right on the panel's centre, and one well below the panel.
        var on = Engine.UI.RectTransformUtility.ScreenPointToWorld(camera, panel.Center);
        // One full panel height under the panel's y, in the same column, so the number clears this
        // panel.
        var below = Engine.UI.RectTransformUtility.ScreenPointToWorld(camera, new Vector2(panel.Center.X, panel.Y - panel.Height));
        // Makes sure the HUD itself counts the cost panel among its panels; otherwise the covered
        // check below would have nothing to rest on.
        Assert.Contains(hud.HudPanels(), p => p.Contains(panel.Center));
        var over = hud.Texts!.Take()!;
        over.Show("66", HudOverMap.HitColor, new Vector2(on.X, on.Y), 0.32f);
        var beside = hud.Texts!.Take()!;
        beside.Show("66", HudOverMap.HitColor, new Vector2(below.X, below.Y), 0.32f);
        host.Step();
        Assert.True(over.Covered && !over.Drawn, "a number over a tile cost panel is drawn");
        // The one below is drawn unless another panel happens to stand there.
        var foot = Engine.UI.RectTransformUtility.WorldToScreenPoint(camera, new Vector3(beside.Position, 0));
        // Which other panels stand nearby depends on the map, so the expected value is worked out
        // from the HUD's own panel test at the number's present spot.
        Assert.Equal(!HudOverMap.Under(foot, foot, hud.HudPanels()), beside.Drawn);
    }
    [Fact]
    public async Task Fight_feedback_is_drawn_under_an_open_forms_dim()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        Assert.True(host.StepUntil(() => Team.Captain is { Start.IsDone: true }), "the team's leader never started on the hub");
        var hud = GameEntry.World!.Comps.GetOrCreate<HudOverMap>();
        Assert.True(host.StepUntil(() => hud.Texts is not null && hud.BarCount > 0, 600), $"no combat HUD with bars on the hub (bars {hud.BarCount})");
        var form = GameEntry.UI!.OpenFormByName(nameof(global::TamselScript.UI.FormDungeonAutoTicket), 101);
        Assert.True(form is not null, "the raid-ticket dialog did not open");
        var text = hud.Texts!.Take()!;
        text.Show("4321", HudOverMap.HitColor, GameEntry.World.LeaderPosition, 0.32f);
        // Every creature's bar shows, as after a hit.
        var shownBars = Team.Battle!.Creatures.Select(c => hud.BarOf(c.Uid)).OfType<global::TamselScript.WorldModule.CombatHud.HpBar>().ToList();
        // Half-full bars set at the current battle time count as freshly changed, which makes them
        // visible in the next frame.
        foreach (var b in shownBars) b.Set(1, 2, Team.Battle.Time);
        host.Step();
        var frame = host.Host.Recorder.LastFrame.ToList();
        // FindIndex gives -1 when nothing matches, so both positions are checked for being found
        // before they are compared; a missing number at -1 would otherwise pass as drawn before
        // the dim.
        var number = frame.FindIndex(c => c.Kind == Engine.Rendering.RenderCommandKind.Text && c.DrawnText.SequenceEqual("4321"));
        // The dialog's dim: its backdrop's see-through colour over the whole window.
        var (w, h) = (Engine.UI.UISystem.Current!.ScreenWidth, Engine.UI.UISystem.Current.ScreenHeight);
        // The dim is recognised by its exact colour together with a size that covers the window,
        // so a smaller shape of the same colour does not match.
        var dim = frame.FindIndex(c => c.Color == new Engine.Rendering.Color(10, 15, 26, 179) && c.Dest.Width >= w && c.Dest.Height >= h);
        Assert.True(number >= 0 && dim >= 0, $"the frame lacks the number ({number}) or the dialog's dim ({dim})");
        Assert.True(number < dim, $"the rising number is drawn at {number}, after the dim at {dim}");
        // A bar is a map thing like the number: drawn with the map, before the dim and every form.
        var rendering = Engine.EngineRuntime.Current.Rendering;
        // Bars hidden under a panel are left out, and the rest are judged by the shape on their
        // "Back" child.
        var drawn = shownBars.Where(b => b.Drawn).Select(b => b.Root.Transform.Find("Back")!.SceneObject.GetComponent<Engine.Rendering.ShapeRenderer>()!).ToList();
        // At least one bar must really be on screen, or the order check that follows would say
        // nothing about bars.
        Assert.True(drawn.Any(rendering.DrewInView), $"of {shownBars.Count} shown health bars {drawn.Count} are out of the panels and none is drawn on the screen");
        // The map's commands come first in the frame and SceneCount is how many there are. With 35
        // of them, a dim at index 40 lies after the whole map and passes, while one at 30 would
        // sit among the map's commands and fail.
        Assert.True(rendering.LastFrame.SceneCount <= dim, $"the dim at {dim} is drawn among the map's {rendering.LastFrame.SceneCount} commands, where a bar may come after it");
        form!.Close();
    }

    /// <summary>The forms a player met over a fight: the quit question (Esc) and the seven-day gift the hub opens by itself.</summary>
    public static TheoryData<string> FormsOverTheFight => new() { "quit question", "FormSevenDayGift" };

    [Theory]
    [MemberData(nameof(FormsOverTheFight))]
    public async Task A_rising_number_is_drawn_with_the_map_under_the_forms_a_player_meets_over_a_fight(string which)
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        Assert.True(host.StepUntil(() => Team.Captain is { Start.IsDone: true }), "the team's leader never started on the hub");
        var hud = GameEntry.World!.Comps.GetOrCreate<HudOverMap>();
        Assert.True(host.StepUntil(() => hud.Texts is not null, 600), "no combat HUD on the hub");
        var form = which == "quit question"
            ? global::TamselScript.UI.FormCommonWindow.Show(global::TamselScript.UI.BackKey.QuitQuestionTextId, null, null)
            : GameEntry.UI!.OpenFormByName(which);
        Assert.True(form is not null, $"the {which} did not open");
        var rendering = Engine.EngineRuntime.Current.Rendering;
        var (w, h) = (Engine.UI.UISystem.Current!.ScreenWidth, Engine.UI.UISystem.Current.ScreenHeight);
        // Declared outside the wait so that the assertions and messages after it see the values of
        // the last frame examined.
        int number = -1, dim = -1, scene = 0;
        var seen = "";
        // A hit each frame, as in a fight going on under the form, until the form's dim is drawn over the window.
        var found = host.StepUntil(() =>
        {
            // A new number is requested on each pass, so one is still alive however long the form
            // takes to show its dim. When the pool is full, Take returns null and the pass goes
            // without a new one.
            hud.Texts!.Take()?.Show("4321", HudOverMap.HitColor, GameEntry.World.LeaderPosition, 0.32f);
            var frame = host.Host.Recorder.LastFrame;
            scene = rendering.LastFrame.SceneCount;
            // Both positions are cleared for each frame, so a number from one frame is not paired
            // with a dim from another.
            number = -1;
            dim = -1;
            for (var i = 0; i < frame.Count; i++)
            {
                var c = frame[i];
                if (number < 0 && c.Kind == Engine.Rendering.RenderCommandKind.Text && c.DrawnText.SequenceEqual("4321")) number = i;
                // The two forms may dim in different colours, so any see-through fill from alpha
                // 100 to 254 that covers the window counts. Searching only from the end of the
                // map's commands keeps a large map shape from being taken for the dim.
                if (dim < 0 && i >= scene && c.Color.A is >= 100 and < 255 && c.Dest.Width >= w && c.Dest.Height >= h) dim = i;
            }
            seen = $"number at {number}, dim at {dim}, map commands {scene}, {frame.Count} in all";
            return number >= 0 && dim >= 0;
        }, 600);
        Assert.True(found, $"the frame lacks the number or the {which}'s dim: {seen}");
        // The number must lie among the map's commands as well as before the dim. With 50 map
        // commands and the dim at 60, a number at 42 passes, while one at 55 fails although it
        // still precedes the dim.
        Assert.True(number < scene && number < dim, $"the rising number is drawn over the {which}'s dim: {seen}");
        form!.Close();
    }
}
