/*
 * Turns the row's value text into pairs once, in ParseConfig; until that runs, GetPair and
 * GetValue give zeros.
 */
using TamselScript.Data;

namespace TamselScript.Battle;

/// <summary>A (key, value) pair per level: fields 1 and 3 of each entry (motion, HP, shield buffs).</summary>
public sealed class BuffsDefaultTypeCfg(Sys_BuffEntity row) : BuffsCfgBase(row)
{
    public (float Key, float Value) SinglePair;
    public List<(float Key, float Value)>? LevelPairs;

    public override void ParseConfig()
    {
        var entries = Entries("buff_single_config error id::" + BuffId, "buff_multi_config error id::" + BuffId);
        if (entries is null) return;
        // The key must be a whole number: "1.5" fails the integer parse and becomes 0.
        var pairs = entries.Select(f => ((float)ToInt(f[0]), ToFloat(f[2]))).ToList();
        if (MaxLevel <= 1) SinglePair = pairs[0];
        else LevelPairs = pairs;
    }

    /// <summary>
    /// A one-level buff ignores the level asked for; otherwise one outside the list gives (0, 0).
    /// </summary>
    public override (float Key, float Value) GetPair(int level) => MaxLevel > 1 ? At(LevelPairs, level, default) : SinglePair;

    public override float GetValue(int level) => Round(GetPair(level).Value);
}
