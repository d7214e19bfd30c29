using System.Numerics;
using Main;

namespace TamselScript.ItemModule;

/// <summary>
/// A batch of drops shown by the drop animation ("CommonEventDefine.ShowAnimDrops"): a world position and
/// the items added since the batch started. The overlay calls <see cref="OnComplete"/> when its animation ends.
/// Batches come from the shared plain-object pool.
/// </summary>
public sealed class DropChangeItemData
{
    // Room for a kill's loot from the first: a batch made ready with the scene takes its first items without growing.
    private readonly Dictionary<int, int> _items = new(DropRoll.Room);

    public Vector2 Position;
    public float Delay;
    public int Count;
    public Action? OnComplete;
    /// <summary>A grant whose notices wait for the show: flushed as it ends, before <see cref="OnComplete"/> (every kill's loot, with no closure made).</summary>
    public ItemFactory? Notices;
    public int NoticeKey;
    /// <summary>Set when the show starts; a started batch is not shown again.</summary>
    public bool IsStarted;
    /// <summary>Set when the last piece is collected.</summary>
    public bool IsFinished;
    /// <summary>0: pieces fly to the captain; 1: they rise and vanish where they landed (dungeon runs); else they vanish at once.</summary>
    public int Mode;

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
        Notices = null;
        NoticeKey = 0;
        IsStarted = false;
        IsFinished = false;
        Mode = 0;
    }

    /// <summary>The last piece was collected: the callback runs and the batch goes back to the pool.</summary>
    public void Finish(ClassObjectPool? pool)
    {
        IsFinished = true;
        var done = OnComplete;
        var notices = Notices;
        OnComplete = null;
        Notices = null;
        notices?.FlushDeferredNotices(NoticeKey);
        done?.Invoke();
        pool?.Enqueue(this);
    }

    /// <summary>Adds to the id's entry (a new id gets its own).</summary>
    public void AddItem(int itemId, int count) => _items[itemId] = _items.GetValueOrDefault(itemId) + count;
}
