namespace Engine.Objects;

/// <summary>
/// An ordered list of behaviours that tolerates adds and removes while it is being walked: a removal leaves a
/// hole that is closed after the walk.
/// </summary>
internal sealed class BehaviourList
{
    public enum Slot { Update, LateUpdate, App }

    /// <summary>
    /// Behaviours a list holds before it grows: more than a scene's live ones, so drops or monsters coming in play
    /// (a new high of live behaviours) find their room made with the runtime.
    /// </summary>
    public const int InitialRoom = 512;

    private readonly Slot _slot;
    private Behaviour?[] _items = new Behaviour?[InitialRoom];
    private int _holes;
    private int _walking;

    public BehaviourList(Slot slot) => _slot = slot;

    public int Count { get; private set; }

    public void Add(Behaviour b)
    {
        if (GetSlot(b) >= 0) return;
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count] = b;
        SetSlot(b, Count);
        Count++;
    }

    public void Remove(Behaviour b)
    {
        var i = GetSlot(b);
        if (i < 0) return;
        _items[i] = null;
        SetSlot(b, -1);
        _holes++;
        if (_walking == 0) Compact();
    }

    public void ForEach(Action<Behaviour> action, bool startedOnly)
    {
        _walking++;
        try
        {
            for (var i = 0; i < Count; i++)
            {
                var b = _items[i];
                if (b is null || (startedOnly && !b.Started)) continue;
                action(b);
            }
        }
        finally
        {
            _walking--;
            if (_walking == 0 && _holes > 0) Compact();
        }
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < Count; r++)
        {
            var b = _items[r];
            if (b is null) continue;
            _items[w] = b;
            SetSlot(b, w);
            w++;
        }
        Array.Clear(_items, w, Count - w);
        Count = w;
        _holes = 0;
    }

    private int GetSlot(Behaviour b) => _slot switch
    {
        Slot.Update => b.UpdateSlot,
        Slot.LateUpdate => b.LateUpdateSlot,
        _ => b.AppSlot,
    };

    private void SetSlot(Behaviour b, int i)
    {
        switch (_slot)
        {
            case Slot.Update: b.UpdateSlot = i; break;
            case Slot.LateUpdate: b.LateUpdateSlot = i; break;
            default: b.AppSlot = i; break;
        }
    }
}
