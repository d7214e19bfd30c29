using System.Numerics;
using TamselScript.Data;

namespace TamselScript.Battle;

/// <summary>
/// The buff side of hits: the buffs of a skill or passive row to their receivers, the damage modifiers of a hit,
/// HP changes of bleeding and recovering buffs, and the dash buff of displacement casts. Hit contexts are pooled.
/// </summary>
public sealed class BuffDataService
{
    /// <summary>The motion buff (a dash) every displacing cast puts on its caster.</summary>
    public const int DashBuffId = 1001;

    private readonly BattleWorld _world;
    private readonly Stack<BuffsContext> _contexts = new();
    private int _contextsMade;

    /// <summary>Contexts a battle makes as it is made: more than a fight was seen to hold out at once.</summary>
    public const int ContextsReady = 4;

    public BuffDataService(BattleWorld world)
    {
        _world = world;
        for (var i = 0; i < ContextsReady; i++) _contexts.Push(NewContext());
    }

    // The stack has room for every context there is: giving one back never grows it.
    private BuffsContext NewContext()
    {
        _contexts.EnsureCapacity(++_contextsMade);
        return new BuffsContext();
    }

    /// <summary>Display ids of hits whose taken damage was raised, by damage type × 10 + 1.</summary>
    public Dictionary<int, int> DamageDisplayIds { get; } = new();

    public BuffsContext TakeContext()
    {
        var c = _contexts.Count > 0 ? _contexts.Pop() : NewContext();
        c.Reset();
        return c;
    }

    public void ReturnContext(BuffsContext c) => _contexts.Push(c);

    /// <summary>
    /// The buffs of one level of a row: each (id, condition) goes by the condition's type: 0 the target, 1 the
    /// caster, 2 the caster when the target carries buff Param2 (−1: always), 3 the target when it carries Param2.
    /// The level is Param1 (1 when below). A direct cast has no caster and skips the self entries.
    /// </summary>
    public void AddRowBuffs(int casterUid, int targetUid, uint[]? ids, SelectConditionStruct[]? conds, bool direct = false)
    {
        if (ids is null) return;
        for (var i = 0; i < ids.Length; i++)
        {
            var id = (int)ids[i];
            var c = conds is not null && i < conds.Length ? conds[i] : default;
            var level = direct ? 1 : Math.Max((int)c.Param1, 1);
            switch (c.Type)
            {
                case 0: _world.Buffs.AddBuff(casterUid, targetUid, id, null, level); break;
                case 1 when !direct: _world.Buffs.AddBuff(casterUid, casterUid, id, null, level); break;
                case 2 when !direct && (c.Param2 == -1 || _world.Buffs.HasBuff(targetUid, c.Param2)):
                    _world.Buffs.AddBuff(casterUid, casterUid, id, null, level);
                    break;
                case 3 when _world.Buffs.HasBuff(targetUid, c.Param2): _world.Buffs.AddBuff(casterUid, targetUid, id, null, level); break;
            }
        }
    }

    /// <summary>Extra buffs (x id, y selector, z level): 1 a on a, 0 a on b, 2 b on a.</summary>
    public void AddBuffList(int a, int b, List<Vector3> list)
    {
        foreach (var e in list)
        {
            var id = (int)e.X;
            var level = (int)e.Z;
            switch ((int)e.Y)
            {
                case 1: _world.Buffs.AddBuff(a, a, id, null, level); break;
                case 0: _world.Buffs.AddBuff(a, b, id, null, level); break;
                case 2: _world.Buffs.AddBuff(b, a, id, null, level); break;
            }
        }
    }

    /// <summary>
    /// A hit's damage through the rates, each step truncated: × (1 + dealt[type]) × (1 + dealt[all]) × (1 + taken[type])
    /// × (1 + taken[all]). A raised taken rate offers its display id; the shield before the hit is kept and the
    /// shield takes the damage; the attacker's hit-HP sum becomes its HP change.
    /// </summary>
    public void ApplyDamageModifiers(BuffsContext ctx)
    {
        var buffs = _world.Buffs;
        var t = ctx.DamageType;
        var d = ctx.Damage;
        d = (int)(d * (1 + buffs.OutRate(ctx.CasterUid, t)));
        d = (int)(d * (1 + buffs.OutRate(ctx.CasterUid, -1)));
        var inType = buffs.InRate(ctx.TargetUid, t);
        d = (int)(d * (1 + inType));
        d = (int)(d * (1 + buffs.InRate(ctx.TargetUid, -1)));
        if (inType > 0 && DamageDisplayIds.TryGetValue(t * 10 + 1, out var raised)) OfferDisplay(ctx, raised);
        ctx.Damage = d;
        ctx.SourceHpChange = ctx.CasterUid > 0 ? (int)buffs.HitHp(ctx.CasterUid) : 0;
        var shield = buffs.ShieldPool(ctx.TargetUid);
        ctx.ShieldHp = (int)shield;
        if (shield > 0 && d > 0) buffs.AbsorbShield(ctx.TargetUid, d);
    }

    /// <summary>A display id replaces the hit's one only when its priority is higher.</summary>
    public void OfferDisplay(BuffsContext ctx, int displayId)
    {
        if (ctx.DisplayId <= 0 || _world.Tables.DisplayPriority(displayId) > _world.Tables.DisplayPriority(ctx.DisplayId)) ctx.DisplayId = displayId;
    }

    /// <summary>
    /// The HP change of a bleed or recover tick: base × rate through the caster's and carrier's rates, rounded up;
    /// a carrier of quality −1 takes exactly 1. Answers the amount (negative heals).
    /// </summary>
    public int ApplyBuffHpChange(BuffsModifierBase m, float baseValue, float rate, int damageType)
    {
        if (m.Carrier is not { } carrier) return 0;
        var buffs = _world.Buffs;
        var v = baseValue * rate;
        v *= 1 + buffs.OutRate(m.CasterUid, damageType);
        v *= 1 + buffs.InRate(m.CarrierUid, damageType);
        v *= 1 + buffs.OutRate(m.CasterUid, -1);
        v *= 1 + buffs.InRate(m.CarrierUid, -1);
        var amount = carrier.Quality == -1 ? Math.Sign(v) : (int)MathF.Ceiling(v);
        if (amount != 0) carrier.OnHurt(amount, m.Cfg.DisplayId, 0, HurtFlag.None, m.CasterUid);
        return amount;
    }

    /// <summary>The number an HP buff takes its share of (own numbers, so a rebuild never reads itself).</summary>
    public float GetSourceValue(BuffsModifierBase m)
    {
        var carrier = m.Carrier;
        return m.Cfg.ValueSource switch
        {
            ModifierValueSource.CarrierMaxHp or ModifierValueSource.CaptainMaxHp => carrier?.GetMaxHpNoBuff() ?? 0,
            ModifierValueSource.CarrierAtk or ModifierValueSource.CaptainAtk => carrier?.GetAtkNoBuff() ?? 0,
            ModifierValueSource.CasterAtk => m.Caster?.GetAtkNoBuff() ?? 0,
            _ => 0,
        };
    }

    /// <summary>The dash of a displacing cast: buff 1001 on the caster with the target and the time.</summary>
    public void AddDash(Creature caster, Vector2 target, float seconds)
    {
        var ctx = TakeContext();
        ctx.CasterUid = caster.Uid;
        ctx.TargetUid = caster.Uid;
        ctx.MotionTime = seconds;
        ctx.DisplacementTarget = target;
        // The modifier copies what it needs at its start.
        _world.Buffs.AddBuff(caster.Uid, caster.Uid, DashBuffId, ctx, 1);
        ReturnContext(ctx);
    }
}
