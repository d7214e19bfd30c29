using Engine.Objects;

namespace TamselFramework;

/// <summary>The cost panel of a tile group on the drops overlay; it follows the tile group's world point.</summary>
public sealed class DropItemTileUI : DropItem
{
    public DropItemTileUI(SceneObject obj, DropUIKind kind) : base(obj, kind) { }
}
