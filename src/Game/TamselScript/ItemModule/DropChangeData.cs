using System.Numerics;

namespace TamselScript.ItemModule;

/// <summary>
/// Payload of "CommonEventDefine.DropChange": a drop shown without a world sprite. Kind is a drop-UI flag
/// (1 shifted left by the item id mod 32, so Experience 7 gives 128). Listeners read it during the call: the
/// tellers make theirs over for the next drop.
/// </summary>
public sealed class DropChangeData
{
    public Vector2 Position;
    public int Kind;
    public int Count;
    public int ItemId;

    public DropChangeData(Vector2 position, int kind, int count, int itemId) => Set(position, kind, count, itemId);

    public DropChangeData Set(Vector2 position, int kind, int count, int itemId)
    {
        Position = position;
        Kind = kind;
        Count = count;
        ItemId = itemId;
        return this;
    }
}

/// <summary>
/// Tells drop changes on a bus in one payload made over for each (every kill's experience is one): listeners read it
/// during the call, and one told inside another's call gets its own. Main thread.
/// </summary>
public sealed class DropChangeTeller
{
    private readonly DropChangeData _data = new(default, 0, 0, 0);
    private bool _telling;

    public void Tell(Main.CommonEvent? bus, string key, Vector2 at, int kind, int count, int itemId)
    {
        if (bus is null) return;
        if (_telling)
        {
            bus.Dispatch(key, new DropChangeData(at, kind, count, itemId));
            return;
        }
        _telling = true;
        try { bus.Dispatch(key, _data.Set(at, kind, count, itemId)); }
        finally { _telling = false; }
    }
}
