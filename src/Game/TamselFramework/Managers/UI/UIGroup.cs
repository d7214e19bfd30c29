using Engine.Objects;

namespace TamselFramework;

/// <summary>A UI group set on the framework root: its id, the first sort order of its forms and the transform they are created under.</summary>
public sealed class UIGroup
{
    public byte Id;
    public ushort BaseOrder;
    public Transform? Group;
}
