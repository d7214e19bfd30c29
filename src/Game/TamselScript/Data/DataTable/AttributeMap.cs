using System.Collections.ObjectModel;

namespace TamselScript.Data;

/// <summary>
/// A table row's read-only attribute map (attribute id → value) that walks its entries without an enumerator object:
/// a hero's numbers are taken again from these at every level-up.
/// </summary>
public sealed class AttributeMap : ReadOnlyDictionary<int, float>
{
    private readonly Dictionary<int, float> _entries;

    public AttributeMap(Dictionary<int, float> entries) : base(entries) => _entries = entries;

    public new Dictionary<int, float>.Enumerator GetEnumerator() => _entries.GetEnumerator();

    /// <summary>Copies the entries of a map into <paramref name="into"/> (its entries of the same ids replaced), in the map's order.</summary>
    public static void CopyInto(IReadOnlyDictionary<int, float> from, Dictionary<int, float> into)
    {
        switch (from)
        {
            case AttributeMap map:
                foreach (var (key, value) in map) into[key] = value;
                break;
            case Dictionary<int, float> table:
                foreach (var (key, value) in table) into[key] = value;
                break;
            default:
                foreach (var (key, value) in from) into[key] = value;
                break;
        }
    }
}
