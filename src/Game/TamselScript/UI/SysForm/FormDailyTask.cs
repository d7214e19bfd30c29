/*
 * Drives the daily and weekly task screen: the view model holds the rows of both tabs, and this
 * form turns them into scroller cells, box markers, a bar and a countdown. Service events arrive
 * through the subscriptions made in OnFirstFrame; most lead to Rebuild, whose Reloaded pulse
 * redraws the boxes, the countdown and the list. Claims go out through ClaimNext and OnBoxClick
 * and come back as events or callbacks, which pick the next claim. IsWeekly in the view model
 * decides which lists, templates and thresholds the drawing methods read, so it has to be set
 * before they run.
 */
using System.Globalization;
using System.Numerics;
using Engine.Logging;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using R3;
using TamselFramework;
using TamselScript.DailyTask;
using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>
/// The daily and weekly tasks: two tabs, the countdown to the tab's reset, the activity bar with its box markers
/// and the sorted task list. It reads the task data and acts through the task service; one claim tap claims every
/// claimable task of the tab in turn, and a box claim chains to the next claimable box.
/// </summary>
public sealed class FormDailyTask : UIFormBase, IRecyclingScrollerDelegate
{
    public const int UIFormId = 35;
    public const int ClaimSound = 227;

    [Serialized] public UIAnimButton? _btnClose;
    [Serialized] public Label? _textTime;
    [Serialized] public Label? _textSliderCurrent;
    [Serialized] public Label? _textTitleDaily;
    [Serialized] public Label? _textTitleWeekly;
    [Serialized] public Slider? _sliderProgress;
    [Serialized] public RectTransform? _boxParent;
    [Serialized] public RecyclingScroller? _scroller;
    [Serialized] public UIToggle? _toggleDaily;
    [Serialized] public UIToggle? _toggleWeekly;
    [Serialized] public FormDailyTaskCellView? _cellView;
    [Serialized] public DailyTaskBox? _boxTemplateDaily;
    [Serialized] public DailyTaskBox? _boxTemplateWeekly;
    [Serialized] public RectTransform? _boxRewardPreviewParent;
    [Serialized] public Label? _textPreview;
    [Serialized] public Label? _textRewardLine;
    [Serialized] public SceneObject? LoadingAnim;
    [Serialized] public Vector2 previewLocalPos = new(0, -90);

    private readonly TimerDisplayer _timer = new();
    private readonly List<DailyTaskBox> _boxes = new();
    private readonly CompositeDisposable _subscriptions = new();
    private FormDailyTaskVM? _vm;
    private float _cellHeight = 120f;
    private IDisposable? _reloadLater;
    /// <summary>
    /// Seconds the reward line stays on screen, counted down in OnUpdate; zero or less means no
    /// line is waiting to be cleared.
    /// </summary>
    private float _rewardLineLeft;

    public FormDailyTaskVM? VM => _vm;
    public IReadOnlyList<DailyTaskBox> Boxes => _boxes;

    /// <summary>
    /// These three look the singletons up on each use instead of caching them, so each caller has
    /// to cope with null; BoxTable in particular gives a maximum of 0 when the table is missing.
    /// </summary>
    private static DailyTaskService? Service => DailyTaskService.Instance;
    private static NetDataDailyTask? Data => Service?.Data;
    private static DailyTask_ProgressDBModel? BoxTable => DataTableManager.Instance?.DailyTask_Progress;

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        _btnClose?.SetClickAction(Close);
        // A task id without a table row yields null here, and the view model then treats the task
        // as daily with sort weight 0.
        _vm = new FormDailyTaskVM(static id => DataTableManager.Instance?.DailyTask_Basic?.Get(id, log: false));
        if (_cellView is not null)
        {
            // The row height is read from the template once; 120 remains when there is no template
            // or it has no RectTransform.
            _cellHeight = _cellView.SceneObject.GetComponent<RectTransform>()?.SizeDelta.Y ?? _cellHeight;
            _cellView.SceneObject.SetActive(false);
        }
        // The templates stay in the scene but hidden, which is why BuildBoxes and CellView
        // activate each clone or view they obtain.
        _boxTemplateDaily?.SceneObject.SetActive(false);
        _boxTemplateWeekly?.SceneObject.SetActive(false);
        if (_scroller is not null) _scroller.Delegate = this;

        // A reactive property hands its current value to a new subscriber, so the filter drops the
        // initial (0, 0) and also a missing threshold table; in both cases the bar keeps its look.
        _subscriptions.Add(_vm.Progress.Where(p => p.Max > 0).Subscribe(p => ShowBar(p.Points, p.Max)));
        // Reloaded goes true and straight back to false, so only the true half is taken and one
        // rebuild draws once.
        _subscriptions.Add(_vm.Reloaded.Where(r => r).Subscribe(_ =>
        {
            RestartCountdown();
            BuildBoxes();
            _scroller?.ReloadData(0f);
        }));
        _subscriptions.Add(_vm.Loading.Subscribe(on => LoadingAnim?.SetActive(on)));
        // Only the switch to on counts; the toggle that goes off must not select its own tab
        // again.
        _toggleDaily?.onValueChanged.AddListener(on => { if (on) SelectTab(false); });
        _toggleWeekly?.onValueChanged.AddListener(on => { if (on) SelectTab(true); });
        if (Service is { } service)
        {
            _subscriptions.Add(service.BoxChanged.Where(id => id != 0).Subscribe(OnBoxChanged));
            _subscriptions.Add(service.TaskFinished.Where(id => id != 0).Subscribe(OnTaskFinished));
            _subscriptions.Add(service.RecordChanged.Where(r => r is not null).Subscribe(r => OnRecordChanged(r!.Value)));
            _subscriptions.Add(service.Data.DataRefreshed.Where(r => r).Subscribe(_ => Rebuild()));
            // Every answer or failure ends the wait, also one that scheduled no refresh.
            _subscriptions.Add(service.DataAnswered.Subscribe(_ => { if (_vm.Loading.Value) Rebuild(); }));
        }
        // The records already held are shown first and the request follows. The order matters:
        // Rebuild ends by setting Loading to false, so running it after StartLoading would hide
        // the loading animation while the answer is still awaited.
        Rebuild();
        StartLoading();
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        // Before OnFirstFrame there is no view model, and that method starts the loading itself.
        // On a later open the subscriptions still exist, because they are released only in
        // OnDestroyed, so a new request is enough.
        if (_vm is not null) StartLoading();
    }

    private void StartLoading()
    {
        if (_vm is null) return;
        ParkPreview();
        if (Service is null)
        {
            EngineLog.Warning("FormDailyTask: no task service; the list stays empty.");
            return;
        }
        // Loading is raised before the request, so an answer that arrives inside the call still
        // finds it set and can end the wait.
        _vm.Loading.Value = true;
        Service.RequestData();
    }

    public override void OnClose()
    {
        _timer.Stop();
        base.OnClose();
    }

    public override void OnDestroyed()
    {
        _timer.Stop();
        _reloadLater?.Dispose();
        _subscriptions.Dispose();
        base.OnDestroyed();
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        _timer.Tick();
        // The guard makes the text clear once, on the frame that crosses zero. Unscaled time keeps
        // the line's duration independent of the game's time scale.
        if (_rewardLineLeft > 0)
        {
            _rewardLineLeft -= Engine.Timing.Time.UnscaledDeltaTime;
            if (_rewardLineLeft <= 0 && _textRewardLine is not null) _textRewardLine.Text = "";
        }
    }

    private void Rebuild()
    {
        if (_vm is null) return;
        // Without data the view model gets an empty sequence, which empties both lists but still
        // pulses Reloaded and ends the loading.
        _vm.Rebuild(Data?.Records.Values ?? Enumerable.Empty<DailyTaskRecord>());
    }

    // ---- tabs, bar, countdown, boxes ----

    public void SelectTab(bool weekly)
    {
        if (_vm is null) return;
        // Set first, because the reload, BuildBoxes and RestartCountdown below all read the shown
        // tab from it.
        _vm.IsWeekly = weekly;
        (weekly ? _toggleDaily : _toggleWeekly)?.SetIsOnWithoutNotify(false);
        _scroller?.ReloadData(0f);
        BuildBoxes();
        RestartCountdown();
    }

    private void RestartCountdown()
    {
        if (Data is not { } data || _vm is null) return;
        var end = _vm.IsWeekly ? data.WeeklyRefreshTime : data.DailyRefreshTime;
        // An end time of zero or less means no reset is known, so the timer is stopped and the old
        // text removed instead of leaving the other tab's countdown running.
        if (end <= 0)
        {
            _timer.Stop();
            if (_textTime is not null) _textTime.Text = "";
            return;
        }
        _timer.Start(_textTime, NetDataManager.Instance.SyncTime.FromUnixSeconds(end), "", showHours: true, onTimesUp: null);
    }

    private void SetProgress()
    {
        if (_vm is null || Data is not { } data) return;
        var max = _vm.IsWeekly ? BoxTable?.MaxWeeklyNum ?? 0 : BoxTable?.MaxDailyNum ?? 0;
        _vm.Progress.Value = (_vm.IsWeekly ? data.WeeklyExp : data.DailyExp, max);
    }

    /// <summary>
    /// The slider gets the adjusted value while the label shows the real points: with a maximum of
    /// 100, 50 points put the bar at 60 and the text at "50".
    /// </summary>
    private void ShowBar(int points, int max)
    {
        if (_sliderProgress is not null)
        {
            _sliderProgress.MaxValue = max;
            _sliderProgress.SetValueWithoutNotify(FormDailyTaskVM.BarValue(points, max));
        }
        if (_textSliderCurrent is not null) _textSliderCurrent.Text = points.ToString(CultureInfo.InvariantCulture);
    }

    private void BuildBoxes()
    {
        if (_vm is null) return;
        // The preview may be a child of one of the boxes; it has to be moved out before they are
        // destroyed or it would go with them.
        ParkPreview();
        foreach (var box in _boxes) SceneObject.Destroy(box.SceneObject);
        _boxes.Clear();
        var template = _vm.IsWeekly ? _boxTemplateWeekly : _boxTemplateDaily;
        var rows = _vm.IsWeekly ? BoxTable?.WeeklyList : BoxTable?.DailyList;
        var max = _vm.IsWeekly ? BoxTable?.MaxWeeklyNum ?? 0 : BoxTable?.MaxDailyNum ?? 0;
        if (template is not null && _boxParent is not null && rows is not null)
        {
            var width = _boxParent.SizeDelta.X;
            foreach (var row in rows)
            {
                var box = SceneObject.Instantiate(template, _boxParent.Transform);
                box.SceneObject.SetActive(true);
                if (box.SceneObject.GetComponent<RectTransform>() is { } rect && max > 0)
                    rect.AnchoredPosition = new Vector2(width * (FormDailyTaskVM.BarValue(row.Num, max) / max - 0.5f), rect.AnchoredPosition.Y);
                BindBox(box, row.Id, row.Num, Data?.BoxState(row.Id) ?? DailyTaskState.Unfinish);
                _boxes.Add(box);
            }
        }
        _textTitleDaily?.SceneObject.SetActive(!_vm.IsWeekly);
        _textTitleWeekly?.SceneObject.SetActive(_vm.IsWeekly);
        SetProgress();
    }

    private void BindBox(DailyTaskBox box, int id, int num, DailyTaskState state)
    {
        box.BoxId = id;
        box.Num.Value = num;
        box.State.Value = state;
        // A finished box loses its action. The others share one handler that reads the box's state
        // at the tap, so binding again is also what unlocks a box after a failed claim.
        box.Button?.SetClickAction(state == DailyTaskState.Finish ? null : () => OnBoxClick(box));
    }

    private void OnBoxChanged(int boxId)
    {
        // The state comes from the task data, not from the event, which carries only the id. Boxes
        // of the hidden tab are not in the list and are simply not found; BuildBoxes reads their
        // state when that tab is shown.
        foreach (var box in _boxes.Where(b => b.BoxId == boxId))
            BindBox(box, box.BoxId, box.Num.Value, Data?.BoxState(boxId) ?? DailyTaskState.Unfinish);
        SetProgress();
    }

    public void OnBoxClick(DailyTaskBox box)
    {
        if (box.State.Value == DailyTaskState.Reward)
        {
            // Locked while the claim runs; the answer (or its failure) decides the state.
            box.Button?.SetClickAction(null);
            var id = box.BoxId;
            Service?.FinishBox(id, OnBoxGranted, () => BindBox(box, id, box.Num.Value, Data?.BoxState(id) ?? DailyTaskState.Unfinish));
            return;
        }
        if (box.State.Value == DailyTaskState.Unfinish) PreviewBox(box);
    }

    private void OnBoxGranted(int boxId, Dictionary<int, int> rewards)
    {
        ShowRewards(rewards);
        GameEntry.Audio?.PlayAudio(ClaimSound);
        // The box just granted is excluded by id because its marker may still read Reward at this
        // moment, which would claim it a second time.
        var next = _boxes.FirstOrDefault(b => b.State.Value == DailyTaskState.Reward && b.BoxId != boxId);
        if (next is not null) OnBoxClick(next);
    }

    private void PreviewBox(DailyTaskBox box)
    {
        if (_boxRewardPreviewParent is null) return;
        var row = BoxTable?.Get(box.BoxId, log: false);
        // The preview becomes a child of the tapped box, so previewLocalPos is an offset from that
        // box.
        _boxRewardPreviewParent.Transform.SetParent(box.Transform, false);
        _boxRewardPreviewParent.AnchoredPosition = previewLocalPos;
        if (_textPreview is not null) _textPreview.Text = FormDailyTaskCellView.RewardText(row?.RewardList);
    }

    private void ParkPreview()
    {
        if (_boxRewardPreviewParent is null) return;
        _boxRewardPreviewParent.Transform.SetParent(Transform, false);
        _boxRewardPreviewParent.AnchoredPosition = new Vector2(3000, 3000);
    }

    // ---- tasks ----

    /// <summary>Claims the first claimable task of the shown tab, whichever row was tapped.</summary>
    public void ClaimNext()
    {
        if (_vm is null || Data is not { } data || Service is not { } service) return;
        // The records are searched in their own order, not in the sorted order of the rows, and 0
        // means there is nothing to claim.
        var id = _vm.NextClaimable(data.Records.Values, _vm.ShownPeriod);
        if (id == 0) return;
        var cell = VisibleCell(id);
        // A row that is scrolled out of view has no cell, and its claim is sent with a zero
        // position.
        var position = cell is null ? Vector2.Zero : new Vector2(cell.Transform.Position.X, cell.Transform.Position.Y);
        // The callback only shows the reward and plays the sound; the chain to the next task runs
        // through OnTaskFinished.
        service.FinishTask(id, position, (_, _, rewards) =>
        {
            ShowRewards(rewards);
            GameEntry.Audio?.PlayAudio(ClaimSound);
        });
    }

    private void OnTaskFinished(int taskId)
    {
        if (_vm is null) return;
        var cell = VisibleCell(taskId);
        var list = _vm.Shown;
        var i = list.FindIndex(c => c.TaskId == taskId);
        // The row is a value, so it is replaced by a changed copy at its index. A task missing
        // from the shown list is looked for in the other tab's list, since the tab may have been
        // switched while the claim ran.
        if (i >= 0) list[i] = list[i] with { State = DailyTaskState.Finish };
        else
        {
            var other = _vm.IsWeekly ? _vm.DailyCells : _vm.WeeklyCells;
            var j = other.FindIndex(c => c.TaskId == taskId);
            if (j >= 0) other[j] = other[j] with { State = DailyTaskState.Finish };
            _vm.Sort(other);
        }
        _vm.Sort(list);
        cell?.PlayShrink();
        // This search reads the records, not the rows changed above, so the finished record must
        // have left the Reward state before the event is raised or the same id would be picked
        // again.
        if (Data is { } data && _vm.NextClaimable(data.Records.Values, _vm.ShownPeriod) != 0)
        {
            ClaimNext();
            return;
        }
        _reloadLater?.Dispose();
        // Only the last claim of a chain gets here, so the list reloads once, 0.3 seconds later,
        // leaving time for the shrink. Until then the visible cells keep their old places although
        // the list is already sorted.
        _reloadLater = MainThread.After(0.3f, () =>
        {
            _scroller?.ReloadData(0f);
            SetProgress();
        });
    }

    private void OnRecordChanged(DailyTaskRecord record)
    {
        if (_vm is null) return;
        // The index is -1 when the row is missing or belongs to the hidden tab, whose row is
        // updated all the same. The row keeps its place, as nothing is sorted here.
        var i = _vm.Update(record);
        if (i < 0) return;
        VisibleCell(record.ConfigID)?.SetData(_vm.Shown[i], ClaimNext, GoAction(record.ConfigID));
    }

    private FormDailyTaskCellView? VisibleCell(int taskId)
    {
        if (_scroller is null) return null;
        // Cells are matched by task id, not by index, so the right one is found even while the
        // list order is ahead of the screen.
        foreach (var view in _scroller.ActiveCellViews)
            if (view is FormDailyTaskCellView c && c.Data.TaskId == taskId) return c;
        return null;
    }

    private void ShowRewards(IReadOnlyDictionary<int, int> rewards)
    {
        // An empty reward leaves an earlier line and its remaining time untouched; a new reward
        // replaces the text and restarts the 2.5 seconds.
        if (_textRewardLine is null || rewards.Count == 0) return;
        var items = DataTableManager.Instance?.Sys_ItemId;
        _textRewardLine.Text = string.Join("   ", rewards.Select(p =>
            $"+{p.Value.ToString(CultureInfo.InvariantCulture)} {ItemModule.ItemTools.ItemName(items?.Get(p.Key, log: false))}"));
        _rewardLineLeft = 2.5f;
    }

    // ---- list ----

    public int CellCount(RecyclingScroller scroller) => _vm?.Shown.Count ?? 0;

    public float CellSize(RecyclingScroller scroller, int dataIndex) => _cellHeight;

    public RecyclingCellView CellView(RecyclingScroller scroller, int dataIndex, int cellIndex)
    {
        var view = scroller.GetCellView(_cellView!);
        view.SceneObject.SetActive(true);
        var data = _vm!.Shown[dataIndex];
        // Each row gets the same ClaimNext, while the Go action is bound to the row's own task id.
        view.SetData(data, ClaimNext, GoAction(data.TaskId));
        return view;
    }

    /// <summary>The row's Go: only where a screen serves the task now (a Go that does nothing is not offered).</summary>
    private static Action? GoAction(int taskId) => Service is { } service && service.CanGoTo(taskId) ? () => service.GoTo(taskId) : null;
}
