using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;

namespace TamselScript.Equip;

/// <summary>The weapon upgrade's state: the chosen piece, the listed pieces (by quality), the cost held and needed, the quality filter.</summary>
public sealed class WeaponUpgradeVM : IDisposable
{
    public readonly ReactiveProperty<int> selectedUid = new(0);
    public readonly List<ItemDataObj> items = new();
    public readonly HashSet<int> selected = new();
    public int heldCost;
    public int costAmount;
    public int costItemId;
    public int qualityFilter;

    private static RoleEquipService Equips => RoleEquipService.Instance;

    public void Select(int uid)
    {
        selected.Clear();
        if (uid == 0 || uid == selectedUid.Value)
        {
            heldCost = costAmount = costItemId = 0;
            selectedUid.Value = 0;
            return;
        }
        if (items.Any(e => e.Uid == uid)) selected.Add(uid);
        var record = Equips.GetEquip(uid);
        var row = record is null ? null : DataTableManager.Instance?.Equip_Upgrade?.Get(record.WearLevel, log: false);
        if (row is not null && EquipUpgradeRule.TryParseCost(row.Cost, out var id, out var amount))
        {
            costItemId = id;
            heldCost = EquipScreens.Held(id);
            costAmount = amount;
        }
        else heldCost = costAmount = costItemId = 0;
        selectedUid.Value = uid;
    }

    /// <summary>Refreshes the held count of the chosen piece's cost (after a payment) and tells the panel.</summary>
    public void RefreshCost()
    {
        if (costItemId != 0) heldCost = EquipScreens.Held(costItemId);
        selectedUid.OnNext(selectedUid.Value);
    }

    public void SetQualityFilter(int quality) => qualityFilter = quality == qualityFilter ? 0 : quality;

    /// <summary>Whether a piece is listed: it has an upgrade row for its wear level, a worn one only when the player is 5 levels above it.</summary>
    public static bool Listed(ItemDataObj entry, int qualityFilter, int playerLevel)
    {
        if (entry.Kind != (int)ItemDefine.ItemType.Equip || Equips.GetEquip(entry.Uid) is not { } record) return false;
        if (DataTableManager.Instance?.Equip_Upgrade?.Get(record.WearLevel, log: false) is null) return false;
        if (Equips.IsEquipped(entry.Uid) && playerLevel < record.WearLevel + RoleEquipService.UpgradeLevelStep) return false;
        return qualityFilter == 0 || qualityFilter == record.Quality;
    }

    public void Rebuild()
    {
        items.Clear();
        var level = EquipScreens.PlayerLevel;
        items.AddRange(EquipScreens.Entries().Where(e => Listed(e, qualityFilter, level)).Select(e => new ItemDataObj(e.ItemId, e.Uid, 1, 0)));
        var stable = items.Select((e, i) => (e, i)).OrderBy(p => Equips.GetEquip(p.e.Uid)?.Quality ?? 0).ThenBy(p => p.i).Select(p => p.e).ToList();
        items.Clear();
        items.AddRange(stable);
        for (var i = 0; i < items.Count; i++) items[i].Index = i;
        selected.Clear();
        if (items.Any(e => e.Uid == selectedUid.Value)) selected.Add(selectedUid.Value);
    }

    public ETTask<OperationResult> Upgrade() => Equips.UpgradeLevel(selectedUid.Value);

    public void Dispose() => selectedUid.Dispose();
}
