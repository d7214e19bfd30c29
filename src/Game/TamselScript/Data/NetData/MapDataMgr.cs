using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.Storage;
using R3;
using TamselFramework;
using TamselScript.WorldModule;
using RetryPolicy = TamselScript.ServerModule.HttpNetworkSystem.RetryPolicy;
using SyncDataAction = TamselScript.Data.NetDataManager.SyncDataAction;

namespace TamselScript.Data;

/// <summary>
/// Where the player is and what the player has opened on the world maps: the unlocked tiles of each map, the
/// current map and its scene group, each map's reborn point, the hero picked per map, the world roles that
/// died for good and how often others died, and the wild teleport points. Loaded from the login data, the
/// unlocked tiles also kept as a local copy ("tile_data"); changes go back through "map/sync_tile" and the
/// generic saves. Main thread.
/// </summary>
public sealed class MapDataMgr : NetDataManager.INetDataRecovery, NetDataManager.INetDataLoginPrepare, LocalStorageMgr.ILocalStorageHandler
{
    public const string TilesKey = "tiles";
    public const string TileDataKey = "tile_data";
    public const string MapIdKey = "map_id";
    public const string RebornPosKey = "reborn_pos";
    public const string HeroChoiceKey = "hero_choice";
    public const string DeadRoleKey = "dead_role";
    public const string RoleDeadTimesKey = "role_dead_times";
    public const string TeleportWildKey = "teleport_wild";
    public const string CmdSyncTile = "map/sync_tile";
    public const string Head = "map";
    /// <summary>The first map of a new player.</summary>
    public const int DefaultMapId = 331;
    public const string InvalidMapMessage = "mapWillEnter is invalid !!! mapWillEnter >>{0}";

    /// <summary>A wild teleport point as the login data carries it: a position and a flag.</summary>
    public sealed class TelportPointInfo
    {
        public float X;
        public float Y;
        public bool Active;

        public static TelportPointInfo From(JsonNode? node) => new()
        {
            X = (float)(node?["x"] is JsonValue x && x.TryGetValue<double>(out var vx) ? vx : 0),
            Y = (float)(node?["y"] is JsonValue y && y.TryGetValue<double>(out var vy) ? vy : 0),
            Active = NetJson.Bool(node?["active"]),
        };
    }

    private readonly NetDataManager _hub;
    private readonly LatestSaves _saves;
    private readonly ReactiveProperty<int> _currentMap = new(0);
    private readonly ReactiveProperty<bool> _reloaded = new(false);
    private readonly Dictionary<int, HashSet<string>> _unlockedTiles = new();
    private HashSet<string> _deadRoles = new(StringComparer.Ordinal);
    private Dictionary<int, int> _roleDeathCounts = new();
    private Dictionary<int, string> _heroChoice = new();
    private readonly HashSet<int> _chosenHeroItems = new();
    private Dictionary<int, TelportPointInfo> _wildTeleports = new();
    private readonly Dictionary<int, int> _rebornPoints = new();
    private readonly HashSet<int> _normalizedMaps = new();
    private IDisposable? _leaderWatch;

    public MapDataMgr(NetDataManager hub)
    {
        _hub = hub;
        _saves = new LatestSaves(hub);
    }

    /// <summary>Scene group of the current map; Island until the first map is set.</summary>
    public SceneId SceneGroup { get; private set; } = SceneId.Island;

    /// <summary>The map the player is on; the world sets it.</summary>
    public ReactiveProperty<int> CurrentMap => _currentMap;

    /// <summary>Pulsed true, then false, after every load.</summary>
    public ReadOnlyReactiveProperty<bool> Reloaded => _reloaded;
    private readonly Subject<(int MapId, string Key)> _tileUnlocked = new();

    /// <summary>The map id last written to the server.</summary>
    public int SavedMapId { get; private set; }

    /// <summary>Tile keys the tile views decorate with a special marker.</summary>
    public IReadOnlyList<string> MarkedTiles { get; } = ["0_-21", "1_-21"];

    public IReadOnlyDictionary<int, HashSet<string>> UnlockedTiles => _unlockedTiles;
    public IReadOnlySet<string> DeadRoles => _deadRoles;
    public IReadOnlyDictionary<int, int> RoleDeathCounts => _roleDeathCounts;
    public IReadOnlyDictionary<int, string> HeroChoice => _heroChoice;
    public IReadOnlySet<int> ChosenHeroItems => _chosenHeroItems;
    public IReadOnlyDictionary<int, TelportPointInfo> WildTeleports => _wildTeleports;
    public IReadOnlyDictionary<int, int> RebornPoints => _rebornPoints;

    /// <summary>Reloads the hero team for a map (the hero collection sets it).</summary>
    public Action<int>? ChangeLeaderByMapId { get; set; }

    /// <summary>Whether the player's hero collection holds the hero of a hero uid (the hero collection sets it).</summary>
    public Func<int, bool> HasHero { get; set; } = [Main.StandIn] static (_) => false;

    /// <summary>Takes the module's login-data slot and its command head.</summary>
    public void Register(LocalStorageMgr local)
    {
        _hub.RegisterRecovery(NetDataSlot.MapDataMgr, this);
        local.Register(Head, this);
    }

    void NetDataManager.INetDataLoginPrepare.PrepareLogin(NetDataManager hub) => Init();

    /// <summary>At the first current map after login the hero team follows it, once.</summary>
    public void Init()
    {
        if (_leaderWatch is not null) return;
        _leaderWatch = _currentMap.Where(static id => id != 0).Take(1).Subscribe(id => ChangeLeaderByMapId?.Invoke(id));
    }

    // ---- login data ----

    public void Recover(ref JsonObject data)
    {
        if (data[TileDataKey] is JsonArray { Count: > 0 } maps)
            foreach (var map in maps)
            {
                if (map is not JsonObject entry || !NetJson.TryInt(entry["wid"], out var wid)) continue;
                var keys = NetJson.ArrayOrText(entry[TilesKey]);
                if (keys is null) continue;
                AddUnlockedTilesLocal(wid, keys.Select(NetJson.Text).OfType<string>());
            }

        _deadRoles = data[DeadRoleKey] is JsonArray { Count: > 0 } roles
            ? new HashSet<string>(roles.Select(NetJson.Text).OfType<string>(), StringComparer.Ordinal)
            : new HashSet<string>(StringComparer.Ordinal);

        _roleDeathCounts = new Dictionary<int, int>();
        if (NetJson.ObjectOrText(data[RoleDeadTimesKey]) is { } counts)
            foreach (var (role, count) in counts)
                if (int.TryParse(role, out var id) && NetJson.TryInt(count, out var n)) _roleDeathCounts[id] = n;

        _wildTeleports = new Dictionary<int, TelportPointInfo>();
        if (NetJson.ObjectOrText(data[TeleportWildKey]) is { } wild)
            foreach (var (map, point) in wild)
                if (int.TryParse(map, out var id)) _wildTeleports[id] = TelportPointInfo.From(point);

        _heroChoice = new Dictionary<int, string>();
        _chosenHeroItems.Clear();
        if (NetJson.ObjectOrText(data[HeroChoiceKey]) is { } choices)
            foreach (var (map, item) in choices)
            {
                if (!int.TryParse(map, out var id) || NetJson.Text(item) is not { } itemText) continue;
                _heroChoice[id] = itemText;
                if (NetJson.TryInt(item, out var itemId) && ItemExists(itemId)) _chosenHeroItems.Add(itemId);
            }

        _reloaded.Value = true;
        _reloaded.Value = false;
        EnsureDeadRoleSet();

        var hasMap = data.TryGetPropertyValue(MapIdKey, out var mapNode);
        var mapId = DefaultMapId;
        var save = !hasMap;
        if (hasMap)
        {
            mapId = NetJson.Int(mapNode);
            SavedMapId = mapId;
        }
        ResolveRebornPoints();
        if (mapId == 0)
        {
            // A save that names no map would lock the player out at every login: start on the first map and fix the save.
            GameEntry.LogError(LogCategory.World, InvalidMapMessage, mapId);
            mapId = DefaultMapId;
            save = true;
        }
        else if (IsRunMap(mapId))
        {
            // That run is not resumed: a save from a game stopped inside it starts on the first map, and is fixed.
            EngineLog.Info($"The saved map {mapId} is a dungeon's: the start goes back to the map {DefaultMapId}.");
            mapId = DefaultMapId;
            save = true;
        }
        SetCurrentMap(mapId, save);
        _currentMap.Value = mapId;
    }

    /// <summary>Each map's reborn point: the stored one when it belongs to the map, else the map's first-ordered reborn point.</summary>
    private void ResolveRebornPoints()
    {
        var maps = DataTableManager.Instance?.Map_WorldBasic;
        var points = DataTableManager.Instance?.Map_PointSpecific;
        if (maps is null || points is null) return;
        var stored = _hub.NetDictData.Get(RebornPosKey);
        foreach (var map in maps.GetList())
        {
            if (stored?[NetJson.Decimal(map.Id)] is { } node && NetJson.TryInt(node, out var pointId)
                && points.Get(pointId, log: false) is { } chosen && chosen.MapId == map.Id)
            {
                _rebornPoints[map.Id] = pointId;
                continue;
            }
            if (FirstRebornRow(map.Id) is { } best) _rebornPoints[map.Id] = best.Id;
            else _rebornPoints.Remove(map.Id);
        }
    }

    /// <summary>The map's reborn row of the lowest order (the first of them in the table on a tie); none when it has none.</summary>
    public static Map_PointSpecificEntity? FirstRebornRow(int mapId)
    {
        if (DataTableManager.Instance?.Map_PointSpecific is not { } points) return null;
        Map_PointSpecificEntity? best = null;
        foreach (var row in points.GetList())
            if (row.MapId == mapId && row.PointType == Map_PointSpecificEntity.RebornPoint && (best is null || row.Order < best.Order))
                best = row;
        return best;
    }

    // ---- current map ----

    /// <summary>
    /// A dungeon's map: no run outlives the game, so a start on one would begin a run the player never chose (the
    /// roguelike's first room after a quit in a normal level, a new roguelike run after a quit in one), or stand dark
    /// without a run. Only the world maps are starts.
    /// </summary>
    public static bool IsRunMap(int mapId) => MapLandBuilder.IsDungeonMap(mapId);

    /// <summary>
    /// Takes the map's scene group; with <paramref name="save"/> a map other than the saved one is written back. A
    /// dungeon's map is never saved as the place to start: a game stopped inside a run (quit, killed, or the power cut)
    /// starts again on the world map the run was entered from.
    /// </summary>
    public void SetCurrentMap(int mapId, bool save)
    {
        if (DataTableManager.Instance?.Map_WorldBasic is { } maps)
        {
            if (maps.Get(mapId, log: false) is { } row) SceneGroup = WorldTool.SceneKindOf(row.SceneConfigId);
            else GameEntry.LogError(LogCategory.World, "map {0} is not in Map_WorldBasic; the scene group stays {1}", mapId, SceneGroup);
        }
        if (!save || mapId == SavedMapId || IsRunMap(mapId)) return;
        SavedMapId = mapId;
        SaveString(MapIdKey, NetJson.Decimal(mapId), () => SavedMapId = mapId, null);
    }

    // ---- tiles ----

    /// <summary>The unlocked tile keys of a map (made empty when the map has none yet).</summary>
    public HashSet<string> UnlockedTilesOf(int mapId)
    {
        if (!_unlockedTiles.TryGetValue(mapId, out var set)) _unlockedTiles[mapId] = set = new HashSet<string>(StringComparer.Ordinal);
        return set;
    }

    public bool IsTileUnlocked(string key, int mapId) => _unlockedTiles.TryGetValue(mapId, out var set) && set.Contains(key);

    public void AddUnlockedTilesLocal(int mapId, IEnumerable<string> keys)
    {
        var set = UnlockedTilesOf(mapId);
        foreach (var key in keys)
            if (set.Add(key)) _tileUnlocked.OnNext((mapId, key));
    }

    /// <summary>Each tile key as it joins a map's unlocked set (by an unlock, the login data or the local copy).</summary>
    public Observable<(int MapId, string Key)> TileUnlocked => _tileUnlocked;

    /// <summary>Adds the keys; with <paramref name="send"/> the server merges them into the map's tiles.</summary>
    public void AddUnlockedTiles(IReadOnlyCollection<string> keys, int mapId, bool send)
    {
        AddUnlockedTilesLocal(mapId, keys);
        if (!send) return;
        var body = new JsonObject
        {
            ["map_id"] = mapId,
            [TilesKey] = new JsonArray(keys.Select(k => (JsonNode)k).ToArray()).ToJsonString(),
        };
        Request(CmdSyncTile, body, null, null);
    }

    /// <summary>
    /// Once per map while the app runs: keeps only the keys of groups (other than 0) whose every tile is
    /// unlocked; keys of group 0 and of partly locked groups leave the set, keys not among the records stay.
    /// </summary>
    public void NormalizeTileGroups(int mapId, IReadOnlyList<(string Id, int GroupId)> records)
    {
        if (!_normalizedMaps.Add(mapId)) return;
        var set = UnlockedTilesOf(mapId);
        var partlyLocked = new HashSet<int>();
        var whole = new HashSet<int>();
        foreach (var (key, group) in records)
        {
            if (group == 0)
            {
                set.Remove(key);
                continue;
            }
            if (!partlyLocked.Contains(group) && !whole.Contains(group))
            {
                var locked = false;
                foreach (var (other, otherGroup) in records)
                    if (otherGroup == group && !set.Contains(other)) { locked = true; break; }
                (locked ? partlyLocked : whole).Add(group);
            }
            if (partlyLocked.Contains(group)) set.Remove(key);
        }
    }

    // ---- reborn points ----

    public void SetRebornPoint(int pointId)
    {
        if (DataTableManager.Instance?.Map_PointSpecific?.Get(pointId) is not { } row) return;
        _rebornPoints[row.MapId] = pointId;
        _hub.NetDictData.SyncDict(RebornPosKey, NetJson.Decimal(row.MapId), NetJson.Decimal(pointId));
    }

    /// <summary>
    /// The map's reborn point position: the kept point, else the map's first-ordered reborn row (a map no login
    /// resolved); (0, 0) when the map has none.
    /// </summary>
    public Vector2 RebornPosition(int mapId) =>
        _rebornPoints.TryGetValue(mapId, out var id) && DataTableManager.Instance?.Map_PointSpecific?.Get(id) is { } row ? row.WorldPos
        : FirstRebornRow(mapId)?.WorldPos ?? Vector2.Zero;

    // ---- hero choice ----

    public void SetHeroChoice(int mapId, int itemId, Action? success, Action? failure)
    {
        _heroChoice[mapId] = NetJson.Decimal(itemId);
        if (ItemExists(itemId)) _chosenHeroItems.Add(itemId);
        var all = new JsonObject();
        foreach (var (map, item) in _heroChoice) all[NetJson.Decimal(map)] = item;
        SaveString(HeroChoiceKey, all.ToJsonString(), success, failure);
    }

    public bool IsHeroItemChosen(int itemId) => _chosenHeroItems.Contains(itemId);

    /// <summary>Whether the hero picked on the map is in the player's hero collection.</summary>
    public bool HasChosenHero(int mapId)
    {
        if (!_heroChoice.TryGetValue(mapId, out var text) || !int.TryParse(text, out var itemId)) return false;
        var tables = DataTableManager.Instance;
        if (tables?.Find<Sys_ItemIdDBModel>()?.Get(itemId) is not { } item) return false;
        if (tables.Proto_Role?.Get(item.TargetId) is not { } role) return false;
        return HasHero(role.HeroUid);
    }

    public bool NoHeroChosen => _heroChoice.Count == 0;

    private static bool ItemExists(int itemId) => DataTableManager.Instance?.Find<Sys_ItemIdDBModel>()?.Contains(itemId) == true;

    // ---- roles ----

    public void MarkRoleDead(string prefix, int a, int b, int c)
    {
        var key = WorldTool.BuildRoleKey(prefix, a, b, c);
        _deadRoles.Add(key);
        Request(NetDataConst.CmdUpdateStringArray, new JsonObject { [NetDataConst.Key] = DeadRoleKey, [NetDataConst.Value] = key }, null, null);
    }

    public bool IsRoleDead(string prefix, int a, int b, int c) => _deadRoles.Contains(WorldTool.BuildRoleKey(prefix, a, b, c));

    /// <summary>The dead-role set always exists here; kept for the callers that make sure of it.</summary>
    public void EnsureDeadRoleSet() { }

    public int RoleDeathCount(int roleId) => _roleDeathCounts.GetValueOrDefault(roleId);

    public void AddRoleDeath(int roleId)
    {
        _roleDeathCounts[roleId] = RoleDeathCount(roleId) + 1;
        // Sent from the kept builder: the save copies its characters, no text is made at each kill.
        _saves.SendText(RoleDeadTimesKey, NetDataConst.CmdUpdateString, null, RoleDeadTimesKey, RoleDeathText());
    }

    // Every kill of a counted role saves all counts: written into one kept builder, no object per role each kill.
    private readonly StringBuilder _deathText = new();

    // The most characters one count adds to the saved text: "role":count, with both at ten digits and a sign.
    private const int CharsPerDeathCount = 26;

    /// <summary>
    /// Room made for the counts of these roles (a map's monsters counted as they die), their text and its saves, as
    /// the map loads: the first kill of a kind not counted before makes nothing.
    /// </summary>
    public void KeepRoomForDeaths(IReadOnlyList<int> roleIds)
    {
        var fresh = 0;
        for (var i = 0; i < roleIds.Count; i++)
            if (!_roleDeathCounts.ContainsKey(roleIds[i])) fresh++;
        var counts = _roleDeathCounts.Count + fresh;
        _roleDeathCounts.EnsureCapacity(counts);
        var chars = 2 + counts * CharsPerDeathCount;
        _deathText.EnsureCapacity(chars);
        if (counts > 0) _saves.KeepReady(RoleDeadTimesKey, NetDataConst.CmdUpdateString, chars);
    }

    /// <summary>The counts as the saved JSON object ({"role":count,...}, in the order the roles were first counted).</summary>
    private StringBuilder RoleDeathText()
    {
        var text = _deathText.Clear().Append('{');
        foreach (var (role, count) in _roleDeathCounts)
        {
            if (text.Length > 1) text.Append(',');
            AppendInvariant(text.Append('"'), role).Append("\":");
            AppendInvariant(text, count);
        }
        return text.Append('}');
    }

    // The digits straight into the builder: the interpolated form boxed both numbers at every kill.
    private static StringBuilder AppendInvariant(StringBuilder text, int n)
    {
        Span<char> digits = stackalloc char[11];
        n.TryFormat(digits, out var written, default, CultureInfo.InvariantCulture);
        return text.Append(digits[..written]);
    }

    // ---- requests ----

    public void Request(string command, JsonObject? body, Action? success, Action? failure) =>
        _hub.Request(command, body, Wrap(success), Wrap(failure), RetryPolicy.AutoRetry);

    /// <summary>"misc/update_string"; a newer value of the key waits for the one under way (see <see cref="LatestSaves"/>).</summary>
    /// <summary>Whether a save of <paramref name="key"/> is under way.</summary>
    public bool IsSaving(string key) => _saves.IsUnderWay(key);

    public void SaveString(string key, string value, Action? success, Action? failure) =>
        _saves.SendText(key, NetDataConst.CmdUpdateString, null, key, value, Wrap(success), Wrap(failure));

    private static SyncDataAction? Wrap(Action? action) => action is null ? null : (_, _, _) => action();

    // ---- local copy ----

    /// <summary>Writes the local copy of the unlocked tiles.</summary>
    public void SaveLocalCopy()
    {
        var maps = new JsonArray();
        foreach (var (map, keys) in _unlockedTiles)
            maps.Add(new JsonObject { ["wid"] = map, [TilesKey] = new JsonArray(keys.Select(k => (JsonNode)k).ToArray()) });
        Prefs.SetString(TileDataKey, maps.ToJsonString());
    }

    void LocalStorageMgr.ILocalStorageHandler.FillLocalData(ref JsonObject data)
    {
        var text = Prefs.GetString(TileDataKey);
        if (text.Length == 0) return;
        if (JsonNode.Parse(text) is JsonArray maps) data[TileDataKey] = maps;
        else EngineLog.Warning($"The local copy \"{TileDataKey}\" is not a list; it is left out.");
    }

    void LocalStorageMgr.ILocalStorageHandler.ApplyServerData(JsonObject data)
    {
        _unlockedTiles.Clear();
        Recover(ref data);
        SaveLocalCopy();
    }

    void LocalStorageMgr.ILocalStorageHandler.HandleCommand(string command, JsonObject? body, SyncDataAction? success, SyncDataAction? failure) => SaveLocalCopy();
}
