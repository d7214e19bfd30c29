namespace TamselScript.ItemModule;

/// <summary>The item vocabulary: kinds (the kind column of Sys_ItemId), the ids with a fixed meaning, equipment slots.</summary>
public static class ItemDefine
{
    /// <summary>The kind column of an item row; decides how the item is granted, counted and shown.</summary>
    public enum ItemType
    {
        /// <summary>No kind; also the answer for an id without a row.</summary>
        None = -1,
        Resources = 1,
        RoleCardDraw = 2,
        /// <summary>Select box, held as a bag count like a resource.</summary>
        RoleCardSelect = 3,
        Recharge = 10,
        Axe = 20,
        PickAxe = 21,
        Equip = 100,
        /// <summary>Hero card: a bag count plus the hero it names.</summary>
        RoleCard = 200,
        EntityDrop = 201,
        Enchant = 300,
        /// <summary>Raises the capacity of another resource.</summary>
        ExtendSlot = 400,
        Gem = 500,
    }

    /// <summary>Item ids whose meaning the code relies on.</summary>
    public enum ResourceId
    {
        /// <summary>Not an item: the key under which a change of the party's fighting strength raises its UI events.</summary>
        FightingNum = -1,
        Golden = 1,
        Diamond = 2,
        Meat = 3,
        BlueCrystal = 4,
        Wood = 5,
        Ore = 6,
        Experience = 7,
        HeroDisMat = 8,
        EnchantDisMat = 9,
        Key = 10,
        BlueBead = 11,
        BlackOre = 13,
        KeyBear = 14,
        DesertDungeonRaidTicket = 15,
        SecretExpeditionRaidTicket = 16,
        RedCrystal = 18,
        Key_1 = 19,
        Key_2 = 20,
        Key_3 = 21,
        Key_4 = 22,
        Wood_2 = 23,
        WeaponStatueExp = 25,
        DungeonSecertMat1 = 301,
        DungeonSecertMat2 = 302,
        DungeonSecertMat3 = 303,
        DungeonMysteriousTicket = 321,
        DungeonMineTicket = 322,
        DungeonCrystalTicket = 323,
        DungeonRanchTicket = 324,
        SelectBoxHeroEpic = 503,
        SelectBoxHeroLegend = 504,
        SelectBoxEnchantEpic = 513,
        SelectBoxEnchantLegend = 514,
        WeaponDisMat = 30001,
        Dungeon1Mat = 30002,
    }

    /// <summary>Where a piece of equipment is worn; an axe goes in TreeCut and a pickaxe in StoneCut (the tool's kind minus 11).</summary>
    public enum EquipSlot
    {
        None = 0,
        Weapon = 1,
        Shield = 2,
        Wing = 3,
        Cap = 4,
        Clothes = 5,
        Shoes = 6,
        Ring = 7,
        Emblem = 8,
        TreeCut = 9,
        StoneCut = 10,
    }
}
