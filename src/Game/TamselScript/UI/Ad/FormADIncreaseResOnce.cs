/*
 * Presents one AdOnceOfferModel and carries it through to its reward. Setup copies the model,
 * picks the item, hero or enchantment to show, and leaves either the free button or the ad button
 * visible. For an ad it then fetches the day's record into State, from which the base class runs
 * the button and countdown. A free take claims the box, runs the offer's action and closes in one
 * go, while an ad answers in two calls: OnAdFinished deals with the box, OnAdFinal with analytics
 * and the action.
 */
using System.Globalization;
using Engine.Logging;
using Engine.Serialization;
using Engine.UI;
using Main;
using R3;
using TamselFramework;
using TamselScript.AdModule;
using TamselScript.AnalyticsModule;
using TamselScript.Command;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.WorldModule.TreasureBox;

namespace TamselScript.UI;

/// <summary>
/// The one-time ad offer of an ad treasure box (or a rent): what one watched ad gives, the ads left today and the
/// cooldown after a watch on the server clock. Taking it names the box, which then opens and grants its drops; an ad
/// that did not finish puts the box back to idle.
/// </summary>
public class FormADIncreaseResOnce : AdOfferFormBase, IAdBoxOffer
{
    public const int DogHeroCard = 1003201;

    [Serialized] public UIAnimButton? btnClose;
    [Serialized] public UIAnimButton? _freeButton;
    [Serialized] public UIAnimButton? adAnimButton;
    [Serialized] public Label? btnText;
    [Serialized] public Label? btnFreeText;
    [Serialized] public FormBagRowCellView? rewardCell;
    [Serialized] public Image? roleIcon;
    [Serialized] public Image? enchantIcon;
    [Serialized] public Label? titleAdTimes;
    [Serialized] public RentChoice[] AdBg = [];
    [Serialized] public int StringID_Title = 24440;
    [Serialized] public int StringID_FreeTitle = 24480;

    private bool _setUp;
    /// <summary>
    /// Null when the offer has no action of its own, as with AdOnceOfferModel.ForBox, where
    /// claiming the box grants the drops.
    /// </summary>
    private Action? _onReward;

    /// <summary>The box whose offer was just taken (then 0 again); the box that opened the form listens for its uid.</summary>
    public ReactiveProperty<int> ClaimedBoxUid { get; } = new(0);

    /// <summary>
    /// 0 means the offer is free. Setup may replace the model's value with the ad named in a rent's
    /// price.
    /// </summary>
    public int AdId { get; private set; }
    public int RentId { get; private set; }
    public int BoxUid { get; private set; }
    public int BoxConfigId { get; private set; }
    /// <summary>The key of the background shown ("Pickaxe", "Axe", "Dog", "Shoes"), or none.</summary>
    public string? OfferKey { get; private set; }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        SetUp();
        GameEntry.Event?.CommonEvent.Dispatch(CommonEventDefine.PauseJoyStickWithMoments, 2f);
        if (userData is AdOnceOfferModel model) Setup(model);
    }

    private void SetUp()
    {
        // OnOpen and Setup both come here, so the buttons are wired once whichever runs first.
        if (_setUp) return;
        _setUp = true;
        btnClose?.SetClickAction(Close);
        _freeButton?.SetClickAction(TakeFree);
        if (_adButton is null) return;
        _adButton.AutoShowSelf = false;
        if (adAnimButton is not null)
        {
            // The animated button is handed to the ad button and its click routed there, so a tap
            // on it starts the ad button's own flow.
            _adButton._btn = adAnimButton;
            adAnimButton.SetClickAction(_adButton.OnClick);
        }
        _adButton.Setup(false, OnAdFinished);
        _adButton.WatchAdFinal = OnAdFinal;
    }

    /// <summary>
    /// Can run again on an open form: the pictures, the background key and both ad labels are reset
    /// before the new offer fills them.
    /// </summary>
    public void Setup(AdOnceOfferModel model)
    {
        SetUp();
        AdId = model.AdId;
        RentId = model.RentId;
        GameEntry.LogInfo(LogCategory.UI, "_vm.AdId >>{0}, _vm.RentID >>{1}", AdId, RentId);
        var tables = DataTableManager.Instance;
        rewardCell?.SceneObject.SetActive(false);
        roleIcon?.SceneObject.SetActive(false);
        enchantIcon?.SceneObject.SetActive(false);
        OfferKey = null;
        // An item reward takes precedence over a rent: when RewardItem is set, the rent row is not
        // read, even with a RentId.
        if (model.RewardItem is { } reward)
        {
            rewardCell?.SceneObject.SetActive(true);
            rewardCell?.SetItem(new ItemDataObj { ItemId = reward.ItemId, Count = reward.Count, Index = reward.ItemId });
            SetTitle(reward.Count, ItemTools.ItemName(tables?.Sys_ItemId?.Get(reward.ItemId, log: false)));
            OfferKey = reward.ItemId switch { PanelLease.PickaxeItem => "Pickaxe", PanelLease.AxeItem => "Axe", _ => null };
        }
        else if (RentId != 0 && tables?.Rent_Config?.Get(RentId) is { } rent)
        {
            // Must come before the AdId checks below, which choose the button. A model with AdId 0
            // and a rent price of (2, 7) becomes an offer for ad 7 and shows the ad button instead
            // of the free one.
            if (rent.Price.X == 2) AdId = rent.Price.Y;
            // These rents show a hero: the icon and name come from HeroConfigId, and a missing
            // hero row leaves the name empty. The count in the title is always 1.
            if (rent.RentType is 3 or 4)
            {
                roleIcon?.SceneObject.SetActive(true);
                UIExtension.SetIcon(roleIcon, RentLease.HeroIcon(tables, rent.HeroConfigId));
                var hero = tables.Hero_Config?.Get(rent.HeroConfigId, log: false);
                SetTitle(1, hero is null ? "" : UIExtension.GetRoleName(tables.Proto_RoleConfig?.Get(hero.RoleConfigId, log: false)));
                OfferKey = rent.HeroConfigId == DogHeroCard ? "Dog" : null;
            }
            else if (rent.RentType == 2)
            {
                var enchant = tables.Equip_Enchantment?.Get(rent.EnchantId, log: false);
                enchantIcon?.SceneObject.SetActive(true);
                UIExtension.SetIcon(enchantIcon, enchant?.IconId ?? 0);
                SetTitle(1, enchant is null ? "" : UIExtension.GetString(enchant.NameId));
                OfferKey = "Shoes";
            }
        }
        // With OfferKey null, each background that has a key is switched off.
        foreach (var bg in AdBg) bg.AdBg?.SetActive(bg.Key == OfferKey);
        _onReward = model.OnReward;
        BoxUid = model.BoxUid;
        BoxConfigId = model.BoxConfigId;
        _adButton?.SceneObject.SetActive(AdId != 0);
        _freeButton?.SceneObject.SetActive(AdId == 0);
        // Both labels stay hidden until the record arrives, so figures from an earlier offer are
        // not shown for this one.
        titleAdTimes?.SceneObject.SetActive(false);
        titleAdTimeRefresh?.SceneObject.SetActive(false);
        // A free offer has no ad record to fetch.
        if (AdId == 0) return;
        if (_adButton is not null)
        {
            _adButton.ConfigId = AdId;
            _adButton.RefreshExchangeItem();
        }
        FetchState();
    }

    private void SetTitle(int count, string name)
    {
        if (btnText is not null) btnText.Text = string.Format(CultureInfo.InvariantCulture, UIExtension.GetString(StringID_Title), count, name);
        if (btnFreeText is not null) btnFreeText.Text = string.Format(CultureInfo.InvariantCulture, UIExtension.GetString(StringID_FreeTitle), count, name);
    }

    // The day's ads left and the cooldown after the last watch, as the server counts them.
    private void FetchState()
    {
        var id = AdId;
        AdServices.Exchange.GetExchangeItem(id, record =>
        {
            // Setup may have moved on to another ad while the request was under way; a late answer
            // for the old id is dropped, as is one reaching a destroyed form.
            if (id != AdId || !IsAlive(this)) return;
            var row = DataTableManager.Instance?.Ad_GetItem?.Get(id, log: false);
            // The record can be null here: it is still passed on to build State, and the count
            // label below stays hidden.
            State = AdOfferState.Of(record, row?.LimitTimes ?? 0, row?.CoolDown ?? 0, AdEntry.ServerNow());
            if (titleAdTimes is not null)
            {
                titleAdTimes.Text = string.Format(CultureInfo.InvariantCulture, "({0}/{1})", State.Left, State.Limit);
                titleAdTimes.SceneObject.SetActive(record is not null);
            }
            // The same condition under which the base class's tick writes the countdown, so the
            // label is not shown without a running cooldown.
            titleAdTimeRefresh?.SceneObject.SetActive(State.Cooling && State.Left > 0);
            ApplyState();
        });
    }

    private void PulseClaimed()
    {
        // The property notifies only on a change, so going back to 0 lets the same uid be
        // announced again later. Listeners therefore also receive the 0 and must ignore it. For an
        // offer without a box both assignments write 0 and nobody is notified.
        ClaimedBoxUid.Value = BoxUid;
        ClaimedBoxUid.Value = 0;
    }

    public void TakeFree()
    {
        PulseClaimed();
        _onReward?.Invoke();
        Close();
    }

    /// <summary>The ad button's answer once the ad is over: a finished ad claims the box, any other puts it back.</summary>
    public void OnAdFinished(bool ok)
    {
        // The form stays open after an unfinished ad, and nothing is claimed. Only an offer with a
        // box has something to put back.
        if (!ok)
        {
            if (BoxUid != 0) new CmdAdBoxSetIdle(BoxUid).Execute();
            return;
        }
        // OnAdFinal still needs AdId, BoxConfigId and _onReward after this, so closing must not
        // clear them.
        PulseClaimed();
        Close();
    }

    /// <summary>Runs after <see cref="OnAdFinished"/>: the analytics of the watch and, when it finished, the offer's own reward.</summary>
    public void OnAdFinal(bool ok)
    {
        // Sent for finished and unfinished ads alike, with AD_COMPLETE telling them apart. Missing
        // analytics skips only this block, not the reward.
        if (GameEntry.Analytics is { } analytics)
        {
            analytics.SetParam(AnalyticsProperty.AD_GETITEM_ID, AdId);
            analytics.SetParam(AnalyticsProperty.TREASUREBOX_ID, BoxConfigId);
            analytics.SetParam(AnalyticsProperty.AD_COMPLETE, ok ? 1 : 0);
            analytics.SetEventTrigger(AnalyticsEvent.WATCH_AD_TREASUREBOX, PanelLease.WatchAdFinalText);
            analytics.SendEvent(AnalyticsEvent.WATCH_AD_TREASUREBOX);
        }
        if (ok) _onReward?.Invoke();
    }

    public override void OnDestroyed()
    {
        // Completes the property for its subscribers, so a box still listening is released along
        // with the form.
        ClaimedBoxUid.Dispose();
        base.OnDestroyed();
    }
}
