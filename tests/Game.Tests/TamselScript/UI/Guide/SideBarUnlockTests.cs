/*
 * Raises feature unlocks on the progress data and checks what they bring to the side bar, the
 * centre notice and the forms. The constructor hands the guide's event bus to the static SideBar
 * and CenterNotice, listens on it to gather requests, notices and missing-content events, and
 * registers the unlock actions. Tests open the top bar, raise or unlock a feature, step frames and
 * then read the gathered lists and the bar. The progress data is a shared instance, so the
 * unlocked set is emptied at the start and put back in Dispose.
 */
using Engine.UI;
using Game.Tests.TamselFramework.Managers.Guide;
using Main;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Store;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Guide;

/// <summary>What the unlocks ask of the side bar and the hub, on the shipped top bar and tables.</summary>
public sealed class SideBarUnlockTests : IDisposable
{
    private readonly ContentForms _c = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so no feature is unlocked when the
    /// actions are registered there.
    /// </summary>
    private readonly HubFeatures _features = HubFeatures.Only();
    private readonly GuideManager _guide = TestGuides.Create(new FakeGuideRecords(), new FakeGuideOverlay());
    private readonly List<(int Frame, SideBarEntryKind Kind)> _requests = new();
    private readonly List<CenterNotice.Notice> _notices = new();
    private readonly List<string> _missing = new();
    /// <summary>
    /// Counts the frames that go through this class's Step. Calling _c.Step directly would leave it
    /// behind and falsify the times kept in _requests.
    /// </summary>
    private int _frame;

    public SideBarUnlockTests()
    {
        SideBar.EventBus = _guide.Bus;
        CenterNotice.EventBus = _guide.Bus;
        _guide.Bus.AddListener(UIEventDefine.FormTopbar_SideBar_ShowEntry, p =>
        {
            // Only requests to show an entry are kept; a payload with Show false, or of another
            // type, is passed over.
            if (p is SideBarEntryInfo { Show: true } info) _requests.Add((_frame, info.Kind));
        });
        _guide.Bus.AddListener(CommonEventDefine.MainFormCenterNotice, p => { if (p is CenterNotice.Notice n) _notices.Add(n); });
        _guide.Bus.AddListener(CommonEventDefine.MissingAssetbundle, _ => _missing.Add("missing"));
        // The UI is passed as a function, so it is looked up when that function is called and not
        // at registration.
        FeatureUnlockActions.Register(Progress, _guide, () => _c.UI);
    }

    private static GameProgressDataMgr Progress => GameProgressDataMgr.Instance;

    /// <summary>
    /// Takes the bus out of both statics, so that later tests do not post to this test's listeners,
    /// and restores the features that were unlocked before.
    /// </summary>
    public void Dispose()
    {
        SideBar.EventBus = null;
        CenterNotice.EventBus = null;
        _features.Dispose();
        _c.Dispose();
    }

    private void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            // Raised before the step, so a request made during a frame carries that frame's
            // number: after OpenBar the count is 2, and a request in the next frame is stored with
            // 3.
            _frame++;
            _c.Step();
        }
    }

    private FormTopBar OpenBar()
    {
        var bar = _c.UI.OpenFormOfType<FormTopBar>()!;
        Step(2);
        return bar;
    }

    public static TheoryData<FeatureSwitch, FeatureSwitch[], SideBarEntryKind[], int> Requests => new()
    {
        // feature raised, unlocked before, entries asked for (in order), frames after the raise by which they came
        { FeatureSwitch.EnableDrawCard, [], [SideBarEntryKind.Store, SideBarEntryKind.DoggyBox], 0 },
        { FeatureSwitch.EnableDailyTask, [], [SideBarEntryKind.DailyTask], 0 },
        { FeatureSwitch.EnableWelcomerGift, [], [SideBarEntryKind.WelComeGift], 300 },
        { FeatureSwitch.EnableSevenDayPick, [FeatureSwitch.EnableDrawCard], [SideBarEntryKind.SevenDayGift], 30 },
        // Never before the card draw: nothing is asked.
        { FeatureSwitch.EnableSevenDayPick, [], [], 0 },
        { FeatureSwitch.EnableStorePack, [], [], 0 },
        { FeatureSwitch.EnableEvaluation, [], [], 0 },
        { FeatureSwitch.EnableRanking, [], [], 0 },
        { FeatureSwitch.EnableDownLoad, [], [], 0 },
        { FeatureSwitch.EnableDungeonType1, [], [], 0 },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Each_unlock_asks_for_its_side_bar_entries_at_its_time(FeatureSwitch feature, FeatureSwitch[] before, SideBarEntryKind[] kinds, int frames)
    {
        OpenBar();
        foreach (var f in before) Progress.UnlockFeature(f);
        var raisedAt = _frame;
        Progress.RaiseFeatureUnlocked(feature);
        if (frames > 0)
        {
            // Stops two frames short of the expected time: for 300 it steps 298 frames, and
            // nothing may have been asked for by then.
            Step(frames - 2);
            // Not a moment early.
            Assert.Empty(_requests);
        }
        // Fills up to 320 frames in each case, so that late or surplus requests are caught too:
        // 298 + 22 for 300, 28 + 292 for 30, and 0 + 320 for 0.
        Step(320 - Math.Max(0, frames - 2));
        Assert.Equal(kinds, _requests.Select(r => r.Kind));
        // Allows one frame either way: 299 to 301 for 300, and 0 to 1 for 0, where the lower bound
        // is held at zero. With no requests it passes trivially, the comparison above having
        // checked that none were due.
        Assert.All(_requests, r => Assert.InRange(r.Frame - raisedAt, Math.Max(0, frames - 1), frames + 1));
        // Every action that may unlock its feature records it, once.
        Assert.Equal(feature != FeatureSwitch.EnableSevenDayPick || before.Length > 0, Progress.IsFeatureUnlocked(feature));
    }

    [Fact]
    public void The_daily_tasks_entry_shows_at_its_unlock_with_a_notice_that_flies_to_it_and_shows_again_after_a_restart()
    {
        var bar = OpenBar();
        var entry = bar.GetSideBarEntryRect(SideBarEntryKind.DailyTask)!;
        Assert.False(entry.SceneObject.ActiveInHierarchy);
        // The dog box has no place among the bar's entries here, so both lookups give null,
        // whereas the locked daily tasks entry does have a rect and is merely inactive.
        Assert.Null(bar.GetSideBarEntryRect(SideBarEntryKind.DoggyBox));
        Assert.Null(bar.GetSideBarEntryPosition(SideBarEntryKind.DoggyBox));

        Progress.RaiseFeatureUnlocked(FeatureSwitch.EnableDailyTask);
        Assert.True(entry.SceneObject.ActiveInHierarchy);
        // The entry appears within the raise itself, but its notice follows only in the next two
        // frames.
        Assert.Empty(_notices);
        Step(2);
        // The notice of UI_UnlockEntry row 3: the tasks' icon and name, flying to the new entry.
        var notice = Assert.Single(_notices);
        var row = _c.Tables.UI_UnlockEntry!.Get(FeatureUnlockActions.DailyTaskNoticeRow)!;
        Assert.Equal("DailyTask", row.EntryName);
        Assert.Equal((row.IconId, row.TitleId, row.HeadId), (notice.IconId, notice.TitleStringId, notice.HeadStringId));
        Assert.Equal(entry.WorldBounds.Center, notice.EndPosition);
        Assert.Contains("Tasks", _c.DrawnTexts);
        // Its press opens the task screen, once the notice (which blocks the screen while it shows) has flown.
        var playing = bar.SceneObject.GetComponentInChildren<CenterNotice>(true)!;
        // Capped at 600 frames, so a notice that never ends fails the assertion below instead of
        // hanging the test.
        for (var i = 0; i < 600 && playing.IsPlaying; i++) Step(1);
        Assert.False(playing.IsPlaying, "the tasks' notice never finished");
        _c.Click(entry);
        Step(30);
        Assert.True(_c.UI.GetForm<FormDailyTask>(nameof(FormDailyTask))?.IsActive());

        // A new hub on the next start shows the entries of the features unlocked before.
        _c.UI.GetForm<FormDailyTask>(nameof(FormDailyTask))?.Close();
        // Destroyed and not just closed, so that OpenBar has to build a new bar, which can know
        // its entries only from the unlocked features.
        _c.UI.CloseAndDestroyForm(bar);
        Step(2);
        var again = OpenBar();
        Assert.NotSame(bar, again);
        Assert.True(again.GetSideBarEntryRect(SideBarEntryKind.DailyTask)!.SceneObject.ActiveInHierarchy);
        Assert.False(again.GetSideBarEntryRect(SideBarEntryKind.Store)!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_card_draw_brings_the_store_entry_and_the_dog_button_by_the_dog_and_the_store_pack_flies_its_notice_to_the_store()
    {
        var bar = OpenBar();
        bar.ShowDogButton(true);
        Progress.RaiseFeatureUnlocked(FeatureSwitch.EnableDrawCard);
        var store = bar.GetSideBarEntryRect(SideBarEntryKind.Store)!;
        Assert.True(store.SceneObject.ActiveInHierarchy);
        // The dog comes with the daily tasks, which are still locked.
        Assert.False(bar.btnDoggy!.SceneObject.ActiveSelf);
        Progress.UnlockFeature(FeatureSwitch.EnableDailyTask);
        // Raised a second time to run the card draw's action again, now that the daily tasks are
        // unlocked as well; this time the dog button comes up.
        Progress.RaiseFeatureUnlocked(FeatureSwitch.EnableDrawCard);
        Assert.True(bar.btnDoggy.SceneObject.ActiveSelf);
        Step(200);

        Progress.RaiseFeatureUnlocked(FeatureSwitch.EnableStorePack);
        // No frame is stepped after the raise, so this notice is sent at once, unlike the daily
        // tasks' one. Being the only one, it also shows that the card draw sent none.
        var notice = Assert.Single(_notices);
        var row = _c.Tables.UI_UnlockEntry!.Get(FeatureUnlockActions.StorePackNoticeRow)!;
        Assert.Equal("Store", row.EntryName);
        Assert.Equal(row.IconId, notice.IconId);
        Assert.Equal(store.WorldBounds.Center, notice.EndPosition);
    }

    [Fact]
    public void The_rating_ranking_and_download_unlocks_open_show_and_ask_as_they_should()
    {
        var bar = OpenBar();
        bar.ToggleGather();
        Step(2);
        var ranking = bar.btnRankinglist!;
        // The rankings wait for their own unlock or the enchantments.
        Assert.False(ranking.SceneObject.ActiveSelf);
        Progress.RaiseFeatureUnlocked(FeatureSwitch.EnableRanking);
        // ActiveSelf reads the button's own flag whatever its parents' state, so it is the unlock
        // that switched this button on.
        Assert.True(ranking.SceneObject.ActiveSelf);

        Progress.RaiseFeatureUnlocked(FeatureSwitch.EnableEvaluation);
        Step(2);
        Assert.True(_c.UI.GetForm<FormEvaluation>(nameof(FormEvaluation))?.IsActive());

        // No full data asked for and no local content folder here: the missing-content event goes out.
        Progress.RaiseFeatureUnlocked(FeatureSwitch.EnableDownLoad);
        Assert.Equal(new[] { "missing" }, _missing);
    }
}
