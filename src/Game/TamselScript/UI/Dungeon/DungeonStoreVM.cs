using System.Globalization;
using Engine.Logging;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;

namespace TamselScript.UI;

/// <summary>
/// The dungeon store's goods: the rows of the market room's goods list, higher sort weight first, and the
/// purchase. A purchase pays its price and grants what it sells once; a goods without purchases left or a price
/// the player cannot pay is refused and changes nothing.
/// </summary>
public sealed class DungeonStoreVM
{
    public const int MarketRoomRow = 3;
    public const string NoPurchaseLeft = "===>> 无法继续购买  ";

    private readonly List<Dungeon_StoreConfigEntity> _goods = new();
    private readonly DungeonMgr _record;
    private readonly IStoreBag _bag;

    public DungeonStoreVM(DungeonMgr record, IStoreBag bag)
    {
        _record = record;
        _bag = bag;
    }

    /// <summary>The bag side of a purchase.</summary>
    public interface IStoreBag
    {
        int GetItemCount(int itemId);
        void Pay(int itemId, int count);
        void Grant(int itemId, int count);
    }

    /// <summary>Set, with a forced notification, to the goods index just bought.</summary>
    public ReactiveProperty<int> SelectedIndex { get; } = new(-1);

    public IReadOnlyList<Dungeon_StoreConfigEntity> Goods => _goods;
    public int Count => _goods.Count;

    /// <summary>The goods list of the market room row.</summary>
    public void LoadGoods() => LoadGoods(DataTableManager.Instance?.Dungeon_Type2_StoreRoomInfo?.Get(MarketRoomRow)?.StoreKeys);

    public void LoadGoods(string? goodsList)
    {
        _goods.Clear();
        var keys = (goodsList ?? "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).ToHashSet(StringComparer.Ordinal);
        foreach (var row in DataTableManager.Instance?.Dungeon_StoreConfig?.GetList() ?? [])
            if (keys.Contains(row.StoreKey)) _goods.Add(row);
        _goods.Sort(static (a, b) => a.SortOrder != b.SortOrder ? b.SortOrder.CompareTo(a.SortOrder) : a.Id.CompareTo(b.Id));
    }

    public Dungeon_StoreConfigEntity? GoodsAt(int index) => index >= 0 && index < _goods.Count ? _goods[index] : null;

    public int PurchasesLeft(int index) => GoodsAt(index) is { } row ? _record.StorePurchasesLeft(row.Id) : -1;

    /// <summary>What a goods sells: "itemId,count" of its goods text; none when the text names no item.</summary>
    public static (int ItemId, int Count)? Sold(Dungeon_StoreConfigEntity row)
    {
        var parts = row.Goods.Replace("(", "").Replace(")", "").Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length < 1 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) || id <= 0) return null;
        var count = parts.Length > 1 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : row.GoodsNum;
        return (id, Math.Max(1, count));
    }

    /// <summary>Buys one of a goods: true when it was paid and granted.</summary>
    public bool Buy(int index)
    {
        if (GoodsAt(index) is not { } row) return false;
        if (PurchasesLeft(index) == 0)
        {
            EngineLog.Info(NoPurchaseLeft + row.Id.ToString(CultureInfo.InvariantCulture));
            return false;
        }
        if (Sold(row) is not { } sold) return false;
        if (row.CostNum > 0 && _bag.GetItemCount(row.CostItemId) < row.CostNum) return false;
        if (!_record.ConsumeStorePurchase(row.Id)) return false;
        if (row.CostNum > 0) _bag.Pay(row.CostItemId, row.CostNum);
        _bag.Grant(sold.ItemId, sold.Count);
        if (SelectedIndex.Value == index) SelectedIndex.ForceNotify();
        else SelectedIndex.Value = index;
        return true;
    }

    /// <summary>The player's bag through the item code.</summary>
    public sealed class ItemBag(ItemFactory items) : IStoreBag
    {
        public int GetItemCount(int itemId) => items.GetItemCount(itemId);
        public void Pay(int itemId, int count) => items.CostItem(itemId, count, ItemChangeReason.StorePurchase);
        public void Grant(int itemId, int count) => items.AddItem(itemId, count, ItemChangeReason.StorePurchase);
    }
}
