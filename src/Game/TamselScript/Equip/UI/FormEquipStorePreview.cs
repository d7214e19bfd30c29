/*
 * Shows one smithing product and lets the player order it. SetProduct stores the product and
 * Refresh rebuilds the popup from it, splitting the cost list of its table row into a coin cost
 * and a material list. The scroller then pulls that list row by row through CellCount, CellSize
 * and CellView. While the popup is shown, the GotItem event runs Refresh again, so the held counts
 * follow the bag. OnMake passes the order to EquipStore and turns the result into closing or a
 * tip.
 */
using System.Globalization;
using Engine.Serialization;
using Engine.UI;
using Main;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Gem;
using TamselScript.ItemModule;
using TamselScript.UI;

namespace TamselScript.Equip;

/// <summary>
/// One smithing product before it is made: its slot, name, description and level, its materials (held and
/// needed), its coin cost, a warning when the player's level is below the product's, and the make button.
/// </summary>
public class FormEquipStorePreview : UIFormBase, IRecyclingScrollerDelegate
{
    public const int CoinId = 1;
    public const int LackTextId = 104;
    public const int QueueFullTextId = 30044;

    [Serialized] public UIAnimButton? btnClose;
    [Serialized] public RecyclingScroller? _scroller;
    [Serialized] public FormEquipStorePreviewCell? _cellview;
    [Serialized] public float _cellviewHeightt = 96;
    /// <summary>
    /// Both the divisor in CellCount and the stride in CellView, so it must not be 0. It has to
    /// match the number of slots in the cell: fewer slots would skip materials, more would repeat
    /// them in the next row.
    /// </summary>
    [Serialized] public int _ItemsPerRow = 2;
    [Serialized] public Label? _txtLv;
    [Serialized] public UIAnimButton? _btnNake;
    [Serialized] public Label? _txtInfo;
    [Serialized] public Label? _txtTitle;
    [Serialized] public Label? _txtCoin;
    [Serialized] public Engine.Objects.SceneObject? warning;
    [Serialized] public FormEquipStoreProductSlot? _slot;
    [Serialized] public Engine.Objects.SceneObject? noMaterials;

    private readonly List<EquipStoreMaterialData> _materials = new();
    private OnActionHandler? _onGotItem;

    public EquipStoreSlotData? Product { get; private set; }
    public int CoinCost { get; private set; }
    public IReadOnlyList<EquipStoreMaterialData> Materials => _materials;

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (SceneObject.GetComponentInChildren<OnButtonPressed>(true) is { } back) back.OnBtnUp = _ => Close();
        btnClose?.SetClickAction(Close);
        _btnNake?.SetClickAction(() => OnMake());
        // The cell is only the template that CellView asks the scroller for, so it is hidden here
        // and each row is switched on there.
        _cellview?.SceneObject.SetActive(false);
        if (_scroller is not null) _scroller.Delegate = this;
        // Draws a product that was set before the scroller had its delegate; without a product it
        // returns early.
        Refresh();
    }

    // The popup plays no opening sound: it listens for new items instead.
    public override void OnShown()
    {
        // One delegate is kept for the popup's life, because OnHidden can only remove the same
        // instance that was added.
        _onGotItem ??= _ => Refresh();
        GameEntry.Event?.CommonEvent.AddListener(CommonEventDefine.GotItem, _onGotItem);
    }

    public override void OnHidden() => GameEntry.Event?.CommonEvent.RemoveListener(CommonEventDefine.GotItem, _onGotItem);

    public void SetProduct(EquipStoreSlotData data)
    {
        Product = data;
        Refresh();
    }

    public void Refresh()
    {
        CoinCost = 0;
        _materials.Clear();
        // Without a product or its table row, only the cost and the material list are reset; the
        // widgets are not touched.
        if (Product is not { } product || DataTableManager.Instance?.Equip_StoreProduct?.Get(product.ProductId) is not { } row) return;
        _slot?.SetData(product);
        if (_txtLv is not null) _txtLv.Text = UIExtension.LevelShort(product.Level);
        foreach (var (itemId, count) in row.MakeCostList ?? [])
        {
            // Coins go to their own label and stay out of the material grid.
            if (itemId == CoinId) CoinCost = count;
            else _materials.Add(new EquipStoreMaterialData(itemId, Math.Max(0, Held(itemId)), count));
        }
        // Must follow the loop, since the delegate methods read _materials.
        _scroller?.ReloadData(0f);
        noMaterials?.SetActive(_materials.Count == 0);
        if (_txtCoin is not null)
        {
            _txtCoin.Text = CoinCost.ToString(CultureInfo.InvariantCulture);
            _txtCoin.Color = Held(CoinId) < CoinCost ? FormEquipStorePreviewSlot.Short : FormEquipStorePreviewSlot.Enough;
        }
        if (_txtInfo is not null) _txtInfo.Text = Equip_StoreProductEntity.GetProductDescription(product.ProductId);
        if (_txtTitle is not null) _txtTitle.Text = Equip_StoreProductEntity.GetProductName(product.ProductId);
        warning?.SetActive(ItemTools.PlayerLevel < product.Level);
        // The grey look is only a hint from the store's check; the result of StartProduct decides
        // in OnMake.
        _btnNake?.SetGrayed(!EquipStore.Instance.CanAffordMake(product.ProductId));
    }

    private static int Held(int itemId) => GameEntry.Item?.GetItemCount(itemId) ?? 0;

    /// <summary>
    /// Answers Unkown without a product. Success closes the popup; results without a case here
    /// leave it open and reach the caller only.
    /// </summary>
    public OperationResult OnMake()
    {
        if (Product is not { } product) return OperationResult.Unkown;
        var result = EquipStore.Instance.StartProduct(product.ProductId, product.Star, product.Level);
        switch (result)
        {
            case OperationResult.Success:
                Close();
                break;
            case OperationResult.LackRes:
                UIExtension.ShowFormattedTips(LackTextId, "");
                break;
            case OperationResult.UplineLimit:
                UIExtension.ShowFormattedTips(QueueFullTextId, "");
                break;
        }
        return result;
    }

    /// <summary>
    /// Rounds up to whole rows: 5 materials at 2 per row give (5 + 1) / 2 = 3. An empty list still
    /// gives one row, whose slots all hide.
    /// </summary>
    public int CellCount(RecyclingScroller scroller) => Math.Max((_materials.Count + _ItemsPerRow - 1) / _ItemsPerRow, 1);

    public float CellSize(RecyclingScroller scroller, int dataIndex) => _cellviewHeightt;

    public RecyclingCellView CellView(RecyclingScroller scroller, int dataIndex, int cellIndex)
    {
        var view = scroller.GetCellView(_cellview!);
        view.SceneObject.SetActive(true);
        // Row 2 at 2 per row starts at material 4.
        view.SetItems(_materials, dataIndex * _ItemsPerRow);
        return view;
    }
}
