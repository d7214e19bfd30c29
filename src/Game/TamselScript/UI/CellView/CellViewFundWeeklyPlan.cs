/*
 * Draws one day of the weekly plan and reports check-in clicks to its owner. SetInfo wires the
 * buttons on first use, stores the day and calls Refresh, which fills both reward tracks and sets
 * the buttons. CheckState decides which of the two buttons or the checked text is visible, while
 * the free track's state decides IsLocked. Both buttons pass the day's id to CheckIn, which the
 * owner has to set for a click to have an effect.
 */
using System.Globalization;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;

namespace TamselScript.UI;

/// <summary>One weekly-plan day: its rewards on both tracks and its check-in or late check-in button.</summary>
public class CellViewFundWeeklyPlan : RecyclingCellView
{
    [Serialized] public SceneObject? cover;
    [Serialized] public FundRewardItem? templateItem;
    [Serialized] public Label? title;
    [Serialized] public Label? txtChecked;
    [Serialized] public Label? txtCheckIn;
    [Serialized] public Label? txtPriceCheckInLate;
    [Serialized] public Label? txtCheckInLateTips;
    [Serialized] public Image? imgCostItem;
    [Serialized] public Transform? parentReward;
    [Serialized] public Transform? parentRewardPremium;
    [Serialized] public UIAnimButton? btnCheckIn;
    [Serialized] public UIAnimButton? btnCheckInLate;
    [Serialized] public int StringID_Format_Title = 24421;
    [Serialized] public int StringID_Checked = 24422;
    [Serialized] public int StringID_CheckIn = 24423;
    [Serialized] public int StringID_CheckInLate = 24424;

    /// <summary>
    /// Scratch list for Fill, emptied before each track is parsed.
    /// </summary>
    private readonly List<DropItemStruct> _drops = new();
    private bool _setUp;

    public FundWeeklyPlanInfo? Info { get; private set; }

    public bool IsLocked { get; private set; }

    /// <summary>
    /// Receives the day's id for a normal and a late check-in alike; the call does not say which
    /// button was pressed.
    /// </summary>
    public Action<int>? CheckIn { get; set; }

    public void SetInfo(FundWeeklyPlanInfo info)
    {
        if (!_setUp)
        {
            _setUp = true;
            // The handlers read Info at the time of the click. They are attached once while the
            // row can be given other days, so capturing the day passed to SetInfo would report an
            // old id. A locked day ignores this button even when it is visible.
            btnCheckIn?.SetClickAction(() => { if (!IsLocked && Info is { } d) CheckIn?.Invoke(d.Id); });
            btnCheckInLate?.SetClickAction(() => { if (Info is { } d) CheckIn?.Invoke(d.Id); });
        }
        Info = info;
        Refresh();
    }

    public override void RefreshCellView() => Refresh();

    public void Refresh()
    {
        if (Info is not { } day) return;
        if (txtChecked is not null) txtChecked.Text = UIExtension.GetString(StringID_Checked);
        if (txtCheckIn is not null) txtCheckIn.Text = UIExtension.GetString(StringID_CheckIn);
        if (txtCheckInLateTips is not null) txtCheckInLateTips.Text = UIExtension.GetString(StringID_CheckInLate);
        if (title is not null) title.Text = string.Format(CultureInfo.InvariantCulture, UIExtension.GetString(StringID_Format_Title), day.Goal);
        var row = GameEntry.DataTable?.Mall_Fund?.Get(day.Id, log: false);
        Fill(parentReward, row?.FreeReward, day, FundTier.FREE);
        Fill(parentRewardPremium, row?.AdvancedReward, day, FundTier.ADVANCE);
        IsLocked = day.FreeState == FundRewardState.LockedByLevel;
        cover?.SetActive(IsLocked);
        // The day's LateCostId leads to a cost row: its ItemId gives the icon and its Count the
        // price.
        if (GameEntry.DataTable?.Sys_CostItem?.Get(day.LateCostId, log: false) is { } cost)
        {
            var item = GameEntry.DataTable.Sys_ItemId?.Get(cost.ItemId, log: false);
            UIExtension.SetIcon(imgCostItem, item?.IconId ?? 0);
            if (txtPriceCheckInLate is not null) txtPriceCheckInLate.Text = cost.Count.ToString(CultureInfo.InvariantCulture);
        }
        // These three compare one CheckState with different values, so no two of them are visible
        // together.
        btnCheckIn?.SceneObject.SetActive(day.CheckState == WeeklyPlanCheckState.CanCheck);
        btnCheckInLate?.SceneObject.SetActive(day.CheckState == WeeklyPlanCheckState.CheckLate);
        txtChecked?.SceneObject.SetActive(day.CheckState == WeeklyPlanCheckState.Checked);
        if (btnCheckIn?.SceneObject.GetComponent<Image>() is { } image)
            image.Color = IsLocked ? new Engine.Rendering.Color(0x5b, 0x6b, 0x85) : new Engine.Rendering.Color(0x2f, 0x7a, 0x43);
    }

    private void Fill(Transform? parent, string? drops, FundWeeklyPlanInfo day, FundTier tier)
    {
        if (parent is null || templateItem is null) return;
        GameEntry.DestroyChildren(parent);
        _drops.Clear();
        DropHelper.ParseDropString(drops, _drops);
        // The hero-card check comes after the item is built, so that card is itself shown and
        // those after it are not: with three drops whose second is of kind 2, two items appear.
        foreach (var drop in _drops)
        {
            var item = SceneObject.Instantiate(templateItem, parent);
            item.SceneObject.SetActive(true);
            item.SetReward(drop.DropItemId, 0, drop.DropItemNum);
            item.SetState(day.StateOf(tier));
            item.SetSlot(day.Id, tier);
            // A hero-card draw ends the list.
            if (GameEntry.DataTable?.Sys_ItemId?.Get(drop.DropItemId, log: false)?.Kind == 2) break;
        }
    }
}
