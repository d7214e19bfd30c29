/*
 * Shows one newcomer pack at a time, with its price, its daily rewards and a countdown.
 * OnFirstFrame collects the pack ids, wires the buttons and subscribes to purchases and check-ins;
 * ShowPack then selects a pack and loads its day ids, and Refresh redraws button, price and day
 * states. _current and _dayIds are set together by ShowPack, and the click handlers and
 * subscriptions read them when they fire, so they follow the shown pack. The countdown is also
 * rewritten on each update.
 */
using System.Globalization;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using R3;
using TamselFramework;
using TamselScript.CheckIn;
using TamselScript.ItemModule;
using TamselScript.Store;

namespace TamselScript.UI;

/// <summary>
/// The newcomer packs (store rows of category 4): the shown pack's price and buy button, and the days of its
/// check-in group, claimed one a day from the day it was bought, with the countdown to its next day. A tab per
/// pack when there are several.
/// </summary>
public class FormWelcomeGift : UIFormBase
{
    [Serialized] public List<UIAnimButton> _toggles = new();
    /// <summary>
    /// The four lists below are matched to these buttons by index; where one is shorter, the
    /// missing element is passed on as null.
    /// </summary>
    [Serialized] public List<UIAnimButton> _btnDay = new();
    [Serialized] public List<SceneObject> _checkDay = new();
    [Serialized] public List<Label> txtDay = new();
    [Serialized] public List<Image> rewardIcons = new();
    [Serialized] public List<Label> rewardCounts = new();
    [Serialized] public UIAnimButton? btnPay;
    [Serialized] public UIAnimButton? btnClose;
    [Serialized] public Label? txtPriceOnBtn;
    [Serialized] public Label? txtName;
    [Serialized] public Label? txtTimeRefresh;
    [Serialized] public int StringID_Purchased = 23154;
    [Serialized] public int StringID_Refresh = 23155;
    [Serialized] public int StringID_Day = 23141;
    [Serialized] public int StringID_GetReward = 23142;

    public const int PackCategory = 4, BundleId = 2000;

    private readonly CompositeDisposable _subscriptions = new();
    private readonly List<int> _packIds = new();
    private readonly List<int> _dayIds = new();
    /// <summary>
    /// Index into _packIds, not a pack id. It is 0 even while no pack is loaded, so readers check
    /// the list or use a lookup with a default.
    /// </summary>
    private int _current;

    public IReadOnlyList<int> PackIds => _packIds;
    public IReadOnlyList<int> DayIds => _dayIds;

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        _packIds.Clear();
        foreach (var row in GameEntry.DataTable?.Mall_ShopResources?.GetList() ?? [])
            if (row.Category == PackCategory && row.Id != BundleId) _packIds.Add(row.Id);
        for (var i = 0; i < _toggles.Count; i++)
        {
            // The handler needs its own copy: a for loop shares one variable, and each tab would
            // otherwise open the index after the last.
            var index = i;
            // With a single pack no tab shows; with three packs and four tabs, the first three do.
            _toggles[i].SceneObject.SetActive(i < _packIds.Count && _packIds.Count > 1);
            _toggles[i].SetClickAction(() => ShowPack(index));
        }
        for (var d = 0; d < _btnDay.Count; d++)
        {
            var day = d;
            _btnDay[d].SetClickAction(() => OnDayClick(day));
        }
        btnPay?.SetClickAction(() => StoreMgr.Current?.TryPurchase(_packIds.ElementAtOrDefault(_current)));
        btnClose?.SetClickAction(Close);
        // The bundle has no tab, yet buying it also triggers a refresh, which asks the store again
        // whether the shown pack is sold out.
        if (StoreMgr.Current is { } store)
            _subscriptions.Add(store.PurchaseSucceeded.Where(id => _packIds.Contains(id) || id == BundleId).Subscribe(_ => Refresh()));
        if (CheckInMgr.Current is { } checkIn)
            _subscriptions.Add(checkIn.LastCheckIn.Where(c => _dayIds.Contains(c.configID)).Subscribe(_ => Refresh()));
        ShowPack(0);
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        // Comes before ShowPack, whose countdown reads the next check-in time.
        CheckInMgr.Current?.RefreshNextCheckInTimes();
        // Reopening returns to the first pack. While the ids are still empty this is skipped, and
        // OnFirstFrame shows the pack once it has collected them.
        if (_packIds.Count > 0) ShowPack(0);
    }

    public override void OnDestroyed()
    {
        _subscriptions.Dispose();
        base.OnDestroyed();
    }

    public void ShowPack(int index)
    {
        // An index past the end or a missing row leaves the former pack on screen, because nothing
        // has been changed yet.
        if (index >= _packIds.Count || GameEntry.DataTable?.Mall_ShopResources?.Get(_packIds[index], log: false) is not { } row) return;
        _current = index;
        _dayIds.Clear();
        // A key without a group leaves the day list empty, which hides the day buttons below.
        if (GameEntry.DataTable?.CheckIn_Base?.Groups.TryGetValue(row.CheckInKey, out var ids) == true) _dayIds.AddRange(ids);
        if (txtName is not null) txtName.Text = UIExtension.GetString(row.NameId);
        for (var d = 0; d < _btnDay.Count; d++)
        {
            _btnDay[d].SceneObject.SetActive(d < _dayIds.Count);
            if (d < _dayIds.Count) CheckInDays.ShowReward(_dayIds[d], rewardIcons.ElementAtOrDefault(d), rewardCounts.ElementAtOrDefault(d));
        }
        Refresh();
    }

    /// <summary>0 claimed, 1 claimable now, 2 later or not bought.</summary>
    public int DayState(int day) => day < _dayIds.Count ? CheckInDays.State(_dayIds[day]) : 2;

    public void Refresh()
    {
        // Without a store the sold-out state is unknown, so the days and price keep their last
        // look.
        if (StoreMgr.Current is not { } store || _current >= _packIds.Count) return;
        var id = _packIds[_current];
        var bought = store.IsSoldOut(id);
        btnPay?.SceneObject.SetActive(!bought);
        if (txtPriceOnBtn is not null && store.Row(id) is { } row) txtPriceOnBtn.Text = store.GetLocalizedPrice(row);
        // Bounded by both lists: spare buttons were hidden by ShowPack, and days without a button
        // are not drawn. Labels count from 1.
        for (var d = 0; d < _btnDay.Count && d < _dayIds.Count; d++)
            CheckInDays.ShowDay(DayState(d), d + 1, _btnDay[d], _checkDay.ElementAtOrDefault(d), txtDay.ElementAtOrDefault(d), StringID_Day, StringID_GetReward);
        UpdateCountdown();
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        UpdateCountdown();
    }

    private void UpdateCountdown()
    {
        if (txtTimeRefresh is null || CheckInMgr.Current is not { } checkIn || GameEntry.DataTable?.Mall_ShopResources?.Get(_packIds.ElementAtOrDefault(_current), log: false) is not { } row) return;
        var next = checkIn.GetNextCheckInTime(row.CheckInKey);
        // Measured against the synchronised time, not the device clock.
        var left = next - Data.NetDataManager.Instance.SyncTime.Now();
        var bought = StoreMgr.Current?.IsSoldOut(row.Id) == true;
        // Three cases: not bought shows nothing, a due or past time shows the purchased text, and
        // otherwise the time left. Total hours are used because the hours part wraps at 24: 1 day,
        // 2 hours, 5 minutes and 9 seconds reads 26:05:09.
        if (!bought) txtTimeRefresh.Text = "";
        else if (left <= TimeSpan.Zero) txtTimeRefresh.Text = UIExtension.GetString(StringID_Purchased);
        else txtTimeRefresh.Text = string.Format(CultureInfo.InvariantCulture, UIExtension.GetString(StringID_Refresh),
            string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", (int)left.TotalHours, left.Minutes, left.Seconds));
    }

    public void OnDayClick(int day)
    {
        // The day test comes first: day ids exist only after ShowPack has accepted a pack, so
        // passing it also means _current points at one.
        if (day >= _dayIds.Count || GameEntry.DataTable?.Mall_ShopResources?.Get(_packIds[_current], log: false) is not { } row) return;
        CheckInDays.Click(row.CheckInKey, _dayIds[day]);
    }
}
