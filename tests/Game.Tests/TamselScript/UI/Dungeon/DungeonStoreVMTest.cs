/*
 * Runs the dungeon store's view model against a handful of table rows and an in-memory bag,
 * checking list order, purchase limits and payment. The constructor adds the rows, builds the
 * store on the rig's progress and loads its goods. The tests then address goods by position in the
 * sorted list, not by id. xUnit creates a new instance for each test, so balances and purchase
 * counts start over.
 */
using Game.Tests.TamselScript.Data;
using Game.Tests.TamselScript.DungeonService;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Dungeon;

public sealed class DungeonStoreVMTest : IDisposable
{
    private readonly DungeonRig _rig = new();
    private readonly Bag _bag = new();
    private readonly DungeonStoreVM _store;

    public DungeonStoreVMTest()
    {
        // The room's keys are "a,b", so goods 4 under "c" stays out of the list despite having the
        // highest sort weight. The rows must be in place before LoadGoods runs.
        TableFixture.AddTo(DataTableManager.Instance!,
            (typeof(Dungeon_StoreConfigDBModel), [
                Goods(1, "a", sort: 1, "15,1"), Goods(2, "b", sort: 5, "6,20"), Goods(3, "a", sort: 5, "5,20"),
                Goods(4, "c", sort: 9, "7,1"), Goods(9, "a", sort: 0, "5,1")]),
            (typeof(Dungeon_Type2_StoreRoomInfoDBModel), [new Dungeon_Type2_StoreRoomInfoEntity { Id = DungeonStoreVM.MarketRoomRow, StoreKeys = "a,b" }]));
        _store = new DungeonStoreVM(_rig.Progress, _bag);
        _store.LoadGoods();
    }

    private static Dungeon_StoreConfigEntity Goods(int id, string key, int sort, string goods) =>
        new() { Id = id, StoreKey = key, CostItemId = 2, CostNum = 10, Goods = goods, SortOrder = sort, GoodsNum = 1 };

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_market_rooms_goods_list_higher_sort_weight_first_and_equal_weights_by_id()
    {
        Assert.Equal([2, 3, 1, 9], _store.Goods.Select(g => g.Id));
        Assert.Null(_store.GoodsAt(4));
        // Goods 9 is no entry of the dungeon record; past the end there is no goods at all.
        Assert.Equal([5, 5, 5, -1, -1], Enumerable.Range(0, 5).Select(_store.PurchasesLeft));
    }

    [Fact]
    public void A_purchase_pays_its_price_and_grants_its_goods_once_and_each_buy_notifies()
    {
        _bag.Items[2] = 25;
        var notified = new List<int>();
        using var _ = _store.SelectedIndex.Subscribe(notified.Add);
        Assert.True(_store.Buy(0));
        Assert.True(_store.Buy(0));
        Assert.Equal(5, _bag.Items[2]);
        Assert.Equal(40, _bag.Items[6]);
        Assert.Equal(3, _store.PurchasesLeft(0));
        // Subscribing delivers the current -1 first. Both buys then emit 0, although the index did
        // not change in between.
        Assert.Equal([-1, 0, 0], notified);

        // Not enough to pay: refused, nothing spent and no purchase used.
        Assert.False(_store.Buy(1));
        Assert.Equal(5, _bag.Items[2]);
        Assert.Equal(5, _store.PurchasesLeft(1));
        // A goods the record does not hold is refused too.
        _bag.Items[2] = 100;
        // Position 3 is goods 9. The balance of 100 covers its price, so money cannot be the
        // reason for the refusal.
        Assert.False(_store.Buy(3));
        Assert.Equal(100, _bag.Items[2]);
    }

    [Fact]
    public void A_goods_without_purchases_left_is_refused()
    {
        _bag.Items[2] = 1000;
        for (var i = 0; i < 5; i++) Assert.True(_store.Buy(1));
        Assert.Equal(0, _store.PurchasesLeft(1));
        Assert.False(_store.Buy(1));
        Assert.Equal(1000 - 5 * 10, _bag.Items[2]);
        Assert.Equal(100, _bag.Items[5]);
    }

    /// <summary>
    /// Three goods fill a row and a partial row counts as one: 4 goods make 2 rows, 7 make 3.
    /// </summary>
    [Fact]
    public void Seven_goods_make_three_rows() =>
        Assert.Equal([0, 1, 1, 1, 2, 3], new[] { 0, 1, 2, 3, 4, 7 }.Select(FormDungeonStore.RowCount));

    private sealed class Bag : DungeonStoreVM.IStoreBag
    {
        public readonly Dictionary<int, int> Items = new();
        public int GetItemCount(int itemId) => Items.GetValueOrDefault(itemId);
        /// <summary>
        /// Pay does not check the balance and would go negative, so a refusal has to come from the
        /// store itself.
        /// </summary>
        public void Pay(int itemId, int count) => Items[itemId] = Items.GetValueOrDefault(itemId) - count;
        public void Grant(int itemId, int count) => Items[itemId] = Items.GetValueOrDefault(itemId) + count;
    }
}
