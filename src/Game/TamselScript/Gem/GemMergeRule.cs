using TamselFramework;
using TamselScript.Data;
using TamselScript.Equip;
using TamselScript.ItemModule;

namespace TamselScript.Gem;

/// <summary>
/// The one rule of gem merging, shared by the client (whether a merge is possible) and the game server (which
/// merges). Sys_ItemSynthesis says how many identical gems (same config id) make one merge and whether the gem
/// merges at all; they become one gem of the next star of the same family: the first gem item, in table order,
/// with the same link id, the same slot group and one star more. A gem without such a next gem does not merge.
/// A merge call merges everything it can, lowest stars first, so the gems a merge makes can merge again; it
/// uses unequipped gems before equipped ones, gems it has just made before the player's, and lower uids first.
/// </summary>
public sealed class GemMergeRule
{
    /// <summary>Enough merges for any bag of 2000 gems.</summary>
    public const int MaxMerges = 10_000;

    private readonly Sys_ItemIdDBModel? _items;
    private readonly Sys_ItemSynthesisDBModel? _synthesis;
    private readonly Equip_EnchantmentDBModel? _enchantments;

    public GemMergeRule(Sys_ItemIdDBModel? items, Sys_ItemSynthesisDBModel? synthesis, Equip_EnchantmentDBModel? enchantments)
    {
        _items = items;
        _synthesis = synthesis;
        _enchantments = enchantments;
    }

    /// <summary>The rule over the tables of a table manager (the client's: the current one).</summary>
    public static GemMergeRule Of(DataTableManager? tables) =>
        new(tables?.Sys_ItemId, tables?.Sys_ItemSynthesis, tables?.Equip_Enchantment);

    /// <summary>One merge: these gems go, one gem of the result config comes.</summary>
    public sealed record Step(IReadOnlyList<int> ConsumedUids, int ResultConfigId);

    /// <summary>What one merge call does: the gems that go and the config ids of the gems that come, in order.</summary>
    public sealed record Outcome(IReadOnlyList<int> Removed, IReadOnlyList<int> Added);

    /// <summary>The gem group of a config id (kind 11 common, 12 leader, 13 hero); None for anything else.</summary>
    public GemService.GemSlotGroup GroupOf(int configId) => (_enchantments?.Get(configId, log: false)?.Kind ?? 0) switch
    {
        11 => GemService.GemSlotGroup.Common,
        12 => GemService.GemSlotGroup.Leader,
        13 => GemService.GemSlotGroup.Hero,
        _ => GemService.GemSlotGroup.None,
    };

    /// <summary>Gems of the config needed for one merge; 0 when the gem does not merge.</summary>
    public int NeededFor(int configId)
    {
        var row = _synthesis?.Get(configId, log: false);
        if (row is null || row.MergeCount < 1 || !row.CanMerge) return 0;
        return ResultOf(configId) == 0 ? 0 : row.MergeCount;
    }

    /// <summary>The config id a merge of the gem makes; 0 when there is no next gem.</summary>
    public int ResultOf(int configId)
    {
        var row = _items?.Get(configId, log: false);
        if (row is null || ItemRowFacts.Kind(row) != ItemDefine.ItemType.Gem) return 0;
        var group = GroupOf(configId);
        if (group == GemService.GemSlotGroup.None) return 0;
        var link = ItemRowFacts.LinkId(row);
        var star = ItemRowFacts.Star(row) + 1;
        foreach (var candidate in _items!.GetList())
        {
            if (candidate.Id == configId || ItemRowFacts.Kind(candidate) != ItemDefine.ItemType.Gem) continue;
            if (ItemRowFacts.LinkId(candidate) == link && ItemRowFacts.Star(candidate) == star && GroupOf(candidate.Id) == group)
                return candidate.Id;
        }
        return 0;
    }

    /// <summary>Whether <paramref name="count"/> gems of the config can merge.</summary>
    public bool CanMerge(int configId, int count)
    {
        var needed = NeededFor(configId);
        return needed >= 1 && count >= needed;
    }

    /// <summary>
    /// Plans one merge call over the player's gems: the merge steps in order. A gem made by a step may be used
    /// by a later step; it then shows in a step's consumed list under a uid of 0 or below (made gems count down
    /// from -1 in the order they are made).
    /// </summary>
    public List<Step> Plan(IEnumerable<(int Uid, int ConfigId)> gems, Func<int, bool> isEquipped)
    {
        var pool = gems.Select(g => new Pooled(g.Uid, g.ConfigId, isEquipped(g.Uid))).ToList();
        var steps = new List<Step>();
        var nextMade = -1;
        while (steps.Count < MaxMerges)
        {
            var configId = NextMergeable(pool);
            if (configId == 0) break;
            var needed = NeededFor(configId);
            var chosen = pool.Where(p => p.ConfigId == configId)
                .OrderBy(p => p.Equipped)
                .ThenBy(p => p.Uid > 0 ? 1 : 0)
                .ThenBy(p => Math.Abs(p.Uid))
                .Take(needed)
                .ToList();
            foreach (var p in chosen) pool.Remove(p);
            var result = ResultOf(configId);
            steps.Add(new Step(chosen.Select(p => p.Uid).ToList(), result));
            pool.Add(new Pooled(nextMade--, result, false));
        }
        return steps;
    }

    /// <summary>
    /// The net effect of a plan: the player's gems that go, and the config ids of the made gems that stay (a made
    /// gem that a later step used is neither added nor removed).
    /// </summary>
    public static Outcome Net(IReadOnlyList<Step> steps)
    {
        var removed = new List<int>();
        var made = new List<(int Uid, int ConfigId)>();
        var nextMade = -1;
        foreach (var step in steps)
        {
            foreach (var uid in step.ConsumedUids)
            {
                if (uid > 0) removed.Add(uid);
                else made.RemoveAll(m => m.Uid == uid);
            }
            made.Add((nextMade--, step.ResultConfigId));
        }
        return new Outcome(removed, made.Select(m => m.ConfigId).ToList());
    }

    /// <summary>The config id to merge next: lowest star, then lowest id, among those with enough gems; 0 for none.</summary>
    private int NextMergeable(List<Pooled> pool)
    {
        var best = 0;
        var bestStar = int.MaxValue;
        foreach (var group in pool.GroupBy(p => p.ConfigId))
        {
            if (!CanMerge(group.Key, group.Count())) continue;
            var star = ItemRowFacts.Star(_items?.Get(group.Key, log: false));
            if (star < bestStar || (star == bestStar && group.Key < best))
            {
                best = group.Key;
                bestStar = star;
            }
        }
        return best;
    }

    private sealed record Pooled(int Uid, int ConfigId, bool Equipped);
}
