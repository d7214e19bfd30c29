/*
 * Turns a buff row's attribute entries into key and signed value pairs, one pair or one per level;
 * ParseConfig must run before the getters, as it fills the pairs and sets IsPercent.
 */
using Engine.Logging;
using TamselScript.Data;

namespace TamselScript.Battle;

/// <summary>An attribute change per level: "#op,key,number" with op 11 +n, 12 −n, 13 +n %, 14 −n %.</summary>
public sealed class BuffsSetValueTypeCfg(Sys_BuffEntity row) : BuffsCfgBase(row)
{
    public bool IsMultiLevel => MaxLevel > 1;
    public bool IsPercent { get; private set; }
    public (float Key, float Value) SinglePair;
    public List<(float Key, float Value)>? LevelPairs;

    public override void ParseConfig()
    {
        var entries = Entries("buff_single_attr_config error", "buff_multi_attr_config error");
        if (entries is null) return;
        // ToList runs the conversions here, so IsPercent is settled by the time the pairs are
        // stored.
        var pairs = entries.Select(f => (ToFloat(f[1]), ConvertValue(ToInt(f[0]), ToFloat(f[2])))).ToList();
        if (MaxLevel <= 1) SinglePair = pairs[0];
        else LevelPairs = pairs;
    }

    /// <summary>
    /// Percent ops also set IsPercent, which covers the whole buff and not one level. Op 14 with 25
    /// gives -0.25, and GetValue turns that back into 25.
    /// </summary>
    public float ConvertValue(int op, float number)
    {
        var n = Round(number);
        switch (op)
        {
            case 11: return n;
            case 12: return -n;
            case 13: IsPercent = true; return n / 100f;
            case 14: IsPercent = true; return n / -100f;
            default:
                EngineLog.Info("===没有配置相应的数值增加/减少类型，请查表!");
                return number;
        }
    }

    public override (float Key, float Value) GetPair(int level) => IsMultiLevel ? At(LevelPairs, level, default) : SinglePair;

    public override float GetValue(int level)
    {
        var v = GetPair(level).Value;
        if (IsPercent) v *= 100f;
        return MathF.Truncate(MathF.Abs(Round(v)));
    }
}
