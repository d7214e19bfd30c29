/*
 * Opens the exchange form and checks the lists inside it: goods grouped in threes, a binding that
 * holds until it is reset, and a split list that releases its cells and its scroller. The view
 * models are built from lambdas, so the list lengths come from the test. A test activates the view
 * and calls ResetBinding before Bind, because a view that is already bound ignores another model.
 * The second class checks which cell types the row templates of two forms carry.
 */
using TamselScript.Data;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Exchange;

/// <summary>The goods and split lists of the exchange form, from its shipped template.</summary>
public sealed class ExchangeSubViewTests : IDisposable
{
    private readonly ContentForms _forms = new(540, 960);
    private readonly FormExchange _form;

    public ExchangeSubViewTests()
    {
        _form = (FormExchange)_forms.UI.OpenFormByName(nameof(FormExchange))!;
        _forms.Step(2);
    }

    public void Dispose() => _forms.Dispose();

    /// <summary>Goods of one store row repeated <paramref name="count"/> times.</summary>
    private SubViewEquipmentExchangeVM Goods(int count)
    {
        // One row repeated is enough, as the tests assert only counts. Its own category and group
        // are passed on, so the goods shown match the selection.
        var row = _forms.Tables.Mall_ShopResources!.Get(24201)!;
        var vm = new SubViewEquipmentExchangeVM(() => Enumerable.Repeat(row, count).ToList(), () => []);
        vm.ShowGoods(row.Category, row.Group);
        return vm;
    }

    [Theory]
    [InlineData(7, 3)]
    [InlineData(6, 2)]
    [InlineData(0, 0)]
    public void Goods_come_in_rows_of_three(int goods, int rows)
    {
        var view = _form._equipmentView!;
        view.SceneObject.SetActive(true);
        view.ResetBinding();
        view.Bind(Goods(goods));
        _forms.Step();
        Assert.Equal(rows, view._scroller!.NumberOfCells);
        // The last row shows only the goods left over.
        view._scroller.ReloadData(1f);
        _forms.Step();
        // Seven goods leave 7 - 3 * 2 = 1 active cell, six leave a full 3. A last row that has no
        // view yields -1, which no count can equal.
        if (rows > 0)
            Assert.Equal(goods - 3 * (rows - 1), view._scroller.GetCellViewAtDataIndex(rows - 1) is FormSelectExchangeCellView last
                ? last.rowCellViews.Count(c => c.SceneObject.ActiveSelf) : -1);
    }

    [Fact]
    public void A_second_bind_changes_nothing_until_the_binding_is_reset()
    {
        var view = _form._equipmentView!;
        view.SceneObject.SetActive(true);
        view.ResetBinding();
        var first = Goods(7);
        view.Bind(first);
        view.Bind(Goods(2));
        Assert.Same(first, view.ViewModel);
        // Seven goods make three rows; had the second model been taken, its two goods would make
        // one.
        Assert.Equal(3, view._scroller!.NumberOfCells);
        view.ResetBinding();
        view.Bind(Goods(2));
        Assert.Equal(1, view._scroller.NumberOfCells);
    }

    [Fact]
    public void The_split_list_lets_its_cells_go_when_turned_off_and_a_destroyed_view_leaves_its_list()
    {
        var view = _form._blueprintView!;
        var vm = new SubViewBlueprintExchangeVM(() => [new WeaponStatue_SplitEntity { Id = 1, Category = 3, ItemId = 15 }], (_, _) => 4, () => 0);
        vm.ShowSplit(3);
        view.SceneObject.SetActive(true);
        view.ResetBinding();
        view.Bind(vm);
        _forms.Step();
        Assert.Single(view._scroller!.ActiveCellViews);
        // The cells go at once, without a step, while the view remains the scroller's delegate.
        view.ReloadList();
        Assert.Empty(view._scroller.ActiveCellViews);
        Assert.Same(view, view._scroller.Delegate);
        // Kept in a local so that the scroller can still be checked without going through the
        // destroyed view.
        var scroller = view._scroller;
        Engine.Objects.SceneObject.DestroyImmediate(view);
        Assert.Null(scroller.Delegate);
    }
}

/// <summary>
/// Both forms' rows expose rowCellViews but need different cell types in it, so the count by type
/// fails if a template loses or swaps its cells.
/// </summary>
public sealed class SelectExchangeRowTests : IDisposable
{
    private readonly ContentForms _forms = new(540, 960);

    public void Dispose() => _forms.Dispose();

    [Fact]
    public void The_select_box_rows_keep_their_item_cells_and_the_goods_rows_their_store_cells()
    {
        var select = (FormSelectExchange)_forms.UI.OpenFormByName(nameof(FormSelectExchange))!;
        var exchange = (FormExchange)_forms.UI.OpenFormByName(nameof(FormExchange))!;
        _forms.Step(2);
        Assert.Equal(3, select._cellViewPrefab!.rowCellViews.OfType<CellViewExchangeItem>().Count());
        Assert.Equal(3, exchange._equipmentView!._cellViewTemplate!.rowCellViews.OfType<StoreItemView>().Count());
    }
}
