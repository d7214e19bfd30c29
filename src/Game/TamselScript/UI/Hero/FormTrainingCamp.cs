using Engine.Objects;
using Engine.Serialization;
using Engine.Tweening;
using Engine.UI;
using Main;
using R3;
using TamselFramework;
using TamselScript.TrainingCamp;

namespace TamselScript.UI;

/// <summary>
/// The training camp: both tracks on one ladder of player levels, the highest at the top. Each row holds the red
/// step of its level (when there is one) and three blue steps; a tap on a step opens its bubble. A button takes
/// every step that can be taken, another jumps to the next step that adds a team place while that step lies above
/// the rows in view.
/// </summary>
public class FormTrainingCamp : UIFormBase, IRecyclingScrollerDelegate
{
    public const int CannotTipId = 104;
    public const int PlayerLevelLowId = 30141;
    public const float DefaultItemHeight = 500.5f;
    public const float JumpSeconds = 0.5f;

    [Serialized] public FormTrainingCampCellView? singularItem;
    [Serialized] public FormTrainingCampCellView? evenItem;
    [Serialized] public RecyclingScroller? scroller;
    [Serialized] public UIAnimButton? btnClose;
    [Serialized] public UIAnimButton? nextMemberIncrease;
    [Serialized] public UIAnimButton? upgradeAll;
    [Serialized] public float _itemHeight = DefaultItemHeight;

    public ReactiveProperty<bool> IsOpen { get; } = new(false);
    public ReactiveProperty<bool> IsAnimating { get; } = new(false);
    public bool IsInGuide { get; set; }

    /// <summary>Rows of the ladder (player levels 1 to this), fixed when the form object is made.</summary>
    public int RowCount { get; private set; }
    /// <summary>The player level of the next step adding a team place; -1 when none is left.</summary>
    public int NextTeamSlotLevel { get; private set; } = 10;

    private readonly OnActionHandler _onLvUp;
    private readonly OnActionHandler _onLvUpAll;
    private CommonEvent? _listening;
    private Action<RecyclingScroller, System.Numerics.Vector2, float>? _onScrolled;
    private Tweener<float>? _jump;

    public FormTrainingCamp()
    {
        _onLvUp = p =>
        {
            switch (p?.ToString())
            {
                case "blue": ScrollToCurrent(); break;
                case "red":
                    NextTeamSlotLevel = Camp?.NextTeamSlotLevel ?? -1;
                    ScrollToCurrent();
                    break;
            }
        };
        _onLvUpAll = p =>
        {
            if (p is not IReadOnlyDictionary<string, int> before || Camp is not { } camp) return;
            if (before.TryGetValue("blue", out var b) && b != camp.BlueLevel) ScrollToTrack(true);
            else if (before.TryGetValue("red", out var r) && r != camp.RedLevel)
            {
                NextTeamSlotLevel = camp.NextTeamSlotLevel;
                ScrollToTrack(false);
            }
        };
    }

    private static TrainingCampManager? Camp => TrainingCampManager.Current;

    public override void BindComponents()
    {
        base.BindComponents();
        var blueRows = DataTableManager.Instance?.Sys_TrainingCamp?.GetList().Count(static r => r.Id < TrainingCampManager.RedIdOffset) ?? 0;
        var levels = DataTableManager.Instance?.Sys_LvTable?.GetList() is { Count: > 0 } lv ? lv[^1].Id : 0;
        RowCount = Math.Max(0, Math.Min(blueRows / 3, levels));
        NextTeamSlotLevel = Camp?.NextTeamSlotLevel ?? -1;
        nextMemberIncrease?.SetClickAction(JumpToSlot);
        upgradeAll?.SetClickAction(UpgradeAll);
        singularItem?.SceneObject.SetActive(false);
        evenItem?.SceneObject.SetActive(false);
    }

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        btnClose?.SetClickAction(OnCloseClicked);
        if (scroller is not null)
        {
            scroller.Delegate = this;
            scroller.ReloadData();
        }
        ScrollToCurrent();
        GameEntry.Guide?.TryStartGuide(GuideId.FormTrainingGuide);
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        IsOpen.Value = true;
    }

    public override void OnShown()
    {
        base.OnShown();
        ScrollToCurrent();
        _listening = FormTrainingCampCellView.Bus;
        _listening?.AddListener(CommonEventDefine.TrainingCampLvUp, _onLvUp);
        _listening?.AddListener(CommonEventDefine.TrainingCampLvUpAll, _onLvUpAll);
        if (NextTeamSlotLevel > 0 && scroller is not null)
        {
            _onScrolled ??= (_, _, _) => RefreshSlotButton();
            scroller.Scrolled -= _onScrolled;
            scroller.Scrolled += _onScrolled;
        }
        RefreshSlotButton();
    }

    public override void OnHidden()
    {
        _listening?.RemoveListener(CommonEventDefine.TrainingCampLvUp, _onLvUp);
        _listening?.RemoveListener(CommonEventDefine.TrainingCampLvUpAll, _onLvUpAll);
        _listening = null;
        if (scroller is not null && _onScrolled is not null) scroller.Scrolled -= _onScrolled;
        base.OnHidden();
    }

    public override void OnClose()
    {
        IsInGuide = false;
        base.OnClose();
    }

    private void OnCloseClicked()
    {
        Close();
        if (scroller is not null) scroller.ScrollPosition = scroller.GetScrollPositionForDataIndex(0, CellViewPosition.Before);
        IsOpen.Value = false;
    }

    // ---- the list ----

    public int CellCount(RecyclingScroller s) => RowCount;

    public float CellSize(RecyclingScroller s, int dataIndex) => _itemHeight;

    public RecyclingCellView CellView(RecyclingScroller s, int dataIndex, int cellIndex)
    {
        var template = (dataIndex % 2 == 0 ? singularItem : evenItem) ?? singularItem ?? evenItem
            ?? throw new InvalidOperationException("the training camp has no row template");
        var view = s.GetCellView(template);
        view.SceneObject.SetActive(true);
        var level = RowCount - dataIndex;
        view.SceneObject.Name = "Lv" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        view.SetLevel(level);
        return view;
    }

    /// <summary>The row index a player level's row stands at.</summary>
    public int RowOf(int level) => RowCount - level;

    // ---- scrolling ----

    public void ScrollToCurrent()
    {
        if (Camp is not { } camp) return;
        ScrollToTrack(camp.CheckBlue() == TrainingCampManager.Ready || camp.CheckRed() != TrainingCampManager.Ready);
    }

    /// <summary>The row a track's next step stands in, a few rows down into the view; a finished red track aims at its last step.</summary>
    public int TrackRowIndex(bool blue)
    {
        if (Camp is not { } camp) return 0;
        if (blue) return RowCount - camp.BlueLevel / 3 - 4;
        var need = camp.GetRedRow(camp.RedLevel + 1)?.RequireLevel ?? camp.LastRedRequiredLevel;
        return RowCount - need - 3;
    }

    /// <summary>
    /// Moves the ladder so that the rows from the track's target row down to the row of its next step are in view,
    /// the next step's row at the bottom, the target row three rows above it.
    /// </summary>
    public void ScrollToTrack(bool blue)
    {
        if (scroller is null || RowCount == 0) return;
        // The row under the next step's: the view ends at the foot of the step's own row.
        var stepRow = TrackRowIndex(blue) + 4;
        var end = stepRow >= RowCount ? scroller.ScrollSize + scroller.ScrollRectSize : scroller.GetScrollPositionForDataIndex(stepRow, CellViewPosition.Before);
        MoveTo(end - scroller.ScrollRectSize, Ease.Spring, null, animating: true);
    }

    private void JumpTo(int rowIndex, Ease ease, Action? done, bool animating)
    {
        if (scroller is null || RowCount == 0) return;
        var index = Math.Clamp(rowIndex, 0, RowCount - 1);
        MoveTo(scroller.GetScrollPositionForDataIndex(index, CellViewPosition.Before), ease, done, animating);
    }

    private void MoveTo(float position, Ease ease, Action? done, bool animating)
    {
        if (scroller is null) return;
        if (animating) IsAnimating.Value = true;
        var target = Math.Clamp(position, 0f, scroller.ScrollSize);
        _jump?.Kill();
        _jump = Tweens.To(() => scroller.ScrollPosition, v => scroller.ScrollPosition = v, target, JumpSeconds).SetEase(ease);
        _jump.OnComplete(() =>
        {
            _jump = null;
            if (animating) IsAnimating.Value = false;
            done?.Invoke();
        });
    }

    /// <summary>Shown while the row of the next team place lies above the rows in view.</summary>
    public void RefreshSlotButton()
    {
        if (nextMemberIncrease is null || scroller is null) return;
        if (NextTeamSlotLevel <= 0)
        {
            nextMemberIncrease.SceneObject.SetActive(false);
            return;
        }
        var first = Math.Max(0, scroller.StartDataIndex);
        nextMemberIncrease.SceneObject.SetActive(RowCount - first < NextTeamSlotLevel);
    }

    public void JumpToSlot()
    {
        if (NextTeamSlotLevel <= 0) return;
        var index = RowOf(NextTeamSlotLevel);
        JumpTo(index, Ease.Linear, () =>
        {
            if (scroller?.GetCellViewAtDataIndex(index) is FormTrainingCampCellView row) row.RedItem?.OpenBubble();
        }, animating: false);
    }

    public void UpgradeAll()
    {
        if (Camp is not { } camp) return;
        var (blue, red) = (camp.CheckBlue(), camp.CheckRed());
        if (blue != TrainingCampManager.Ready && red != TrainingCampManager.Ready)
        {
            UIExtension.ShowFormattedTips(blue == TrainingCampManager.LackLevel && red == TrainingCampManager.LackLevel ? PlayerLevelLowId : CannotTipId, "");
            return;
        }
        camp.UpgradeAll();
    }

    /// <summary>
    /// What a guide step points at: the close button; the row view at the first row in view plus an offset; the row
    /// of the blue or the red track's next step ("BlueCell", "RedCell"; none when that row is out of view).
    /// </summary>
    public Component? GetGuideTarget(string name, int offset = 0) => name switch
    {
        "CloseBtn" => btnClose,
        "CellView" => scroller?.GetCellViewAtDataIndex(Math.Max(0, scroller.StartDataIndex) + offset),
        "BlueCell" when Camp is { } camp => GuideCell(RowOf((camp.BlueLevel + 3) / 3)),
        "RedCell" when Camp?.GetRedRow(Camp.RedLevel + 1) is { } row => GuideCell(RowOf(row.RequireLevel)),
        _ => null,
    };

    // The row a guide points into, brought into view at once when the ladder stands elsewhere (it opens on the track
    // that can be taken): a row out of view has no cell, and the guide would pass its step by.
    private RecyclingCellView? GuideCell(int index)
    {
        if (scroller is null) return null;
        if (scroller.GetCellViewAtDataIndex(index) is { } shown) return shown;
        _jump?.Kill();
        _jump = null;
        IsAnimating.Value = false;
        scroller.JumpToDataIndex(index, 0.5f, 0.5f);
        return scroller.GetCellViewAtDataIndex(index);
    }
}
