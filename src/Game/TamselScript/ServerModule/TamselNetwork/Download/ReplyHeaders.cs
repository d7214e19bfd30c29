using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace TamselScript.ServerModule;

/// <summary>
/// A reply's headers as they came: one (name, value) pair per value, the values of a name side by side, names
/// compared without regard to case. A reply is read for one or two headers, so they are kept as one array; the
/// table by name, with a list per header, is made only when something asks for it.
/// </summary>
internal sealed class ReplyHeaders : IReadOnlyDictionary<string, List<string>>
{
    public static readonly ReplyHeaders Empty = new([]);

    private readonly KeyValuePair<string, string>[] _pairs;
    private Dictionary<string, List<string>>? _byName;

    public ReplyHeaders(KeyValuePair<string, string>[] pairs) => _pairs = pairs;

    /// <summary>The first value of the header, or null when the reply has none.</summary>
    public string? First(string name)
    {
        foreach (var (key, value) in _pairs)
            if (string.Equals(key, name, StringComparison.OrdinalIgnoreCase)) return value;
        return null;
    }

    private Dictionary<string, List<string>> ByName => _byName ??= Index();

    private Dictionary<string, List<string>> Index()
    {
        var byName = new Dictionary<string, List<string>>(StringComparer.OrdinalIgnoreCase);
        foreach (var (key, value) in _pairs)
        {
            if (!byName.TryGetValue(key, out var values)) byName[key] = values = new List<string>(1);
            values.Add(value);
        }
        return byName;
    }

    public List<string> this[string key] => ByName[key];
    public IEnumerable<string> Keys => ByName.Keys;
    public IEnumerable<List<string>> Values => ByName.Values;
    public int Count => ByName.Count;
    public bool ContainsKey(string key) => First(key) is not null;
    public bool TryGetValue(string key, [MaybeNullWhen(false)] out List<string> value) => ByName.TryGetValue(key, out value);
    public IEnumerator<KeyValuePair<string, List<string>>> GetEnumerator() => ByName.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
