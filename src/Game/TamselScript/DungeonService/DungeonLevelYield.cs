using System.Globalization;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;

namespace TamselScript.DungeonService;

/// <summary>
/// What a dungeon level gives a player who plays it through, item by item: the least and the most, from its clear
/// reward and the usual drops of what its layout places (a group placed by chance counts only toward the most). A
/// kind whose deaths are counted and that has never died drops its first-kill list in place of its usual one, once:
/// the first of it the level places counts that way.
/// </summary>
public static class DungeonLevelYield
{
    /// <summary>The least and the most of one item.</summary>
    public readonly record struct Amount(int Min, int Max)
    {
        public static Amount operator +(Amount a, Amount b) => new(a.Min + b.Min, a.Max + b.Max);

        /// <summary>"300" for a sure amount, "15-25" for a range.</summary>
        public string Text => Min == Max ? Max.ToString(CultureInfo.InvariantCulture)
            : string.Create(CultureInfo.InvariantCulture, $"{Min}-{Max}");
    }

    /// <summary>The yield of a level row of any dungeon kind; empty for a row of no kind it knows.</summary>
    public static Dictionary<int, Amount> Of(DataTableEntityBase? row)
    {
        var tables = DataTableManager.Instance;
        var yield = new Dictionary<int, Amount>();
        switch (row)
        {
            case Dungeon_Type1_EnterEntity normal:
                AddDrops(yield, normal.RewardList, sure: true);
                // The run draws one of the dungeon's layouts: the least of the least, the most of the most.
                var layouts = (tables?.Dungeon_Type1_GenInfo?.GetList() ?? []).Where(l => l.DungeonId == normal.Id)
                    .Select(l => LayoutYield(l.MonsterPool, [l.Area1, l.Area2, l.Area3, l.Area4, l.Area5, l.Area6, l.Area7], sure: true)).ToList();
                if (layouts.Count > 0) Merge(yield, Either(layouts));
                break;
            case Dungeon_TypeResources_EnterEntity res when tables?.Dungeon_TypeResources_GenInfo?.Get(res.Id, log: false) is { } l:
                Merge(yield, LayoutYield(l.MonsterListText, [l.Area1, l.Area2, l.Area3, l.Area4, l.Area5, l.Area6, l.Area7, l.Area8], sure: true));
                break;
            case Dungeon_Type5_EnterEntity rogue:
                AddDrops(yield, rogue.RewardList, sure: true);
                var taken = new HashSet<int>();
                foreach (var room in (tables?.Dungeon_Type5_MonsterRoomInfo?.GetList() ?? []).Where(r => r.DungeonId == rogue.Id).Take(rogue.RoomCount))
                    Merge(yield, RoomYield(room, taken));
                break;
            case Dungeon_Type2_EnterEntity node:
                AddDrops(yield, node.RewardList, sure: true);
                break;
        }
        return yield;
    }

    /// <summary>The boss fight's score rewards, all of them (each paid once its score is reached).</summary>
    public static Dictionary<int, Amount> BossScoreRewards()
    {
        var yield = new Dictionary<int, Amount>();
        foreach (var row in DataTableManager.Instance?.Dungeon_EventRewards?.GetList() ?? [])
        {
            if (row.DungeonType != BossDungeonType) continue;
            var drops = new List<DropItemStruct>();
            DropHelper.ParseDropString(row.Reward, drops);
            AddDrops(yield, drops, sure: true);
        }
        return yield;
    }

    /// <summary>The score rewards of this dungeon type belong to the boss fight.</summary>
    public const int BossDungeonType = 3;

    /// <summary>Each group of a drop list gives one of its entries: a lone entry surely, one of several only at most.</summary>
    public static void AddDrops(Dictionary<int, Amount> yield, IReadOnlyList<DropItemStruct>? drops, bool sure, int times = 1)
    {
        if (drops is null || times <= 0) return;
        var i = 0;
        while (i < drops.Count)
        {
            var j = i;
            while (j < drops.Count && drops[j].DropGroup == drops[i].DropGroup) j++;
            var entries = new List<DropItemStruct>();
            for (var k = i; k < j; k++)
                if (drops[k].DropItemProperty >= 1) entries.Add(drops[k]);
            i = j;
            if (entries.Count == 0) continue;
            foreach (var itemId in entries.Where(static e => e.DropType == DropHelper.TypeItem).Select(static e => e.DropItemId).Distinct())
            {
                var of = entries.Where(e => e.DropType == DropHelper.TypeItem && e.DropItemId == itemId).Select(static e => e.DropItemNum).ToList();
                var min = sure && of.Count == entries.Count ? of.Min() : 0;
                Add(yield, itemId, new Amount(min * times, of.Max() * times));
            }
        }
    }

    private static Dictionary<int, Amount> LayoutYield(string monsterPool, string[] areas, bool sure)
    {
        var roles = DataTableManager.Instance?.Proto_Role;
        var pool = DungeonTexts.ParsePairs(monsterPool).ToList();
        var groups = new List<(Proto_RoleEntity? Role, int Count, bool Sure)>();
        foreach (var area in areas)
        {
            foreach (var (index, count, chance) in DungeonTexts.ParseAreaGroups(area))
            {
                if (index < 1 || index > pool.Count || count <= 0) continue;
                var role = roles?.Get(pool[index - 1].Item1, log: false);
                groups.Add((role, count, sure && chance >= 1f));
                // A sure boss ends its area's list in the run.
                if (chance >= 1f && DungeonNormalFactory.IsBossConfig(role?.ConfigId ?? 0)) break;
            }
        }
        return GroupsYield(groups);
    }

    private static Dictionary<int, Amount> RoomYield(Dungeon_Type5_MonsterRoomInfoEntity room, HashSet<int> firstKillsTaken)
    {
        var roles = DataTableManager.Instance?.Proto_Role;
        var pool = DungeonTexts.ParsePairs(room.MonsterPool).ToList();
        var groups = new List<(Proto_RoleEntity? Role, int Count, bool Sure)>();
        foreach (var (index, count, waves, _) in DungeonTexts.ParseSpawnSpec(room.Area1))
        {
            if (index < 1 || index > pool.Count) continue;
            groups.Add((roles?.Get(pool[index - 1].Item1, log: false), count * Math.Max(1, waves) * Math.Max(1, room.WaveCount), true));
        }
        return GroupsYield(groups, firstKillsTaken);
    }

    /// <summary>
    /// The drops of the placed groups. A kind's first kill goes to its first sure group (else its first group): only
    /// there does it surely come, so the least stays what every run gives.
    /// </summary>
    private static Dictionary<int, Amount> GroupsYield(List<(Proto_RoleEntity? Role, int Count, bool Sure)> groups, HashSet<int>? firstKillsTaken = null)
    {
        firstKillsTaken ??= [];
        var firstAt = new Dictionary<int, int>();
        for (var pass = 0; pass < 2; pass++)
            for (var i = 0; i < groups.Count; i++)
                if (groups[i].Role is { } role && (pass == 1 || groups[i].Sure) && FirstKillPending(role)
                    && !firstKillsTaken.Contains(role.Id) && !firstAt.ContainsKey(role.Id))
                    firstAt[role.Id] = i;
        var yield = new Dictionary<int, Amount>();
        for (var i = 0; i < groups.Count; i++)
        {
            var (role, count, sure) = groups[i];
            if (role is not null && firstAt.TryGetValue(role.Id, out var at) && at == i)
            {
                AddDrops(yield, role.FirstDropList, sure);
                AddDrops(yield, role.DropList, sure, count - 1);
                firstKillsTaken.Add(role.Id);
            }
            else AddDrops(yield, role?.DropList, sure, count);
        }
        return yield;
    }

    /// <summary>A kind whose deaths are counted, with a first-kill list, that has not died yet.</summary>
    private static bool FirstKillPending(Proto_RoleEntity role) =>
        role.Quality >= WorldModule.Enemy.CmdEnemyDeadDrop.CountDeathsFrom && role.FirstDropList is { Count: > 0 }
        && ItemServices.World.RoleDeathCount(role.Id) == 0;

    private static Dictionary<int, Amount> Either(List<Dictionary<int, Amount>> choices)
    {
        var result = new Dictionary<int, Amount>();
        foreach (var itemId in choices.SelectMany(static c => c.Keys).Distinct())
        {
            var min = choices.Min(c => c.TryGetValue(itemId, out var a) ? a.Min : 0);
            var max = choices.Max(c => c.TryGetValue(itemId, out var a) ? a.Max : 0);
            result[itemId] = new Amount(min, max);
        }
        return result;
    }

    private static void Merge(Dictionary<int, Amount> into, Dictionary<int, Amount> more)
    {
        foreach (var (itemId, amount) in more) Add(into, itemId, amount);
    }

    private static void Add(Dictionary<int, Amount> yield, int itemId, Amount amount)
    {
        if (amount.Max <= 0) return;
        yield[itemId] = yield.TryGetValue(itemId, out var had) ? had + amount : amount;
    }
}
