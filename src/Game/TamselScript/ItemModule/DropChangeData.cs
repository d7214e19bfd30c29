using System.Numerics;

namespace TamselScript.ItemModule;

/// <summary>
/// Payload of "CommonEventDefine.DropChange": a drop shown without a world sprite. Kind is a drop-UI flag
/// (1 shifted left by the item id mod 32, so Experience 7 gives 128).
/// </summary>
public sealed class DropChangeData
{
    public Vector2 Position;
    public int Kind;
    public int Count;
    public int ItemId;

    public DropChangeData(Vector2 position, int kind, int count, int itemId)
    {
        Position = position;
        Kind = kind;
        Count = count;
        ItemId = itemId;
    }
}
