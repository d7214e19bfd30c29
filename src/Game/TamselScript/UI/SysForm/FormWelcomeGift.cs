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

    private static readonly Engine.Rendering.Color[] s_stateColors = [new(0x5b, 0x6b, 0x85), new(0x2f, 0x7a, 0x43), new(0x28, 0x68, 0xcb)];

    private readonly CompositeDisposable _subscriptions = new();
    private readonly List<int> _packIds = new();
    private readonly List<int> _dayIds = new();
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
            var index = i;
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
        if (StoreMgr.Current is { } store)
            _subscriptions.Add(store.PurchaseSucceeded.Where(id => _packIds.Contains(id) || id == BundleId).Subscribe(_ => Refresh()));
        if (CheckInMgr.Current is { } checkIn)
            _subscriptions.Add(checkIn.LastCheckIn.Where(c => _dayIds.Contains(c.configID)).Subscribe(_ => Refresh()));
        ShowPack(0);
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        CheckInMgr.Current?.RefreshNextCheckInTimes();
        if (_packIds.Count > 0) ShowPack(0);
    }

    public override void OnDestroyed()
    {
        _subscriptions.Dispose();
        base.OnDestroyed();
    }

    public void ShowPack(int index)
    {
        if (index >= _packIds.Count || GameEntry.DataTable?.Mall_ShopResources?.Get(_packIds[index], log: false) is not { } row) return;
        _current = index;
        _dayIds.Clear();
        if (GameEntry.DataTable?.CheckIn_Base?.Groups.TryGetValue(row.CheckInKey, out var ids) == true) _dayIds.AddRange(ids);
        if (txtName is not null) txtName.Text = UIExtension.GetString(row.NameId);
        var rewards = new List<DropItemStruct>();
        for (var d = 0; d < _btnDay.Count; d++)
        {
            _btnDay[d].SceneObject.SetActive(d < _dayIds.Count);
            if (d >= _dayIds.Count) continue;
            rewards.Clear();
            DropHelper.ParseDropString(GameEntry.DataTable?.CheckIn_Base?.Get(_dayIds[d])?.Reward, rewards);
            if (rewards.Count == 0) continue;
            if (d < rewardIcons.Count) UIExtension.SetIcon(rewardIcons[d], GameEntry.DataTable?.Sys_ItemId?.Get(rewards[0].DropItemId, log: false)?.IconId ?? 0);
            if (d < rewardCounts.Count) rewardCounts[d].Text = "x" + rewards[0].DropItemNum.ToString(CultureInfo.InvariantCulture);
        }
        Refresh();
    }

    /// <summary>0 claimed, 1 claimable now, 2 later or not bought.</summary>
    public int DayState(int day)
    {
        if (CheckInMgr.Current is not { } checkIn || day >= _dayIds.Count) return 2;
        if (checkIn.IsChecked(_dayIds[day])) return 0;
        return checkIn.GetCheckInState(_dayIds[day]) == CheckInResult.Success ? 1 : 2;
    }

    public void Refresh()
    {
        if (StoreMgr.Current is not { } store || _current >= _packIds.Count) return;
        var id = _packIds[_current];
        var bought = store.IsSoldOut(id);
        btnPay?.SceneObject.SetActive(!bought);
        if (txtPriceOnBtn is not null && store.Row(id) is { } row) txtPriceOnBtn.Text = store.GetLocalizedPrice(row);
        for (var d = 0; d < _btnDay.Count && d < _dayIds.Count; d++)
        {
            var state = DayState(d);
            if (d < txtDay.Count)
                txtDay[d].Text = state == 1 ? UIExtension.GetString(StringID_GetReward) : string.Format(CultureInfo.InvariantCulture, UIExtension.GetString(StringID_Day), d + 1);
            if (d < _checkDay.Count) _checkDay[d].SetActive(state == 0);
            if (_btnDay[d].GetComponent<Image>() is { } image) image.Color = s_stateColors[state];
        }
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
        var left = next - Data.NetDataManager.Instance.SyncTime.Now();
        var bought = StoreMgr.Current?.IsSoldOut(row.Id) == true;
        if (!bought) txtTimeRefresh.Text = "";
        else if (left <= TimeSpan.Zero) txtTimeRefresh.Text = UIExtension.GetString(StringID_Purchased);
        else txtTimeRefresh.Text = string.Format(CultureInfo.InvariantCulture, UIExtension.GetString(StringID_Refresh),
            string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", (int)left.TotalHours, left.Minutes, left.Seconds));
    }

    public void OnDayClick(int day)
    {
        if (CheckInMgr.Current is not { } checkIn || day >= _dayIds.Count || GameEntry.DataTable?.Mall_ShopResources?.Get(_packIds[_current], log: false) is not { } row) return;
        switch (checkIn.GetCheckInState(_dayIds[day]))
        {
            case CheckInResult.Success: checkIn.CheckIn(row.CheckInKey, _dayIds[day]); break;
            case CheckInResult.AlreadyChecked: UIExtension.ShowFormattedTips(FormSevenDayGift.TipClaimed, ""); break;
            case CheckInResult.NotStart: UIExtension.ShowFormattedTips(FormSevenDayGift.TipNotStarted, ""); break;
            case CheckInResult.TooEarly: UIExtension.ShowFormattedTips(FormSevenDayGift.TipTooEarly, ""); break;
        }
    }
}
