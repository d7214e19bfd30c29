using System.Numerics;
using Engine.Objects;
using TamselScript.WorldModule;

namespace TamselFramework;

/// <summary>
/// The cost panel of a tile group on the drops overlay. Its id is the group's record uid, given when it is bound; it
/// stands where the group's button is now (the button moves to the member tile nearest the leader).
/// </summary>
public sealed class DropItemTileUI : DropItem
{
    public DropItemTileUI(SceneObject obj, DropUIKind kind) : base(obj, kind) { }

    public TileUnitUI? Panel => Widget as TileUnitUI;

    /// <summary>Binds the panel to a tile group's record; the tile map's manager drives it from then on.</summary>
    public void SetTileGroup(TileUIData data)
    {
        if (Panel is not { } panel || WorldManager.Current?.Comps.Find<TileMapWorld>()?.Manager is not { } manager) return;
        panel.Init(manager, data.TileIds, data.Costs, data.Uid, data.GroupId);
    }

    public override Vector2 WorldPosition => Panel?.View?.ButtonWorldPosition ?? base.WorldPosition;

    public override void Reset() => Panel?.ResetView();

    /// <summary>A tile panel has no drop to play: it shows where it stands.</summary>
    public override void OnDropShow(Action<Vector3>? landed) => Object.SetActive(true);
}
