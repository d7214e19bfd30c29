using TamselFramework;
using TamselScript.Data;

namespace TamselScript.Battle;

/// <summary>
/// The buffs of a battle: one configuration record per buff id, each carrier's list, the stack rules of a new
/// application, and the lazily rebuilt sums (attributes, damage rates, shield, hit HP). Modifiers come from a pool.
/// </summary>
public sealed class BuffsFactory
{
    private readonly BattleWorld _world;
    private readonly Dictionary<int, BuffsCfgBase?> _configs = new();
    private readonly Dictionary<int, CarrierBuffs> _carriers = new();
    // Carriers whose creature died or left: a fight of deaths and rebirths reuses them rather than six new tables each.
    private readonly Stack<CarrierBuffs> _spareCarriers = new();
    private int _carriersMade;
    private readonly Stack<BuffsModifierBase> _pool = new();

    public BuffsFactory(BattleWorld world) => _world = world;

    /// <summary>Guards the lists and sums; taken on the main thread only (it may be re-entered).</summary>
    public object SyncRoot { get; } = new();

    public int PooledCount => _pool.Count;

    /// <summary>The record of a buff id, built on first use; none (logged once by the table) without its row.</summary>
    public BuffsCfgBase? GetConfig(int id)
    {
        if (_configs.TryGetValue(id, out var cached)) return cached;
        var row = _world.Tables.Buff.Get(id);
        var cfg = row is null ? null : CreateConfig(row);
        cfg?.ParseConfig();
        _configs[id] = cfg;
        return cfg;
    }

    public static BuffsCfgBase CreateConfig(Sys_BuffEntity row) => (ModifierType)row.ModifierType switch
    {
        ModifierType.NumericalModifier => new BuffsSetValueTypeCfg(row),
        ModifierType.StackModifier or ModifierType.DamageModifier => new BuffsThreeCustomParamTypeCfg(row),
        >= ModifierType.SummonModifier and <= ModifierType.ReleaseDirectSkill => new BuffsThreeCustomParamTypeCfg(row),
        _ => new BuffsDefaultTypeCfg(row),
    };

    /// <summary>
    /// The buff texts of outside bytes, for the fuzz harness: byte 0 picks the kind, byte 1 the level count, the
    /// rest is "value text" and, after a line break, "durations" in UTF-8. Parses and reads every level; never throws.
    /// </summary>
    public static void ParseBuffText(byte[] data)
    {
        if (data.Length < 2) return;
        var text = System.Text.Encoding.UTF8.GetString(data, 2, data.Length - 2);
        var cut = text.IndexOf('\n');
        var row = new Sys_BuffEntity
        {
            Id = 1, ModifierType = data[0] % 16, LevelCount = data[1] % 8,
            Values = cut < 0 ? text : text[..cut], Params = cut < 0 ? "" : text[(cut + 1)..],
        };
        var cfg = CreateConfig(row);
        cfg.ParseConfig();
        for (var level = 0; level <= row.LevelCount + 1; level++)
        {
            cfg.GetPair(level);
            cfg.GetValue(level);
            cfg.GetDuration(level);
            if (cfg is BuffsThreeCustomParamTypeCfg t) _ = t.GetParam1(level) + t.GetParam2(level) + t.GetParam3(level);
        }
    }

    private CarrierBuffs Of(int uid)
    {
        if (_carriers.TryGetValue(uid, out var c)) return c;
        // Made by as many as there are: a fight whose buffed crowd keeps climbing to new highs allocates a few
        // times, not each time one more creature gets its first buff.
        if (_spareCarriers.Count == 0) MakeCarriers(Math.Max(_carriersMade, 8));
        _carriers[uid] = c = _spareCarriers.Pop();
        return c;
    }

    /// <summary>
    /// Carriers and modifiers made ahead until this many have been made in all (for every creature the battle holds
    /// and makes ready): the first buffs of a fight take them.
    /// </summary>
    public void KeepReady(int carriers, int modifiers)
    {
        if (carriers > _carriersMade) MakeCarriers(carriers - _carriersMade);
        if (modifiers > _modifiersMade) MakeModifiers(modifiers - _modifiersMade);
    }

    public int SpareCarriers => _spareCarriers.Count;

    private void MakeCarriers(int more)
    {
        // Room for all of them given back, and in the table at once.
        _spareCarriers.EnsureCapacity(_carriersMade + more);
        _carriers.EnsureCapacity(_carriersMade + more);
        for (var i = 0; i < more; i++) _spareCarriers.Push(new CarrierBuffs());
        _carriersMade += more;
    }

    // The empty answer is the shared empty array: "[]" beside a list would be a new list for every carrier without buffs.
    public IReadOnlyList<BuffsModifierBase> GetBuffs(int uid) => _carriers.TryGetValue(uid, out var c) ? c.Modifiers : Array.Empty<BuffsModifierBase>();

    public void MarkDirty(int uid)
    {
        if (_carriers.TryGetValue(uid, out var c)) c.Dirty = true;
    }

    /// <summary>
    /// Applies a buff (level below 1 counts as 1). A live cancel buff of its group refuses it; a running one of the
    /// same id follows the stack rule; an ended one still listed is released and a fresh one made.
    /// </summary>
    public BuffsModifierBase? AddBuff(int casterUid, int targetUid, int id, BuffsContext? ctx, int level)
    {
        if (id == 0 || !_world.TryGet(targetUid, out var target) || !target.IsAlive) return null;
        var cfg = GetConfig(id);
        if (cfg is null) return null;
        level = Math.Max(level, 1);
        lock (SyncRoot)
        {
            var carrier = Of(targetUid);
            BuffsModifierBase? match = null;
            foreach (var m in carrier.Modifiers)
            {
                if (m.Cancels(cfg.Group))
                {
                    GameEntry.Log(LogCategory.Actor, "====> 取消buff  " + id);
                    return null;
                }
                if (m.BuffId == id) match = m;
            }
            if (match is not null && match.IsEnded)
            {
                // An ended buff still listed counts as absent.
                Release(carrier, match);
                match = null;
            }
            if (match is not null)
            {
                switch (cfg.StackRule)
                {
                    case BuffStackRule.UNIQUE_AND_REFRESHING:
                        match.RaiseLevel(level);
                        match.Refresh(ctx);
                        return match;
                    case BuffStackRule.STACKABLE_AND_REFRESHING when cfg.ModifierType == ModifierType.StackModifier:
                        match.Refresh(ctx);
                        return match;
                    case BuffStackRule.INDEPENDENT:
                        break;
                    default:
                        return match;
                }
            }
            var bonus = OutputBonusOf(casterUid, cfg.Group) + InputBonusOf(targetUid, cfg.Group);
            if (_pool.Count == 0) MakeModifiers(Math.Max(_modifiersMade, 8));
            var mod = _pool.Pop();
            mod.Setup(_world, cfg, casterUid, targetUid, level, bonus);
            carrier.Modifiers.Add(mod);
            carrier.Dirty = true;
            mod.Start(ctx);
            return mod;
        }
    }

    // As the carriers: a crowd whose buffs climb to new highs makes them a few times, and the pool has room for
    // all that were made, so a release never grows it.
    private void MakeModifiers(int more)
    {
        _pool.EnsureCapacity(_modifiersMade + more);
        for (var i = 0; i < more; i++) _pool.Push(new BuffsModifierBase());
        _modifiersMade += more;
    }

    private int _modifiersMade;

    private int OutputBonusOf(int uid, int group) => _carriers.TryGetValue(uid, out var c) ? c.OutputBonus.GetValueOrDefault(group) : 0;
    private int InputBonusOf(int uid, int group) => _carriers.TryGetValue(uid, out var c) ? c.InputBonus.GetValueOrDefault(group) : 0;

    public void AddDurationBonus(int uid, int group, int percent, bool output)
    {
        var c = Of(uid);
        var map = output ? c.OutputBonus : c.InputBonus;
        map[group] = map.GetValueOrDefault(group) + percent;
    }

    private void Release(CarrierBuffs carrier, BuffsModifierBase m)
    {
        m.CancelTimers();
        // By reference: the list's Remove makes the type's default comparer at its first use in a process, in a fight.
        var list = carrier.Modifiers;
        for (var i = list.Count - 1; i >= 0; i--)
            if (ReferenceEquals(list[i], m))
            {
                list.RemoveAt(i);
                break;
            }
        carrier.Dirty = true;
        _pool.Push(m);
    }

    /// <summary>The sums of a carrier, rebuilt first when a buff changed: ended buffs are released (last first).</summary>
    public CarrierBuffs? Sums(int uid)
    {
        if (!_carriers.TryGetValue(uid, out var c)) return null;
        if (!c.Dirty || c.Rebuilding) return c;
        lock (SyncRoot)
        {
            c.Rebuilding = true;
            for (var i = c.Modifiers.Count - 1; i >= 0; i--)
                if (c.Modifiers[i].IsEnded)
                {
                    var m = c.Modifiers[i];
                    m.CancelTimers();
                    c.Modifiers.RemoveAt(i);
                    _pool.Push(m);
                }
            c.ClearSums();
            _world.TryGet(uid, out var carrier);
            foreach (var m in c.Modifiers) m.Contribute(c, carrier);
            c.Dirty = false;
            c.Rebuilding = false;
        }
        return c;
    }

    /// <summary>The flat and percent (a share: 0.25 = +25 %) sums of an attribute.</summary>
    public (float Flat, float Percent) GetAttrModifiers(int uid, int flatKey, int percentKey)
    {
        var c = Sums(uid);
        return c is null ? (0, 0) : (c.AttrSums.GetValueOrDefault(flatKey), c.AttrSums.GetValueOrDefault(percentKey));
    }

    public float OutRate(int uid, int type) => Sums(uid)?.OutRates.GetValueOrDefault(type) ?? 0f;
    public float InRate(int uid, int type) => Sums(uid)?.InRates.GetValueOrDefault(type) ?? 0f;
    public float ShieldPool(int uid) => Sums(uid)?.ShieldPool ?? 0f;
    public float HitHp(int uid) => Sums(uid)?.HitHp ?? 0f;

    /// <summary>Takes damage off the carrier's shields, oldest first; each shield keeps what it has taken.</summary>
    public void AbsorbShield(int uid, float amount)
    {
        if (amount <= 0 || !_carriers.TryGetValue(uid, out var c) || !_world.TryGet(uid, out var carrier)) return;
        foreach (var m in c.Modifiers)
        {
            if (m.IsEnded || m.Kind != ModifierType.AddedHpModifier) continue;
            var full = MathF.Ceiling(m.Cfg.GetPair(m.Level).Value / 100f * (1f + m.BonusPercent / 100f) * carrier.GetMaxHpNoBuff());
            var left = full - m.ShieldAbsorbed;
            if (left <= 0) continue;
            var take = MathF.Min(left, amount);
            m.ShieldAbsorbed += take;
            amount -= take;
            if (amount <= 0) break;
        }
        c.Dirty = true;
    }

    public bool HasBuff(int uid, int id)
    {
        foreach (var m in GetBuffs(uid)) if (m.BuffId == id && !m.IsEnded) return true;
        return false;
    }

    public void RemoveBuff(int uid, int id)
    {
        // By index: the read-only list's enumerator is a box, and a fallen monster's passives come here for each buff.
        var buffs = GetBuffs(uid);
        for (var i = 0; i < buffs.Count; i++)
            if (buffs[i].BuffId == id) buffs[i].End();
    }

    /// <summary>Ends and releases every buff of a carrier (its set-up and its removal).</summary>
    public void RemoveAllBuffs(int uid)
    {
        if (!_carriers.Remove(uid, out var c)) return;
        lock (SyncRoot)
        {
            foreach (var m in c.Modifiers)
            {
                m.CancelTimers();
                _pool.Push(m);
            }
            c.Reset();
            _spareCarriers.Push(c);
        }
    }
}
