/*
 * Checks the upgrade form and the hero grid's filter against the equipment service and a real
 * server. The upgrade test drives a bare form component through its view model and pumps until the
 * server's answer has ended the upgrade, while the filter test calls the static rule directly on
 * hand-made entries. Both begin with Run and gain their pieces through the service, since the
 * rules depend on pieces it knows.
 */
using Engine.Objects;
using Engine.UI;
using TamselScript.Data;
using TamselScript.Equip;
using TamselScript.ItemModule;
using static Game.Tests.TamselScript.Equip.EquipContent;
using Filter = TamselScript.Equip.FormRoleInfoVM.EquipFilter;

namespace Game.Tests.TamselScript.Equip.UI;

/// <summary>The equipment screens' rules over the equipment service and the real server.</summary>
[Collection(EquipServerCollection.Name)]
public sealed class EquipScreenServerTests(EquipServerFixture fixture) : EquipTestBase(fixture)
{
    private static RoleEquipService Equip => RoleEquipService.Instance;

    [Fact]
    public void A_double_tap_on_confirm_sends_one_upgrade_and_pays_once()
    {
        Run();
        var sword = Gain(SwordTemplate);
        Items.AddItem(WeaponMat, 12, ItemChangeReason.Drops);
        // The gained material is flushed and settled before the taps, so the upgrade starts from a
        // bag of 12 with no earlier change still pending.
        Wait(BagMgr.FlushDelaySeconds);
        Settle();
        Seen();
        var form = new SceneObject("Upgrade", typeof(RectTransform)).AddComponent<FormWeaponUpgrade>();
        form.ViewModel.selectedUid.Value = sword.Uid;

        Assert.True(form.UpgradeConfirm());
        // The second tap comes before any pumping, while the first request is still under way, and
        // must be refused.
        Assert.False(form.UpgradeConfirm());
        Pump(() => !form.Upgrading);

        Assert.Equal((6, 6), (sword.Level, sword.WearLevel));
        // One upgrade costs 5 of the 12 materials and leaves 7; a second payment would show here
        // as a lower count.
        Assert.Equal(7, Items.GetItemCount(WeaponMat));
        Wait(BagMgr.FlushDelaySeconds);
        Settle();
        Assert.Single(Of(Seen(), RoleEquipService.UpgradeCommand));
    }

    [Fact]
    public void The_grid_filters_keep_unworn_equipment_of_their_slot()
    {
        Run();
        var sword = Gain(SwordTemplate);
        var shield = Gain(ShieldTemplate);
        var swordEntry = new ItemDataObj(SwordItem, sword.Uid, 1, 0);
        var shieldEntry = new ItemDataObj(ShieldItem, shield.Uid, 1, 0);
        var gold = new ItemDataObj(Gold, Gold, 10, 0);
        var cases = new (ItemDataObj Entry, Filter Filter, bool Kept)[]
        {
            (swordEntry, Filter.All, true), (swordEntry, Filter.Weapon, true), (swordEntry, Filter.helmet, false), (swordEntry, Filter.Clothes, false),
            (shieldEntry, Filter.All, true), (shieldEntry, Filter.Weapon, false), (gold, Filter.All, false), (gold, Filter.Weapon, false),
        };
        foreach (var (entry, filter, kept) in cases) Assert.True(FormRoleInfoVM.Passes(entry, filter) == kept, $"{entry} {filter}");

        Assert.True(Equip.WearEquip(sword.Uid, true));
        // The entry object is the same one that passed above, so the result turns on the piece's
        // worn state at the time of the call and not on anything stored in the entry.
        Assert.False(FormRoleInfoVM.Passes(swordEntry, Filter.All));
        Assert.False(FormRoleInfoVM.Passes(swordEntry, Filter.Weapon));
    }
}
