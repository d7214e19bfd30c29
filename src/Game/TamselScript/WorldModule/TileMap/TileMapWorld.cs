using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine;
using Engine.TileMaps;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Role;
using TamselScript.UI;

namespace TamselScript.WorldModule;

/// <summary>
/// The tile map on the entered map: the land and cloud layers drawn by the engine's hex tile map (one layout with
/// the manager), the cloud obstacles stamped into the walkable surface, the cost panels with their pay bars, the
/// leader tracked every sixth frame, and the bars filled at <c>TileUnlockSpeed</c> percent a second.
/// </summary>
public sealed class TileMapWorld : IWorldEnterAlone, IWorldExit, IWorldUpdate
{
    /// <summary>
    /// The clouds lie over the land but under what stands on it, so a member at a cloud's edge is drawn whole. What
    /// stands under a cloud instead sinks below the ground (<see cref="UnderCloudDrop"/>) until the cloud clears.
    /// </summary>
    public const int CloudOrder = LandArt.DetailOrder + 20;
    /// <summary>The cost panels draw over everything standing on the land, under the land's light tint.</summary>
    public const int PanelOrder = 10000;
    public const int UnderCloudDrop = 20000;
    /// <summary>The orders of things standing on the land (sorted by their feet's y), and the same sunk under a cloud.</summary>
    public const int StandingLow = -9000, StandingHigh = 9000;
    public const int SortEveryFrames = 30;
    public const int TrackEveryFrames = 6;
    public const int RefreshEveryFrames = 30;
    private readonly Dictionary<string, List<(Engine.Navigation.NavSurface2D Surface, int Id)>> _carves = new(StringComparer.Ordinal);
    private readonly List<Engine.Navigation.NavSurface2D> _surfaces = new();
    // The panels shown on the drops overlay, by unit view.
    private readonly HashSet<TileUnitView> _panels = new();
    // The press area of each panel, its tiles' outline filled, lit while the leader is in reach or the bar fills.
    private readonly Dictionary<TileUnitView, MeshRenderer> _fills = new();
    public static readonly Color OutlineFillColor = new(255, 214, 110, 70);
    public IReadOnlyDictionary<TileUnitView, MeshRenderer> OutlineFills => _fills;
    private SceneObject? _root;
    private Tilemap? _clouds;
    private Tile? _cloudTile;
    private int _frame;
    private int _lastTrack = -TrackEveryFrames;

    public TileMapWorld() : this(new GameTileStores()) { }

    public TileMapWorld(ITileStores stores)
    {
        Manager = new TileMapMgr(stores);
    }

    public TileMapMgr Manager { get; }
    public WorldCompPriority Priority => WorldCompPriority.Low;
    public Func<float> DeltaTime { get; set; } = static () => Engine.Timing.Time.DeltaTime;
    /// <summary>A form covers the map (more than the HUD): nothing is paid behind it.</summary>
    public Func<bool> FormOpen { get; set; } = GameEntry.MapCovered;

    private Main.CommonEvent? _dialogueBus;
    private Main.OnActionHandler? _onDialogueTiles;

    /// <summary>A cut-scene opens its tiles on this map without telling the server (the mission's patch does later).</summary>
    private void ListenDialogueTiles()
    {
        if (_dialogueBus is not null || GameEntry.Event?.CommonEvent is not { } bus) return;
        _onDialogueTiles = OnUnlockTilesByDialogue;
        _dialogueBus = bus;
        bus.AddListener(nameof(GameEventId.UnlockTilesByDialogue), _onDialogueTiles);
    }

    /// <summary>The keys a cut-scene names open on the current map, saved on this device only.</summary>
    public void OnUnlockTilesByDialogue(object? payload)
    {
        if (payload is not IReadOnlyList<string> keys)
        {
            GameEntry.LogError(LogCategory.World, "UnlockTilesByDialogue event error !! userdata is not a IReadOnlyList<string> ! it is a {0}",
                payload?.GetType().Name ?? "null");
            return;
        }
        var mapId = WorldManager.Current?.Areas.CurrentMapId.CurrentValue is > 0 and var current ? current : Manager.MapId;
        if (keys.Count > 0 && mapId != 0) Manager.UnlockTiles(keys, mapId, send: false);
    }

    private bool _patchesLoaded;

    /// <summary>The sounds of the cost panels (a hold starting, a refusal, an unlock), held loaded while a map has tiles.</summary>
    public static readonly UIAudioId[] HeldSounds = [UIAudioId.UnlockGirdReadingPay, UIAudioId.UnlockButLackRes, UIAudioId.UnlockGird];
    private static readonly int[] s_heldSoundIds = Array.ConvertAll(HeldSounds, static id => (int)id);

    public void OnWorldEnter(WorldData data)
    {
        Clear();
        ListenDialogueTiles();
        // Once per entry into the game, after the mission service came up.
        if (!_patchesLoaded && GameEntry.Mission is { } missions)
        {
            _patchesLoaded = true;
            Manager.LoadPendingTilePatches(missions.FinishedMissionId);
            Manager.SyncTilePatchMissions();
        }
        var world = WorldManager.Current;
        var file = world?.ConfigData.GetMapFile(data.CurrentMapId);
        if (file?.Tilemap is not { GameTileDatas.Count: > 0 } tiles) return;
        // Heard again and again while the leader stands by a panel: a play after the asset pool's timed release would
        // read its clip from its bundle again.
        GameEntry.Audio?.HoldSounds(s_heldSoundIds);
        var origin = data.MapPosition(data.CurrentMapId);
        _root = new SceneObject("TileMapRoot");
        if (data.RootMap is { } parent) _root.Transform.SetParent(parent, false);
        _root.Transform.LocalPosition = new Vector3(origin, 0);

        var m = Manager;
        // The team's agents walk on the loader's surface; the world's own surface answers the path queries. A cloud
        // blocks both, or the team walks straight into locked land.
        _surfaces.Clear();
        if (world!.Comps.GetOrCreate<MapNavigation>().Surface is { } own) _surfaces.Add(own);
        if (data.NavMeshRoot is { } navRoot && EngineObject.IsAlive(navRoot.SceneObject)
            && navRoot.SceneObject.GetComponent<Engine.Navigation.NavSurface2D>() is { } loaded && !_surfaces.Contains(loaded)) _surfaces.Add(loaded);
        // The obstacle system's circle per cloud covers the same share of a tile as on a tile one unit wide.
        var clouds = world.Obstacles.Clouds;
        clouds.Radius = Obstacle.ObstacleCircle.DefaultRadius * LayoutOf(tiles).CellSize.X;
        m.AddCloudObstacle = (key, point) =>
        {
            clouds.AddCloudObstacle(key, point);
            if (_surfaces.Count == 0 || _carves.ContainsKey(key)) return;
            var ids = new List<(Engine.Navigation.NavSurface2D, int)>(_surfaces.Count);
            foreach (var surface in _surfaces) ids.Add((surface, surface.AddCarve(point, CloudCarveRadius(m.Layout.CellSize.X, surface.CellSize))));
            _carves[key] = ids;
        };
        m.RemoveCloudObstacle = key =>
        {
            clouds.RemoveCloudObstacle(key);
            if (!_carves.Remove(key, out var ids)) return;
            foreach (var (surface, id) in ids) surface.RemoveCarve(id);
        };
        m.CloudChanged = (cell, on) =>
        {
            if (on) _clouds?.SetTile(cell, _cloudTile);
            else _clouds?.EraseTile(cell);
            _sortSoon = true;
        };
        m.PanelChanged = (view, on) => { if (on) ShowPanel(view); else HidePanel(view); };
        m.Feedback = static (tip, arg, sound) =>
        {
            if (tip > 0) UIExtension.ShowFormattedTips(tip, arg);
            if (sound != UIAudioId.None) UIServices.PlayUIAudio?.Invoke(sound);
        };
        // A monster that can still act near the leader stops a hold from starting.
        m.EnemyNear = static () => WorldManager.Current?.Captain is { } captain
            && TaskKillEnemy.GameInteractLogic.HasEnemyNear(new Vector3(captain.Position, 0), ParameterConstDefine.Instance?.TileArroundEnemyDetectRadius ?? 2f);
        m.LeaderPosition = static () => WorldManager.Current?.LeaderPosition ?? Vector2.Zero;
        m.PanelShape = static () => (GameEntry.UI?.ScreenAspect ?? 0.5f, GameEntry.Instance?.TileUI_Pos_Factor ?? UIAdaptive.PhoneTileFactor);
        m.TilesUnlocked = static cells => GameEntry.Event?.CommonEvent.Dispatch(Main.CommonEventDefine.UnlockTile, cells);

        // The layout comes from the tile data; the layers are built before the clouds are painted.
        var layout = LayoutOf(tiles);
        var device = EngineRuntime.Current.Rendering.Device;
        var land = _land = Layer("Land", layout, LandArt.DetailOrder + 5);
        var landTile = TileArt.LandTile(device, layout);
        foreach (var key in tiles.GameTileDatas) land.SetTile(TileMapMgr.ParseTileKey(key), landTile);
        // The static cover: tiles that never open are drawn as rock, without a cloud.
        var forbiddenTile = new Tile { Sprite = TileArt.Forbidden(device, layout) };
        foreach (var key in tiles.ForbiddenTileIdList) land.SetTile(TileMapMgr.ParseTileKey(key), forbiddenTile);
        _clouds = Layer("Clouds", layout, CloudOrder);
        _cloudTile = TileArt.CloudTile(device, layout);
        m.Load(data.CurrentMapId, tiles, origin);
        _sortSoon = true;
        if (GameEntry.InputEvent is { } input && !_listening)
        {
            input.AddLongPressListener(OnLongPress);
            input.AddLongPressEndListener(OnLongPressEnd);
            _listening = true;
        }
        Engine.Logging.EngineLog.Info($"Tile map of map {data.CurrentMapId}: {tiles.GameTileDatas.Count} tiles, {_clouds.Count} under clouds, {m.FrontierCells.Count} on the frontier, {m.UnitViews.Count} cost panels.");
    }

    /// <summary>
    /// The carve of a cloud on a surface of grid cells <paramref name="gridCell"/> wide: the grid blocks the cells whose
    /// centres the carve covers, so it is grown by half a cell's diagonal to block every cell that reaches into the
    /// tile's inner circle. Otherwise a walkable cell whose centre lies just outside lets the team stand inside it.
    /// </summary>
    public static float CloudCarveRadius(float tileWidth, float gridCell) => tileWidth / 2f + gridCell * MathF.Sqrt(2f) / 2f;

    /// <summary>The hex layout of a map's tile data.</summary>
    public static HexLayout LayoutOf(ResDataTilemap tiles) => new(new Vector2(tiles.CellSize, tiles.CellSize * 2f / MathF.Sqrt(3f)));

    private readonly List<Renderer> _renderers = new();
    private Transform? _decorations;
    private bool _sortSoon = true;

    /// <summary>
    /// Sinks what stands under a cloud and raises it again once its cell is open: the map's decorations and the
    /// entities, each by where its feet stand. Figures (team, monsters, summons) walk only where no cloud is, and a
    /// monster in locked land waits for its tile, so they are left to sort themselves.
    /// </summary>
    public void SortUnderClouds(WorldData data)
    {
        _sortSoon = false;
        if (_clouds is null) return;
        if (_decorations is null || !EngineObject.IsAlive(_decorations.SceneObject))
            _decorations = data.RootMap is { } map ? FindNamed(map, MapLandBuilder.DecorationRootName) : null;
        if (_decorations is not null) SortChildren(_decorations);
        // The land's rims never move: the ground's baked pictures carry them, so a frame draws none of them.
        if (_land is not null && EngineObject.IsAlive(_land) && _land.DrawnBy is null && data.RootMap is { } root
            && FindNamed(root, MapLandBuilder.GroundName)?.SceneObject.GetComponent<Engine.Rendering.ShapeBatch>() is { } ground)
            ground.DrawOver(_land);
        if (data.RootEntities is { } entities) SortChildren(entities);
        _renderers.Clear();
    }

    private void SortChildren(Transform parent)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (HasFigure(child)) continue;
            var p = child.Position;
            var covered = _clouds!.HasTile(Manager.PointToCell(new Vector2(p.X, p.Y)));
            child.SceneObject.GetComponentsInChildren(_renderers, includeInactive: true);
            foreach (var r in _renderers)
            {
                if (covered && r.SortingOrder is >= StandingLow and <= StandingHigh) r.SortingOrder -= UnderCloudDrop;
                else if (!covered && r.SortingOrder is >= StandingLow - UnderCloudDrop and <= StandingHigh - UnderCloudDrop) r.SortingOrder += UnderCloudDrop;
            }
        }
    }

    private static bool HasFigure(Transform host)
    {
        for (var i = 0; i < host.ChildCount; i++)
            if (host.GetChild(i).SceneObject.Name == Role.HeroFigure.RootName) return true;
        return false;
    }

    private static Transform? FindNamed(Transform t, string name)
    {
        if (t.SceneObject.Name == name) return t;
        for (var i = 0; i < t.ChildCount; i++)
            if (FindNamed(t.GetChild(i), name) is { } found) return found;
        return null;
    }

    private Tilemap? _land;

    /// <summary>The layer of the land's tile rims (drawn with the ground once the ground is there).</summary>
    public Tilemap? Land => _land;

    private Tilemap Layer(string name, HexLayout layout, int order)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(_root!.Transform, false);
        var map = obj.AddComponent<Tilemap>();
        map.Layout = layout;
        map.SortingOrder = order;
        return map;
    }

    public void OnWorldUpdate(WorldData data)
    {
        if (!Manager.Loaded) return;
        _frame++;
        // Gold is never spent behind a form: the bars empty and the hold starts again once it closes.
        var covered = FormOpen();
        if (covered) Manager.StopHolds();
        var settled = Settle(covered);
        if (!covered && _frame > _lastTrack + TrackEveryFrames - 1 && WorldManager.Current?.Comps.GetOrCreate<TeamEntry>().Captain is { } captain)
        {
            _lastTrack = _frame;
            Manager.TrackLeader(captain.Position);
            // Logged when paying starts or stops, not on a timer: a steady frame allocates nothing.
            if (Manager.IsPaying != _loggedPaying)
            {
                _loggedPaying = Manager.IsPaying;
                Engine.Logging.EngineLog.Info($"Tiles: leader at {captain.Position}, cell {Manager.PointToCell(captain.Position)}, paying {Manager.IsPaying}.");
            }
        }
        var speed = ParameterConstDefine.Instance?.TileUnlockSpeed ?? 1f;
        // A copy, since a completed unlock leaves the list; kept between frames.
        _viewsNow.Clear();
        var views = Manager.UnitViews;
        for (var i = 0; i < views.Count; i++) _viewsNow.Add(views[i]);
        foreach (var view in _viewsNow)
        {
            if (!covered && settled && view.Fill(DeltaTime() * speed / 100f)) Manager.CompleteUnlock(view);
            if (_fills.TryGetValue(view, out var fill)) fill.Enabled = view.IsHighlighted || view.Filling;
        }
        Manager.StepClearing(_unlockEffect ??= ShowUnlockEffect);
        if (_sortSoon || _frame % SortEveryFrames == 0) SortUnderClouds(data);
    }

    /// <summary>How long the leader stands still with no form over the map before a pay bar fills.</summary>
    public const float SettleSeconds = StandStill.SettleSeconds;
    private readonly StandStill _still = new();

    /// <summary>
    /// Whether the leader has settled with the map free: walking over a panel, or standing on it as a form closes,
    /// pays nothing until the player has stopped there a moment. The stick held into the clouds is no walk here: it
    /// is how a player asks to buy them.
    /// </summary>
    private bool Settle(bool covered) =>
        _still.Step(WorldManager.Current?.Comps.GetOrCreate<TeamEntry>().Captain?.Position, steering: false, covered, DeltaTime());

    public const int UnlockEffectTemplate = 99;
    public const float UnlockEffectSeconds = 5f;
    private Action<Vector2>? _unlockEffect;

    /// <summary>The puff where a cloud clears, taken from the scene-object pool and given back after five seconds.</summary>
    private static void ShowUnlockEffect(Vector2 at)
    {
        if (GameEntry.Pool?.SceneObjectPool.Spawn(UnlockEffectTemplate, WorldManager.Current?.Data.RootEntities) is not { } effect) return;
        effect.SceneObject.Transform.Position = new Vector3(at, 0);
        effect.DespawnAfter(UnlockEffectSeconds);
    }

    public void OnWorldExit(WorldData data) => Clear();

    private readonly List<TileUnitView> _viewsNow = new();
    private bool? _loggedPaying;

    private bool _listening;
    private bool _pressing;

    private void OnLongPress(Vector2 screen)
    {
        if (Camera.Main is not { } cam) return;
        var p = cam.ScreenToWorld(screen);
        _pressing = Manager.PressAt(new Vector2(p.X, p.Y)) is not null;
    }

    private void OnLongPressEnd(Vector2 _)
    {
        if (!_pressing) return;
        _pressing = false;
        Manager.EndPress();
    }

    private void Clear()
    {
        Manager.Clear();
        // The loader's surface stays for the next map of the scene group: this map's clouds leave it.
        foreach (var ids in _carves.Values)
            foreach (var (surface, id) in ids)
                if (EngineObject.IsAlive(surface)) surface.RemoveCarve(id);
        _carves.Clear();
        _surfaces.Clear();
        foreach (var view in _panels) HideDrop(view);
        _panels.Clear();
        _fills.Clear();
        if (_root is not null && EngineObject.IsAlive(_root)) SceneObject.Destroy(_root);
        _root = null;
        _clouds = null;
        _decorations = null;
    }

    /// <summary>The drops overlay shows the group's cost panel (its costs, level and pay bar) over the group's button.</summary>
    private void ShowPanel(TileUnitView view)
    {
        if (_root is null || !_panels.Add(view)) return;
        GameEntry.Event?.CommonEvent.Dispatch(Main.CommonEventDefine.ShowDropUI, new DropUIData { EntityId = view.Uid, Kind = DropUIKind.TileUI, Position = view.ButtonWorldPosition, Data = TileUIData.Of(view) });
        ShowOutline(view);
    }

    private static void HideDrop(TileUnitView view) =>
        GameEntry.Event?.CommonEvent.Dispatch(Main.CommonEventDefine.HideDropUI, new DropUIData { EntityId = view.Uid, Kind = DropUIKind.TileUI, Position = view.ButtonWorldPosition });

    /// <summary>"Level {0}" on a gated panel.</summary>
    public const int TileLevelTextId = 30501;

    private void ShowOutline(TileUnitView view)
    {
        if (_root is null || view.Outline.Count < 3) return;
        var mesh = new RenderMesh();
        if (!TileGroupOutline.Fill(view.Outline, mesh, Color.White)) return;
        var obj = new SceneObject($"TileOutline_{view.Uid}");
        obj.Transform.SetParent(_root.Transform, false);
        obj.Transform.Position = Vector3.Zero;
        var fill = obj.AddComponent<MeshRenderer>();
        fill.Mesh = mesh;
        fill.Color = OutlineFillColor;
        fill.SortingOrder = PanelOrder - 1;
        fill.Enabled = false;
        _fills[view] = fill;
    }

    private void HidePanel(TileUnitView view)
    {
        if (_fills.Remove(view, out var fill) && EngineObject.IsAlive(fill)) SceneObject.Destroy(fill.SceneObject);
        if (_panels.Remove(view)) HideDrop(view);
    }
}
