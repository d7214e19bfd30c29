using System.Numerics;
using Engine.Objects;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.WorldModule;

/// <summary>
/// The run-time state of the loaded world: the scenes by id (the last added is current), the current map, the map
/// positions, the navigation root and the tile data of the map. <see cref="IsReady"/> gates the world's tick.
/// </summary>
public sealed class WorldData
{
    private readonly Dictionary<int, IGameScene> _scenes = new();
    private readonly Dictionary<int, Vector2> _mapPositions = new();
    private readonly Dictionary<int, string> _tileLocks = new();

    public bool IsReady { get; set; }
    public int CurrentMapId { get; set; }
    public IGameScene? CurrentScene { get; private set; }
    public Transform? NavMeshRoot { get; set; }
    /// <summary>The loading map's navigation, rasterised ahead of its enter.</summary>
    public MapNavAhead NavAhead { get; } = new();
    public IReadOnlyDictionary<int, IGameScene> Scenes => _scenes;
    /// <summary>Tile keys of the map being entered (none without tile data).</summary>
    public List<string> Tiles { get; } = new();
    /// <summary>Unit uid → the tile that holds it back until unlocked.</summary>
    public IReadOnlyDictionary<int, string> TileLocks => _tileLocks;

    /// <summary>The map's world entities by uid (filled by the systems' update lists, emptied on map exit).</summary>
    public Entity.WorldEntityTable Entities { get; } = new();

    // Made with the world with room for more boards than a captain stands on at once: the first step onto one in a
    // run made the table.
    private readonly Dictionary<int, bool> _missionInteract = new(4);

    /// <summary>Whether the captain stands on the board of the mission (its boards write it); false when absent.</summary>
    public bool IsMissionInteractOn(int uid) => _missionInteract.GetValueOrDefault(uid);

    public void SetMissionInteract(int uid, bool on)
    {
        if (on) _missionInteract[uid] = true;
        else _missionInteract.Remove(uid);
    }

    /// <summary>The top point of a creature's body (where a bubble over it goes); false when the uid has no body.</summary>
    public bool TryGetRender(int uid, out Vector3 top)
    {
        top = default;
        if (!Entities.TryGetCreature(uid, out var creature) || creature!.Body is null) return false;
        top = creature.TopPosition;
        return true;
    }

    public Transform? RootMap => CurrentScene?.RootMap;
    public Transform? RootEntities => CurrentScene?.RootEntities;

    public void AddScene(int sceneId, IGameScene scene)
    {
        _scenes[sceneId] = scene;
        CurrentScene = scene;
    }

    /// <summary>Forgets a scene that is going away (only when it is the one registered under its id).</summary>
    public void RemoveScene(int sceneId, IGameScene scene)
    {
        if (!_scenes.TryGetValue(sceneId, out var known) || !ReferenceEquals(known, scene)) return;
        _scenes.Remove(sceneId);
        if (ReferenceEquals(CurrentScene, scene)) CurrentScene = _scenes.Values.LastOrDefault();
    }

    public void ClearScenes()
    {
        _scenes.Clear();
        CurrentScene = null;
    }

    /// <summary>The scene registered under the map's main scene id; null when that scene is not in.</summary>
    public IGameScene? SceneOfMap(int mapId)
    {
        var row = DataTableManager.Instance?.Map_WorldBasic?.Get(mapId, log: false);
        return row is not null && _scenes.TryGetValue(row.SceneConfigId, out var scene) ? scene : null;
    }

    public Transform? MapRootOf(int mapId) => SceneOfMap(mapId)?.RootMap;

    public Vector2 MapPosition(int mapId) => _mapPositions.GetValueOrDefault(mapId);

    /// <summary>Takes the map's world position from its row and forgets the previous map's tiles.</summary>
    public void PrepareMap(int mapId, ResDataTilemap? tiles)
    {
        var row = DataTableManager.Instance?.Map_WorldBasic?.Get(mapId, log: false);
        _mapPositions[mapId] = row?.OriginPos ?? Vector2.Zero;
        Tiles.Clear();
        _tileLocks.Clear();
        if (tiles is null) return;
        Tiles.AddRange(tiles.GameTileDatas);
    }

    /// <summary>Links each placed unit to the tile that keeps it locked, unless the player has unlocked that tile.</summary>
    public void ApplyTileLocks(int mapId, ResDataTilemap? tiles, Func<string, bool> isUnlocked)
    {
        _tileLocks.Clear();
        _isTileUnlocked = isUnlocked;
        if (tiles is null) return;
        foreach (var (uid, key) in tiles.UnitLinkTileDatas)
            if (!tiles.UnlockTileIdList.Contains(key) && !isUnlocked(key)) _tileLocks[uid] = key;
    }

    private Func<string, bool>? _isTileUnlocked;

    /// <summary>Whether the unit still waits for its linked tile; the link goes once the tile is unlocked.</summary>
    public bool IsTileLocked(int uid)
    {
        if (_tileLocks.Count == 0 || !_tileLocks.TryGetValue(uid, out var key)) return false;
        if (_isTileUnlocked?.Invoke(key) != true) return true;
        _tileLocks.Remove(uid);
        return false;
    }

    /// <summary>The map is left: its per-map state goes; scenes stay (they may serve the next map).</summary>
    public void Clear()
    {
        IsReady = false;
        Entities.Clear();
        Tiles.Clear();
        _tileLocks.Clear();
        _missionInteract.Clear();
    }
}
