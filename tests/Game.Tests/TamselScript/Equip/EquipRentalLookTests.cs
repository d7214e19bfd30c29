using TamselScript.Equip;
using TamselScript.ItemModule;
using static Game.Tests.TamselScript.Equip.EquipContent;

namespace Game.Tests.TamselScript.Equip;

/// <summary>The leader shows what it wears: a rented weapon on an empty hand, the owned one when the rental ends, and one put on by hand.</summary>
[Collection(EquipServerCollection.Name)]
public sealed class EquipRentalLookTests(EquipServerFixture fixture) : EquipTestBase(fixture)
{
    private const string WeaponDress = "CreatureHandleEvent.DressToEquip 1 0";

    [Fact]
    public void The_leader_is_dressed_in_the_rented_weapon_then_in_the_owned_one_that_takes_its_place()
    {
        Run();
        var equip = RoleEquipService.Instance;
        equip.InitCreatureEquips(RecordingWorld.Leader, World.LeaderCreature);
        var dresses = World.LeaderCreature.Dresses;
        var sword = Gain(SwordTemplate);

        int Dressed(Action step)
        {
            var before = dresses.Count(d => d == WeaponDress);
            step();
            return dresses.Count(d => d == WeaponDress) - before;
        }

        // The owned sword waits in the bag, unworn.
        RoleEquipData? rented = null;
        Assert.Equal(1, Dressed(() => rented = equip.AddRentedEquip(Sword2Template)));
        Assert.Equal(rented!.Uid, equip.GetWorn(ItemDefine.ItemType.Equip, ItemDefine.EquipSlot.Weapon)?.Uid);
        Assert.Equal(1, Dressed(() => equip.RemoveRentedEquip(rented.Uid)));
        Assert.Equal(sword.Uid, equip.GetWorn(ItemDefine.ItemType.Equip, ItemDefine.EquipSlot.Weapon)?.Uid);
        var other = Gain(Sword2Template);
        Assert.Equal(1, Dressed(() => Assert.True(equip.WearEquip(other.Uid, true))));
        Settle();
    }
}
