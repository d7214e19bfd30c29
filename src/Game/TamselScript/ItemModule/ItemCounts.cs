namespace TamselScript.ItemModule;

/// <summary>
/// Item counts given as a read-only view, walked without boxing an enumerator when they are a plain table (a
/// kill's roll is one, and every kill walks its loot more than once).
/// </summary>
public readonly struct ItemCounts(IReadOnlyDictionary<int, int> items)
{
    public Enumerator GetEnumerator() => new(items);

    public struct Enumerator : IDisposable
    {
        private Dictionary<int, int>.Enumerator _table;
        private readonly IEnumerator<KeyValuePair<int, int>>? _other;

        public Enumerator(IReadOnlyDictionary<int, int> items)
        {
            if (items is Dictionary<int, int> table) _table = table.GetEnumerator();
            else _other = items.GetEnumerator();
        }

        public readonly KeyValuePair<int, int> Current => _other is null ? _table.Current : _other.Current;

        public bool MoveNext() => _other?.MoveNext() ?? _table.MoveNext();

        public readonly void Dispose() => _other?.Dispose();
    }
}
