using TamselFramework;
using TamselScript.Data;
using TamselScript.Gem;
using TamselScript.ItemModule;

namespace TamselScript.Equip;

/// <summary>
/// Wires the equipment, smithing, enchantment and gem services into the login and the item code: their slots of
/// the login data, their local command heads, the item code's service slots and the smithing red dot.
/// </summary>
public static class EquipSetup
{
    /// <summary>Called by the framework root while it prepares the hub, before the login starts.</summary>
    public static void Install(NetDataManager hub)
    {
        EquipItems.Source = new ItemFactoryItems();
        var equip = RoleEquipService.Instance;
        var enchants = EnchantService.Instance;
        var gems = GemService.Instance;
        var store = EquipStore.Instance;

        hub.RegisterRecovery(NetDataSlot.EnchantService, enchants);
        hub.RegisterRecovery(NetDataSlot.GemService, gems);
        hub.RegisterStep(LoginDataStep.UpgradeFlags, _ =>
        {
            enchants.RefreshUpgradeFlag();
            gems.RefreshMergeFlag();
        });

        var local = LocalStorageMgr.Instance;
        local.Register(RoleEquipService.Head, equip);
        local.Register(EnchantService.Head, enchants);
        local.Register(EquipStore.Head, store);

        ItemServices.Equip = equip;
        ItemServices.Gems = gems;
        ItemServices.Enchants = enchants;
        ItemServices.RedDots.RegisterChecker(EquipStore.RedDotKind, store);
        // The stored pieces are read at login, not only when the leader's creature starts: a piece made before
        // that would otherwise take the uid of a stored one and overwrite it on the server.
        hub.RegisterStep(LoginDataStep.Equipment, _ => equip.InitCreatureEquips(EquipWorld.Current.LeaderUid, null));
    }

    /// <summary>Forgets the services and their slots (a new run in the same process: tests).</summary>
    internal static void Reset()
    {
        EquipStore.ResetInstance();
        GemService.ResetInstance();
        EnchantService.ResetInstance();
        RoleEquipService.ResetInstance();
        EquipItems.Reset();
        EquipWorld.Reset();
        EquipNet.Reset();
    }

    /// <summary>The item facade and the bag of the framework root.</summary>
    private sealed class ItemFactoryItems : IEquipItems
    {
        private static ItemFactory? Factory => GameEntry.Item;

        public int GetItemCount(int itemId) => Factory?.GetItemCount(itemId) ?? 0;

        public void CostItems(IReadOnlyList<(int ItemId, int Count)>? costs, ItemChangeReason reason) => Factory?.CostItems(costs, reason);

        public void AddItem(int itemId, int count, ItemChangeReason reason) => Factory?.AddItem(itemId, count, reason);

        public int PlayerLevel => Factory?.PlayerLevel ?? 0;

        // Before the bag has loaded every record counts as held, so none is cleaned up as an orphan.
        public bool HasBagEntry(int uid) => GameEntry.Bag?.Items is not { } items || items.ContainsKey(uid);

        public int AddEquipEntry(int templateId, int uid) => GameEntry.Bag?.AddEquipEntry(templateId, uid) ?? 0;

        public bool RemoveByUid(int uid) => Factory?.RemoveByUid(uid) ?? false;

        public IEnumerable<(int Uid, int ItemId)> BagEntries =>
            GameEntry.Bag?.Items is { } items ? items.Values.Select(e => (e.Uid, e.ItemId)).ToList() : [];

        public int NextRandomPercent() => ItemTools.NextRandomPercent();
    }
}
