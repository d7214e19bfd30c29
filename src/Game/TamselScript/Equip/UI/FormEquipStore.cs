/*
 * Draws the smithing store from a FormEquipStoreVM and sends taps back to it. OnOpen refreshes the
 * unlocked level and the view model, and the first opening also wires buttons and subscriptions in
 * SetUp. From then on, changes in the view model lead to RefreshView, which redraws the whole page
 * instead of single parts. The form is also the scroller's delegate, feeding it rows of several
 * products each. Expediting takes two steps that share _expediteIndex: OpenExpedite remembers the
 * order and ConfirmExpedite pays for it.
 */
using System.Globalization;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Gem;
using TamselScript.ItemModule;
using TamselScript.UI;

namespace TamselScript.Equip;

/// <summary>
/// The smithing store: one page (store level) at a time with its neighbours, the star slider and per-star
/// texts, the templates the current star introduces, the product grid, the making row with its countdowns, and
/// the expedite panel that pays item 2 to finish an order at once. A finished order is collected by a tap.
/// </summary>
public class FormEquipStore : UIFormBase, IRecyclingScrollerDelegate
{
    /// <summary>
    /// The key under which a product row keeps its click subscription, letting CellView see that a
    /// recycled row is already connected.
    /// </summary>
    public const string OpenPreviewKey = "OpenEquipPreview";
    public const int LackTextId = 104;
    public const int LockedTextId = 106;

    [Serialized] public UIAnimButton? _btnPre;
    [Serialized] public UIAnimButton? _btnNext;
    [Serialized] public UIAnimButton? btnAniClose;
    [Serialized] public RecyclingScroller? _productScroller;
    [Serialized] public FormEquipStoreProductCellView? _makingProducts;
    [Serialized] public FormEquipStoreProductCellView? _productItem;
    [Serialized] public float _productItemHeight = 220;
    /// <summary>
    /// Divides in CellCount, so it must be above zero; it should also match the number of product
    /// cells in the row template.
    /// </summary>
    [Serialized] public int _productItemsPerRow = 3;
    [Serialized] public Label? _levelTxt;
    [Serialized] public Slider? _startSlider;
    [Serialized] public SceneObject? unlockNext;
    [Serialized] public SceneObject? lockNext;
    [Serialized] public SceneObject? redDot;
    [Serialized] public Label? preLevelTxt;
    [Serialized] public Label? nextLevelTxt;
    /// <summary>
    /// Label i shows star record i + 1; record 0 has no label.
    /// </summary>
    [Serialized] public Label[] starProgressTxt = [];
    [Serialized] public SceneObject[] newTemplates = [];
    [Serialized] public SceneObject? newTemplateContainer;
    [Serialized] public FormBagCellView? templateCellView;
    [Serialized] public SceneObject? ExpEditeView;
    [Serialized] public UIAnimButton? ExpEditeConfirm;
    [Serialized] public UIAnimButton? ExpEditeCancel;
    [Serialized] public Label? ExpediteResTxt;
    [Serialized] public EquipStoreProductMakingSlot? ExpediteSlot;
    [Serialized] public int ExpediteResId = (int)ItemDefine.ResourceId.Diamond;
    /// <summary>To the weapon upgrade; shown from <see cref="ShowUpgradeMinLevel"/> on.</summary>
    [Serialized] public UIAnimButton? _upgradeBtn;
    [Serialized] public int ShowUpgradeMinLevel = 1;

    private readonly CompositeDisposable _watch = new();
    /// <summary>
    /// Kept apart from _watch because RefreshView replaces it on each redraw, while the others last
    /// as long as the form.
    /// </summary>
    private IDisposable? _templateSubscription;
    private FormEquipStoreVM? _vm;
    /// <summary>
    /// Index into MakingProducts of the order in the expedite panel, or -1 while the panel is
    /// closed.
    /// </summary>
    private int _expediteIndex = -1;

    /// <summary>
    /// Created on first use. OnDestroyed disposes the field and not this property, so closing an
    /// unused form does not create a view model.
    /// </summary>
    public FormEquipStoreVM ViewModel => _vm ??= new FormEquipStoreVM();
    public int ExpediteIndex => _expediteIndex;

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        // Done before the view model refreshes, so that the page is worked out from the current
        // unlocked level.
        EquipStore.Instance.RefreshUnlockedLevel();
        ViewModel.Refresh();
        _upgradeBtn?.SceneObject.SetActive(EquipScreens.PlayerLevel >= ShowUpgradeMinLevel);
        SetUp();
    }

    private bool _setUp;

    // Once, as the form first opens: its first frame is drawn with the page's level and stars.
    private void SetUp()
    {
        // OnOpen runs on each opening; without this guard every click stream would be subscribed
        // again and one tap would act several times.
        if (_setUp) return;
        _setUp = true;
        if (SceneObject.GetComponentInChildren<OnButtonPressed>(true) is { } back) back.OnBtnUp = _ => Close();
        btnAniClose?.SetClickAction(Close);
        ExpEditeView?.SetActive(false);
        ExpEditeCancel?.SetClickAction(CloseExpedite);
        ExpEditeConfirm?.SetClickAction(() => ConfirmExpedite());
        var vm = ViewModel;
        // Redraws when a refresh ends and skips its start, when the data may still be changing.
        _watch.Add(vm.Refreshing.Subscribe(busy => { if (!busy) RefreshView(); }));
        _watch.Add(vm.SelectedLevel.Subscribe(_ => RefreshView()));
        _watch.Add(vm.NextLevelRedDot.Subscribe(_ => RefreshView()));
        _btnPre?.SetClickAction(OnPreviousLevel);
        _btnNext?.SetClickAction(OnNextLevel);
        _upgradeBtn?.SetClickAction(static () => GameEntry.UI?.OpenFormByName(nameof(FormWeaponUpgrade)));
        if (_makingProducts is not null)
        {
            _watch.Add(_makingProducts.CellClickable.Subscribe(i => { if (i != -1) OnMakingSlotClicked(i); }));
            // The index is used only to skip the -1 value; the store itself checks which orders
            // have finished.
            _watch.Add(_makingProducts.FinishCountDown.Subscribe(i => { if (i != -1) EquipStore.Instance.CheckFinishedProducts(); }));
            _watch.Add(_makingProducts.ExpediteClick.Subscribe(i => { if (i != -1) OpenExpedite(i); }));
        }
        _productItem?.SceneObject.SetActive(false);
        if (_productScroller is not null) _productScroller.Delegate = this;
        RefreshView();
    }

    public override void OnDestroyed()
    {
        _watch.Dispose();
        _templateSubscription?.Dispose();
        _vm?.Dispose();
        base.OnDestroyed();
    }

    public void RefreshView()
    {
        var vm = ViewModel;
        if (_levelTxt is not null) _levelTxt.Text = UIExtension.LevelShort(vm.PageLevel);
        if (_startSlider is not null)
        {
            // Record 0 is the starting point, so 4 records give a maximum of 3. Max keeps it at 1
            // when there are no records or just one.
            _startSlider.MaxValue = Math.Max(1, vm.StarRecords.Count - 1);
            _startSlider.Value = vm.StarProgressValue.Value;
        }
        _productScroller?.ReloadData(0f);
        _makingProducts?.SetItems(vm.MakingProducts, 0);
        unlockNext?.SetActive(vm.CanMoveLevel(1));
        lockNext?.SetActive(!vm.CanMoveLevel(1));
        var selected = vm.SelectedLevel.Value;
        // The neighbours are looked up from the selected index, not from the page level; a result
        // of -1 leaves the label blank.
        SetNeighbour(nextLevelTxt, FormEquipStoreVM.PageLevelAt(selected + 1));
        SetNeighbour(preLevelTxt, FormEquipStoreVM.PageLevelAt(selected - 1));
        redDot?.SetActive(vm.NextLevelRedDot.Value);
        for (var i = 0; i < starProgressTxt.Length; i++)
        {
            // With fewer records than labels, the surplus labels keep their present text and
            // visibility.
            if (i + 1 >= vm.StarRecords.Count) continue;
            var r = vm.StarRecords[i + 1];
            starProgressTxt[i].Text = StarText(r);
            // The labels go together once the current star reaches their number: with 3 labels
            // they show at stars 0 to 2 and hide at 3.
            starProgressTxt[i].SceneObject.SetActive(vm.CurrentStar.Value < starProgressTxt.Length);
        }
        _btnPre?.SceneObject.SetActive(vm.CanMoveLevel(-1));
        if (newTemplateContainer is not null)
        {
            newTemplateContainer.SetActive(vm.TemplateItems.Count > 0);
            // One object fewer than there are templates is lit: 3 templates light entries 0 and 1,
            // a single template lights none.
            for (var i = 0; i < newTemplates.Length; i++) newTemplates[i].SetActive(i < vm.TemplateItems.Count - 1);
        }
        if (templateCellView is not null)
        {
            templateCellView.SetItemsFromSmallList(vm.TemplateItems, 0);
            // The previous subscription has to end first, otherwise each redraw would add another
            // and one tap would open the detail repeatedly.
            _templateSubscription?.Dispose();
            _templateSubscription = templateCellView.CellClickable.Subscribe(i => { if (i != -1) OpenTemplateDetail(i); });
        }
    }

    public static string StarText(StarProgress r) => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", r.Current, r.Target);

    private static void SetNeighbour(Label? text, int level)
    {
        if (text is null) return;
        text.Text = level == -1 ? "" : UIExtension.LevelText(level);
    }

    public FormEquipStoreProductCellView? FirstProductRow() => _productScroller?.GetCellViewAtDataIndex(0) as FormEquipStoreProductCellView;

    /// <summary>
    /// Rounds up to whole rows: 7 products at 3 a row give (7 + 2) / 3 = 3 rows, and none give 2 /
    /// 3 = 0.
    /// </summary>
    public int CellCount(RecyclingScroller scroller) => (ViewModel.Products.Count + _productItemsPerRow - 1) / _productItemsPerRow;

    public float CellSize(RecyclingScroller scroller, int dataIndex) => _productItemHeight;

    public RecyclingCellView CellView(RecyclingScroller scroller, int dataIndex, int cellIndex)
    {
        var view = scroller.GetCellView(_productItem!);
        // The template was switched off in SetUp, so a row made from it has to be activated.
        view.SceneObject.SetActive(true);
        // The data index counts rows; at 3 a row, row 2 starts with product 6.
        view.SetItems(ViewModel.Products, dataIndex * _productItemsPerRow);
        // Rows are reused while scrolling. The items are set each time, but the click is
        // subscribed once per row.
        if (!view.ClickSubscribe.ContainsKey(OpenPreviewKey))
            view.ClickSubscribe[OpenPreviewKey] = view.CellClickable.Subscribe(i => { if (i != -1) OnProductClicked(i); });
        return view;
    }

    public void OnProductClicked(int index)
    {
        UIServices.PlaySound(UIAudioId.UIEquipStore_BeginMake);
        ViewModel.OpenEquipPreview(index);
    }

    public void OnMakingSlotClicked(int index)
    {
        UIServices.PlaySound(UIAudioId.UITabCommon);
        ViewModel.OpenFinishedOrder(index);
    }

    /// <summary>
    /// Moving on to a closed level shows a tip, whereas OnPreviousLevel stays silent, its button
    /// being hidden when there is no way back.
    /// </summary>
    public void OnNextLevel()
    {
        if (ViewModel.CanMoveLevel(1)) ViewModel.MoveLevel(1);
        else UIExtension.ShowFormattedTips(LockedTextId, "");
    }

    public void OnPreviousLevel()
    {
        if (ViewModel.CanMoveLevel(-1)) ViewModel.MoveLevel(-1);
    }

    public void OpenTemplateDetail(int index)
    {
        if (index >= 0 && index < ViewModel.TemplateItems.Count)
            GameEntry.UI?.OpenFormByName("FormEquipment_Equipped", ViewModel.TemplateItems[index].EquipData);
    }

    /// <summary>
    /// Opens the panel for one order, showing the amount held over the cost. An index outside the
    /// making list, such as one left from a finished order, opens nothing.
    /// </summary>
    public void OpenExpedite(int index)
    {
        if (index < 0 || index >= ViewModel.MakingProducts.Count) return;
        ExpEditeView?.SetActive(true);
        _expediteIndex = index;
        if (ExpediteResTxt is not null)
            ExpediteResTxt.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", GameEntry.Item?.GetItemCount(ExpediteResId) ?? 0, ViewModel.ExpediteCost(index));
        ExpediteSlot?.SetData(ViewModel.MakingProducts[index]);
    }

    public OperationResult ConfirmExpedite()
    {
        // The cost is asked for again here, so a cost that changed while the panel was open is
        // charged at its present value and not as displayed.
        var result = ViewModel.Expedite(_expediteIndex, ExpediteResId, ViewModel.ExpediteCost(_expediteIndex));
        // A shortage leaves the panel and its index in place for another try; every other result,
        // success or not, closes the panel.
        if (result == OperationResult.LackRes)
        {
            UIExtension.ShowFormattedTips(LackTextId, "");
            return result;
        }
        CloseExpedite();
        return result;
    }

    public void CloseExpedite()
    {
        ExpEditeView?.SetActive(false);
        _expediteIndex = -1;
    }
}
