/*
 * Offers one rent at a time and turns the player's choice into a started lease. Open wires the
 * buttons on its first call, stores the rent and trigger, then pulses _refresh, whose subscriber
 * runs OnRefresh and ShowOffer. ShowOffer derives AdId, OfferKey and Owned from the rent's table
 * row, and ShowButtons picks the visible buttons from them. For an ad rent, ShowAdTimes fetches
 * the exchange record that WaitIsOver and TellRefused later read. A free rent starts in TakeFree;
 * an ad rent starts in OnAdFinal, while OnAdFinished pulses the trigger and closes the host.
 */
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using Main;
using R3;
using TamselFramework;
using TamselScript.AdModule;
using TamselScript.AnalyticsModule;
using TamselScript.Data;
using static TamselScript.Data.PrivilegeMgr;

namespace TamselScript.UI;

/// <summary>
/// The lease tab of the rental form: rent a tool, an enchantment, a hero or the pet for a while, free or for a
/// rewarded ad. Opened by a rent trigger it offers only that trigger's rent; otherwise the player picks from the row.
/// </summary>
public class PanelLease : Behaviour
{
    public const int DefaultRent = 1001;
    public const int AxeItem = 201;
    public const int PickaxeItem = 211;
    public const string WatchAdFinalText = "FormADIncreaseResOnce/_adButton/WatchAdFinal";
    /// <summary>"Next ad in {0}:{1}"</summary>
    public const int NextAdTip = 24441;
    /// <summary>"Network error. Please try again."</summary>
    public const int NetworkErrorTip = 30110;
    /// <summary>"The server refused the change ({0})"</summary>
    public const int RefusedTip = 55007;
    /// <summary>
    /// Server refusal codes that TellRefused maps to their own tips; codes without a case there
    /// show the generic tip with the number.
    /// </summary>
    public const int CoolingDownCode = 4104, LimitReachedCode = 4102;

    [Serialized] public int StringID_Title = 24401;
    [Serialized] public Label? txtOwned;
    [Serialized] public Label? btnText;
    [Serialized] public Label? btnFreeText;
    [Serialized] public Label? AdTimesText;
    [Serialized] public Image? rentIcon;
    /// <summary>The enchantment rent's cell; the other rents show their icon in <see cref="rentIcon"/>.</summary>
    [Serialized] public Equip.EnchantCellView? enchantCellView;
    [Serialized] public Label? rentName;
    [Serialized] public AdButton? _adButton;
    [Serialized] public UIAnimButton? adAnimButton;
    [Serialized] public UIAnimButton? _freeButton;
    [Serialized] public SceneObject? parentToggles;
    [Serialized] public UIAnimButton? btnGetVip;
    [Serialized] public RentChoice[] RentConfigs = [];

    /// <summary>
    /// Used as a pulse: Open pushes true, and OnRefresh sets it back to false when done.
    /// </summary>
    private readonly ReactiveProperty<bool> _refresh = new(false);
    /// <summary>
    /// The last exchange record fetched, possibly for an earlier offer, so readers compare its
    /// ConfigId with AdId first.
    /// </summary>
    private AdExchangeRecord? _record;
    private IDisposable? _subscription;
    private bool _setUp;

    /// <summary>
    /// The ad that pays for the current offer; 0 means the offer costs no ad.
    /// </summary>
    public int AdId { get; private set; }
    public int RentId { get; private set; }
    public int TriggerId { get; private set; }
    public int TreasureBoxId { get; set; }
    /// <summary>
    /// The store tab of the matching RentChoice. Opening by a trigger does not update it.
    /// </summary>
    public StoreItemKind VipSubType { get; private set; }

    /// <summary>The key of the rent on offer ("Dog", "Axe", "Pickaxe", "Shoes"), or none.</summary>
    public string? OfferKey { get; private set; }

    /// <summary>
    /// True when a permanent privilege already covers the offered tool or pet; enchantment rents
    /// never set it.
    /// </summary>
    public bool Owned { get; private set; }

    /// <summary>The form the panel closes after a rental.</summary>
    public UIFormBase? Host { get; set; }

    /// <summary>The lease service; the rental form's default is the game's.</summary>
    public static Func<LeaseMgr?> Leases { get; set; } = static () => LeaseMgr.Current;

    /// <summary>
    /// Runs its body once, so reopening the panel adds no second subscription.
    /// </summary>
    private void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        foreach (var choice in RentConfigs)
        {
            var c = choice;
            c.Toggle?.SetClickAction(() => SelectRent(c));
        }
        _freeButton?.SetClickAction(TakeFree);
        if (_adButton is not null)
        {
            // ShowButtons and ShowAdTimes decide when the ad button is visible.
            _adButton.AutoShowSelf = false;
            if (adAnimButton is not null)
            {
                // Clicks on the animated button are passed on to the ad button's own OnClick.
                _adButton._btn = adAnimButton;
                adAnimButton.SetClickAction(_adButton.OnClick);
            }
            _adButton.Setup(false, OnAdFinished);
            _adButton.WatchAdFinal = OnAdFinal;
            // The rental is granted on the server's record of the ad, never on the ad alone.
            _adButton.ServerRefused = TellRefused;
            _adButton.CheckClick = WaitIsOver;
        }
        // Subscribing emits the current value, false, at once; the filter drops it, so only a
        // pushed true refreshes.
        _subscription = _refresh.Where(static r => r).Subscribe(_ => OnRefresh());
    }

    public void Open(int rentId, int triggerId)
    {
        // Must come before the push below, which would otherwise have no subscriber on the first
        // opening.
        SetUp();
        // A rent id of 0 falls back to rent 1001.
        RentId = rentId == 0 ? DefaultRent : rentId;
        TriggerId = triggerId;
        _refresh.OnNext(true);
        // ShowOffer has already set the ad button's text; this also sets the free button's.
        FormatTitles();
        GameEntry.Event?.CommonEvent.Dispatch(CommonEventDefine.PauseJoyStickWithMoments, 2f);
    }

    private void OnRefresh()
    {
        // The row of choices shows only without a trigger, since a trigger fixes the rent.
        parentToggles?.SetActive(TriggerId == 0);
        if (TriggerId == 0)
            foreach (var choice in RentConfigs)
                if (choice.RentID == RentId) VipSubType = choice.StoreSubType;
        ShowOffer();
        // The false is filtered out by the subscription, so this reset does not refresh again.
        _refresh.Value = false;
    }

    public void SelectRent(RentChoice choice)
    {
        RentId = choice.RentID;
        VipSubType = choice.StoreSubType;
        ShowOffer();
        FormatTitles();
    }

    /// <summary>
    /// Looked up on each read, so it follows RentId as soon as that changes.
    /// </summary>
    private Rent_ConfigEntity? Row => GameEntry.DataTable?.Rent_Config?.Get(RentId);

    /// <summary>
    /// Formats the string with the rent's length in minutes, so 1800 seconds gives 30; without a
    /// row the result is empty.
    /// </summary>
    private string Minutes(int stringId) =>
        Row is { } row ? string.Format(System.Globalization.CultureInfo.InvariantCulture, UIExtension.GetString(stringId), row.DurationSeconds / 60) : "";

    private void FormatTitles()
    {
        if (RentId == 0) return;
        var title = Minutes(StringID_Title);
        if (btnText is not null) btnText.Text = title;
        if (btnFreeText is not null) btnFreeText.Text = title;
    }

    private void ShowOffer()
    {
        // Without a row the previous offer stays on screen and AdId keeps its old value.
        if (Row is not { } row) return;
        // Only a price whose X is 2 names an ad, in Y: (2, 7) gives AdId 7, (1, 7) gives 0.
        AdId = row.Price.X == 2 ? row.Price.Y : 0;
        if (btnText is not null) btnText.Text = Minutes(StringID_Title);
        var lease = RentLease.FromTables(RentId);
        // An enchantment rent without a bound cell view falls back to the plain icon.
        var enchant = row.RentType == 2 && enchantCellView is not null;
        enchantCellView?.SceneObject.SetActive(enchant);
        rentIcon?.SceneObject.SetActive(!enchant);
        if (enchant) enchantCellView!.SetEnchant(GameEntry.DataTable?.Equip_Enchantment?.Get(row.EnchantId, log: false));
        else UIExtension.SetIcon(rentIcon, lease?.IconId ?? 0);
        if (rentName is not null) rentName.Text = NameOf(row);
        // The axe and the pickaxe each count as owned through their own privilege or the one that
        // covers both.
        var privileges = PrivilegeMgr.Instance;
        (OfferKey, Owned) = row.RentType switch
        {
            1 when row.ToolItemId == AxeItem => ("Axe", privileges.HasPrivilege(PrivilegeType.HAVE_GOLD_AXE_FOREVER) || privileges.HasPrivilege(PrivilegeType.HAVE_GOLD_AXE_AND_PICKAXE)),
            1 when row.ToolItemId == PickaxeItem => ("Pickaxe", privileges.HasPrivilege(PrivilegeType.HAVE_GOLD_PICKAXE_FOREVER) || privileges.HasPrivilege(PrivilegeType.HAVE_GOLD_AXE_AND_PICKAXE)),
            3 or 4 when row.HeroConfigId == DogHeroCard => ("Dog", privileges.HasPrivilege(PrivilegeType.HAVE_DOG_FOREVER)),
            2 => ("Shoes", false),
            _ => ((string?)null, false),
        };
        foreach (var choice in RentConfigs)
        {
            // With no OfferKey nothing matches, so the whole row loses its highlight and titles.
            var mine = choice.Key == OfferKey;
            choice.AdBg?.SetActive(mine);
            if (choice.BgTitle is not null) choice.BgTitle.Text = mine ? Minutes(choice.TitleStringID) : "";
        }
        ShowButtons(row);
    }

    /// <summary>With ads on: the ad button for a paid rent, the free button for a free one, the owned text for a bought-for-ever one. Ads off: every rent is free.</summary>
    private void ShowButtons(Rent_ConfigEntity row)
    {
        // The ads-on test reads the EnableDailyTask switch, so changing that switch also changes
        // whether rents cost an ad.
        var adsOn = GameProgressDataMgr.Instance.IsFeatureUnlocked(FeatureSwitch.EnableDailyTask);
        txtOwned?.SceneObject.SetActive(adsOn && Owned);
        if (!adsOn || Owned)
        {
            _adButton?.SceneObject.SetActive(false);
            // Ads off wins over ownership: the free button then shows even for an owned rent.
            _freeButton?.SceneObject.SetActive(!adsOn);
            AdTimesText?.SceneObject.SetActive(false);
            btnGetVip?.SceneObject.SetActive(false);
            return;
        }
        _freeButton?.SceneObject.SetActive(AdId == 0);
        _adButton?.SceneObject.SetActive(AdId != 0);
        // The store button needs an ad rent that is not an enchantment and has a store tab.
        btnGetVip?.SceneObject.SetActive(AdId != 0 && row.RentType != 2 && VipSubType != StoreItemKind.None);
        if (btnGetVip?.GetComponent<JumpToStore>() is { } jump) jump.SetSubType(row.RentType == 2 ? StoreItemKind.None : VipSubType);
        if (AdId == 0)
        {
            if (AdTimesText is not null) AdTimesText.Text = "";
            return;
        }
        if (_adButton is not null) _adButton.ConfigId = AdId;
        ShowAdTimes();
    }

    /// <summary>The day's ad count of the offer, and the ad button only while it is below the limit.</summary>
    private void ShowAdTimes()
    {
        // Kept for the callback, which may arrive after the player has picked another rent.
        var adId = AdId;
        if (adId == 0) return;
        AdServices.Exchange.GetExchangeItem(adId, record =>
        {
            // Drops an answer for an offer no longer shown, or one arriving after the panel is
            // destroyed.
            if (adId != AdId || !IsAlive(this)) return;
            _record = record;
            var limit = AdServices.GetOffer(adId)?.LimitTimes ?? 0;
            var count = record?.ShowedCount ?? 0;
            // A limit of 0 means unlimited. With a limit of 5, count 4 keeps the button and count
            // 5 hides it; a missing record hides it too.
            var open = record is not null && (limit == 0 || count < limit);
            if (AdTimesText is not null)
            {
                AdTimesText.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "({0}/{1})", count, limit);
                AdTimesText.SceneObject.SetActive(open);
            }
            _adButton?.SceneObject.SetActive(open);
            _adButton?.RefreshExchangeItem();
        });
    }

    private int CooldownSeconds => GameEntry.DataTable?.Ad_GetItem?.Get(AdId, log: false)?.CoolDown ?? 0;

    /// <summary>The ad button opens an ad only once the last watch's wait is over, tested as the server tests it.</summary>
    public bool WaitIsOver()
    {
        // With no record for this ad there is no known wait, so the click passes; a server refusal
        // still reaches TellRefused.
        if (_record is not { } record || record.ConfigId != AdId) return true;
        var remaining = record.WaitMs(CooldownSeconds, AdEntry.ServerNowMs());
        if (remaining <= 0) return true;
        TellWait(remaining);
        return false;
    }

    /// <summary>
    /// 61,500 ms becomes 62 seconds and is passed as 1 and 02. Zero or less becomes one second,
    /// which TellRefused can cause because it does not test the wait first.
    /// </summary>
    private void TellWait(long remainingMs)
    {
        // Rounded up: the tip never reads 0:00 while the server still waits.
        var seconds = Math.Max(1, (remainingMs + 999) / 1000);
        UIExtension.ShowTipsText(string.Format(System.Globalization.CultureInfo.InvariantCulture, UIExtension.GetString(NextAdTip),
            seconds / 60, (seconds % 60).ToString("D2", System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>The server did not record the ad: nothing is rented, and the player is told why.</summary>
    public void TellRefused(int code)
    {
        switch (code)
        {
            // Without a matching record the wait is unknown, so this code falls through to the
            // generic tip.
            case CoolingDownCode when _record is { } record && record.ConfigId == AdId:
                TellWait(record.WaitMs(CooldownSeconds, AdEntry.ServerNowMs()));
                break;
            case LimitReachedCode:
                GameServices.ShowFormattedTips(AdButton.LimitReachedTip, "");
                break;
            case NetDataManager.NoResponseCode:
                GameServices.ShowFormattedTips(NetworkErrorTip, "");
                break;
            default:
                GameServices.ShowFormattedTips(RefusedTip, code.ToString(System.Globalization.CultureInfo.InvariantCulture));
                break;
        }
    }

    /// <summary>
    /// Types other than 1 and 2 are named through the hero's role; a missing row gives an empty
    /// name.
    /// </summary>
    private static string NameOf(Rent_ConfigEntity row)
    {
        var tables = GameEntry.DataTable;
        return row.RentType switch
        {
            1 => tables?.Sys_ItemId?.Get(row.ToolItemId, log: false) is { } item ? UIExtension.GetString(item.NameId) : "",
            2 => tables?.Equip_Enchantment?.Get(row.EnchantId, log: false) is { } e ? UIExtension.GetString(e.NameId) : "",
            _ => tables?.Hero_Config?.Get(row.HeroConfigId, log: false) is { } hero
                ? UIExtension.GetRoleName(tables.Proto_RoleConfig?.Get(hero.RoleConfigId, log: false)) : "",
        };
    }

    public void TakeFree()
    {
        var leases = Leases();
        leases?.PulseRentedTrigger(TriggerId);
        leases?.StartLeaseByConfig(RentId);
        // Closes the form even when there is no lease service.
        Host?.Close();
    }

    /// <summary>
    /// Starts no lease itself; that happens in OnAdFinal. A failed ad leaves the form open.
    /// </summary>
    private void OnAdFinished(bool ok)
    {
        if (!ok) return;
        Leases()?.PulseRentedTrigger(TriggerId);
        Host?.Close();
    }

    /// <summary>
    /// Reports both outcomes to analytics, but starts the lease only on success.
    /// </summary>
    private void OnAdFinal(bool ok)
    {
        if (GameEntry.Analytics is { } analytics)
        {
            analytics.SetParam(AnalyticsProperty.AD_GETITEM_ID, AdId);
            analytics.SetParam(AnalyticsProperty.TREASUREBOX_ID, TreasureBoxId);
            analytics.SetParam(AnalyticsProperty.AD_COMPLETE, ok ? 1 : 0);
            analytics.SetEventTrigger(AnalyticsEvent.WATCH_AD_TREASUREBOX, WatchAdFinalText);
            analytics.SendEvent(AnalyticsEvent.WATCH_AD_TREASUREBOX);
        }
        if (ok) Leases()?.StartLeaseByConfig(RentId);
        // Fetches the record again so the shown count and the wait test reflect this watch.
        ShowAdTimes();
    }

    protected override void OnDestroy()
    {
        // Null when the panel was never opened, as SetUp creates the subscription.
        _subscription?.Dispose();
        _refresh.Dispose();
    }
}
