using TamselFramework;
using TamselScript.Data;

namespace TamselScript.ItemModule;

/// <summary>Rolling a drop list: every group yields one entry, picked by its share of the group's weight.</summary>
public static partial class DropHelper
{
    public const int TypeItem = 1;
    public const int TypeBox = 2;
    public const int TypeRandomEquip = 100;
    public const int TypeItemEquip = 101;
    public const int TypeRoleCard = 200;
    public const int TypeGem = 300;

    /// <summary>Normal outside dungeons; the dungeon runs switch it while a run lasts.</summary>
    public static DropMode Mode { get; set; } = DropMode.Normal;

    [ThreadStatic] private static List<int>? t_gems;

    /// <summary>
    /// Rolls a list into new results: item counts, equipment records and treasure-box ids. Gems of the list
    /// are made (and so granted) during the roll and are not part of the answer.
    /// </summary>
    public static (Dictionary<int, int> Items, List<IEquipRecord> Equips, List<int> Boxes) RollDrops(IReadOnlyList<DropItemStruct>? list)
    {
        var items = new Dictionary<int, int>();
        var equips = new List<IEquipRecord>();
        var boxes = new List<int>();
        RollInto(list, items, equips, boxes, itemsOnly: false);
        return (items, equips, boxes);
    }

    /// <summary>
    /// A roll into kept results, for a caller that is done with them before it returns (every kill rolls its loot):
    /// hand it back with <see cref="ReturnRoll"/>. A roll inside another one gets results of its own.
    /// </summary>
    public static DropRoll RentRoll(IReadOnlyList<DropItemStruct>? list) => RentRoll(list, itemsOnly: false);

    /// <summary>
    /// A kept roll for showing what a list gives: its groups are drawn as a roll draws them, but only item counts come
    /// out. Making a gem gives it to the player and a piece becomes a record, so a shown reward makes neither.
    /// </summary>
    public static DropRoll RentShownRoll(IReadOnlyList<DropItemStruct>? list) => RentRoll(list, itemsOnly: true);

    private static DropRoll RentRoll(IReadOnlyList<DropItemStruct>? list, bool itemsOnly)
    {
        var spare = t_spareRolls ??= new Stack<DropRoll>();
        var roll = spare.Count > 0 ? spare.Pop() : new DropRoll();
        roll.Clear();
        RollInto(list, roll.Items, roll.Equips, roll.Boxes, itemsOnly);
        return roll;
    }

    public static void ReturnRoll(DropRoll roll)
    {
        roll.Clear();
        (t_spareRolls ??= new Stack<DropRoll>()).Push(roll);
    }

    [ThreadStatic] private static Stack<DropRoll>? t_spareRolls;

    /// <summary>Rolls kept ready on the thread that rolls kills: one inside another (a box's roll in a kill's) too.</summary>
    public const int RollsReady = 4;

    /// <summary>Makes the kept rolls ahead (with room for a kill's loot) and the gems' list: the first kill rolls on them.</summary>
    public static void KeepRollsReady()
    {
        t_gems ??= new List<int>(DropRoll.Room);
        var spare = t_spareRolls ??= new Stack<DropRoll>(RollsReady);
        while (spare.Count < RollsReady) spare.Push(new DropRoll());
    }

    /// <summary>Rolls kept on this thread now.</summary>
    public static int SpareRolls => t_spareRolls?.Count ?? 0;

    private static void RollInto(IReadOnlyList<DropItemStruct>? list, Dictionary<int, int> items, List<IEquipRecord> equips, List<int> boxes, bool itemsOnly)
    {
        // The gems' ids are not part of the answer: one list serves every roll.
        var gems = t_gems ??= new List<int>();
        gems.Clear();
        if (list is null || list.Count == 0) return;

        var last = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e.DropItemProperty < 1) continue;
            if (last >= 1 && e.DropGroup == last) continue;
            // Alone in its group: it drops whatever its weight, as long as it has one.
            if (i == list.Count - 1 || list[i + 1].DropGroup != e.DropGroup)
            {
                Drop(e, items, equips, boxes, gems, itemsOnly);
                last = 0;
                continue;
            }

            float total = e.DropItemProperty;
            for (var j = i + 1; j < list.Count && list[j].DropGroup == e.DropGroup; j++) total += list[j].DropItemProperty;
            // Held to the total: for some totals the top draw rounds a hair above it and the walk would drop nothing.
            var x = MathF.Min(total, total / 100f * ItemTools.NextRandomPercent());
            if (x <= e.DropItemProperty)
            {
                Drop(e, items, equips, boxes, gems, itemsOnly);
            }
            else
            {
                x -= e.DropItemProperty;
                for (var j = i + 1; j < list.Count; j++)
                {
                    var f = list[j];
                    if (f.DropItemProperty < 1) continue;
                    if (f.DropGroup != e.DropGroup) break;
                    if (x <= f.DropItemProperty)
                    {
                        Drop(f, items, equips, boxes, gems, itemsOnly);
                        break;
                    }
                    x -= f.DropItemProperty;
                }
            }
            last = e.DropGroup;
        }
    }

    private static void Drop(in DropItemStruct e, Dictionary<int, int> items, List<IEquipRecord> equips, List<int> boxes, List<int> gems, bool itemsOnly)
    {
        if (itemsOnly && e.DropType is not (TypeItem or TypeRoleCard)) return;
        AddDrop(e.DropType, e.DropItemId, e.DropItemNum, items, equips, boxes, gems);
    }

    /// <summary>Adds one chosen entry to the results, by its type.</summary>
    public static void AddDrop(int type, int id, int num, Dictionary<int, int> items, List<IEquipRecord> equips, List<int> boxes, List<int> gems)
    {
        switch (type)
        {
            case TypeItem:
            case TypeRoleCard:
                items[id] = items.GetValueOrDefault(id) + num;
                break;
            case TypeBox:
                if (!boxes.Contains(id)) boxes.Add(id);
                break;
            case TypeRandomEquip:
                for (var n = 0; n < num; n++)
                    if (ItemServices.Equip.CreateRandomEquip(id, 0, 0, 0) is { } record) equips.Add(record);
                break;
            case TypeItemEquip:
                AddItemEquips(id, num, equips);
                break;
            case TypeGem:
                for (var n = 0; n < num; n++)
                {
                    var uid = ItemServices.Gems.CreateGem(id);
                    if (uid != 0) gems.Add(uid);
                }
                break;
        }
    }

    /// <summary>Pieces of an equipment item: made from the item's template, with the item row's level, star and quality.</summary>
    private static void AddItemEquips(int itemId, int num, List<IEquipRecord> equips)
    {
        var tables = DataTableManager.Instance;
        var template = tables?.Equip_Template?.GetList().Find(t => t.ItemId == itemId);
        var row = tables?.Sys_ItemId?.Get(itemId);
        if (template is null || row is null)
        {
            GameEntry.LogError(LogCategory.Item, "drop of equipment item {0}: it has no {1}", itemId,
                template is null ? "Equip_Template row" : "Sys_ItemId row");
            return;
        }
        for (var n = 0; n < num; n++)
        {
            if (ItemServices.Equip.CreateFromTemplate(template.Id) is not { } record) continue;
            // The item row's level is the piece's level and its wear level: one without a wear level could never be upgraded.
            record.Level = record.WearLevel = row.Level;
            record.Star = ItemTools.StarOf(row);
            record.Quality = row.Quality;
            equips.Add(record);
        }
    }

    /// <summary>
    /// One entry of a group, the weights read as percentages; an all-zero record when the group is not in the list.
    /// </summary>
    public static DropItemStruct PickFromGroup(IReadOnlyList<DropItemStruct> list, int group)
    {
        var start = 0;
        while (true)
        {
            var i = start;
            while (i < list.Count && list[i].DropGroup != group) i++;
            if (i >= list.Count) return default;
            var e = list[i];
            if (i == list.Count - 1 || list[i + 1].DropGroup != group) return e;
            var r = ItemTools.NextRandomPercent();
            if (r <= e.DropItemProperty) return e;
            r -= e.DropItemProperty;
            for (var j = i + 1; j < list.Count; j++)
            {
                var f = list[j];
                if (f.DropGroup != group) return e;
                if (r <= f.DropItemProperty) return f;
                r -= f.DropItemProperty;
            }
            // The walk ran off the end: the scan goes on after e with a new draw.
            start = i + 1;
        }
    }
}

/// <summary>The results of one roll, kept between rolls: item counts, equipment records and treasure-box ids.</summary>
public sealed class DropRoll
{
    /// <summary>Entries of each kind a roll holds before its tables grow: more than a kill's loot has.</summary>
    public const int Room = 8;

    public Dictionary<int, int> Items { get; } = new(Room);
    public List<IEquipRecord> Equips { get; } = new(Room);
    public List<int> Boxes { get; } = new(Room);

    public void Clear()
    {
        Items.Clear();
        Equips.Clear();
        Boxes.Clear();
    }
}
