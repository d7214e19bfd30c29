using System.Numerics;

namespace TamselScript.Battle;

/// <summary>
/// The target search: per creature a cached list of the first 30 living candidates within 10 units (in the
/// world's order), gathered again every 5 frames (each creature on a frame of its own) and kept farthest first; selection strategies walk it with a
/// running best. Results of multi-target searches go to the shared result list, filled cyclically.
/// </summary>
public sealed class FindEnemyService
{
    public const float MaxDistance = 10f;
    public const int CandidateCount = 30;
    public const int CacheFrames = 5;
    public const int SharedCount = 11;
    // Far enough back that the next search gathers (and small enough not to overflow the frame difference).
    private const int NeverGathered = -CacheFrames - 1;

    private sealed class Record
    {
        public readonly Creature[] Candidates = new Creature[CandidateCount];
        public readonly float[] Distances = new float[CandidateCount];
        public int Count;
        public int Frame = NeverGathered;
    }

    private readonly BattleWorld _world;
    private readonly Dictionary<int, Record> _records = new();
    private readonly Stack<Record> _free = new();

    public FindEnemyService(BattleWorld world) => _world = world;

    /// <summary>The targets of the last multi-target search, repeated to fill the list; entries past none found are empty.</summary>
    public Creature?[] SharedResults { get; } = new Creature?[SharedCount];

    /// <summary>Records for creatures a battle keeps ready: their first searches make none.</summary>
    public void KeepReady(int count)
    {
        for (var i = 0; i < count; i++) _free.Push(new Record());
        // Room for all of them at once in the table, and in the free stack.
        _records.EnsureCapacity(_records.Count + _free.Count);
        _free.EnsureCapacity(_records.Count + _free.Count);
    }

    public void Register(Creature c)
    {
        if (_records.ContainsKey(c.Uid)) return;
        if (_free.Count == 0) KeepReady(1);
        var r = _free.Pop();
        // A reused record gathers at once and keeps nobody from its last owner.
        Array.Clear(r.Candidates);
        r.Count = 0;
        r.Frame = NeverGathered;
        _records[c.Uid] = r;
    }

    public void Unregister(int uid)
    {
        if (_records.Remove(uid, out var r))
        {
            Array.Clear(r.Candidates);
            r.Count = 0;
            _free.Push(r);
        }
    }

    /// <summary>Whether b is an enemy of a: Team against Monster (a summon stands on its owner's side).</summary>
    public static bool IsEnemy(Creature a, Creature b) =>
        (a.Side == CreateType.Team && b.Side == CreateType.Monster) || (a.Side == CreateType.Monster && b.Side == CreateType.Team);

    public static bool IsFriend(Creature a, Creature b) => a.Side == b.Side && (a.Side & (CreateType.Team | CreateType.Monster)) != 0;

    private Record Gather(Creature owner)
    {
        if (!_records.TryGetValue(owner.Uid, out var r))
        {
            Register(owner);
            r = _records[owner.Uid];
        }
        if (_world.Frame - r.Frame < CacheFrames) return r;
        // A crowd that arrives in one frame would gather together every fifth frame from then on: each creature's
        // first list is kept a little shorter by its uid, so the gathers spread over the frames.
        r.Frame = r.Frame == NeverGathered ? _world.Frame - (int)((uint)owner.Uid % CacheFrames) : _world.Frame;
        r.Count = 0;
        var all = _world.Creatures;
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            // The dying take no slot: a crowd's fallen would otherwise keep the living out of a full list.
            if (ReferenceEquals(c, owner) || (c.Side & (CreateType.Team | CreateType.Monster)) == 0 || !c.CanBeTargeted || c.State == ActionState.Die) continue;
            if (c is Summon summon && !InSummonPass(owner, summon)) continue;
            // Most of a crowd is out of range: the square root only for those within it.
            var squared = Vector2.DistanceSquared(owner.Position, c.Position);
            if (squared > MaxDistance * MaxDistance) continue;
            var d = MathF.Sqrt(squared);
            // Farthest first. The list bounds the cost of a crowd: once full, whoever comes later in the world's
            // order is not seen until a later gather.
            var at = r.Count++;
            while (at > 0 && r.Distances[at - 1] < d)
            {
                r.Candidates[at] = r.Candidates[at - 1];
                r.Distances[at] = r.Distances[at - 1];
                at--;
            }
            r.Candidates[at] = c;
            r.Distances[at] = d;
            if (r.Count == CandidateCount) break;
        }
        return r;
    }

    /// <summary>
    /// The summon pass: only the team's side (its heroes and their summons) looks at summons, and then only at
    /// those of the other side that can be chosen and are not dying. Monsters see the team's heroes, not its summons.
    /// </summary>
    public static bool InSummonPass(Creature owner, Summon summon) =>
        owner.Side == CreateType.Team && summon.GetParentType() != CreateType.Team && summon.CanBeChoose && summon.State != ActionState.Die;

    /// <summary>The one target a selection picks, or none.</summary>
    public Creature? FindTarget(Creature owner, SelectConditionType type, float range = MaxDistance)
    {
        if (type == SelectConditionType.Self) return owner;
        var r = Gather(owner);
        Creature? best = null;
        var bestScore = float.MaxValue;
        var friendly = IsFriendly(type);
        for (var i = 0; i < r.Count; i++)
        {
            var c = r.Candidates[i];
            if (!_world.Contains(c)) continue;
            var d = r.Distances[i];
            if (d > range) continue;
            if (type == SelectConditionType.InDeathFriend)
            {
                if (!IsFriend(owner, c)) continue;
                if (c.State == ActionState.Die) return c;
                if (d * 1000 < bestScore) { best = c; bestScore = d * 1000; }
                continue;
            }
            if (!c.IsAlive) continue;
            if (friendly ? !IsFriend(owner, c) : !IsEnemy(owner, c)) continue;
            float score;
            switch (type)
            {
                case SelectConditionType.LowestHpFriend:
                    // The hurt friend with the lowest share of HP; ties go to the nearer one.
                    if (c.CurHp >= c.GetMaxHp()) continue;
                    score = (float)c.CurHp / Math.Max(c.GetMaxHp(), 1) * 1e6f + d;
                    break;
                case SelectConditionType.FlagIsBoss when c.IsBoss:
                    return c;
                case SelectConditionType.FlagIsTeamLeader when _world.IsLeader?.Invoke(c.Uid) == true:
                    return c;
                case SelectConditionType.FarestEnemy:
                    score = -d * 1000;
                    break;
                default:
                    score = d * 1000;
                    break;
            }
            if (score < bestScore) { best = c; bestScore = score; }
        }
        if (type == SelectConditionType.LowestHpFriend)
        {
            var own = (float)owner.CurHp / Math.Max(owner.GetMaxHp(), 1) * 1e6f;
            if (best is null || own <= bestScore) return owner;
        }
        return best;
    }

    /// <summary>
    /// The nearest live creature of a kind (monsters, resources) within the radius of a point, the owner left out;
    /// none when nothing of the kind stands there.
    /// </summary>
    public Creature? FindNearestTarget(int ownerUid, Vector2 point, float radius, CreateType kind)
    {
        Creature? best = null;
        var bestDistance = float.MaxValue;
        var all = _world.Creatures;
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.Uid == ownerUid || c.Side != kind || !c.IsAlive) continue;
            var d = Vector2.Distance(point, c.Position);
            if (d > radius || d >= bestDistance) continue;
            best = c;
            bestDistance = d;
        }
        return best;
    }

    /// <summary>
    /// Whether a rule picks the caster's own side or the caster itself: such a skill is still cast in a fight against
    /// the nearest enemy, and lands on whom its rule picks.
    /// </summary>
    public static bool PicksOwnSide(SelectConditionType type) => type == SelectConditionType.Self || IsFriendly(type);

    /// <summary>The rule a fighter looks for its foe by while the skill is chosen.</summary>
    public static SelectConditionType SightRule(SelectConditionType type) => PicksOwnSide(type) ? SelectConditionType.NearbyEnemy : type;

    public static bool IsFriendly(SelectConditionType type) => type is SelectConditionType.LowestHpFriend or SelectConditionType.AllFriend
        or SelectConditionType.InDeathFriend or SelectConditionType.RangeFriend or SelectConditionType.SearchFriend;

    /// <summary>
    /// A search by a skill's condition: answers the number found and the primary target (the preferred uid when
    /// it qualifies); the shared list holds the found targets cyclically.
    /// </summary>
    public int SearchByCondition(Creature owner, SelectConditionType type, float range, int preferredUid, out Creature? target)
    {
        Array.Clear(SharedResults);
        target = null;
        if (BattleKindRecorder.Current is not null) BattleKindRecorder.Record(BattleKindGroup.Target, (int)type);
        if (type == SelectConditionType.Self)
        {
            // A skill on oneself is cast on oneself, whoever its caster faces.
            target = owner;
            for (var i = 0; i < SharedCount; i++) SharedResults[i] = owner;
            return 1;
        }
        if (type is SelectConditionType.AllFriend or SelectConditionType.RangeFriend or SelectConditionType.RangeEnemy)
        {
            var r = Gather(owner);
            var friendly = type != SelectConditionType.RangeEnemy;
            var limit = type == SelectConditionType.AllFriend ? MaxDistance : (range > 0 ? range : MaxDistance);
            var n = 0;
            // Nearest first into the shared list.
            for (var i = r.Count - 1; i >= 0 && n < SharedCount; i--)
            {
                var c = r.Candidates[i];
                if (!c.IsAlive || !_world.Contains(c) || r.Distances[i] > limit) continue;
                if (friendly ? !IsFriend(owner, c) : !IsEnemy(owner, c)) continue;
                SharedResults[n++] = c;
            }
            if (friendly && n < SharedCount) SharedResults[n++] = owner;
            for (var i = n; i < SharedCount && n > 0; i++) SharedResults[i] = SharedResults[i % n];
            target = _world.TryGet(preferredUid, out var p) && Array.IndexOf(SharedResults, p) >= 0 ? p : SharedResults[0];
            return n;
        }
        if (_world.TryGet(preferredUid, out var preferred) && preferred.IsAlive
            && (IsFriendly(type) ? IsFriend(owner, preferred) || ReferenceEquals(owner, preferred) : IsEnemy(owner, preferred)))
            target = preferred;
        else target = FindTarget(owner, type);
        if (target is null) return 0;
        for (var i = 0; i < SharedCount; i++) SharedResults[i] = target;
        return 1;
    }
}
