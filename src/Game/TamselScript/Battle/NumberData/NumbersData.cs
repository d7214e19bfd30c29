/*
 * Holds attribute values in a dictionary whose int keys are cast to the enum, so keys without a
 * name work too. Callers set or add a group's base, flat and percent parts first, and ExecuteCalc
 * then combines them into the group's value key. Later writes to a part do not refresh that value,
 * so the group must be calculated again.
 */
using System.Globalization;
using System.Text;

namespace TamselScript.Battle;

/// <summary>One attribute set: attribute key → float. Main thread.</summary>
public sealed class NumbersData
{
    private readonly NumberDataType numberDataType;
    private readonly Dictionary<CREATURE_DYNAMIC_ATTR_TYPE, float> _finalNumbersDataDic = new();

    public NumbersData(NumberDataType type) => numberDataType = type;

    public NumberDataType NumberDataType => numberDataType;

    public int Count => _finalNumbersDataDic.Count;

    /// <summary>
    /// A live view, not a copy: adding a key while walking it makes the walk throw.
    /// </summary>
    public IEnumerable<KeyValuePair<CREATURE_DYNAMIC_ATTR_TYPE, float>> Entries => _finalNumbersDataDic;

    public void Clear() => _finalNumbersDataDic.Clear();

    /// <summary>Room for at least that many entries without growing.</summary>
    public void EnsureCapacity(int count) => _finalNumbersDataDic.EnsureCapacity(count);

    /// <summary>
    /// An absent key reads as 0 and is not added, so it looks the same as a stored 0.
    /// </summary>
    public float GetNumberData(CREATURE_DYNAMIC_ATTR_TYPE key) => _finalNumbersDataDic.GetValueOrDefault(key);
    public float GetNumberData(int key) => GetNumberData((CREATURE_DYNAMIC_ATTR_TYPE)key);

    public void SetNumberData(CREATURE_DYNAMIC_ATTR_TYPE key, float value) => _finalNumbersDataDic[key] = value;
    public void SetNumberData(int key, float value) => SetNumberData((CREATURE_DYNAMIC_ATTR_TYPE)key, value);

    public void AddNumberData(CREATURE_DYNAMIC_ATTR_TYPE key, float value) =>
        _finalNumbersDataDic[key] = _finalNumbersDataDic.GetValueOrDefault(key) + value;
    public void AddNumberData(int key, float value) => AddNumberData((CREATURE_DYNAMIC_ATTR_TYPE)key, value);

    /// <summary>value = (base + flat) × (100 + percent) / 100 for group g; absent keys count as 0.</summary>
    public void ExecuteCalc(int group)
    {
        var k = group * 10;
        // Group 1001 with 10011 = 200, 10012 = 50 and 10013 = 20 gives 250 × 120 / 100 = 300 under
        // 10010.
        var sum = GetNumberData(k + 1) + GetNumberData(k + 2);
        var factor = 100 + GetNumberData(k + 3);
        // Overwrites the value key and leaves the parts alone, so repeating the call does not
        // compound the bonus.
        SetNumberData(k, sum * factor / 100);
    }

    public bool CheckNumberDataType(NumberDataType type) => numberDataType == type;

    /// <summary>One "name  value" line per entry; a key without a name shows as its number.</summary>
    public override string ToString()
    {
        if (_finalNumbersDataDic.Count == 0) return "";
        var text = new StringBuilder();
        foreach (var (key, value) in _finalNumbersDataDic)
            text.Append(key.ToString()).Append("  ").Append(value.ToString(CultureInfo.InvariantCulture)).Append('\n');
        return text.ToString();
    }
}
