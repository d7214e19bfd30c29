/*
 * Keeps one FundSource per growth fund and draws the one FundType picks. The first show or
 * selection runs the one-time set-up, which wires the buttons and fills the sources. Selecting a
 * fund while logged in requests its claims; the answer comes back through the base class's bus
 * listeners as Refresh, and a claim's answer as OnReceive. The inherited _isBusy holds the loading
 * cover up meanwhile, until ReloadList, RedrawCells or Hide drops it.
 */
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using Main;
using R3;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>
/// The fund tab of the rental form: one of the four growth funds as a list of steps, claim one reward or all
/// reached ones, buy the paid tracks. All server work goes through <see cref="NetDataFund"/>, buying through the store.
/// </summary>
public class PanelFund : FundTabPanel
{
    [Serialized] public CellViewFund? templateCellView;
    [Serialized] public UIAnimButton? btnGetAll;
    [Serialized] public UIAnimButton? togLevel;
    [Serialized] public UIAnimButton? togTeleport;
    [Serialized] public UIAnimButton? togDungeonEquip;
    [Serialized] public UIAnimButton? togDungeonEnchant;
    [Serialized] public Label? txtFundName;
    [Serialized] public Label? txtFundInfo;
    [Serialized] public UIAnimButton? btnPayAdvance;
    [Serialized] public UIAnimButton? btnPaySupreme;
    [Serialized] public Label? txtPriceAdvance;
    [Serialized] public Label? txtPriceSupreme;
    [Serialized] public SceneObject? headSupreme;
    [Serialized] public int stringIdNameLevel = 24301, stringIdNameTeleport = 24302, stringIdNameDungeonEquip = 24303, stringIdNameDungeonEnchant = 24304;
    [Serialized] public int stringIdInfoLevel = 24305, stringIdInfoTeleport = 24306, stringIdInfoDungeonEquip = 24307, stringIdInfoDungeonEnchant = 24308;

    /// <summary>
    /// Keyed by fund type and filled once in OnSetUp, so switching funds only changes FundType.
    /// </summary>
    private readonly Dictionary<int, FundSource> _sources = new();

    /// <summary>The fund shown (1 to 4).</summary>
    public int FundType { get; private set; } = NetDataFund.LevelFund;

    /// <summary>
    /// Null until OnSetUp has run, which needs the fund service; callers must allow for that.
    /// </summary>
    public FundSource? CurrentSource => _sources.GetValueOrDefault(FundType);

    protected override RecyclingCellView? Template => templateCellView;

    protected override void OnSetUp(NetDataFund fund)
    {
        btnGetAll?.SetClickAction(GetAll);
        togLevel?.SetClickAction(() => SelectFund(NetDataFund.LevelFund));
        togTeleport?.SetClickAction(() => SelectFund(NetDataFund.TeleportFund));
        togDungeonEquip?.SetClickAction(() => SelectFund(NetDataFund.DungeonEquipFund));
        togDungeonEnchant?.SetClickAction(() => SelectFund(NetDataFund.DungeonEnchantFund));
        // FundType is read at the press, not here, so one handler serves whichever fund is shown.
        btnPayAdvance?.SetClickAction(() => Store.StoreMgr.Current?.TryPurchase(FundDataSourceConfig.Of(FundType).ProductIDAdvance));
        btnPaySupreme?.SetClickAction(() => Store.StoreMgr.Current?.TryPurchase(FundDataSourceConfig.Of(FundType).ProductIDSupreme));
        // All four are built up front, so IsFundProduct also recognises a purchase for a fund that
        // is not on screen.
        foreach (var config in (FundDataSourceConfig[])[FundDataSourceConfig.Level, FundDataSourceConfig.Teleport, FundDataSourceConfig.DungeonEquip, FundDataSourceConfig.DungeonEnchant])
        {
            var source = new FundSource(config, fund);
            source.Build(OnRewardClicked);
            _sources[config.FundType] = source;
        }
    }

    /// <summary>
    /// The zero check matters because funds without a supreme product store 0, which would
    /// otherwise match.
    /// </summary>
    public bool IsFundProduct(int id) => id != 0 && _sources.Values.Any(s => s.Config.ProductIDAdvance == id || s.Config.ProductIDSupreme == id);

    protected override bool IsOwnProduct(int productId) => IsFundProduct(productId);

    protected override void OnShown(NetDataFund fund)
    {
        // The form selects a fund right after, which always asks the server again.
        _isBusy.Value = fund.NeedsRefresh(FundType);
        // With nothing to refresh no answer is awaited, so the list is drawn now; otherwise the
        // cover stays until the answer calls Refresh.
        if (!_isBusy.Value) Refresh();
        SetTexts();
    }

    /// <summary>Shows a fund and asks the server for its claims again, stale or not.</summary>
    public void SelectFund(int fundType)
    {
        // Does nothing once set up; needed here because a fund may be selected before the tab is
        // first shown.
        SetUp();
        // Called only for its exception: a type outside the four funds stops here, before FundType
        // or the buttons change.
        FundDataSourceConfig.Of(fundType);
        FundType = fundType;
        // The button of the fund being shown is disabled and the other three are enabled.
        togLevel?.SetInteractable(fundType != NetDataFund.LevelFund);
        togTeleport?.SetInteractable(fundType != NetDataFund.TeleportFund);
        togDungeonEquip?.SetInteractable(fundType != NetDataFund.DungeonEquipFund);
        togDungeonEnchant?.SetInteractable(fundType != NetDataFund.DungeonEnchantFund);
        SetTexts();
        // Offline (no login yet) the panel shows what it holds; the server is asked once there is a login.
        if (GameEntry.NetData?.Login.IsLogin.CurrentValue != true)
        {
            Refresh();
            return;
        }
        _isBusy.Value = true;
        Fund?.RequestFundInfo(fundType);
    }

    private void SetTexts() => ShowTitle(FundType);

    /// <summary>The name and the rule of a fund, as the tab is about to show it.</summary>
    public void ShowTitle(int fundType)
    {
        // Unlike FundDataSourceConfig.Of, an unknown type does not throw here but gets the level
        // fund's texts.
        var (name, info) = fundType switch
        {
            NetDataFund.TeleportFund => (stringIdNameTeleport, stringIdInfoTeleport),
            NetDataFund.DungeonEquipFund => (stringIdNameDungeonEquip, stringIdInfoDungeonEquip),
            NetDataFund.DungeonEnchantFund => (stringIdNameDungeonEnchant, stringIdInfoDungeonEnchant),
            _ => (stringIdNameLevel, stringIdInfoLevel),
        };
        if (txtFundName is not null && name != 0) txtFundName.Text = UIExtension.GetString(name);
        if (txtFundInfo is not null && info != 0) txtFundInfo.Text = UIExtension.GetString(info);
    }

    private void RefreshBar()
    {
        if (CurrentSource is not { } source) return;
        var three = source.UsesThreeTracks;
        headSupreme?.SetActive(three);
        var host = Fund?.Host;
        // Comparing with true keeps the button visible when there is no host to ask; it hides only
        // once the privilege is confirmed.
        btnPayAdvance?.SceneObject.SetActive(host?.HasPrivilege(source.Config.VipAdvance) != true);
        btnPaySupreme?.SceneObject.SetActive(three && host?.HasPrivilege(source.Config.VipSupreme) != true);
        if (txtPriceAdvance is not null) txtPriceAdvance.Text = Price(source.Config.ProductIDAdvance);
        if (txtPriceSupreme is not null) txtPriceSupreme.Text = Price(source.Config.ProductIDSupreme);
        // Reads the states stored in the items, so RefreshStates has to run before this method.
        btnGetAll?.SceneObject.SetActive(source.HasClaimable());
    }

    /// <summary>After a "fund/get" answer: states, bar and list from the top of the reached steps.</summary>
    public override void Refresh()
    {
        if (CurrentSource is not { } source) return;
        source.RefreshStates();
        RefreshBar();
        // Progress 6 puts index 3 on top and progress 2 index 1; progress 0 gives -1, which
        // ReloadList clamps to 0.
        ReloadList(FundSource.ScrollIndex(source.Progress()), source.Items.Count);
    }

    protected override void OnReceive()
    {
        // Also reached when one of the funds' products is bought. States change inside the
        // existing FundInfos objects, so the shown cells are redrawn without the jump that Refresh
        // makes.
        CurrentSource?.RefreshStates();
        RefreshBar();
        RedrawCells();
    }

    private void GetAll()
    {
        if (CurrentSource is not { } source || Fund is not { } fund) return;
        fund.ClaimAll(FundType, source.Progress());
        _isBusy.Value = true;
    }

    public void OnRewardClicked(int configId, int itemId, FundTier tier, RectTransform? cell)
    {
        // A step id that the shown fund does not hold is ignored.
        if (CurrentSource?.Items.FirstOrDefault(i => i.Id == configId) is not { } item) return;
        switch (item.StateOf(tier))
        {
            // Only this state contacts the server, naming the step by its goal rather than its row
            // id; the others just show a tip and leave the cover down.
            case FundRewardState.Unlocked:
                Fund?.ClaimReward(FundType, tier, item.Goal);
                _isBusy.Value = true;
                return;
            case FundRewardState.Got: UIExtension.ShowFormattedTips(StringID_AlreadyGot, ""); break;
            case FundRewardState.LockedByLevel: UIExtension.ShowFormattedTips(StringID_PleaseUpgrade, ""); break;
            case FundRewardState.LockedByPurchase: UIExtension.ShowFormattedTips(StringID_PleaseUnlock, ""); break;
        }
    }

    protected override void OnDestroy()
    {
        // The sources stay in the dictionary but lose their steps, so CellCount then returns 0.
        foreach (var source in _sources.Values) source.Items.Clear();
        base.OnDestroy();
    }

    public override int CellCount(RecyclingScroller scroller) => CurrentSource?.Items.Count ?? 0;

    public override RecyclingCellView CellView(RecyclingScroller scroller, int dataIndex, int cellIndex)
    {
        var view = TakeCell<CellViewFund>(scroller);
        view.FundType = FundType;
        // CellCount is 0 without a source, so the scroller has no index to ask for while
        // CurrentSource is null.
        view.SetInfo(CurrentSource!.Items[dataIndex]);
        return view;
    }
}
