/*
 * Offers one watch-an-ad reward, taken from the table row whose id comes in as user data. OnOpen
 * wires the buttons once and passes the id to Show, which works out the displayed reward and
 * requests the day's record. That record arrives in a callback, which turns it into State, and
 * Refresh then draws from State and RewardItem. When the ad button reports a finished ad,
 * OnAdFinished grants the reward first and then fetches the record again, so the count and the
 * decision to close rest on fresh data.
 */
using System.Globalization;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.AdModule;
using TamselScript.Data;
using TamselScript.ItemModule;

namespace TamselScript.UI;

/// <summary>
/// The rewarded-ad resource offer: the reward of an Ad_GetItem row for one watched ad, the ads left today and,
/// after a watch, the cooldown's countdown on the server clock. Closes after the last ad of the day.
/// </summary>
public class FormADIncreaseResources : AdOfferFormBase
{
    [Serialized] public UIAnimButton? btnClose;
    [Serialized] public FormBagRowCellView? rewardCell;
    [Serialized] public Label? titleRewardInfo;
    [Serialized] public Label? titleAdTimes;
    [Serialized] public UIAnimButton? adAnimButton;
    [Serialized] public int StringID_Title = 24440;

    private bool _setUp;

    public int ConfigId { get; private set; }
    public (int ItemId, int Count) RewardItem { get; private set; }

    private Ad_GetItemEntity? Row => DataTableManager.Instance?.Ad_GetItem?.Get(ConfigId, log: false);

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        if (!_setUp)
        {
            _setUp = true;
            btnClose?.SetClickAction(Close);
            if (_adButton is not null)
            {
                _adButton.AutoShowSelf = false;
                if (adAnimButton is not null)
                {
                    // The shared ad button is pointed at this form's own animated button, whose
                    // clicks are sent back to its OnClick.
                    _adButton._btn = adAnimButton;
                    adAnimButton.SetClickAction(_adButton.OnClick);
                }
                _adButton.Setup(false, OnAdFinished);
            }
        }
        if (userData is int id) Show(id);
    }

    public void Show(int configId)
    {
        ConfigId = configId;
        var first = Row?.RewardList is { Count: > 0 } list ? list[0] : default;
        // This choice affects the display alone: OnAdFinished rolls the row's whole RewardList,
        // whatever is shown here. A missing row or an empty list yields item 0.
        RewardItem = Row?.ShowRewardItem == 1 ? (first.DropItemId, first.DropItemNum) : (0, 0);
        Fetch();
        if (_adButton is not null)
        {
            _adButton.ConfigId = configId;
            _adButton.RefreshExchangeItem();
        }
    }

    private void Fetch()
    {
        var id = ConfigId;
        AdServices.Exchange.GetExchangeItem(id, record =>
        {
            // The id captured at request time is compared with the current one, so an answer that
            // arrives after Show moved to another row, or after the form is gone, is dropped.
            if (id != ConfigId || !IsAlive(this)) return;
            var row = Row;
            // Without a row, the limit and the cooldown both count as 0.
            State = AdOfferState.Of(record, row?.LimitTimes ?? 0, row?.CoolDown ?? 0, AdEntry.ServerNow());
            Refresh();
        });
    }

    private void Refresh()
    {
        if (rewardCell is not null && RewardItem.ItemId != 0)
            rewardCell.SetItem(new ItemDataObj { ItemId = RewardItem.ItemId, Count = RewardItem.Count, Index = RewardItem.ItemId });
        var item = DataTableManager.Instance?.Sys_ItemId?.Get(RewardItem.ItemId, log: false);
        if (titleRewardInfo is not null)
            titleRewardInfo.Text = string.Format(CultureInfo.InvariantCulture, UIExtension.GetString(StringID_Title), RewardItem.Count, ItemTools.ItemName(item));
        if (titleAdTimes is not null) titleAdTimes.Text = string.Format(CultureInfo.InvariantCulture, "({0}/{1})", State.Left, State.Limit);
        titleAdTimeRefresh?.SceneObject.SetActive(State.Cooling);
        ApplyState();
    }

    private void OnAdFinished(bool ok)
    {
        if (!ok) return;
        // Granting comes before the new request, so the player has the reward even if the callback
        // below returns early.
        var granted = ItemTools.RollAndGrantItems(Row?.RewardList);
        if (granted is { Count: > 0 }) GameEntry.UI?.OpenFormOfType<FormCommonGetItem>(new FormCommonGetItem.Info { Items = granted });
        var id = ConfigId;
        AdServices.Exchange.GetExchangeItem(id, record =>
        {
            if (id != ConfigId || !IsAlive(this)) return;
            var row = Row;
            State = AdOfferState.Of(record, row?.LimitTimes ?? 0, row?.CoolDown ?? 0, AdEntry.ServerNow());
            Refresh();
            if (State.Left < 1) Close();
        });
    }
}
