/*
 * Tests the exchange screen's view models on hand-made rows: where a tab or group click leads,
 * which goods a store lists, and how a split spends units and yields drops. Make builds the parent
 * with its two sub view models and feeds them goods, hero picks, owned amounts and a clock through
 * delegates, so no game state is needed. A test sets Kind and calls RefreshKind before reading
 * Goods, and calls ShowSplit before selecting items or calling DoSplit.
 */
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Lease;

public sealed class FormExchangeVMTests
{
    /// <summary>
    /// The reward is written with group 1 in each row, so the different groups seen after a split
    /// come from DoSplit. The last varying number, perUnit, is the yield of one unit.
    /// </summary>
    private static WeaponStatue_SplitEntity Split(int id, int kind, int item, int perUnit) =>
        new() { Id = id, Category = kind, ItemId = item, RewardList = [new DropItemStruct(1, 1, 9, perUnit, 100)] };

    private static readonly WeaponStatue_SplitEntity[] SplitRows =
        [Split(1, 4, 60001, 5), Split(2, 4, 60002, 5), Split(3, 4, 60003, 5), Split(4, 2, 21002, 1), Split(5, 2, 21003, 1)];

    /// <summary>
    /// A row of category 101 sits between those of 102, so a pick must count within its own kind:
    /// index 2 is id 13, not id 12.
    /// </summary>
    private static readonly Mall_ShopResourcesEntity[] Goods =
        [new() { Id = 10, Category = 102, Group = 10200 }, new() { Id = 11, Category = 101, Group = 10100 },
         new() { Id = 12, Category = 102, Group = 10200 }, new() { Id = 13, Category = 102, Group = 10200 }];

    private static (FormExchangeVM Vm, Func<double, double> SetClock) Make(Dictionary<(int, int), int> available, int[]? heroPicks = null)
    {
        // The returned setter changes this captured variable, so the view model sees the new time
        // on its next read.
        var clock = 10.0;
        var equipment = new SubViewEquipmentExchangeVM(() => Goods, () => heroPicks ?? []);
        var blueprint = new SubViewBlueprintExchangeVM(() => SplitRows, (mode, id) => available.GetValueOrDefault((mode, id), -1), () => clock);
        return (new FormExchangeVM(equipment, blueprint), t => clock = t);
    }

    [Fact]
    public void Tabs_move_within_a_group_and_the_shown_group_toggle_changes_nothing()
    {
        var (vm, _) = Make([]);
        Assert.Null(vm.SubTabTarget(2)); // no group shown yet
        Assert.Equal(ExchangeKind.Equipment, vm.GroupTarget(ExchangeKind.Equipment));
        vm.Kind.Value = ExchangeKind.Equipment;
        Assert.Null(vm.GroupTarget(ExchangeKind.Equipment));
        Assert.Equal(ExchangeKind.BluePrint, vm.SubTabTarget(2));
        vm.Kind.Value = ExchangeKind.BluePrint;
        Assert.Null(vm.GroupTarget(ExchangeKind.Equipment)); // the split tab belongs to the same group
        Assert.Null(vm.SubTabTarget(2));
        Assert.Equal(ExchangeKind.Equipment, vm.SubTabTarget(1));
        Assert.Equal(ExchangeKind.Hero, vm.GroupTarget(ExchangeKind.Hero));
        Assert.Equal(0, ExchangeGroup.MaterialOf(ExchangeKind.None));
        Assert.Equal(9, ExchangeGroup.MaterialOf(ExchangeKind.EnchantmentSplit));
    }

    [Fact]
    public void The_hero_store_shows_only_the_picked_goods_and_the_others_all_of_their_kind()
    {
        var (vm, _) = Make([], heroPicks: [0, 2]);
        vm.CountHeroGoods(Goods);
        Assert.Equal(3, vm.HeroGoodsCount);
        var rolled = -1;
        // The roll receives the number of hero goods, 3, and not the 4 rows of the whole list.
        vm.RollHeroPicks = n => rolled = n;
        vm.Kind.Value = ExchangeKind.Hero;
        vm.RefreshKind();
        Assert.Equal(3, rolled);
        Assert.Equal([10, 13], vm.EquipmentVM.Goods.Select(g => ((Mall_ShopResourcesEntity)g.Row).Id));
        vm.ResetAll();
        vm.Kind.Value = ExchangeKind.Equipment;
        vm.RefreshKind();
        Assert.Equal([11], vm.EquipmentVM.Goods.Select(g => ((Mall_ShopResourcesEntity)g.Row).Id));
    }

    [Fact]
    public void Split_lists_only_what_can_be_spared_largest_first_and_the_yield_follows_the_choice()
    {
        // 60002 is not owned (-1), 21003's fragments just cover its level (the caller answers -1 for a surplus of 0).
        var (vm, _) = Make(new() { [(4, 60001)] = 2, [(4, 60003)] = 7, [(2, 21002)] = 4, [(2, 21003)] = -1 });
        var split = vm.BlueprintVM;
        split.ShowSplit(4);
        Assert.Equal([(60003, 7), (60001, 2)], split.Items.Select(e => (((WeaponStatue_SplitEntity)e.Row).ItemId, e.Available)));
        split.SetSelected(split.Items[0], 3);
        // 3 units at 5 each give 15; choosing 0 takes the yield back.
        Assert.Equal(15, split.SplitTotal.Value);
        split.SetSelected(split.Items[0], 0);
        Assert.Equal(0, split.SplitTotal.Value);
        // The loaded mark is cleared so that the list is built anew for the other mode.
        split.Loaded = false;
        split.ShowSplit(2);
        Assert.Equal([21002], split.Items.Select(e => ((WeaponStatue_SplitEntity)e.Row).ItemId));
    }

    [Fact]
    public void A_split_spends_the_chosen_units_puts_each_row_in_its_own_group_and_waits_half_a_second()
    {
        var (vm, setClock) = Make(new() { [(4, 60001)] = 2, [(4, 60003)] = 7 });
        var split = vm.BlueprintVM;
        split.ShowSplit(4);
        var spent = new List<(int, int, int)>();
        // This refused split starts no wait: the clock still stands at 10 when the next one
        // succeeds.
        Assert.Null(split.DoSplit((m, i, n) => spent.Add((m, i, n)))); // nothing chosen
        split.SetSelected(split.Items[0], 3);
        split.SetSelected(split.Items[1], 1);
        var drops = split.DoSplit((m, i, n) => spent.Add((m, i, n)));
        Assert.NotNull(drops);
        Assert.Equal([(4, 60003, 3), (4, 60001, 1)], spent);
        // Items are ordered largest first, so 60003 comes first with 3 x 5 = 15 in group 1, then
        // 60001 with 1 x 5 = 5 in group 2.
        Assert.Equal([(1, 15), (2, 5)], drops.Select(d => (d.DropGroup, d.DropItemNum)));
        Assert.All(split.Items, e => Assert.Equal(0, e.Selected.Value));

        // The split set the choices back to 0, so a new one is needed. It survives the refusal at
        // 10.4 and is spent at 10.5, when exactly half a second has passed.
        split.SetSelected(split.Items[0], 1);
        setClock(10.4);
        Assert.Null(split.DoSplit((m, i, n) => spent.Add((m, i, n))));
        setClock(10.5);
        Assert.NotNull(split.DoSplit((m, i, n) => spent.Add((m, i, n))));
    }
}
