using System.Globalization;
using System.Numerics;
using Engine.Objects;
using Engine.TileMaps;
using R3;
using TamselFramework;

namespace TamselScript.WorldModule;

/// <summary>
/// The unlockable land of the entered map: its tiles by cell and key, the clouds over locked land, the frontier
/// (locked tiles next to open ones, each with one cloud obstacle), the cost panels of the groups on the frontier
/// and the hold that pays for a group. One hex layout places the tiles for drawing, authoring and neighbour walks.
/// </summary>
public sealed class TileMapMgr
{
    public const float HoldStartDistance = 0.6f;
    public const int DefaultTipId = 105;
    public const int EnemyTipId = 138;
    public const int ClearBatch = 6;

    private readonly Dictionary<Vector3Int, GameTileData> _byCell = new();
    private readonly Dictionary<string, GameTileData> _byKey = new(StringComparer.Ordinal);
    private readonly List<Vector3Int> _cellOrder = new();
    private readonly HashSet<string> _forbidden = new(StringComparer.Ordinal);
    private readonly HashSet<string> _processedFrontier = new(StringComparer.Ordinal);
    private readonly HashSet<int> _shownGroups = new();
    private readonly List<Vector3Int> _frontier = new();
    // A walk around one cell finds seven at most; the lists it fills, and those of the panels in the leader's reach,
    // have room for them from the start: the leader's first steps by a panel make nothing.
    private const int WalkRoom = 7;
    private readonly List<Vector3Int> _leaderNeighbours = new(WalkRoom);
    private readonly List<Vector3Int> _scratch = new(WalkRoom);
    private readonly List<TileUnitView> _views = new();
    private readonly List<MapTileGroup> _groups = new();
    private readonly List<Queue<Vector3Int>> _clearing = new();
    private readonly ReactiveProperty<string?> _lastUnlocked = new(null);
    private Vector3Int _leaderCell;
    /// <summary>Whether <see cref="_leaderCell"/> holds the leader's cell: cell 0_0 is a cell too, so no value can mean "none".</summary>
    private bool _leaderKnown;
    private Vector2 _leaderPosition;
    private int _nextUid;

    public TileMapMgr(ITileStores stores) => Stores = stores;

    /// <summary>The home map, whose story patches wait for their missions.</summary>
    public const int HomeMapId = 101;

    private readonly Dictionary<int, List<string>> _pendingPatches = new();
    private readonly List<IDisposable> _patchWatches = new();

    public TilePatchMissions PatchMissions { get; set; } = new();
    /// <summary>Scene-mission id to the keys its finish opens.</summary>
    public IReadOnlyDictionary<int, List<string>> PendingTilePatches => _pendingPatches;

    public ITileStores Stores { get; }
    public int MapId { get; private set; }
    public HexLayout Layout { get; private set; } = HexLayout.Default;
    /// <summary>World position of cell (0, 0).</summary>
    public Vector2 Origin { get; private set; }
    public bool IsPaying { get; set; }
    public bool Loaded { get; private set; }
    public ReadOnlyReactiveProperty<string?> LastUnlockedTileKey => _lastUnlocked;
    public IReadOnlyList<Vector3Int> FrontierCells => _frontier;
    public IReadOnlyList<TileUnitView> UnitViews => _views;
    public IReadOnlyCollection<GameTileData> Tiles => _byKey.Values;

    /// <summary>Tip and sound of a refusal or a start (tip 0: none).</summary>
    public Action<int, string, UIAudioId> Feedback { get; set; } = [Main.StandIn] static (_, _, _) => { };
    public Func<bool> EnemyNear { get; set; } = [Main.StandIn] static () => false;
    /// <summary>Where the team's leader stands, for placing a new panel's button.</summary>
    public Func<Vector2> LeaderPosition { get; set; } = [Main.StandIn] static () => Vector2.Zero;
    /// <summary>The screen's aspect (width over height) and the tile factor the panels scale their centres with.</summary>
    public Func<(float Aspect, float Factor)> PanelShape { get; set; } = [Main.StandIn] static () => (0.5f, TileUnitView.ButtonUnitsPerWorldUnit);
    /// <summary>Called when a tile enters the frontier (its cloud blocks walking) and when its cloud clears.</summary>
    public Action<string, Vector2> AddCloudObstacle { get; set; } = [Main.StandIn] static (_, _) => { };
    public Action<string> RemoveCloudObstacle { get; set; } = [Main.StandIn] static (_) => { };
    /// <summary>Clouds drawn or erased, and panels shown or hidden (the drawing follows these).</summary>
    public Action<Vector3Int, bool> CloudChanged { get; set; } = [Main.StandIn] static (_, _) => { };
    public Action<TileUnitView, bool> PanelChanged { get; set; } = [Main.StandIn] static (_, _) => { };
    /// <summary>"UnlockTile" with the cells of an unlock.</summary>
    public Action<IReadOnlyList<Vector3Int>> TilesUnlocked { get; set; } = [Main.StandIn] static (_) => { };
    /// <summary>The unlock event of the analytics (tile key, group id).</summary>
    public Action<string, int> TileUnlockAnalytics { get; set; } = static (key, group) =>
        Main.PlatformSdks.Track("tile_unlock", new Dictionary<string, object?> { ["tile_id"] = key, ["tile_group_id"] = group });

    public static Vector3Int ParseTileKey(string key)
    {
        var cut = key.IndexOf('_');
        return new Vector3Int(int.Parse(key.AsSpan(0, cut), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture),
            int.Parse(key.AsSpan(cut + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture));
    }

    public static string TileKey(Vector3Int cell) => cell.X.ToString(CultureInfo.InvariantCulture) + "_" + cell.Y.ToString(CultureInfo.InvariantCulture);

    public Vector2 CellToPoint(Vector3Int cell) => Origin + Layout.CellToLocal(cell);
    public Vector3Int PointToCell(Vector2 point) => Layout.LocalToCell(point - Origin);
    public GameTileData? TryGetTileAt(Vector3Int cell) => _byCell.GetValueOrDefault(cell);
    public GameTileData? TryGetTile(string key) => _byKey.GetValueOrDefault(key);
    public bool IsForbidden(string key) => _forbidden.Contains(key);
    public bool IsTileUnlocked(string key) => Stores.IsTileUnlocked(key, MapId);
    /// <summary>Whether a point lies on a tile that is not open (under a cloud or forbidden); off the tiles: no.</summary>
    public bool IsInLockedLand(Vector2 point) => Loaded && _byCell.TryGetValue(PointToCell(point), out var t) && !IsTileUnlocked(t.ID);
    /// <summary>Whether a leader standing at the point would be within a locked tile's pay reach (<see cref="HoldStartDistance"/>).</summary>
    public bool IsInPayReach(Vector2 point)
    {
        if (!Loaded) return false;
        var cell = PointToCell(point);
        _reachCells.Clear();
        _reachCells.Add(cell);
        NeighbourWalk(cell, _reachCells);
        foreach (var c in _reachCells)
            if (_byCell.TryGetValue(c, out var t) && !IsTileUnlocked(t.ID)
                && Vector2.Distance(CellToPoint(c), point) - (Layout.CellSize.X / 2f) < HoldStartDistance) return true;
        return false;
    }

    private readonly List<Vector3Int> _reachCells = new(WalkRoom + 1);

    public bool HasCloud(Vector3Int cell) => _byCell.TryGetValue(cell, out var t) && !IsTileUnlocked(t.ID) && !IsForbidden(t.ID) && !_pendingClear.Contains(cell);

    private readonly HashSet<Vector3Int> _pendingClear = new();

    public TileUnitView? FindUnitViewByTileKey(string key)
    {
        foreach (var v in _views)
            if (v.TileKeys.Contains(key)) return v;
        return null;
    }

    /// <summary>Takes a map's tile data: tiles, groups (the map file's groups give each member its group), forbidden keys; then the frontier at once.</summary>
    public void Load(int mapId, ResDataTilemap data, Vector2 origin)
    {
        Clear();
        MapId = mapId;
        Origin = origin;
        Layout = new HexLayout(new Vector2(data.CellSize, data.CellSize * 2f / MathF.Sqrt(3f)));
        var groupOf = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var g in data.TileGroupDatas)
        {
            _groups.Add(g);
            foreach (var key in g.Tiles) groupOf.TryAdd(key, g.Id);
        }
        foreach (var key in data.GameTileDatas)
        {
            var tile = new GameTileData { ID = key, pos = ParseTileKey(key), GroupID = groupOf.GetValueOrDefault(key) };
            if (_byCell.TryAdd(tile.pos, tile)) _cellOrder.Add(tile.pos);
            _byKey.TryAdd(key, tile);
        }
        foreach (var key in data.ForbiddenTileIdList) _forbidden.Add(key);
        var opened = data.UnlockTileIdList.Where(k => !Stores.IsTileUnlocked(k, mapId)).ToList();
        if (opened.Count > 0) Stores.AddUnlockedTiles(opened, mapId, false);
        // Before the clouds are painted, so a repaired patch gets none.
        if (mapId == HomeMapId) RestoreTilePatches(mapId);
        foreach (var cell in _cellOrder)
            if (HasCloud(cell)) CloudChanged(cell, true);
        Loaded = true;
        RunFrontierScan(true);
    }

    /// <summary>
    /// Loads a map of seven tiles (one open, a two-tile group and four single tiles around it) into a manager of its
    /// own and keeps nothing: run on a pool thread at start-up, it compiles the load, the frontier scan and the cost
    /// panels, and their tables keyed by cell, there, so the first map's entry frame does not.
    /// </summary>
    public static void WarmUp()
    {
        var data = new ResDataTilemap { GameTileDatas = ["0_0", "1_0", "-1_0", "0_1", "0_-1", "1_-1", "-1_1"], UnlockTileIdList = ["0_0"], ForbiddenTileIdList = ["-1_1"] };
        data.TileGroupDatas.Add(new MapTileGroup { Id = 1, Tiles = ["1_0", "1_-1"], UILocalCenters = [Vector2.Zero, Vector2.One], CosumeDatas = [new ConsumeData()] });
        var mgr = new TileMapMgr(new WarmUpStores());
        mgr.Load(0, data, Vector2.Zero);
        mgr.UpdateFrontier("0_0");
        mgr.IsInLockedLand(Vector2.One);
        mgr.FindUnitViewByTileKey("1_0");
        mgr.Clear();
    }

    private sealed class WarmUpStores : ITileStores
    {
        private readonly HashSet<string> _open = new(StringComparer.Ordinal);
        public int GetItemCount(int itemId) => 0;
        public int PlayerLevel => 1;
        public string ItemName(int itemId) => "";
        public void CostItems(IReadOnlyList<(int ItemId, int Count)> pairs) { }
        public bool IsTileUnlocked(string key, int mapId) => _open.Contains(key);
        public void AddUnlockedTiles(IReadOnlyCollection<string> keys, int mapId, bool send) => _open.UnionWith(keys);
    }

    /// <summary>The home map's patches whose missions are not finished wait for them.</summary>
    public void LoadPendingTilePatches(Observable<int> finishedMissionIds)
    {
        foreach (var row in PatchMissions.Rows)
        {
            if (row.MapId != HomeMapId || row.TileKeysText.Length == 0 || row.TileKeys is not { Count: > 0 } keys) continue;
            if (PatchMissions.IsFinished(row.Id, row.MissionType) == true) continue;
            _pendingPatches[row.Id] = keys;
        }
        _patchWatches.Add(finishedMissionIds.Where(id => _pendingPatches.ContainsKey(id)).Subscribe(OnPatchMissionFinished));
    }

    public void OnPatchMissionFinished(int missionId)
    {
        if (!_pendingPatches.Remove(missionId, out var keys)) return;
        UnlockPatch(PatchMissions.Row(missionId)?.MapId ?? HomeMapId, keys);
    }

    /// <summary>Opens a patch in the local store only (the server learns it with the mission); its clouds go at the next painting.</summary>
    public void UnlockPatch(int mapId, IReadOnlyList<string> keys)
    {
        if (keys.Count == 0) return;
        Stores.AddUnlockedTiles(keys.ToList(), mapId, false);
        TileUnlockAnalytics(keys[0], _byKey.GetValueOrDefault(keys[0])?.GroupID ?? 0);
    }

    /// <summary>Build missions that are finished get their patch back when the store lost some of it; forbidden tiles get their obstacle.</summary>
    public void RestoreTilePatches(int mapId)
    {
        foreach (var row in PatchMissions.Rows)
        {
            if (row.MapId != mapId || row.CompleteKind != (int)Data.MissionTargetType.Build || row.TileKeysText.Length == 0) continue;
            if (row.Targets.Count == 0 || PatchMissions.Row(row.Targets[0].Id) is not { } target) continue;
            if (PatchMissions.IsFinished(target.Id, target.MissionType) != true) continue;
            if (row.TileKeys is not { Count: > 0 } keys) continue;
            if (keys.Any(k => !Stores.IsTileUnlocked(k, mapId))) Stores.AddUnlockedTiles(keys, row.MapId, true);
        }
        foreach (var key in _forbidden) AddCloudObstacle(key, CellToPoint(ParseTileKey(key)));
    }

    /// <summary>Tile missions whose tile is already open are committed.</summary>
    public void SyncTilePatchMissions()
    {
        foreach (var row in PatchMissions.Rows)
        {
            if (row.CompleteKind != (int)Data.MissionTargetType.UnlockFogTile || row.UnlockTileKey.Length == 0) continue;
            if (!Stores.IsTileUnlocked(row.UnlockTileKey, row.MapId)) continue;
            if (PatchMissions.IsFinished(row.Id, row.MissionType) == false) PatchMissions.Commit(row.Id, row.MissionType);
        }
    }

    public void Clear()
    {
        foreach (var cell in _cellOrder)
            if (HasCloud(cell)) CloudChanged(cell, false);
        foreach (var v in _views) PanelChanged(v, false);
        _byCell.Clear(); _byKey.Clear(); _cellOrder.Clear(); _forbidden.Clear(); _processedFrontier.Clear();
        _shownGroups.Clear(); _frontier.Clear(); _leaderNeighbours.Clear(); _views.Clear(); _groups.Clear();
        _clearing.Clear(); _pendingClear.Clear(); _refusals.Clear();
        _leaderKnown = false;
        IsPaying = false;
        Loaded = false;
    }

    /// <summary>The tiles around a cell (the centre too while it is locked), diagonals first, the centre last.</summary>
    public void NeighbourWalk(Vector3Int c, List<Vector3Int> list)
    {
        if (!_byCell.TryGetValue(c, out var centre)) return;
        var start = list.Count;
        var centreAt = CellToPoint(c);
        Span<Vector3Int> around =
        [
            new(c.X - 1, c.Y), new(c.X + 1, c.Y), new(c.X, c.Y + 1), Nearer(new(c.X - 1, c.Y + 1), new(c.X + 1, c.Y + 1), centreAt),
            new(c.X, c.Y - 1), Nearer(new(c.X - 1, c.Y - 1), new(c.X + 1, c.Y - 1), centreAt),
        ];
        if (!IsTileUnlocked(centre.ID)) list.Add(c);
        foreach (var n in around)
            if (_byCell.TryGetValue(n, out var t)) list.Add(t.pos);
        // Stable by distance², largest first: an insertion sort in place (seven cells at most, walked as the leader moves).
        for (var i = start + 1; i < list.Count; i++)
        {
            var item = list[i];
            var d = Dist2(item, c);
            var j = i - 1;
            for (; j >= start && Dist2(list[j], c) < d; j--) list[j + 1] = list[j];
            list[j + 1] = item;
        }
    }

    private static int Dist2(Vector3Int a, Vector3Int b) => (a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y) + (a.Z - b.Z) * (a.Z - b.Z);

    private Vector3Int Nearer(Vector3Int left, Vector3Int right, Vector2 centre) =>
        Vector2.DistanceSquared(CellToPoint(left), centre) < Vector2.DistanceSquared(CellToPoint(right), centre) ? left : right;

    /// <summary>The cells touching a cell's group from outside (a lone tile: its own walk).</summary>
    public void GroupNeighbours(Vector3Int cell, List<Vector3Int> list)
    {
        if (!_byCell.TryGetValue(cell, out var tile)) return;
        if (tile.GroupID == 0) { NeighbourWalk(cell, list); return; }
        var walk = new List<Vector3Int>();
        foreach (var c in _cellOrder)
        {
            if (_byCell[c].GroupID != tile.GroupID) continue;
            walk.Clear();
            NeighbourWalk(c, walk);
            foreach (var n in walk)
                if (_byCell[n].GroupID != tile.GroupID) list.Add(n);
        }
    }

    public bool IsFrontierTile(Vector3Int cell)
    {
        if (!_byCell.TryGetValue(cell, out var tile) || IsTileUnlocked(tile.ID)) return false;
        _scratch.Clear();
        NeighbourWalk(cell, _scratch);
        foreach (var n in _scratch)
            if (IsTileUnlocked(_byCell[n].ID)) return true;
        return _scratch.Count == 0;
    }

    /// <summary>Gives each new frontier tile its obstacle and each new frontier group its panel.</summary>
    public void RunFrontierScan(bool rebuild)
    {
        if (rebuild)
        {
            _frontier.Clear();
            foreach (var c in _cellOrder)
                if (!IsForbidden(_byCell[c].ID) && IsFrontierTile(c)) _frontier.Add(c);
        }
        var panelTiles = new List<GameTileData>();
        for (var i = 0; i < _frontier.Count; i++)
        {
            var tile = _byCell[_frontier[i]];
            if (!_processedFrontier.Add(tile.ID)) continue;
            AddCloudObstacle(tile.ID, CellToPoint(tile.pos));
            if (tile.GroupID > 0 && !_shownGroups.Add(tile.GroupID)) continue;
            panelTiles.Add(tile);
        }
        BuildTilePanels(panelTiles);
    }

    private void BuildTilePanels(List<GameTileData> tiles)
    {
        foreach (var tile in tiles)
        {
            if (tile.GroupID < 0) continue;
            var view = new TileUnitView { Uid = _nextUid++, GroupId = tile.GroupID };
            if (tile.GroupID > 0)
            {
                if (_groups.FirstOrDefault(g => g.Id == tile.GroupID) is not { } group) continue;
                view.Position = group.BtnPosition == Vector2.Zero ? GroupCentre(group) : group.BtnPosition;
                foreach (var k in group.Tiles) view.TileKeys.Add(k);
                view.TileIdList.AddRange(group.Tiles);
                view.Costs.AddRange(group.CosumeDatas);
                // A copy: the view scales its centres in place, the map data keeps the authored ones.
                var (aspect, factor) = PanelShape();
                view.SetUICenters(group.UILocalCenters, LeaderPosition(), aspect, factor);
            }
            else
            {
                view.Position = CellToPoint(tile.pos);
                view.TileKeys.Add(tile.ID);
                view.Costs.AddRange(tile.ConsumeDatas);
            }
            view.SetOutline(TileGroupOutline.Build(view.TileKeys.Select(k => CellToPoint(ParseTileKey(k))).ToList(), Layout.CellSize.X));
            _views.Add(view);
            PanelChanged(view, true);
        }
    }

    private Vector2 GroupCentre(MapTileGroup group)
    {
        var sum = Vector2.Zero;
        foreach (var k in group.Tiles) sum += CellToPoint(ParseTileKey(k));
        return group.Tiles.Count == 0 ? sum : sum / group.Tiles.Count;
    }

    public void UpdateFrontier(string? key)
    {
        for (var i = _frontier.Count - 1; i >= 0; i--)
            if (!IsFrontierTile(_frontier[i])) _frontier.RemoveAt(i);
        if (key is not null)
        {
            _leaderNeighbours.Clear();
            GroupNeighbours(ParseTileKey(key), _leaderNeighbours);
            foreach (var c in _leaderNeighbours)
                if (!IsForbidden(_byCell[c].ID) && IsFrontierTile(c)) _frontier.Add(c);
        }
        RunFrontierScan(false);
    }

    /// <summary>
    /// Checks every cost against what is held, summed per item first, so two costs of one item need both amounts.
    /// The covered pairs come out summed per item.
    /// </summary>
    public bool CheckCosts(IReadOnlyList<ConsumeData> costs, List<(int ItemId, int Count)> pairs, out int tipId, out string itemName)
    {
        tipId = DefaultTipId;
        itemName = "";
        // Checked every few frames while the leader stands by a panel: the totals are a kept table, walked by index.
        var totals = _costTotals;
        totals.Clear();
        for (var i = 0; i < costs.Count; i++)
        {
            var c = costs[i];
            totals[c.itemID] = totals.GetValueOrDefault(c.itemID) + Math.Max(0, c.num);
        }
        for (var i = 0; i < costs.Count; i++)
        {
            var c = costs[i];
            if (Stores.GetItemCount(c.itemID) >= totals[c.itemID]) continue;
            if (c.TipsStringID != 0) tipId = c.TipsStringID;
            itemName = Stores.ItemName(c.itemID);
            return false;
        }
        foreach (var (item, total) in totals)
            if (total > 0) pairs.Add((item, (int)total));
        return true;
    }

    // More items than a panel's costs name: the first check of a panel grows neither.
    private const int CostRoom = 8;
    private readonly Dictionary<int, long> _costTotals = new(CostRoom);
    private readonly List<(int, int)> _holdPairs = new(CostRoom);

    /// <summary>Per cost: held enough (summed per item); no flag past a level the player lacks.</summary>
    public List<bool> CostFlags(IReadOnlyList<ConsumeData> costs, out bool levelOk, out int level)
    {
        var flags = new List<bool>(costs.Count);
        CostFlags(costs, flags, out levelOk, out level);
        return flags;
    }

    /// <summary>The same flags written into <paramref name="flags"/>, so a panel that checks often keeps one list.</summary>
    public void CostFlags(IReadOnlyList<ConsumeData> costs, List<bool> flags, out bool levelOk, out int level)
    {
        levelOk = true;
        level = 0;
        flags.Clear();
        for (var i = 0; i < costs.Count; i++)
        {
            var c = costs[i];
            if (c.LevelUnlock > 0)
            {
                level = c.LevelUnlock;
                levelOk = Stores.PlayerLevel >= c.LevelUnlock;
            }
            // A panel has a few costs: summing the item's share in place beats a table per check.
            long total = 0;
            for (var j = 0; j < costs.Count; j++)
                if (costs[j].itemID == c.itemID) total += Math.Max(0, costs[j].num);
            flags.Add(levelOk && Stores.GetItemCount(c.itemID) >= total);
        }
    }

    public static int RequiredLevel(IReadOnlyList<ConsumeData> costs)
    {
        foreach (var c in costs)
            if (c.LevelUnlock > 0) return c.LevelUnlock;
        return 0;
    }

    public void StartHoldToPay(TileUnitView view) => TryHold(view, shownTip: 0);

    /// <summary>
    /// Starts the hold, or refuses it: the tip of the refusal is the answer (0: started or not tried). A refusal with
    /// <paramref name="shownTip"/>, the one the player already saw, is not shown again.
    /// </summary>
    private int TryHold(TileUnitView view, int shownTip)
    {
        if (IsPaying || !view.IsHighlighted) return 0;
        if (EnemyNear())
        {
            if (shownTip != EnemyTipId) Feedback(EnemyTipId, "", UIAudioId.None);
            return EnemyTipId;
        }
        _holdPairs.Clear();
        if (CheckCosts(view.Costs, _holdPairs, out var tip, out var name))
        {
            IsPaying = true;
            view.StartPayProgress();
            Feedback(0, "", UIAudioId.UnlockGirdReadingPay);
            return 0;
        }
        if (shownTip != tip) Feedback(tip, name, UIAudioId.UnlockButLackRes);
        view.ResetProgress();
        IsPaying = false;
        return tip;
    }

    /// <summary>The pay bar is full: take the costs and open the group, or refuse (the bar and the paying flag reset).</summary>
    public bool CompleteUnlock(TileUnitView view)
    {
        var pairs = new List<(int ItemId, int Count)>();
        var covered = CheckCosts(view.Costs, pairs, out var tip, out var name);
        if (covered && Stores.PlayerLevel >= RequiredLevel(view.Costs))
        {
            Stores.CostItems(pairs);
            Feedback(0, "", UIAudioId.UnlockGird);
            UnlockTiles(view.TileKeys.ToList(), MapId, send: true);
            return true;
        }
        Feedback(tip, name, UIAudioId.UnlockButLackRes);
        view.ResetProgress();
        // A refusal must not leave the flag set: a leader standing still would block every later hold.
        IsPaying = false;
        // Nor may the leader lingering there fill the bar to the same refusal again and again.
        _refusals[view] = RefusedFull;
        return false;
    }

    public void UnlockTiles(IReadOnlyList<string> keys, int mapId, bool send)
    {
        if (keys.Count == 0)
        {
            GameEntry.LogError(LogCategory.World, "map {0}: an unlock named no tile; nothing opens", mapId);
            return;
        }
        var cells = new List<Vector3Int>(keys.Count);
        var saved = new List<string>(keys.Count);
        foreach (var key in keys)
        {
            var cell = ParseTileKey(key);
            cells.Add(cell);
            if (_byCell.TryGetValue(cell, out var tile)) saved.Add(tile.ID);
        }
        var first = _byCell.GetValueOrDefault(cells[0]);
        TileUnlockAnalytics(keys[0], first?.GroupID ?? 0);
        Stores.AddUnlockedTiles(saved, mapId, send);
        TilesUnlocked(cells);
        var queue = new Queue<Vector3Int>();
        foreach (var c in cells)
            if (_byCell.ContainsKey(c) && _pendingClear.Add(c)) queue.Enqueue(c);
        _clearing.Add(queue);
        _clearPause = true;
        IsPaying = false;
        UpdateFrontier(keys[0]);
        foreach (var c in cells)
            if (_byCell.TryGetValue(c, out var t) && FindUnitViewByTileKey(t.ID) is { } view)
            {
                _views.Remove(view);
                PanelChanged(view, false);
            }
        _leaderKnown = false;
        _leaderPosition = default;
    }

    private bool _clearPause;

    /// <summary>One frame of cloud clearing: after a one-frame pause, six cells a frame per running unlock.</summary>
    public int StepClearing(Action<Vector2>? effect = null)
    {
        if (_clearPause) { _clearPause = false; return 0; }
        var cleared = 0;
        for (var q = _clearing.Count - 1; q >= 0; q--)
        {
            var queue = _clearing[q];
            for (var n = 0; n < ClearBatch && queue.Count > 0; n++)
            {
                var cell = queue.Dequeue();
                _pendingClear.Remove(cell);
                var tile = _byCell[cell];
                effect?.Invoke(CellToPoint(cell));
                CloudChanged(cell, false);
                RemoveCloudObstacle(tile.ID);
                _lastUnlocked.Value = tile.ID;
                cleared++;
            }
            if (queue.Count == 0) _clearing.RemoveAt(q);
        }
        return cleared;
    }

    public bool Clearing => _clearing.Count > 0;

    /// <summary>Follows the leader: highlights the panels of the frontier tiles around it and starts a hold within reach.</summary>
    public void TrackLeader(Vector2 position)
    {
        if (!Loaded) return;
        var cell = PointToCell(position);
        var changed = !_leaderKnown || cell != _leaderCell;
        if (changed)
        {
            _leaderKnown = true;
            _leaderCell = cell;
            _leaderNeighbours.Clear();
            NeighbourWalk(cell, _leaderNeighbours);
            foreach (var f in _frontier)
                if (!_leaderNeighbours.Contains(f) && FindUnitViewByTileKey(_byCell[f].ID) is { } far) far.SetHighlight(0, 0);
        }
        if (!changed && Vector2.DistanceSquared(position, _leaderPosition) < 1e-10f) return;
        _leaderPosition = position;
        var started = false;
        var farther = false;
        _inReach.Clear();
        foreach (var n in _leaderNeighbours)
        {
            var key = _byCell[n].ID;
            if (FindUnitViewByTileKey(key) is not { } view) continue;
            var distance = TileDistance(n);
            view.NoteNearestTile(key, distance);
            view.SetHighlight(1, distance);
            if (distance < HoldStartDistance)
            {
                _inReach.Add(view);
                started = true;
                // The leader lingering at a panel it cannot pay hears the refusal once, not every pass.
                var shown = _refusals.GetValueOrDefault(view);
                if (shown == RefusedFull) continue;
                var refused = TryHold(view, shown);
                if (refused != 0) _refusals[view] = refused;
                else if (IsPaying) _refusals.Remove(view);
            }
            else farther = true;
        }
        // A panel left behind refuses afresh on the next approach.
        foreach (var (v, _) in _refusals)
            if (!_inReach.Contains(v)) _leftReach.Add(v);
        foreach (var v in _leftReach) _refusals.Remove(v);
        _leftReach.Clear();
        if (started) return;
        // A group's button goes to its member tile nearest the leader.
        if (farther)
            foreach (var n in _leaderNeighbours)
            {
                var key = _byCell[n].ID;
                if (FindUnitViewByTileKey(key) is { TileKeys.Count: > 1 } view) view.MoveToNearestTile(key);
            }
        if (_pressHeld) return;
        foreach (var v in _views) if (v.Filling) v.ResetProgress();
        IsPaying = false;
    }

    private bool _pressHeld;
    /// <summary>Per panel within the leader's reach, the tip it last refused with (or <see cref="RefusedFull"/>).</summary>
    private readonly Dictionary<TileUnitView, int> _refusals = new(WalkRoom);
    /// <summary>The bar filled and the unlock was refused: no new hold until the leader comes again.</summary>
    private const int RefusedFull = -1;
    private readonly List<TileUnitView> _inReach = new(WalkRoom);
    private readonly List<TileUnitView> _leftReach = new(WalkRoom);

    /// <summary>A long press on the map: the first panel whose hexagon holds the point starts its hold.</summary>
    public TileUnitView? PressAt(Vector2 point)
    {
        if (!Loaded || IsPaying) return null;
        foreach (var view in _views)
        {
            if (!view.HitTest(point)) continue;
            view.SetHighlight(1, 0);
            StartHoldToPay(view);
            _pressHeld = IsPaying;
            return view;
        }
        return null;
    }

    /// <summary>
    /// A form opened over the map: every unfinished bar empties, the hold stops, and the leader is looked at afresh
    /// once the map shows again, so standing still at the edge starts the hold again.
    /// </summary>
    public void StopHolds()
    {
        _pressHeld = false;
        foreach (var v in _views) if (v.Filling) v.ResetProgress();
        IsPaying = false;
        _leaderKnown = false;
        _leaderPosition = default;
    }

    /// <summary>The press ended: an unfinished bar empties and the hold stops.</summary>
    public void EndPress()
    {
        _pressHeld = false;
        foreach (var v in _views) if (v.Filling) v.ResetProgress();
        IsPaying = false;
    }

    /// <summary>Distance from the leader to the edge of the tile at the cell (its centre less the tile's inner radius).</summary>
    public float TileDistance(Vector3Int cell) => Math.Max(0f, Vector2.Distance(CellToPoint(cell), _leaderPosition) - Layout.CellSize.X / 2f);
}
