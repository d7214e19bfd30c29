/*
 * Drives the teleport screen: OnOpen refreshes the Model, wires the tabs, selects the default
 * region and schedules a delayed scroll to the row worth showing. The scroller asks this form for
 * cell count, size and views, all read from Model.CurrentPoints, so a change of region has to be
 * followed by ReloadData. Row clicks arrive at OnPointPicked, where the Model decides between a
 * tip and travel. A guide steers the delayed scroll by setting GuideScrollIndex before it runs.
 * Hiding cancels the scroll, and destroying drops the row subscriptions.
 */
using Engine;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using Engine.Effects;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Building;

namespace TamselScript.UI;

/// <summary>
/// The teleport list a teleport building opens: one tab per region (map) with its teleport points, a home button.
/// Picking a built point other than the one the player stands at takes the party there.
/// </summary>
public partial class FormTeleport : UIFormBase, IRecyclingScrollerDelegate
{
    /// <summary>
    /// Passed straight to Model.Teleport by the home button; it is a building id, unlike
    /// ViewModel.HomeMapId.
    /// </summary>
    public const int HomeBuildingId = 2005;
    public const int LockedTabTip = 30036;
    public const int JustUnlockedTip = 109;
    public const float FocusDelay = 0.3f;
    public const float ParticlesDelay = 0.5f;
    /// <summary>
    /// Key of this form's subscription in a row view's ClickSubscribe; its presence shows that the
    /// view is already wired.
    /// </summary>
    public const string PickKey = "OnMapPick";

    [Serialized] public UIAnimButton? _closeBtn;
    [Serialized] public RecyclingScroller? _scroller;
    [Serialized] public FormTeleportCellView? _teleportCellView;
    [Serialized] public UIAnimButton? _homeCellView;
    [Serialized] public UIToggle[] toggles = [];
    [Serialized] public UIParticleSystem[] UnlockParts = [];
    [Serialized] public Transform? UnlockPartsTrans;
    [Serialized] public int StringID_Tips_TargetLocked;
    [Serialized] public int StringID_Tips_OnTargetAlready;

    /// <summary>
    /// Each row view this form has subscribed to, entered once, so it can be localized and
    /// unsubscribed later.
    /// </summary>
    private readonly List<FormTeleportCellView> _rowViews = new();
    /// <summary>
    /// The pending focus jump; null when none is waiting.
    /// </summary>
    private IDisposable? _focus;

    public ViewModel Model { get; } = new();
    /// <summary>The row a guide shows (0 or 1); -1 for none.</summary>
    public int GuideScrollIndex { get; set; } = -1;
    /// <summary>The last focus jump: its target index and the just-unlocked index (-1 for none).</summary>
    public (int Target, int JustUnlocked) LastFocus { get; private set; } = (-1, -1);
    public Action<int> ShowTip { get; set; } = static id => UIExtension.ShowFormattedTips(id, "");
    /// <summary>Runs an action so many seconds later on the main thread.</summary>
    public Func<float, Action, IDisposable?> Later { get; set; } = static (seconds, action) => UIScheduler.Delay(seconds, action);

    public override void BindComponents()
    {
        base.BindComponents();
        _closeBtn?.SetClickAction(Close);
        _homeCellView?.SetClickAction(OnHomeClicked);
        // The template only serves as the source for row views and for their height, so it stays
        // hidden itself.
        _teleportCellView?.SceneObject.SetActive(false);
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        // Must come before the tabs are set up, since their locks and titles depend on
        // RegionMapIds.
        Model.Refresh();
        if (_scroller is not null) _scroller.Delegate = this;
        for (var i = 0; i < toggles.Length; i++)
        {
            // The listener needs its own copy: the loop variable is shared, and every tab would
            // otherwise report toggles.Length.
            var tab = i;
            // The form can be opened again, and without this each opening would add another
            // listener to the tab.
            toggles[i].onValueChanged.RemoveAllListeners();
            toggles[i].onValueChanged.AddListener(on => OnRegionToggled(tab, on));
            if (toggles[i].GetComponent<TeleportToggle>() is not { } t) continue;
            // Tabs beyond the last region are shown locked. With three regions and five tabs, tabs
            // 3 and 4 are.
            t.ShowLock.Value = i >= Model.RegionMapIds.Count;
            if (i < Model.RegionMapIds.Count) t.TitleStringID.Value = Model.RegionTitleTextId(i);
        }
        var index = Model.DefaultRegionIndex;
        if (index >= 0 && index < toggles.Length)
        {
            // A tab that is already on is handled by a direct call, so loading its region does not
            // depend on a change of value.
            if (toggles[index].IsOn) OnRegionToggled(index, true);
            else toggles[index].IsOn = true;
        }
        else _scroller?.ReloadData(0f);
        _scroller?.RefreshActiveCellViews();

        var justUnlocked = -1;
        var highest = -1;
        // Read after the tab selection above, because that can change the current region.
        var points = Model.CurrentPoints();
        for (var i = 0; i < points.Count; i++)
        {
            var row = points[i];
            if (row.IsLocked) continue;
            // Only the first new row is taken per opening. Clearing IsNew keeps it from being
            // announced again, while other new rows keep their flag for a later opening.
            if (justUnlocked < 0 && Model.Building(row.PointId) is { IsNew: true } building)
            {
                building.IsNew = false;
                justUnlocked = i;
            }
            // Compares point ids, not positions: built ids 2001, 2007 and 2003 give index 1. It
            // stays -1 when every row is locked.
            if (highest < 0 || row.PointId > points[highest].PointId) highest = i;
        }
        // Drops a jump left from an earlier opening, whose captured indices may no longer fit the
        // list.
        _focus?.Dispose();
        _focus = Later(FocusDelay, () => FocusRow(justUnlocked, highest));
        // The list's own guide, once: it points at its row on the next frame, so the focus jump goes there too. With no
        // row worth a trip now it waits for a later opening, unspent.
        if (Guide.GuidedRow(points) >= 0) GuideManager.Instance?.TryStartGuide(GuideId.FormTeleportList, null, true);
    }

    public override void OnLocalized()
    {
        foreach (var view in _rowViews) if (IsAlive(view)) view.Localize();
        foreach (var toggle in toggles) toggle.GetComponent<TeleportToggle>()?.RefreshTitle();
        _scroller?.RefreshActiveCellViews();
    }

    public override void OnHidden()
    {
        base.OnHidden();
        _focus?.Dispose();
        _focus = null;
        // Moves the effects far below the screen without playing them.
        PlaceUnlockParticles(false, 0f, -5000f);
        // Otherwise the next opening would scroll to this guide's row.
        GuideScrollIndex = -1;
    }

    public override void OnDestroyed()
    {
        _focus?.Dispose();
        foreach (var view in _rowViews)
        {
            // Removing the key along with the subscription leaves the view able to be wired again.
            if (!view.ClickSubscribe.Remove(PickKey, out var s)) continue;
            s.Dispose();
        }
        _rowViews.Clear();
        base.OnDestroyed();
    }

    /// <summary>0.3 s after opening: to the guide's row, else the just-unlocked one, else two above the newest.</summary>
    public void FocusRow(int justUnlocked, int highest)
    {
        _focus = null;
        if (_scroller is null) return;
        int target;
        // Read when the delay ends, so a guide started after the jump was scheduled still takes
        // precedence. A just-unlocked row 5 gives target 3; rows 0 to 2, or no row at all, give 0.
        if (GuideScrollIndex >= 0) target = GuideScrollIndex;
        else if (justUnlocked >= 0) target = Math.Max(0, justUnlocked - 2);
        else target = Math.Max(0, highest - 2);
        LastFocus = (target, justUnlocked);
        GameEntry.LogTrace(LogCategory.UI, "index {0}, justUnlock {1}", target, justUnlocked);
        // The list may be empty, or a shorter region may have been chosen during the delay.
        if (target < _scroller.NumberOfCells) _scroller.JumpToDataIndex(target);
        // The unlock animation, effects and tip are skipped while a guide holds the list at its
        // own row.
        if (GuideScrollIndex < 0 && justUnlocked >= 0) OnFocusJumpDone(justUnlocked);
    }

    private void OnFocusJumpDone(int index)
    {
        // Without a view showing the row there is nothing to animate, and the tip is left out too.
        if (_scroller?.GetCellViewAtDataIndex(index) is not FormTeleportCellView view) return;
        view.PlayUnlockAnim();
        if (view.btn is not null) PlayUnlockParticlesLater(true, view.btn.SceneObject.Transform);
        ShowTip(JustUnlockedTip);
    }

    /// <summary>
    /// The position is read after the delay, so the effects land where the button is by then; a
    /// button destroyed meanwhile is ignored.
    /// </summary>
    public void PlayUnlockParticlesLater(bool play, Transform target) =>
        Later(ParticlesDelay, () => { if (IsAlive(target)) PlaceUnlockParticles(play, target.Position.X, target.Position.Y); });

    public void PlaceUnlockParticles(bool play, float x, float y)
    {
        if (UnlockPartsTrans is null || !IsAlive(UnlockPartsTrans)) return;
        UnlockPartsTrans.Position = new System.Numerics.Vector3(x, y, 0f);
        if (!play) return;
        foreach (var p in UnlockParts) if (p is not null && IsAlive(p)) p.Play();
    }

    public void OnRegionToggled(int index, bool on)
    {
        // The loop below switches the other tabs off, and their listeners must not select a region
        // in turn.
        if (!on) return;
        if (Model.SelectRegion(index)) _scroller?.ReloadData(0f);
        else ShowTip(LockedTabTip);
        for (var i = 0; i < toggles.Length; i++)
            if (i != index) toggles[i].IsOn = false;
    }

    public void OnPointPicked(FormTeleportCellView.CellViewData data)
    {
        // After a tip the list stays open for another pick.
        if (Model.OnMapPick(data, StringID_Tips_OnTargetAlready, StringID_Tips_TargetLocked, ShowTip)) Close();
    }

    /// <summary>
    /// Skips the locked and current checks of OnMapPick and closes whatever Teleport returns.
    /// </summary>
    public void OnHomeClicked()
    {
        Model.Teleport(HomeBuildingId);
        Close();
    }

    /// <summary>The pick button of the row view that shows a data index; null when none does.</summary>
    public UIAnimButton? RowButton(int dataIndex) =>
        _scroller?.GetCellViewAtDataIndex(dataIndex) is FormTeleportCellView view ? view.btn : null;

    public UIAnimButton? FirstRowButton => RowButton(0);
    public UIAnimButton? SecondRowButton => RowButton(1);
    public UIAnimButton? HomeButton => _homeCellView;
    public bool HasList => _scroller is not null;

    public int GetNumberOfCells() => Model.CurrentPoints().Count;

    /// <summary>
    /// Every row has the template's height; 0 when there is no template.
    /// </summary>
    public float GetCellViewSize() => _teleportCellView?.SceneObject.Transform is RectTransform rt ? rt.Rect.Height : 0f;

    int IRecyclingScrollerDelegate.CellCount(RecyclingScroller scroller) => GetNumberOfCells();

    float IRecyclingScrollerDelegate.CellSize(RecyclingScroller scroller, int dataIndex) => GetCellViewSize();

    RecyclingCellView IRecyclingScrollerDelegate.CellView(RecyclingScroller scroller, int dataIndex, int cellIndex) => GetCellView(scroller, dataIndex);

    public FormTeleportCellView GetCellView(RecyclingScroller scroller, int dataIndex)
    {
        var points = Model.CurrentPoints();
        // The template must be assigned by the time the scroller asks for a view.
        var view = scroller.GetCellView(_teleportCellView!);
        view.SceneObject.SetActive(true);
        // Views are reused for different rows, so the data and the first and last marks are set on
        // every request.
        view.SetData(points[dataIndex], dataIndex == 0, dataIndex == points.Count - 1);
        // Subscribing again on reuse would make one click run OnPointPicked several times.
        if (!view.ClickSubscribe.ContainsKey(PickKey))
        {
            view.ClickSubscribe[PickKey] = view.CellClickble.Where(static d => d.PointId != 0).Subscribe(OnPointPicked);
            _rowViews.Add(view);
        }
        view.Refresh();
        return view;
    }
}
