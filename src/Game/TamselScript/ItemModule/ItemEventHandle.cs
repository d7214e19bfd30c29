using R = TamselScript.ItemModule.ItemDefine.ResourceId;
using E = TamselScript.ItemModule.ItemEventDefine;

namespace TamselScript.ItemModule;

/// <summary>
/// Which UI events a change of each resource raises, in order. The framework root creates one and calls
/// <see cref="Init"/> once; the map is read-only afterwards.
/// </summary>
public sealed class ItemEventHandle
{
    private static Dictionary<int, string[]> s_events = new();

    /// <summary>Fills the map, one list per id, group by group.</summary>
    public void Init()
    {
        var map = new Dictionary<int, string[]>();
        void Set(string[] keys, params R[] ids)
        {
            foreach (var id in ids) map[(int)id] = keys;
        }

        Set([E.UpdateBar, E.UpdateTileUI, E.UpdateInteractUI, E.UpdateReport], R.Wood);
        Set([E.UpdateBar, E.UpdateTileUI, E.UpdateInteractUI, E.UpdateHeroUpgrade, E.UpdateReport], R.Meat);
        Set([E.UpdateBar, E.UpdateTileUI, E.UpdateInteractUI, E.UpdateReport], R.Ore);
        Set([E.UpdateBar], R.Experience);
        Set([E.UpdateInteractUI, E.UpdateTileUI], R.Key);
        Set([E.UpdateTileUI], R.KeyBear, R.Key_1, R.Key_2);
        Set([E.UpdateInteractUI, E.UpdateTileUI], R.BlueBead);
        Set([E.UpdateBar, E.UpdateTileUI, E.UpdateInteractUI, E.UpdateReport, E.UpdateDrawCard], R.Golden);
        Set([E.UpdateBar, E.UpdateReport, E.UpdateDrawCard], R.Diamond);
        Set([E.UpdateBar], R.FightingNum);
        Set([E.UpdateBar, E.UpdateTileUI, E.UpdateInteractUI, E.UpdateReport], R.BlueCrystal);
        Set([E.UpdateBar], R.RedCrystal);
        Set([E.UpdateBar], R.BlackOre);
        Set([E.UpdateDungeonMat], R.Dungeon1Mat, R.DungeonSecertMat1, R.DungeonSecertMat2, R.DungeonSecertMat3,
            R.DungeonMysteriousTicket, R.DungeonMineTicket, R.DungeonCrystalTicket, R.DungeonRanchTicket,
            R.DesertDungeonRaidTicket, R.SecretExpeditionRaidTicket);
        Set([E.UpdateExchangeItem, E.UpdateInteractUI], R.WeaponDisMat);
        Set([E.UpdateExchangeItem], R.HeroDisMat, R.EnchantDisMat);
        Set([E.UpdateGiftSelectBox], R.SelectBoxHeroEpic, R.SelectBoxHeroLegend, R.SelectBoxEnchantEpic, R.SelectBoxEnchantLegend);
        s_events = map;
        // Each id's event argument boxed now: a resource's first change in play then boxes nothing.
        foreach (var id in map.Keys) Main.ValueBoxes.Of(id);
    }

    /// <summary>The keys a change of <paramref name="resourceId"/> raises, in order; empty for any other id.</summary>
    public static IReadOnlyList<string> EventsOf(int resourceId) => s_events.TryGetValue(resourceId, out var keys) ? keys : [];

    /// <summary>Raises each key of the id's list on the common bus, with the id as the argument.</summary>
    public void RaiseResourceEvents(int resourceId)
    {
        if (!s_events.TryGetValue(resourceId, out var keys)) return;
        var bus = ItemServices.Events();
        if (bus is null) return;
        var box = Main.ValueBoxes.Of(resourceId);
        foreach (var key in keys) bus.Dispatch(key, box);
    }
}
