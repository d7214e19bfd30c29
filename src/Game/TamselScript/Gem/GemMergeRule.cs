// The one rule of gem merging. This file is compiled into the game and into the game server (linked by
// Server.csproj), so the client's "can merge" and the server's merge never disagree; it uses nothing but the
// base library.
#if TAMSEL_SERVER
namespace Server.Modules.Gem;
#else
namespace TamselScript.Gem;
#endif

/// <summary>What the merge rule needs of one gem item: its slot group (the enchantment kind: 11, 12 or 13), family, star and synthesis row.</summary>
public sealed record GemMergeRow(int Id, int Group, int LinkId, int Star, int MergeCount, bool CanMerge);

/// <summary>
/// Gem merging. Sys_ItemSynthesis says how many identical gems (same config id) make one merge and whether the gem
/// merges at all; they become one gem of the next star of the same family: the first gem item, in item-table
/// order, with the same link id, the same slot group and one star more. A gem without such a next gem does not
/// merge. A merge call merges everything it can, lowest stars first, so the gems it makes can merge again; it
/// uses unequipped gems before equipped ones, gems it has just made before the player's, and lower uids first.
/// </summary>
public sealed class GemMergeRule
{
    /// <summary>Enough merges for any bag of gems.</summary>
    public const int MaxMerges = 10_000;

    private readonly List<GemMergeRow> _rows;
    private readonly Dictionary<int, GemMergeRow> _byId = new();
    private readonly Dictionary<int, int> _results = new();

    /// <param name="gems">Every gem item, in item-table order (its group 0 when it belongs to none).</param>
    public GemMergeRule(IEnumerable<GemMergeRow> gems)
    {
        _rows = gems.ToList();
        foreach (var row in _rows) _byId.TryAdd(row.Id, row);
    }

    /// <summary>One merge: these gems go, one gem of the result config comes.</summary>
    public sealed record Step(IReadOnlyList<int> ConsumedUids, int ResultConfigId);

    /// <summary>What one merge call does: the player's gems that go and the config ids of the gems that come, in order.</summary>
    public sealed record Outcome(IReadOnlyList<int> Removed, IReadOnlyList<int> Added);

    public GemMergeRow? Row(int configId) => _byId.GetValueOrDefault(configId);

    /// <summary>The config id a merge of the gem makes; 0 when there is no next gem.</summary>
    public int ResultOf(int configId)
    {
        if (_results.TryGetValue(configId, out var cached)) return cached;
        var result = 0;
        if (Row(configId) is { Group: not 0 } row)
        {
            foreach (var candidate in _rows)
            {
                if (candidate.Id != configId && candidate.Group == row.Group && candidate.LinkId == row.LinkId && candidate.Star == row.Star + 1)
                {
                    result = candidate.Id;
                    break;
                }
            }
        }
        _results[configId] = result;
        return result;
    }

    /// <summary>Gems of the config needed for one merge; 0 when the gem does not merge.</summary>
    public int NeededFor(int configId)
    {
        if (Row(configId) is not { MergeCount: >= 1, CanMerge: true } row) return 0;
        return ResultOf(configId) == 0 ? 0 : row.MergeCount;
    }

    /// <summary>Whether <paramref name="count"/> gems of the config can merge.</summary>
    public bool CanMerge(int configId, int count)
    {
        var needed = NeededFor(configId);
        return needed >= 1 && count >= needed;
    }

    /// <summary>
    /// Plans one merge call over the player's gems: the merge steps in order. A gem made by a step may be used by a
    /// later step; it then shows in that step's consumed list under a uid below 0 (made gems count down from -1 in
    /// the order they are made).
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
            var chosen = pool.Where(p => p.ConfigId == configId)
                .OrderBy(p => p.Equipped)
                .ThenBy(p => p.Uid > 0 ? 1 : 0)
                .ThenBy(p => Math.Abs(p.Uid))
                .Take(NeededFor(configId))
                .ToList();
            foreach (var p in chosen) pool.Remove(p);
            var result = ResultOf(configId);
            steps.Add(new Step(chosen.Select(p => p.Uid).ToList(), result));
            pool.Add(new Pooled(nextMade--, result, false));
        }
        return steps;
    }

    /// <summary>
    /// The net effect of a plan: the player's gems that go, and the config ids of the made gems that stay (a made gem
    /// that a later step used is neither added nor removed).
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
            var star = Row(group.Key)!.Star;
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
