/*
 * Draws one smithing product, or hides itself when there is no entry, no positive product id or no
 * table row. SetData stores the entry and calls Refresh, which subclasses can override while
 * reusing ShowProduct for the common part. A tap publishes the current entry through Clickable,
 * and FormEquipStoreProductCellView passes on its index.
 */
using System.Globalization;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.UI;

namespace TamselScript.Equip;

/// <summary>A product of the smithing store: icon, name, level, stars and the first material the player lacks.</summary>
public class FormEquipStoreProductSlot : Behaviour
{
    [Serialized] public Label? LvText;
    [Serialized] public Label? DescripText;
    [Serialized] public Image? Icon;
    [Serialized] public SceneObject[] StarObjs = [];
    [Serialized] public SceneObject? EnoughWarning;
    [Serialized] public Label? lackResTxt;
    [Serialized] public int lackResStrId = 25522;
    [Serialized] public UIAnimButton? button;

    /// <summary>
    /// Starts as null and hands that to a new subscriber at once, so subscribers have to skip null.
    /// </summary>
    public ReactiveProperty<EquipStoreSlotData?> Clickable { get; } = new(null);
    public EquipStoreSlotData? Data { get; private set; }
    public int OrderId => Data?.OrderId ?? 0;

    protected override void OnCreate() => button?.SetClickAction(() =>
    {
        // Data is read at the tap, so a reused slot publishes what it shows now. OnNext also
        // publishes an unchanged entry, which setting Value would swallow.
        if (Data is not null) Clickable.OnNext(Data);
    });

    public void SetData(EquipStoreSlotData? data)
    {
        Data = data;
        Refresh();
    }

    public void SetStars(int count)
    {
        // With 3 objects, a count of 2 lights the first two; 0 clears them all.
        for (var i = 0; i < StarObjs.Length; i++) StarObjs[i].SetActive(i < count);
    }

    protected static Equip_StoreProductEntity? Row(int productId) => DataTableManager.Instance?.Equip_StoreProduct?.Get(productId, log: false);

    public virtual void Refresh()
    {
        if (Data is not { ProductId: > 0 } data || Row(data.ProductId) is not { } row)
        {
            SetStars(0);
            SceneObject.SetActive(false);
            return;
        }
        ShowProduct(data, row);
        if (EnoughWarning is not null)
        {
            // Cleared first, so a warning from the previous entry does not stay when nothing is
            // lacking.
            EnoughWarning.SetActive(false);
            foreach (var (itemId, count) in row.MakeCostList ?? [])
            {
                if (ItemTools.HasEnough(itemId, count)) continue;
                var name = ItemTools.ItemName(DataTableManager.Instance?.Sys_ItemId?.Get(itemId, log: false));
                if (lackResTxt is not null) lackResTxt.Text = string.Format(CultureInfo.InvariantCulture, UIExtension.GetString(lackResStrId), name);
                EnoughWarning.SetActive(true);
                // The text has room for one name, so the first lacking entry in cost order wins.
                break;
            }
        }
        SceneObject.SetActive(true);
    }

    protected void ShowProduct(EquipStoreSlotData data, Equip_StoreProductEntity row)
    {
        UIExtension.SetIcon(Icon, row.IconId);
        if (LvText is not null) LvText.Text = UIExtension.LevelShort(data.Level);
        if (DescripText is not null) DescripText.Text = Equip_StoreProductEntity.GetProductName(data.ProductId);
        SetStars(data.Star);
    }
}
