using Engine.Logging;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.Equip;

/// <summary>
/// The numbers one piece of equipment adds to its wearer: its attribute set at its level, the value of its
/// quality for every attribute of the set, and the value keys recomputed from base, flat and percent. An
/// attribute group g owns the keys g×10 (the value), g×10+1 (base), g×10+2 (flat) and g×10+3 (percent).
/// Main thread: the result is one scratch set, valid until the next call.
/// </summary>
public static class EquipNumbers
{
    public const int MaxHp = 10000;
    public const int Atk = 10010;
    public const int AtkSpeed = 10030;

    private static readonly Dictionary<int, float> s_scratch = new();
    private static readonly HashSet<int> s_dirty = new();

    /// <summary>The attribute set of a piece; empty for an attribute id below 1, a level without a row or quality 0.</summary>
    public static IReadOnlyDictionary<int, float> CalcEquipData(int level, int quality, int attributeId)
    {
        s_scratch.Clear();
        s_dirty.Clear();
        if (attributeId < 1) return s_scratch;
        var table = DataTableManager.Instance?.Equip_Attribute;
        var attributes = table?.GetAttributes(level, attributeId);
        if (attributes is null) return s_scratch;
        foreach (var (key, values) in attributes)
        {
            if (quality == 0) continue;
            var i = quality - 1;
            if (i < 0 || i >= values.Length)
            {
                EngineLog.Error($"index >>{i}");
                continue;
            }
            s_scratch[key] = s_scratch.GetValueOrDefault(key) + values[i];
            s_dirty.Add(key / 10);
        }
        foreach (var group in s_dirty) ExecuteCalc(s_scratch, group);
        return s_scratch;
    }

    public static float CalcEquipATK(int level, int quality, int attributeId) => Value(level, quality, attributeId, Atk);
    public static float CalcEquipATKSpeed(int level, int quality, int attributeId) => Value(level, quality, attributeId, AtkSpeed);
    public static float CalcEquipMAXHP(int level, int quality, int attributeId) => Value(level, quality, attributeId, MaxHp);

    private static float Value(int level, int quality, int attributeId, int key) =>
        attributeId < 1 ? 0 : CalcEquipData(level, quality, attributeId).GetValueOrDefault(key);

    /// <summary>value = (base + flat) × (100 + percent) / 100 for group g.</summary>
    private static void ExecuteCalc(Dictionary<int, float> set, int group)
    {
        var k = group * 10;
        var sum = set.GetValueOrDefault(k + 1) + set.GetValueOrDefault(k + 2);
        var factor = 100 + set.GetValueOrDefault(k + 3);
        set[k] = sum * factor / 100;
    }
}
