/*
 * Shows a treasure box's rewards and offers an ad that adds extra ones. Opening pauses the world's
 * AI and connects the ad button; SetRewards and SetBoxConfig then fill in the content and the
 * daily count. A successful ad merges the extra map into the reward map, which the text, the slots
 * and the public Rewards all read. Closing raises Claimed while that map is still full, then
 * empties it, and both closing and hiding release the pause.
 */
using System.Globalization;
using System.Text;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using R3;
using TamselFramework;
using TamselScript.AdModule;
using TamselScript.AnalyticsModule;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.WorldModule;
using TamselScript.WorldModule.TreasureBox;

namespace TamselScript.UI;

/// <summary>
/// The reward popup of an ad option box: the box's rewards, the ad's extra beside the ad button and, for a
/// daily-limited box, today's count. A watched ad merges the extra into the rewards; closing claims.
/// </summary>
public class FormNewTreasureBox : UIFormBase, ITreasureBoxPopup
{
    public const int BonusTextId = 29104;

    [Serialized] public UIAnimButton? BtnClose;
    [Serialized] public AdButton? AdButton;
    [Serialized] public UIAnimButton? BtnAd;
    [Serialized] public Label? RewardsText;
    /// <summary>The rewards as item slots, five to a line; only the lines in view hold slots.</summary>
    [Serialized] public UIMultiScroller? ScrollerRewardsContent;
    [Serialized] public Label? ExtraText;
    [Serialized] public SceneObject? adComponent;
    [Serialized] public Label? dailyMaxDropText;
    [Serialized] public Image? imgHead;

    /// <summary>
    /// Private copies of the caller's maps (item id → count), so merging and clearing here leave
    /// the caller's dictionaries as they were.
    /// </summary>
    private readonly Dictionary<int, int> _rewards = new();
    private readonly Dictionary<int, int> _extra = new();
    /// <summary>
    /// Derived from _rewards by ShowRewards; the scroller's fill callback reads it by index, so it
    /// must match the scroller's ItemCount.
    /// </summary>
    private readonly List<ItemDataObj> _rewardItems = new();

    /// <summary>
    /// Turns true only after the extra has been merged, so a subscriber reading Rewards at that
    /// moment sees the combined counts.
    /// </summary>
    public ReactiveProperty<bool> Extra { get; } = new(false);
    public ReactiveProperty<bool> Claimed { get; } = new(false);
    public int BoxConfigId { get; private set; }
    public IReadOnlyDictionary<int, int> Rewards => _rewards;

    /// <summary>Opens the popup (none before the forms exist).</summary>
    public static FormNewTreasureBox? Open() => GameEntry.UI?.OpenFormOfType<FormNewTreasureBox>();

    public override void BindComponents()
    {
        base.BindComponents();
        BtnClose?.SetClickAction(OnCloseClicked);
        // The scroller calls back for a cell when it needs content, so slots are filled from
        // _rewardItems on demand and not up front.
        if (ScrollerRewardsContent is not null) ScrollerRewardsContent.OnItemCreate = FillRewardSlot;
        if (AdButton is not null && BtnAd is not null)
        {
            AdButton._btn = BtnAd;
            BtnAd.SetClickAction(AdButton.OnClick);
        }
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        // The pause is keyed by this form's name; the calls that release it must pass the same
        // name.
        WorldManager.Current?.SetPauseAI(true, nameof(FormNewTreasureBox));
        AdButton?.SetInteractable(true);
        adComponent?.SetActive(true);
        if (AdButton is null) return;
        // Plain assignment replaces the handler of an earlier opening, so reopening does not run
        // it twice.
        AdButton.WatchAdFinal = OnWatchAdFinal;
        AdButton.Setup(false, OnAdResult);
    }

    public void SetRewards(IReadOnlyDictionary<int, int>? rewards, IReadOnlyDictionary<int, int>? extraRewards)
    {
        _rewards.Clear();
        _extra.Clear();
        if (rewards is not null)
            foreach (var (id, n) in rewards) _rewards[id] = n;
        if (extraRewards is not null)
            foreach (var (id, n) in extraRewards) _extra[id] = n;
        Refresh();
    }

    /// <summary>
    /// An unknown id leaves the row null: the ad id becomes 0, the count label is hidden and the
    /// image takes the unlimited colour.
    /// </summary>
    public void SetBoxConfig(int configId)
    {
        BoxConfigId = configId;
        var row = DataTableManager.Instance?.Sys_TreasureBox?.Get(configId);
        if (AdButton is not null) AdButton.ConfigId = row?.AdItemId ?? 0;
        var (group, max) = TreasureBoxSystem.Limit(row);
        var limited = row is { LimitRule.Length: > 0 };
        if (dailyMaxDropText is not null)
        {
            dailyMaxDropText.SceneObject.SetActive(limited);
            // Before the net data exists the count reads as 0. With 3 drops today and a maximum of
            // 10 the label shows "3/10".
            var today = GameEntry.NetData is null ? 0 : WorldStores.Instance.TreasureBoxNetData.DailyDropCount(group);
            dailyMaxDropText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", today, max);
        }
        if (imgHead is not null) imgHead.Color = limited ? new Engine.Rendering.Color(120, 200, 255) : new Engine.Rendering.Color(242, 177, 52);
    }

    /// <summary>The reward items shown in the slots, in the rewards' order.</summary>
    public IReadOnlyList<ItemDataObj> RewardItems => _rewardItems;

    private void FillRewardSlot(int index, SceneObject cell)
    {
        // An index past the last reward passes null to the slot in place of an item.
        if (cell.GetComponent<FormBagRowCellView>() is { } slot) slot.SetItem(index < _rewardItems.Count ? _rewardItems[index] : null);
    }

    private void ShowRewards()
    {
        if (RewardsText is not null) RewardsText.Text = Describe(_rewards);
        // The item list is rebuilt before ItemCount and Refill, because refilling reads it through
        // FillRewardSlot.
        _rewardItems.Clear();
        foreach (var (id, n) in _rewards) _rewardItems.Add(new ItemDataObj(id, id, n, 0));
        if (ScrollerRewardsContent is null) return;
        ScrollerRewardsContent.ItemCount = _rewardItems.Count;
        ScrollerRewardsContent.Refill();
    }

    private void Refresh()
    {
        ShowRewards();
        if (ExtraText is not null) ExtraText.Text = string.Format(CultureInfo.InvariantCulture, UIExtension.GetString(BonusTextId), Describe(_extra));
        // The ad offer shows only while there is an extra to win and it has not been won yet.
        adComponent?.SetActive(_extra.Count > 0 && !Extra.Value);
    }

    /// <summary>
    /// One line per item, such as "1001 ×2" for two of item 1001 when it has no name in the table.
    /// </summary>
    private static string Describe(IReadOnlyDictionary<int, int> items)
    {
        var text = new StringBuilder();
        foreach (var (id, n) in items)
        {
            if (text.Length > 0) text.Append('\n');
            var name = ItemTools.ItemName(DataTableManager.Instance?.Sys_ItemId?.Get(id, log: false));
            text.Append(name.Length > 0 ? name : id.ToString(CultureInfo.InvariantCulture)).Append(" ×").Append(n.ToString(CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }

    /// <summary>The ad's result: on success the extra joins the rewards.</summary>
    public void OnAdResult(bool success)
    {
        if (!success) return;
        // Counts of shared ids add up and new ids are appended: {1: 5} with an extra of {1: 3, 2:
        // 1} becomes {1: 8, 2: 1}. The extra map keeps its entries, so each successful call adds
        // them again; the button is disabled just below.
        foreach (var (id, n) in _extra) _rewards[id] = _rewards.GetValueOrDefault(id) + n;
        adComponent?.SetActive(false);
        AdButton?.SetInteractable(false);
        Extra.Value = true;
    }

    private void OnWatchAdFinal(bool success)
    {
        if (GameEntry.Analytics is { } a)
        {
            a.SetParam(AnalyticsProperty.AD_GETITEM_ID, AdButton?.ConfigId ?? 0);
            a.SetParam(AnalyticsProperty.AD_COMPLETE, success);
            a.SetParam(AnalyticsProperty.TREASUREBOX_ID, BoxConfigId);
            a.SetEventTrigger(AnalyticsEvent.WATCH_AD_TREASUREBOX, "FormNewTreasureBox/AdButton/WatchAdFinal");
            a.SendEvent(AnalyticsEvent.WATCH_AD_TREASUREBOX);
        }
        // Redraws after success and failure alike; OnAdResult changes the map but does not refresh
        // the text or slots itself.
        ShowRewards();
    }

    public void OnCloseClicked()
    {
        WorldManager.Current?.SetPauseAI(false, nameof(FormNewTreasureBox));
        // Must come before the clears: subscribers run during this assignment and can still read
        // the final Rewards, which are empty afterwards.
        Claimed.Value = true;
        _rewards.Clear();
        _extra.Clear();
        Close();
    }

    public override void OnHidden()
    {
        base.OnHidden();
        // Releases the pause also when the form is hidden without its close button being pressed.
        WorldManager.Current?.SetPauseAI(false, nameof(FormNewTreasureBox));
    }
}
