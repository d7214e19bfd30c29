using Engine.Objects;

namespace TamselFramework;

/// <summary>
/// Turns a freshly instantiated element object into the <see cref="IDropItem"/> of its kind: a registered factory
/// when the kind has one, otherwise a plain <see cref="DropItem"/> of the requested kind. Owned by the form manager.
/// </summary>
public sealed class DropItemMgr
{
    private static readonly Func<SceneObject, IDropItem> s_buildingTitle = o => new UIBuildingTitleDropItem(o);
    private static readonly Func<SceneObject, IDropItem> s_deliver = o => new DropItem(o, DropUIKind.BtnDeliverItem);
    private static readonly Func<SceneObject, IDropItem> s_newNotice = o => new DropItem(o, DropUIKind.BuildingNewNotice);
    private static readonly Func<SceneObject, IDropItem> s_popup = o => new DropItem(o, DropUIKind.PopupText);
    private static readonly Func<SceneObject, IDropItem> s_resurrection = o => new DropItem(o, DropUIKind.ResurrectionBar);
    private static readonly Func<SceneObject, IDropItem> s_reward = o => new DropItem(o, DropUIKind.RewardItem);
    private static readonly Func<SceneObject, IDropItem> s_tile = o => new DropItemTileUI(o, DropUIKind.TileUI);

    private readonly Dictionary<DropUIKind, Func<SceneObject, IDropItem>> _factories = new();

    public int FactoryCount => _factories.Count;

    /// <summary>Fills the map, once; a kind registered twice is an error of the map.</summary>
    public void RegisterFactories()
    {
        _factories.Add(DropUIKind.BuildingTitle, s_buildingTitle);
        _factories.Add(DropUIKind.BtnDeliverItem, s_deliver);
        _factories.Add(DropUIKind.BuildingNewNotice, s_newNotice);
        _factories.Add(DropUIKind.PopupText, s_popup);
        _factories.Add(DropUIKind.ResurrectionBar, s_resurrection);
        _factories.Add(DropUIKind.RewardItem, s_reward);
        _factories.Add(DropUIKind.TileUI, s_tile);
    }

    /// <summary>Never null: the kind's factory result, or a plain element of that kind.</summary>
    public IDropItem CreateElement(DropUIKind kind, SceneObject obj) =>
        _factories.TryGetValue(kind, out var factory) ? factory(obj) : new DropItem(obj, kind);
}
