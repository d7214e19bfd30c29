/*
 * Drives the teleport screen on the content tables: its tabs, rows, row picks, home button and
 * delayed focus jump. Open is the common start: it opens the form, swaps its tip, delay and travel
 * hooks for recorders, then calls OnOpen again so the screen is rebuilt with them. Tests then
 * press buttons or run the captured delayed actions, and read the three recording lists. The
 * current building comes from a static hook, which Dispose puts back.
 */
using TamselFramework;
using TamselScript.Data;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Teleport;

/// <summary>
/// The shipped teleport list on the content's rows: map 331's two standing waystones and the three a player builds,
/// the home waystone on map 101.
/// </summary>
public sealed class FormTeleportScreenTests : IDisposable
{
    private readonly ContentForms _c = new();
    private readonly List<int> _tips = new();
    private readonly List<int> _teleported = new();
    private readonly List<Action> _later = new();

    public void Dispose()
    {
        // The hook is static and outlives the test, so it goes back to reading the world's last
        // used building, or 0 with no world.
        FormTeleportCellView.CurrentBuildingId = static () => global::TamselScript.WorldModule.WorldManager.Current?.LastInteractBuildingId ?? 0;
        _c.Dispose();
    }

    /// <summary>
    /// The form must exist before its hooks can be replaced, so the first opening runs without them
    /// and the second OnOpen is the one tests look at. A test's own changes go in through before,
    /// between the two. With built left null the model keeps its own built check.
    /// </summary>
    private FormTeleport Open(Func<int, bool>? built = null, int current = 0, Action? before = null)
    {
        FormTeleportCellView.CurrentBuildingId = () => current;
        var form = _c.UI.OpenFormOfType<FormTeleport>()!;
        form.ShowTip = _tips.Add;
        // Delayed actions are only stored, so a test decides when the focus jump happens; null is
        // returned as there is no timer to cancel.
        form.Later = (_, action) => { _later.Add(action); return null; };
        form.Model.Teleport = id => { _teleported.Add(id); return true; };
        if (built is not null) form.Model.IsBuilt = built;
        before?.Invoke();
        form.OnOpen(null);
        _c.Step(2);
        return form;
    }

    [Fact]
    public void The_content_lists_map_331s_waystones_under_one_tab_and_the_home_point_on_map_101()
    {
        var table = _c.Tables.Building_Teleport!;
        // Sorting makes the check independent of the order in which the table gives its maps.
        Assert.Equal(new[] { 331, 101 }, table.MapIds!.OrderByDescending(m => m));
        Assert.Equal(new[] { 5, 6, 12, 13, 14 }, table.GetByMap(331)!.Select(r => r.Id));
        Assert.Equal(FormTeleport.HomeBuildingId, table.GetByMap(101)!.Single().Id);
        // A teleport building's function opens this screen.
        var func = _c.Tables.Sys_Func!.Get(FormWorldMap.TeleportFuncId)!;
        Assert.Equal(_c.Tables.Sys_UIForm!.GetByName(nameof(FormTeleport))!.Id, func.FormId);
    }

    [Fact]
    public void Opening_shows_the_region_tab_locks_the_rest_and_draws_the_rows()
    {
        var form = Open(current: 5);
        var tabs = form.toggles.Select(t => t.GetComponent<TeleportToggle>()!).ToList();

        Assert.Equal(331, form.Model.CurrentRegionMapId);
        Assert.True(form.toggles[0].IsOn);
        // Only the first tab has a region behind it, so the other two show the lock.
        Assert.Equal(new[] { false, true, true }, tabs.Select(t => t.ShowLock.Value));
        Assert.True(_c.DrawnTexts.Contains("Sunny Meadows"), string.Join(" | ", _c.DrawnTexts));
        Assert.True(_c.DrawnTexts.Contains("Grove Waystone"), string.Join(" | ", _c.DrawnTexts));
        Assert.Contains("Shore Waystone", _c.DrawnTexts);
        Assert.Contains("North Waystone", _c.DrawnTexts);
        Assert.Contains("Goblin King", _c.DrawnTexts);
        Assert.Contains("You are here", _c.DrawnTexts);
        var rows = form.Model.CurrentPoints();
        // Rows follow the table order 5, 6, 12, 13, 14, and the current building is 5, so only the
        // first is marked.
        Assert.Equal(new[] { true, false, false, false, false }, rows.Select(r => r.IsCurrent));
        // The three a player builds are still to build: the shore's is the latest.
        Assert.Equal(new[] { false, true, false, false, false }, rows.Select(r => r.IsLatest));
        Assert.Equal(new[] { false, false, true, true, true }, rows.Select(r => r.IsLocked));
    }

    [Fact]
    public void A_locked_tab_shows_its_tip_and_keeps_the_region()
    {
        var form = Open();
        form.toggles[1].IsOn = true;

        Assert.Equal(new[] { FormTeleport.LockedTabTip }, _tips);
        Assert.Equal(331, form.Model.CurrentRegionMapId);
        // The toggle itself does move, so the first tab goes off although the region stays at 331.
        Assert.False(form.toggles[0].IsOn);
    }

    [Fact]
    public void Picking_rows_tips_for_the_current_and_locked_and_travels_to_another()
    {
        // The first row is waystone 5, where the player stands; the second is 6, the only one not
        // built.
        var form = Open(built: id => id != 6, current: 5);
        Assert.True(form.Model.CurrentPoints()[1].IsLocked);

        form.FirstRowButton!.ClickAction!();
        form.FirstRowButton!.ClickAction!();
        form.SecondRowButton!.ClickAction!();
        // Tips come in click order: two for the current row, then one for the locked row, and no
        // click reaches Teleport.
        Assert.Equal(new[] { form.StringID_Tips_OnTargetAlready, form.StringID_Tips_OnTargetAlready, form.StringID_Tips_TargetLocked }, _tips);
        Assert.Empty(_teleported);

        // Standing at 6 with everything built, the first row (5) is neither current nor locked, so
        // its click travels and closes the form.
        FormTeleportCellView.CurrentBuildingId = static () => 6;
        form.Model.IsBuilt = static _ => true;
        form.OnOpen(null);
        _c.Step(2);
        form.FirstRowButton!.ClickAction!();
        Assert.Equal(new[] { 5 }, _teleported);
        Assert.False(_c.UI.IsFormOpen(_c.Tables.Sys_UIForm!.GetByName(nameof(FormTeleport))!.Id));
    }

    [Fact]
    public void The_home_button_travels_to_the_home_waystone_and_closes()
    {
        var form = Open();
        form.HomeButton!.ClickAction!();
        Assert.Equal(new[] { FormTeleport.HomeBuildingId }, _teleported);
        Assert.False(_c.UI.IsFormOpen(_c.Tables.Sys_UIForm!.GetByName(nameof(FormTeleport))!.Id));
    }

    [Fact]
    public void Only_the_first_just_unlocked_row_is_focused_and_cleared()
    {
        var buildings = _c.Tables.Sys_Building!;
        // The flags are set between the two openings, so the second OnOpen finds both waystones
        // new.
        var form = Open(before: () => buildings.Get(5)!.IsNew = buildings.Get(6)!.IsNew = true);
        Assert.Single(_later);
        // The focus jump, its tip and the clearing of the flag are checked only after the stored
        // action has run.
        _later[0]();

        Assert.Equal((0, 0), form.LastFocus);
        Assert.Equal(new[] { FormTeleport.JustUnlockedTip }, _tips);
        // Just the row that got the focus loses its flag; 6 stays new for a later opening.
        Assert.False(buildings.Get(5)!.IsNew);
        Assert.True(buildings.Get(6)!.IsNew);
    }

    [Fact]
    public void A_guide_row_wins_over_the_just_unlocked_one()
    {
        var form = Open(before: () => _c.Tables.Sys_Building!.Get(6)!.IsNew = true);
        // Set after opening but before the stored action runs, which works because the action
        // reads the index when it runs. Waystone 6 is also at index 1, so the missing tip is what
        // shows that the guide's row was taken.
        form.GuideScrollIndex = 1;
        _later[^1]();
        Assert.Equal((1, 1), form.LastFocus);
        Assert.Empty(_tips);
    }
}
