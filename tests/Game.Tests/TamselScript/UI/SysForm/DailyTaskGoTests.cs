/*
 * Plays a started headless game through the daily task form's Go buttons and checks which screens
 * follow. Both tests open the form, step the host until its view model has finished loading and at
 * least five rows are live, then press buttons through their click actions. The first test
 * compares the offered buttons before and after the draw feature is unlocked; the second goes on
 * from the dungeon Go into a level's map. Both read the static GameEntry, so the game has to be
 * started first.
 */
using Engine.UI;
using Game.Tests.Support;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Role;
using TamselScript.UI;
using TamselScript.WorldModule;

namespace Game.Tests.TamselScript.UI.SysForm;

/// <summary>In the running game every Go a task row offers opens the screen where the task is done; a row without one offers none.</summary>
public class DailyTaskGoTests
{
    [Fact]
    public async Task Each_offered_go_opens_its_screen_and_a_locked_or_field_task_offers_no_go()
    {
        await using var game = await HeadlessGame.StartAsync();
        var host = game.Host;
        // The captain's start runs over several steps; the UI and the progress are used only once
        // it is done.
        Assert.True(host.StepUntil(() => GameEntry.World?.Comps.GetOrCreate<TeamEntry>().Captain is { Start.IsDone: true }));
        var ui = GameEntry.UI!;
        var progress = GameProgressDataMgr.Instance;
        // The first pass relies on the feature being locked here; otherwise both passes would test
        // the same state.
        Assert.False(progress.IsFeatureUnlocked(FeatureSwitch.EnableDrawCard));

        // Before the recruitment opens, then after.
        foreach (var drawOpen in new[] { false, true })
        {
            if (drawOpen) progress.UnlockFeature(FeatureSwitch.EnableDrawCard);
            var form = ui.OpenFormOfType<FormDailyTask>()!;
            // A view model that is still null compares unequal to false, so the wait goes on until
            // it exists, for 600 steps at most.
            Assert.True(host.StepUntil(() => form.VM?.Loading.Value == false && Rows(form).Count >= 5, 600), "the task list stayed empty");
            var offered = new Dictionary<DailyTaskKind, bool>();
            foreach (var row in Rows(form))
            {
                var kind = GameEntry.DataTable!.DailyTask_Basic!.Get(row.Data.TaskId)!.Kind;
                // Only unfinished tasks enter the map, so the plain lookups of Drawcard and
                // Dungeon below also fail the test when either task is missing or already
                // finished. The three kinds read with TryGetValue may be absent.
                if (row.Data.State != DailyTaskState.Unfinish) continue;
                offered[kind] = row._btnGo!.SceneObject.ActiveInHierarchy;
            }
            Assert.Equal(drawOpen, offered[DailyTaskKind.Drawcard]);
            Assert.True(offered[DailyTaskKind.Dungeon], "the dungeon task offers no Go");
            foreach (var kind in new[] { DailyTaskKind.Enemy, DailyTaskKind.Collect, DailyTaskKind.TreasureBox })
                if (offered.TryGetValue(kind, out var on)) Assert.False(on, $"the {kind} task offers a Go with no screen behind it");

            // Each Go shown opens a screen over the list.
            foreach (var (kind, screen) in new[] { (DailyTaskKind.Dungeon, nameof(FormDungeonGather)), (DailyTaskKind.Drawcard, nameof(FormDrawCard)) })
            {
                if (!offered[kind]) continue;
                var row = Rows(form).First(r => GameEntry.DataTable!.DailyTask_Basic!.Get(r.Data.TaskId)!.Kind == kind);
                row._btnGo!.ClickAction!();
                Assert.True(host.StepUntil(() => ui.GetForm<UIBase>(screen)?.IsActive() == true, 600), $"the {kind} task's Go opened no {screen}");
                // A screen left open would meet the same check on the second pass without its Go
                // having opened it.
                ui.GetForm<UIBase>(screen)!.Close();
                host.Step(5);
            }
            form.Close();
            host.Step(5);
        }
    }

    /// <summary>
    /// The dungeon Go, its overview's card and the first level's Enter, pressed as a player does: the run is fought
    /// on its own screen, not under the task list the Go was pressed on.
    /// </summary>
    [Fact]
    public async Task A_run_entered_through_the_dungeon_go_is_not_fought_under_the_task_list()
    {
        await using var game = await HubScreen.StartAsync();
        var host = game.Host;
        var ui = GameEntry.UI!;
        var form = ui.OpenFormOfType<FormDailyTask>()!;
        Assert.True(host.StepUntil(() => form.VM?.Loading.Value == false && Rows(form).Count >= 5, 600), "the task list stayed empty");
        var row = Rows(form).First(r => GameEntry.DataTable!.DailyTask_Basic!.Get(r.Data.TaskId)!.Kind == DailyTaskKind.Dungeon);
        row._btnGo!.ClickAction!();
        FormDungeonGather? overview = null;
        // The pattern stores the form while it waits, so the variable holds the active overview
        // once the wait succeeds.
        Assert.True(host.StepUntil(() => (overview = ui.GetForm<FormDungeonGather>(nameof(FormDungeonGather))) is { } o && o.IsActive(), 600), "the Go opened no overview");
        overview!.Cards.First(c => c.Unlocked)._btnEnter!.ClickAction!();
        FormDungeonEntrance? levels = null;
        // Waiting for the form alone is not enough: the first level cell is taken below, and First
        // throws on an empty list.
        Assert.True(host.StepUntil(() => (levels = ui.GetForm<FormDungeonEntrance>(nameof(FormDungeonEntrance))) is { } l && l.IsActive() && l.LevelCells.Any(), 600),
            "the overview's card opened no level list");
        levels!.LevelCells.First().OnEnterClicked();
        Assert.True(host.StepUntil(() => WorldManager.Current?.Data.CurrentMapId is { } map && map != 331 && WorldManager.Current.MapEntered.CurrentValue, 3000),
            "the first level's map was never entered");
        // The type pattern binds before the &&, so a form fails this only if it is one of the
        // three and active; an inactive one may stay in the list.
        Assert.DoesNotContain(ui.OpenForms, f => f is FormDailyTask or FormDungeonGather or FormDungeonEntrance && f.IsActive());
    }

    /// <summary>
    /// Cells with task id 0 are left out because the callers look each id up in the task table and
    /// use the result without a null check.
    /// </summary>
    private static List<FormDailyTaskCellView> Rows(FormDailyTask form) =>
        form.SceneObject.GetComponentsInChildren<FormDailyTaskCellView>(false).Where(v => v.SceneObject.ActiveInHierarchy && v.Data.TaskId != 0).ToList();
}
