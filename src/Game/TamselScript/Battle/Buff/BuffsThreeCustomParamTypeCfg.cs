/*
 * Reads three whole numbers per level into plain fields when MaxLevel is 1 or less, else into
 * three lists; the getters pick the source by whether the list was made.
 */
using TamselScript.Data;

namespace TamselScript.Battle;

/// <summary>Three whole-number parameters per level (stack, damage-rate, cancel, bleed, duration-bonus and skill buffs).</summary>
public sealed class BuffsThreeCustomParamTypeCfg(Sys_BuffEntity row) : BuffsCfgBase(row)
{
    public int Param1, Param2, Param3;
    public List<int>? Param1List, Param2List, Param3List;

    public override void ParseConfig()
    {
        var entries = Entries("buff_single_config error id::" + BuffId, "buff_multi_config error id::" + BuffId);
        if (entries is null) return;
        if (MaxLevel <= 1)
        {
            (Param1, Param2, Param3) = (ToInt(entries[0][0]), ToInt(entries[0][1]), ToInt(entries[0][2]));
            return;
        }
        Param1List ??= new List<int>();
        Param2List ??= new List<int>();
        Param3List ??= new List<int>();
        // The lists grow together, so one index means the same entry in all three.
        foreach (var f in entries)
        {
            Param1List.Add(ToInt(f[0]));
            Param2List.Add(ToInt(f[1]));
            Param3List.Add(ToInt(f[2]));
        }
    }

    /// <summary>
    /// Without a list the level is ignored, since there is one set of numbers for the buff.
    /// </summary>
    public int GetParam1(int level) => Param1List is null ? Param1 : At(Param1List, level, 0);
    public int GetParam2(int level) => Param2List is null ? Param2 : At(Param2List, level, 0);
    public int GetParam3(int level) => Param3List is null ? Param3 : At(Param3List, level, 0);

    public override (float Key, float Value) GetPair(int level) => (0f, 0f);

    /// <summary>
    /// The third number serves as the value, without its sign: -30 gives 30.
    /// </summary>
    public override float GetValue(int level) => Math.Abs(GetParam3(level));
}
