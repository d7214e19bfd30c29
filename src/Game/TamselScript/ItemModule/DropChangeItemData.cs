using System.Numerics;

namespace TamselScript.ItemModule;

/// <summary>
/// A batch of drops shown by the drop animation ("CommonEventDefine.ShowAnimDrops"): a world position and
/// the items added since the batch started. The overlay calls <see cref="OnComplete"/> when its animation ends.
/// Batches come from the shared plain-object pool.
/// </summary>
public sealed class DropChangeItemData
{
    private readonly Dictionary<int, int> _items = new();

    public Vector2 Position;
    public float Delay;
    public int Count;
    public Action? OnComplete;

    /// <summary>Item id → count, in the order the ids were first added.</summary>
    public IReadOnlyDictionary<int, int> Items => _items;

    /// <summary>Starts a batch at a position: no items, no delay, no callback, count 0.</summary>
    public void Reset(Vector2 position)
    {
        _items.Clear();
        Position = position;
        Delay = 0f;
        Count = 0;
        OnComplete = null;
    }

    /// <summary>Adds to the id's entry (a new id gets its own).</summary>
    public void AddItem(int itemId, int count) => _items[itemId] = _items.GetValueOrDefault(itemId) + count;
}
