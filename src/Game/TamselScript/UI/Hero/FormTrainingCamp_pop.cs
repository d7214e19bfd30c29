/*
 * Shows one training-camp step in a bubble and lets the player take it. A caller gets the form
 * from Open, then calls ShowBlue or ShowRed, which record the track and step id and hand over to
 * Fill. Fill places the bubble, picks the locked, finished or upgrade state, and for the next step
 * binds the button to OnUpgrade. OnUpgrade reads the recorded track to choose which level to raise
 * and which ad offer to make, so a Show call must come before any tap on the button.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.Tweening;
using Engine.UI;
using TamselFramework;
using TamselScript.AnalyticsModule;
using TamselScript.Data;
using TamselScript.TrainingCamp;

namespace TamselScript.UI;

/// <summary>
/// The bubble beside a tapped training-camp step: what the step gives and, for the next step, its cost and the
/// upgrade button (or an ad offer while the cost is short); a step further on shows why it is locked, a taken one
/// its finished mark.
/// </summary>
public class FormTrainingCamp_pop : UIFormBase
{
    public const int ShortTipId = 104;
    public const int PlayerLevelLowId = 30141;
    public const int EarlierFirstId = 30131;
    /// <summary>The ad offer of a short red-step cost.</summary>
    public const int RedAdOffer = 1010;
    public const float PopSeconds = 0.166f;

    [Serialized] public UIAnimButton? btnClose;
    [Serialized] public RectTransform? Page;
    [Serialized] public Label? TitleText;
    [Serialized] public Label? DescText;
    [Serialized] public SceneObject? UpgradingGo;
    [Serialized] public UIAnimButton? btnUpgrade;
    [Serialized] public SceneObject? LockedGo;
    [Serialized] public SceneObject? FinishedGo;
    [Serialized] public Image? ItemIcon;
    [Serialized] public Label? ItemCount;
    [Serialized] public Label? LockedTxt;
    [Serialized] public RectTransform? arrowGO;
    /// <summary>
    /// The ad offer for a short blue-step cost; 0 means there is none, and the player gets the tip
    /// instead.
    /// </summary>
    [Serialized] public int AdEntryID;

    private static readonly Color Short = new(255, 0, 0, 255);
    private Vector2 _pageHome;
    private Vector2 _arrowHome;
    /// <summary>
    /// Set once the arrow's resting position has been read, which must happen before Place first
    /// moves it.
    /// </summary>
    private bool _homeKept;
    private bool _blue;
    private int _stepId;

    private static TrainingCampManager? Camp => TrainingCampManager.Current;

    /// <summary>The bubble: the one already open, else a newly opened one.</summary>
    public static FormTrainingCamp_pop? Open()
    {
        var ui = GameEntry.UI;
        // An open form is reused only while its object is also active in the hierarchy; otherwise
        // the UI is asked to open one.
        if (ui?.GetForm<FormTrainingCamp_pop>(nameof(FormTrainingCamp_pop)) is { } open && ui.IsFormOpen(open.FormId) && open.SceneObject.ActiveInHierarchy) return open;
        return ui?.OpenFormOfType<FormTrainingCamp_pop>();
    }

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        btnClose?.SetClickAction(Close);
    }

    public override void OnShown()
    {
        base.OnShown();
        if (Page is null) return;
        // Starts from zero on each showing, so the pop-in also plays when the same form object is
        // shown again.
        Page.LocalScale = Vector3.Zero;
        Page.TweenScale(1f, PopSeconds);
    }

    public void ShowBlue(int blueLevel, int rowLevel, Vector3 worldPosition)
    {
        if (Camp is not { } camp) return;
        _blue = true;
        _stepId = blueLevel;
        // A blue step's own number serves as its place in the track, and the player level it needs
        // is the level of its row.
        Fill(camp.GetBlueRow(blueLevel), worldPosition, rowLevel, camp.BlueLevel + 1, blueLevel);
    }

    public void ShowRed(int rowId, Vector3 worldPosition)
    {
        if (Camp is not { } camp) return;
        _blue = false;
        _stepId = rowId;
        // Red ids are offset in the shared table; taking the offset off gives the step number that
        // compares with RedLevel.
        var step = rowId - TrainingCampManager.RedIdOffset;
        var row = camp.GetRedRow(step);
        // A missing row asks for level 0, so the level check in Fill does not hold it back.
        Fill(row, worldPosition, row?.RequireLevel ?? 0, camp.RedLevel + 1, step);
    }

    private void Fill(Sys_TrainingCampEntity? row, Vector3 worldPosition, int needLevel, int next, int k)
    {
        if (Camp is not { } camp) return;
        Place(worldPosition);
        if (TitleText is not null) TitleText.Text = "";
        if (DescText is not null) DescText.Text = row is null ? "" : UIExtension.GetString(row.DescId);
        // The player level is tested before the step order, so a step needing level 5 shows the
        // level message to a level 4 player even when it is next in its track.
        if (camp.PlayerLevel < needLevel)
        {
            ShowState(locked: true, finished: false, upgrading: false);
            if (LockedTxt is not null) LockedTxt.Text = UIExtension.GetString(PlayerLevelLowId);
            return;
        }
        // With six steps taken, next is 7: step 5 is finished, step 7 can be upgraded and step 9
        // is locked until the earlier ones are taken.
        ShowState(locked: next < k, finished: k < next, upgrading: k == next);
        if (LockedTxt is not null) LockedTxt.Text = next < k ? UIExtension.GetString(EarlierFirstId) : "";
        // Cost and button belong to the next step only; for other steps their panel is hidden, so
        // old values left there do not show.
        if (k != next || row is null) return;
        var (item, count) = (row.CostPair.ItemId, row.CostPair.Count);
        if (DataTableManager.Instance?.Sys_ItemId?.Get(item, log: false) is { } itemRow) UIExtension.SetIcon(ItemIcon, itemRow.IconId);
        if (ItemCount is not null)
        {
            ItemCount.Text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            ItemCount.Color = camp.Held(item) >= count ? Color.White : Short;
        }
        // Undoes the disabling in OnUpgrade, since a reused form would otherwise keep a dead
        // button.
        btnUpgrade?.SetInteractable(true);
        btnUpgrade?.SetClickAction(() => OnUpgrade(row));
    }

    private void ShowState(bool locked, bool finished, bool upgrading)
    {
        LockedGo?.SetActive(locked);
        FinishedGo?.SetActive(finished);
        UpgradingGo?.SetActive(upgrading);
    }

    /// <summary>Beside the item, kept inside the form's width; the arrow keeps pointing at the item.</summary>
    private void Place(Vector3 worldPosition)
    {
        if (Page is null || Transform is not RectTransform form) return;
        // The arrow's home is read only once; reading it again after a shift would add up the
        // offsets from one placing to the next.
        if (!_homeKept)
        {
            _homeKept = true;
            _pageHome = Page.AnchoredPosition;
            _arrowHome = arrowGO?.AnchoredPosition ?? Vector2.Zero;
        }
        var parent = Page.Parent;
        // The item's world point is turned into the space of the page's parent, where
        // LocalPosition is set.
        var local = parent is null ? new Vector2(worldPosition.X, worldPosition.Y) : ToVector2(parent.InverseTransformPoint(worldPosition));
        var width = form.Rect.Width;
        var w = Page.Rect.Width;
        // Half the free width on either side of the centre. It stops at 0 for a page wider than
        // the form, because Math.Clamp throws when the minimum exceeds the maximum.
        var limit = MathF.Max(0f, (width - w) / 2f);
        var x = Math.Clamp(local.X, -limit, limit);
        // The page's shift away from the item. With a form 1000 wide, a page 600 wide and an item
        // at 350, the limit is 200 and dx is -150, so the page sits at 200 and the arrow moves 150
        // to the right, back over the item.
        var dx = x - local.X;
        Page.LocalPosition = new Vector3(local.X + dx, local.Y + Page.Rect.Height / 2f, 0f);
        if (arrowGO is not null) arrowGO.AnchoredPosition = _arrowHome with { X = _arrowHome.X - dx };
    }

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);

    private void OnUpgrade(Sys_TrainingCampEntity row)
    {
        if (Camp is not { } camp) return;
        var before = _blue ? camp.BlueLevel : camp.RedLevel;
        var (item, count) = (row.CostPair.ItemId, row.CostPair.Count);
        // The held amount is read again at the tap, as it may have changed since Fill coloured the
        // count.
        if (camp.Held(item) < count)
        {
            var offers = DataTableManager.Instance?.Ad_GetItem;
            if (_blue)
            {
                if (AdEntryID != 0 && offers is not null)
                {
                    offers.OfferAdExchange(AdEntryID, available => { if (!available) UIExtension.ShowFormattedTips(ShortTipId, ""); });
                    // On the blue track the bubble closes without waiting for the answer; the red
                    // track below closes only once an offer turns out to be available, and
                    // otherwise stays open under the tip.
                    Close();
                }
                else UIExtension.ShowFormattedTips(ShortTipId, "");
            }
            else if (offers is not null)
                offers.OfferAdExchange(RedAdOffer, available =>
                {
                    if (available) Close();
                    else UIExtension.ShowFormattedTips(ShortTipId, "");
                });
            else UIExtension.ShowFormattedTips(ShortTipId, "");
        }
        else
        {
            UIServices.PlayUIAudio?.Invoke(_blue ? UIAudioId.UITrainningLeftClick : UIAudioId.UITrainningRightClick);
            // Blocks a second tap from taking another step before the bubble is gone; the next
            // Fill enables the button again.
            btnUpgrade?.SetInteractable(false);
            // The cost flies off the button as the step is taken.
            if (btnUpgrade?.Transform is { } at) GameServices.Rewards.ShowRewards(new Dictionary<int, int> { [item] = count }, ToVector2(at.Position));
            if (_blue) camp.UpgradeBlue(true);
            else camp.UpgradeRed(true);
            Close();
        }
        // Reported for taps with a short cost too. The two progress values are read after the
        // upgrade call.
        if (GameEntry.Analytics is { } analytics)
        {
            analytics.SetParam(AnalyticsProperty.CAMP_ITEM_ID, _stepId);
            analytics.SetParam(AnalyticsProperty.CAMP_ITEM_UPGRADE_SUCCESS, _stepId != before);
            analytics.SetParam(AnalyticsProperty.CAMP_LEFT_PROGRESS, camp.BlueLevel);
            analytics.SetParam(AnalyticsProperty.CAMP_RIGHT_PROGRESS, camp.RedLevel);
            analytics.SendEvent(AnalyticsEvent.CAMP_CLICK_TO_UPGRADE);
        }
    }

    public UIAnimButton? GetGuideTarget(string name) => name == "ClickBtn" ? btnUpgrade : null;
}
