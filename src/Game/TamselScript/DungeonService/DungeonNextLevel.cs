using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;

namespace TamselScript.DungeonService;

/// <summary>
/// The level a dungeon kind's entrance offers next, and what it gives: the first normal level above the newest one
/// cleared, the first node-map level above the newest cleared, this week's next tower floor, the roguelike level after
/// the newest cleared (each the last one when all are cleared). Resource and boss dungeons carry no reward in their
/// entry tables: their <see cref="Yield"/> comes from the layouts and the score rewards.
/// </summary>
public static class DungeonNextLevel
{
    /// <summary>Index of the first normal level above <paramref name="passedLevel"/>; the last when all are passed.</summary>
    public static int NormalIndex(IReadOnlyList<Dungeon_Type1_EnterEntity> rows, int passedLevel)
    {
        for (var i = 0; i < rows.Count; i++)
            if (rows[i].Level > passedLevel) return i;
        return Math.Max(0, rows.Count - 1);
    }

    /// <summary>
    /// Index of the roguelike level after the row <paramref name="passedId"/>; the first when it names no listed row,
    /// the last when it is the last.
    /// </summary>
    public static int RoguelikeIndex(IReadOnlyList<Dungeon_Type5_EnterEntity> rows, int passedId)
    {
        for (var i = 0; i < rows.Count; i++)
            if (rows[i].Id == passedId) return Math.Min(i + 1, Math.Max(0, rows.Count - 1));
        return 0;
    }

    /// <summary>The first node-map level above the row <paramref name="passedId"/>; the last when all are passed.</summary>
    public static Dungeon_Type2_EnterEntity? NodeMapRow(IReadOnlyList<Dungeon_Type2_EnterEntity> rows, int passedId) =>
        rows.FirstOrDefault(r => r.Id > passedId) ?? rows.LastOrDefault();

    /// <summary>The roguelike levels an entrance lists (level 0 is not one).</summary>
    public static List<Dungeon_Type5_EnterEntity> RoguelikeRows() =>
        DataTableManager.Instance?.Dungeon_Type5_Enter?.GetList().Where(static r => r.Level != 0).ToList() ?? [];

    /// <summary>The node-map levels an entrance lists (stage 0 is not one).</summary>
    public static List<Dungeon_Type2_EnterEntity> NodeMapRows() =>
        DataTableManager.Instance?.Dungeon_Type2_Enter?.GetList().Where(static r => r.Stage != 0).ToList() ?? [];

    /// <summary>What the kind's next level gives when cleared; nothing for a kind whose tables carry no reward.</summary>
    public static IReadOnlyList<DropItemStruct> Rewards(DungeonType type)
    {
        var service = GameEntry.Dungeon;
        var passed = service?.GetPassedLevel(type) ?? 0;
        switch (type)
        {
            case DungeonType.Normal:
                var normal = DataTableManager.Instance?.Dungeon_Type1_Enter?.GetList() ?? [];
                return normal.Count == 0 ? [] : normal[NormalIndex(normal, passed)].RewardList;
            case DungeonType.Type2_Fumo:
                return NodeMapRow(NodeMapRows(), passed)?.RewardList ?? [];
            case DungeonType.Type5_Roguelike:
                var rogue = RoguelikeRows();
                return rogue.Count == 0 ? [] : rogue[RoguelikeIndex(rogue, passed)].RewardList;
            case DungeonType.Type4_Tower:
                Dungeon_Type4_EnterEntity? floor = null;
                if (service is not null) service.GetTowerFloorConfig(out _, out _, out floor);
                else floor = DataTableManager.Instance?.Dungeon_Type4_Enter?.FindFloor(1, 1);
                return UI.FormDungeonTowerEntrance.FloorDrops(floor?.Reward);
            default:
                return [];
        }
    }

    /// <summary>
    /// What the kind's next level gives a player who plays it through. The boss fight pays its score rewards; the
    /// resource dungeons give, item by item, what the level their list offers (each group at its highest open
    /// difficulty) gives, from the first group listing the item as a material.
    /// </summary>
    public static Dictionary<int, DungeonLevelYield.Amount> Yield(DungeonType type)
    {
        var tables = DataTableManager.Instance;
        var passed = GameEntry.Dungeon?.GetPassedLevel(type) ?? 0;
        switch (type)
        {
            case DungeonType.Normal:
                var normal = tables?.Dungeon_Type1_Enter?.GetList() ?? [];
                return normal.Count == 0 ? [] : DungeonLevelYield.Of(normal[NormalIndex(normal, passed)]);
            case DungeonType.Type2_Fumo:
                return DungeonLevelYield.Of(NodeMapRow(NodeMapRows(), passed));
            case DungeonType.Type5_Roguelike:
                var rogue = RoguelikeRows();
                return rogue.Count == 0 ? [] : DungeonLevelYield.Of(rogue[RoguelikeIndex(rogue, passed)]);
            case DungeonType.Type_Boss:
                return DungeonLevelYield.BossScoreRewards();
            case DungeonType.Type_Res:
                var yield = new Dictionary<int, DungeonLevelYield.Amount>();
                var listed = new UI.DungeonEntranceResVM();
                listed.Load(tables?.Dungeon_TypeResources_Enter?.GetList() ?? [], UI.FormDunResEnter.IsTileUnlocked);
                foreach (var row in listed.Rows)
                {
                    var gives = DungeonLevelYield.Of(row);
                    var materials = new Dictionary<int, List<int>>();
                    UI.DungeonEntranceVMExtension.ParseIntList(materials, row.Id, row.MaterialIdsText);
                    foreach (var itemId in materials.GetValueOrDefault(row.Id) ?? [])
                        if (!yield.ContainsKey(itemId) && gives.TryGetValue(itemId, out var amount)) yield[itemId] = amount;
                }
                return yield;
            default:
                var drops = new Dictionary<int, DungeonLevelYield.Amount>();
                DungeonLevelYield.AddDrops(drops, Rewards(type), sure: true);
                return drops;
        }
    }

    /// <summary>The dungeon kind whose entrance a function row opens, by the entrance form's name; none for another form.</summary>
    public static DungeonType? KindOpenedBy(int funcId)
    {
        var tables = DataTableManager.Instance;
        if (tables?.Sys_Func?.Get(funcId, log: false) is not { } func || tables.Sys_UIForm?.Get(func.FormId, log: false) is not { } form) return null;
        return Path.GetFileNameWithoutExtension(form.AssetPath) switch
        {
            nameof(UI.FormDungeonEntrance) => DungeonType.Normal,
            nameof(UI.FormDungeonType2Entrance) => DungeonType.Type2_Fumo,
            nameof(UI.FormDungeonTowerEntrance) => DungeonType.Type4_Tower,
            nameof(UI.FormDungeonEntrance_Roguelike) => DungeonType.Type5_Roguelike,
            nameof(UI.FormDunResEnter) => DungeonType.Type_Res,
            nameof(UI.FormDungeonBossEntrance) => DungeonType.Type_Boss,
            _ => null,
        };
    }
}
