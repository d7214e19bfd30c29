namespace TamselScript.WorldModule.Edit;

/// <summary>Which ids an author has used, each with a value (a count, an owner): the content check finds doubles with it.</summary>
public sealed class UidUsedChecker
{
    private readonly Dictionary<int, int> _used = new();

    public void Set(int key, int value) => _used[key] = value;
    public bool Remove(int key) => _used.Remove(key);
    public bool ContainsKey(int key) => _used.ContainsKey(key);
    public bool ContainsValue(int value) => _used.ContainsValue(value);
    public List<int> Values() => [.. _used.Values];

    /// <summary>The key of the first entry holding the value; 0 when none does.</summary>
    public int KeyOf(int value)
    {
        foreach (var (k, v) in _used)
            if (v == value) return k;
        return 0;
    }

    public bool Has(int key, int value) => _used.TryGetValue(key, out var v) && v == value;
}
