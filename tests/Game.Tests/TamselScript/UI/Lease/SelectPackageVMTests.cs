/*
 * Checks how SelectPackageVM narrows the rows to one package, caps the picks at the boxes held and
 * turns them into drop groups. A single view model goes through the whole sequence, so each assert
 * rests on the picks made before it.
 */
using R3;
using TamselScript.Data;
using TamselScript.UI;

namespace Game.Tests.TamselScript.UI.Lease;

public sealed class SelectPackageVMTests
{
    /// <summary>
    /// Row 2 belongs to package 504, so opening 503 must list the other three in table order.
    /// </summary>
    private static readonly Mall_SelectExchangeEntity[] Rows =
    [
        new() { Id = 1, PackageItemId = 503, ItemId = 20005 }, new() { Id = 2, PackageItemId = 504, ItemId = 1 },
        new() { Id = 3, PackageItemId = 503, ItemId = 20006 }, new() { Id = 4, PackageItemId = 503, ItemId = 20009 },
    ];

    [Fact]
    public void Picks_are_spread_up_to_the_boxes_held_and_become_one_drop_group_each()
    {
        var vm = new SelectPackageVM();
        var tips = new List<int>();
        var totals = new List<int>();
        vm.SelectedTotal.Subscribe(totals.Add);
        vm.SetPackage(503, null, 3, Rows);
        Assert.Equal([20005, 20006, 20009], vm.Items.Select(i => ((Mall_SelectExchangeEntity)i.Row).ItemId));
        Assert.False(vm.CanConfirm.Value);

        var (a, b, c) = (vm.Items[0], vm.Items[1], vm.Items[2]);
        Assert.True(vm.Increase(a, tips.Add));
        Assert.True(vm.CanConfirm.Value);
        Assert.True(vm.Increase(a, tips.Add));
        Assert.True(vm.Increase(c, tips.Add));
        // Three boxes, three picks: a fourth on any entry is refused with tip 162.
        foreach (var entry in new[] { a, b, c }) Assert.False(vm.Increase(entry, tips.Add));
        Assert.Equal([162, 162, 162], tips);
        Assert.Equal(3, vm.SelectedTotal.Value);
        vm.Decrease(b);
        vm.Decrease(a);
        // Two zeros come before the first pick; refused increases and Decrease(b), which has no
        // pick to give back, publish nothing.
        Assert.Equal([0, 0, 1, 2, 3, 2], totals);

        var (drops, boxes) = vm.Picks();
        Assert.Equal(2, boxes);
        // Groups are numbered over the picked entries alone: b is skipped, so c gets group 2.
        Assert.Equal([(1, 20005, 1), (2, 20009, 1)], drops.Select(d => (d.DropGroup, d.DropItemId, d.DropItemNum)));

        // A box without rows lists nothing and cannot be confirmed.
        vm.SetPackage(999, null, 5, Rows);
        Assert.Empty(vm.Items);
        Assert.False(vm.CanConfirm.Value);
    }
}
