namespace TamselScript.Battle;

/// <summary>The buffs of one carrier and the sums they make, rebuilt when read after a change.</summary>
public sealed class CarrierBuffs
{
    // What the content's buffs fill is made with room for the first entries: a carrier fresh from the pool
    // allocates nothing at its creature's first few buffs.
    public readonly List<BuffsModifierBase> Modifiers = new(8);
    // An attribute's buff sums its flat and its percent key: room for a few attributes.
    public readonly Dictionary<int, float> AttrSums = new(4);
    /// <summary>Damage-rate shares by damage type (−1: every type), dealt and taken.</summary>
    public readonly Dictionary<int, float> OutRates = new(1);
    public readonly Dictionary<int, float> InRates = new(1);
    /// <summary>Duration bonus percent by buff group, of buffs this creature casts and of those it receives.</summary>
    public readonly Dictionary<int, int> OutputBonus = new();
    public readonly Dictionary<int, int> InputBonus = new();
    public float ShieldPool;
    /// <summary>HP change the carrier takes after each damaging hit it deals (negative heals).</summary>
    public float HitHp;
    public bool Dirty = true;
    public bool Rebuilding;

    public void AddAttr(int key, float value) => AttrSums[key] = AttrSums.GetValueOrDefault(key) + value;

    public void AddRate(Dictionary<int, float> rates, int type, float value) => rates[type] = rates.GetValueOrDefault(type) + value;

    /// <summary>Empty again, as new: a carrier's buffs are kept for the next creature that gets buffs.</summary>
    public void Reset()
    {
        Modifiers.Clear();
        ClearSums();
        OutputBonus.Clear();
        InputBonus.Clear();
        Dirty = true;
        Rebuilding = false;
    }

    public void ClearSums()
    {
        AttrSums.Clear();
        OutRates.Clear();
        InRates.Clear();
        ShieldPool = 0;
        HitHp = 0;
    }
}
