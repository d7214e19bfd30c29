using Engine.Objects;

namespace TamselFramework;

/// <summary>A building title over a building: a <see cref="DropItem"/> of kind BuildingTitle that keeps its title widget.</summary>
public sealed class UIBuildingTitleDropItem : DropItem
{
    public UIBuildingTitleDropItem(SceneObject obj) : base(obj, DropUIKind.BuildingTitle) => Title = Widget;

    public IDropItemWidget? Title { get; }
}
