/*
 * Exercises the guide manager from start to end: running steps, stopping, recording, undoing
 * locks, and starting guides from scene movie rows. Create wires a manager to in-memory fakes and
 * to delegates that write to _log or _canMove, and the steps wait on subjects that the test fires,
 * so progress happens inside the test's own calls. The fixture's fields are shared by every
 * manager a test creates, which matters where one test creates two. The last test covers the
 * target watchdog alone, with times passed in.
 */
using Main;
using R3;
using TamselFramework;
using TamselScript.UI;

namespace Game.Tests.TamselFramework.Managers.Guide;

public sealed class GuideManagerTests
{
    private readonly FakeGuideRecords _records = new();
    private readonly FakeGuideOverlay _overlay = new();
    private readonly CommonEvent _bus = new();
    private readonly List<string> _log = new();
    /// <summary>
    /// Read by the manager through a delegate on each start, so a test can switch guides off and on
    /// after Create.
    /// </summary>
    private bool _active = true;
    private bool _canMove = true;

    /// <summary>
    /// The id of the dialog now playing. Tests set it by hand to act out a dialog's end; it starts
    /// at -1, with none playing.
    /// </summary>
    private readonly ReactiveProperty<int> _playing = new(-1);

    private GuideManager Create()
    {
        // A dialog plays until the test stops it; one without a cut-scene never starts.
        var dialogs = new SceneDialogs(id =>
        {
            _log.Add("dialog:" + id);
            if (id != 99) _playing.Value = id;
        }, _playing);
        var m = new GuideManager(new TaskManager(), _bus, _records, _overlay, () => _active, v => _canMove = v,
            p => _log.Add("ai:" + p), f => _log.Add("feature:" + (int)f), dialogs);
        m.Init();
        return m;
    }

    /// <summary>A guide of steps that each wait on their own subject.</summary>
    private static Subject<bool>[] Steps(GuideManager m, GuideId id, int count)
    {
        // A subject does not replay, so a value sent before its step has begun to wait is lost.
        // The subjects are made once here and not in the builder, so the test holds the same ones
        // that the steps wait on.
        var subjects = Enumerable.Range(0, count).Select(_ => new Subject<bool>()).ToArray();
        m.SetBuilder(id, run =>
        {
            foreach (var s in subjects) run.AddStep(() => run.AdvanceWhen(s, static v => v));
        });
        return subjects;
    }

    [Fact]
    public void A_guide_runs_its_steps_in_order_freezes_the_hero_and_is_recorded_once_at_its_end()
    {
        var m = Create();
        var steps = Steps(m, GuideId.FormTrade, 2);
        Assert.True(m.TryStartGuide(GuideId.FormTrade));
        Assert.False(_canMove);
        // Refused because a guide is already running.
        Assert.False(m.TryStartGuide(GuideId.FormTrade));
        // The second step is not waiting yet, so this value is dropped and the same subject has to
        // fire again later.
        steps[1].OnNext(true);
        Assert.True(m.IsGuideRunning);
        steps[0].OnNext(true);
        Assert.True(m.IsGuideRunning);
        steps[1].OnNext(true);
        Assert.False(m.IsGuideRunning);
        Assert.True(_canMove);
        Assert.Equal(new[] { GuideId.FormTrade }, _records.Recorded);
        Assert.Contains("clear", _overlay.Calls);
        // Recorded: it does not come back.
        Assert.False(m.TryStartGuide(GuideId.FormTrade));
        // Starting without the record skips the check for a finished guide, so it runs although it
        // is already recorded.
        Assert.True(m.TryStartGuide(GuideId.FormTrade, record: false));
    }

    [Fact]
    public void A_wait_left_by_a_stopped_guide_never_advances_the_next_guide()
    {
        var m = Create();
        var first = Steps(m, GuideId.FormTrade, 2);
        var second = Steps(m, GuideId.FormHeroList, 2);
        var staleGroup = (GuideGroup?)null;
        Assert.True(m.TryStartGuide(GuideId.FormTrade));
        // Kept so that the stopped run can be asked to advance once another guide is running.
        staleGroup = m.RunningGroup;
        _bus.DispatchNoParam(EventManager.KeyOf(GameEventId.Guide_FinishCurrentGuide));
        Assert.False(m.IsGuideRunning);
        Assert.True(_canMove);
        // Stopped with the record flag: recorded as finished, once.
        Assert.Equal(new[] { GuideId.FormTrade }, _records.Recorded);

        Assert.True(m.TryStartGuide(GuideId.FormHeroList));
        var run = m.RunningGroup!;
        // The count already stands at 1 while the first step is still waiting, so 2 means that one
        // step has been passed.
        Assert.Equal(1, run.Tasks.CompleteCount);
        // The first guide's waits and its run token fire now: nothing moves.
        first[0].OnNext(true);
        first[1].OnNext(true);
        // A stopped run refuses to advance and must not touch the tasks of the run that replaced
        // it.
        Assert.False(staleGroup!.Advance());
        Assert.Equal(1, run.Tasks.CompleteCount);
        second[0].OnNext(true);
        Assert.Equal(2, run.Tasks.CompleteCount);
        Assert.Equal(new[] { GuideId.FormTrade }, _records.Recorded);
    }

    [Fact]
    public void Guides_switched_off_refuse_to_start_before_any_side_effect_and_unknown_ids_are_refused()
    {
        var m = Create();
        Steps(m, GuideId.FormTrade, 1);
        var pauses = 0;
        _bus.AddListener(GuideManager.PauseJoyStickKey, _ => pauses++);
        _active = false;
        Assert.False(m.TryStartGuide(GuideId.FormTrade));
        Assert.False(m.TryStartGuide(GuideId.FormEquipGuide));
        _active = true;
        // Guides are on again, but this test has set no builder for this id, so it is refused too.
        Assert.False(m.TryStartGuide(GuideId.FormEquipGuide));
        // A refused start must leave the joystick and the hero alone; only the accepted start
        // below sends the pause, once.
        Assert.Equal(0, pauses);
        Assert.True(_canMove);
        Assert.Null(m.RunningGroup);
        Assert.True(m.TryStartGuide(GuideId.FormTrade));
        Assert.Equal(1, pauses);
    }

    [Fact]
    public void The_run_undoes_every_lock_and_disabled_raycast_once_whether_it_ends_or_is_stopped()
    {
        // Both passes share _records, so the guide starts with record: false; if the first pass
        // recorded it, the second start would be refused. _log is shared as well and is cleared in
        // each pass.
        foreach (var stop in new[] { false, true })
        {
            var m = Create();
            var undone = new List<string>();
            var gate = new Subject<bool>();
            m.SetBuilder(GuideId.FormEquipGuide, run =>
            {
                run.OnEnd(() => undone.Add("lock"));
                run.AddStep(() =>
                {
                    run.OnEnd(() => undone.Add("raycast"));
                    run.AdvanceWhen(gate, static v => v);
                });
            });
            _log.Clear();
            Assert.True(m.TryStartGuide(GuideId.FormEquipGuide, record: false));
            Assert.Equal(new[] { "ai:True" }, _log);
            if (stop) m.StopGuide();
            else gate.OnNext(true);
            // The guide is already over here. Another stop and a late signal must not run the undo
            // actions again.
            m.StopGuide();
            gate.OnNext(true);
            // Undo runs in reverse: the lock was registered first, by the builder, and the raycast
            // later, by the step, so the raycast is undone first.
            Assert.Equal(new[] { "raycast", "lock" }, undone);
            Assert.Equal("ai:False", _log[1]);
            Assert.False(m.IsGuideRunning);
        }
    }

    [Fact]
    public void A_step_that_advances_at_once_starts_the_next_within_the_same_call_and_nothing_pending_changes_nothing()
    {
        var m = Create();
        var order = new List<int>();
        m.SetBuilder(GuideId.FormTrade, run =>
        {
            run.AddStep(() => { order.Add(1); run.Advance(); });
            run.AddStep(() => order.Add(2));
        });
        // While the popup flag is set the start is accepted, but its first step is held back.
        // Clearing the flag runs step 1, which advances inside its own action, so step 2 runs
        // before the assignment returns.
        m.IsFirstGetShowing.Value = true;
        Assert.True(m.TryStartGuide(GuideId.FormTrade));
        Assert.Empty(order);
        m.IsFirstGetShowing.Value = false;
        Assert.Equal(new[] { 1, 2 }, order);
        // Advancing by stage works for the current stage alone: a different one gives false and
        // leaves the guide running.
        Assert.False(m.NextStep(GuideStage.Finish));
        Assert.True(m.NextStep(m.CurrentStage));
        Assert.False(m.IsGuideRunning);
        // With no guide running the call still gives true and changes nothing.
        Assert.True(m.NextStep(m.CurrentStage));
    }

    [Fact]
    public void Scene_movie_rows_start_their_guide_once_and_repeatable_rows_every_time_without_the_record()
    {
        var m = Create();
        var starts = 0;
        // The builder runs at each start, so it counts starts. Its one step stops the guide at
        // once, which leaves nothing running to block the next row.
        m.SetBuilder(GuideId.FormHeroList, run => { starts++; run.AddStep(run.Manager.StopGuide); });
        var rows = new[]
        {
            new global::TamselScript.Data.Sys_SceneMovieEntity { Id = 1, MapId = 331, GuideName = "FormHeroList" },
            new global::TamselScript.Data.Sys_SceneMovieEntity { Id = 2, MapId = 101, GuideName = "1006", Repeatable = true },
            new global::TamselScript.Data.Sys_SceneMovieEntity { Id = 3, MapId = 331, UnlockFeature = 10 },
            new global::TamselScript.Data.Sys_SceneMovieEntity { Id = 4, MapId = 331, MissionId = 7, GuideName = "FormHeroList" },
        };
        m.CheckSceneMovies(rows, 331);
        // On the second pass rows 1 and 3 are found in the records and skipped. Row 4 carries a
        // mission id and is passed over by this check both times.
        m.CheckSceneMovies(rows, 331);
        Assert.Equal(1, starts);
        Assert.Equal(new[] { GuideId.FormHeroList }, _records.Recorded);
        Assert.Single(_log, "feature:10");
        m.CheckSceneMovies(rows, 101);
        m.CheckSceneMovies(rows, 101);
        // One start from map 331 and two from the repeatable row. Its "1006" reaches the same
        // builder as the name "FormHeroList", so a guide can be given by name or by number.
        Assert.Equal(3, starts);
        // Row 2 is recorded on each run, but its record does not hold it back.
        Assert.Equal(new[] { 1, 3, 2, 2 }, _records.Movies);
    }

    [Fact]
    public void A_scene_movie_with_a_dialog_plays_it_and_starts_its_guide_when_the_dialog_has_ended()
    {
        var m = Create();
        var starts = 0;
        m.SetBuilder(GuideId.FormHeroList, run => { starts++; run.AddStep(run.Manager.StopGuide); });
        var rows = new[]
        {
            new global::TamselScript.Data.Sys_SceneMovieEntity { Id = 1, MapId = 101, DialogId = 2, GuideName = "FormHeroList" },
            // a dialog row raises no feature, as the content check counts it
            new global::TamselScript.Data.Sys_SceneMovieEntity { Id = 2, MapId = 101, DialogId = 3, UnlockFeature = 10 },
        };
        // Both dialogs begin within this call, so the playing id moves from 2 to 3. That move does
        // not count as the end of dialog 2, and no guide has started yet.
        m.CheckSceneMovies(rows, 101);
        Assert.Equal(["dialog:2", "dialog:3"], _log);
        Assert.Equal(0, starts);
        // Acts out dialog 2 playing and then ending, which starts the guide of row 1.
        _playing.Value = 2;
        _playing.Value = 0;
        Assert.Equal(1, starts);
        // A later end must not start the guide again, because the wait was used up the first time.
        _playing.Value = -1;
        _playing.Value = 0;
        Assert.Equal(1, starts);
        Assert.Equal(new[] { 1, 2 }, _records.Movies);
    }

    [Fact]
    public void A_scene_movie_whose_dialog_cannot_start_starts_its_guide_at_once()
    {
        var m = Create();
        var starts = 0;
        m.SetBuilder(GuideId.FormHeroList, run => { starts++; run.AddStep(run.Manager.StopGuide); });
        // For id 99 the dialog callback leaves the playing id at -1. Waiting for an end would then
        // hold the guide back for good, so it starts within this call.
        m.CheckSceneMovies([new global::TamselScript.Data.Sys_SceneMovieEntity { Id = 1, MapId = 101, DialogId = 99, GuideName = "FormHeroList" }], 101);
        Assert.Equal(1, starts);
    }

    /// <summary>
    /// In the first row the target is missing from 0.0; exactly 3.0 s is not enough, so it fires at
    /// 3.5, index 4. In the third row the target is back at 2.5, which clears the wait; it is lost
    /// again at 4.0, so 5.4 is too early (1.4 s) and 7.5 fires (3.5 s), index 5. An expected -1
    /// means that it never fires.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.0, 1.0, 2.0, 3.0, 3.5 }, new[] { false, false, false, false, false }, 4)]
    [InlineData(new[] { 0.0, 1.0, 2.0, 3.0, 3.5 }, new[] { true, true, true, true, true }, -1)]
    [InlineData(new[] { 0.0, 2.0, 2.5, 4.0, 5.4, 7.5 }, new[] { false, false, true, false, false, false }, 5)]
    public void The_watchdog_ends_the_guide_3_s_after_the_target_is_lost_and_a_target_back_disarms_it(double[] times, bool[] present, int firstFire)
    {
        var watch = new GuideTargetWatch();
        var fired = -1;
        for (var i = 0; i < times.Length; i++)
            if (watch.Tick(true, present[i], times[i]) && fired < 0) fired = i;
        Assert.Equal(firstFire, fired);
        Assert.False(new GuideTargetWatch().Tick(false, false, 100));
    }
}
