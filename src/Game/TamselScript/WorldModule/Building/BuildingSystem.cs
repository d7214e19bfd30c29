using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Mission;

namespace TamselScript.WorldModule.Building;

/// <summary>
/// The buildings of the current map, and what other screens ask about buildings (built, counted, replaced). A
/// building whose replace mission is finished is not spawned; one replaced while it stands goes 2 s later, with
/// its spawn place.
/// </summary>
public sealed class BuildingSystem : IWorldEnter, IWorldUpdate, IWorldExit
{
    private readonly List<BuildingOwner> _live = new();
    private readonly HashSet<int> _replaced = new();
    private readonly Dictionary<int, int> _replacements = new();
    private readonly ReactiveProperty<int> _replacedNotice = new(0);

    public static BuildingSystem? Current { get; private set; }
    public WorldCompPriority Priority => WorldCompPriority.Low;
    public IReadOnlyList<BuildingOwner> Buildings => _live;
    public ReadOnlyReactiveProperty<int> ReplacedNotice => _replacedNotice;

    public Func<int, IReadOnlyList<ResMapUnit>> MapUnits { get; set; } = static map =>
        WorldManager.Current?.ConfigData.GetMapUnits(MapUnitType.Building, map) ?? [];

    private static MissionService? Missions => GameEntry.Mission;

    public void OnWorldEnter(WorldData data)
    {
        Current = this;
        Clear();
        LoadMap(data.CurrentMapId);
    }

    /// <summary>A building's looks built ahead, with the render id and place they were built for.</summary>
    internal sealed record LooksAhead(int RenderId, System.Numerics.Vector2 At, Engine.Objects.SceneObject Looks);

    // The looks of one map's buildings being built on a pool thread, by building uid.
    private (int MapId, Task<Dictionary<int, LooksAhead>> Built)? _ahead;
    // Those of the map being loaded, taken by its buildings as they spawn.
    private static Dictionary<int, LooksAhead>? s_looks;

    /// <summary>Starts the looks' build on a pool thread (tests hold it back).</summary>
    internal Func<Func<Dictionary<int, LooksAhead>>, Task<Dictionary<int, LooksAhead>>> StartOffThread { get; set; } = static build => Task.Run(build);

    /// <summary>
    /// Builds the looks of a map's buildings (all but the tower) dormant on a pool thread, from the map's units and
    /// their rows alone, for the map's load to stand them instead of building them then. Started again for the same
    /// map, what is under way goes on; for another map, the last one's are dropped.
    /// </summary>
    public void BuildAhead(int mapId)
    {
        if (_ahead is { } under && under.MapId == mapId) return;
        var wanted = new List<(int Uid, int RenderId, System.Numerics.Vector2 At)>();
        foreach (var unit in MapUnits(mapId))
            if (DataTableManager.Instance?.Sys_Building?.Get(unit.ConfigID, log: false) is { } row && row.RenderId != BuildingArt.TransferTowerRenderId)
                wanted.Add((unit.Uid, row.RenderId, unit.WorldPoint));
        _ahead = (mapId, StartOffThread(() =>
        {
            var built = new Dictionary<int, LooksAhead>(wanted.Count);
            foreach (var (uid, renderId, at) in wanted) built[uid] = new LooksAhead(renderId, at, BuildingArt.Looks(renderId, at));
            return built;
        }));
    }

    /// <summary>
    /// The looks built ahead for a building of the map being loaded, taken once; none when none were built for that
    /// render id and place (its looks are built on the spot).
    /// </summary>
    public static Engine.Objects.SceneObject? TakeLooks(int uid, int renderId, System.Numerics.Vector2 at)
    {
        if (s_looks is null || !s_looks.Remove(uid, out var ahead) || ahead.RenderId != renderId || ahead.At != at) return null;
        return ahead.Looks;
    }

    // The map's looks built ahead, waited for when still under way; a build that failed is logged and the buildings build their own.
    private Dictionary<int, LooksAhead>? LooksOf(int mapId)
    {
        if (_ahead is not { } ahead || ahead.MapId != mapId) return null;
        _ahead = null;
        try { return ahead.Built.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            GameEntry.LogError(LogCategory.World, "map {0}: its buildings' looks could not be built ahead: {1}", mapId, e.Message);
            return null;
        }
    }

    public void LoadMap(int mapId)
    {
        s_looks = LooksOf(mapId);
        try { SpawnAll(mapId); }
        finally { s_looks = null; }
    }

    private void SpawnAll(int mapId)
    {
        foreach (var unit in MapUnits(mapId))
        {
            if (DataTableManager.Instance?.Sys_Building?.Get(unit.ConfigID) is null)
            {
                GameEntry.LogError(LogCategory.World, "Sys_Building has no row {0}; the building {1} is not placed", unit.ConfigID, unit.Uid);
                continue;
            }
            if (ShouldSkip(unit)) continue;
            var building = new BuildingOwner { Uid = unit.Uid, ConfigId = unit.ConfigID, SpawnPosition = unit.WorldPoint };
            building.Spawn(unit);
            _live.Add(building);
            // Map actions find buildings by uid in the world's entity table.
            WorldManager.Current?.Data.Entities.Add(building);
            Engine.Logging.EngineLog.Info($"Building {unit.Uid} ({unit.ConfigID}) stands at ({unit.WorldPoint.X}, {unit.WorldPoint.Y}) at level {building.Level}.");
            if (building.Row is { MissionId: not 0 } row && !IsReplaced(row.Id))
                _replacedNotice.Where(id => id == row.Id).Take(1).Subscribe(_ => RemoveLater(building));
        }
        // A building's title or rise shown in play (a chain finished by a fight's last kill) finds its view and its
        // effect made with the map.
        if (GameEntry.UI?.GetForm<UI.FormDrops>(UI.FormDrops.FormName) is { } drops)
        {
            var longest = "";
            foreach (var b in _live)
                if (b.Row is { TitleTextId: > 0 } r && UI.UIExtension.GetString(r.TitleTextId) is { } title && title.Length > longest.Length) longest = title;
            drops.KeepViewsReady(DropUIKind.BuildingTitle, _live.Count, view => ((view as DropItem)?.Widget as UI.UIBuildingTitle)?.LayOutFor(longest));
        }
        if (_upgradeEffects.Count == 0 && WorldManager.Current?.Data.RootEntities is { } root) PutBackUpgradeEffect(BuildingArt.UpgradeEffect(root));
    }

    private readonly List<Engine.Objects.SceneObject> _upgradeEffects = new(2);

    /// <summary>The rise's glow and sparks over a building: a kept one of the map's, or one made when all are showing.</summary>
    public Engine.Objects.SceneObject TakeUpgradeEffect(Engine.Objects.Transform parent)
    {
        for (var i = _upgradeEffects.Count - 1; i >= 0; i--)
        {
            var fx = _upgradeEffects[i];
            _upgradeEffects.RemoveAt(i);
            if (!Engine.Objects.EngineObject.IsAlive(fx)) continue;
            fx.Transform.SetParent(parent, false);
            fx.SetActive(true);
            return fx;
        }
        return BuildingArt.UpgradeEffect(parent);
    }

    /// <summary>Hides a rise's effect under the map's root for the next rise.</summary>
    public void PutBackUpgradeEffect(Engine.Objects.SceneObject fx)
    {
        fx.SetActive(false);
        fx.Transform.SetParent(WorldManager.Current?.Data.RootEntities, false);
        _upgradeEffects.Add(fx);
    }

    public bool ShouldSkip(ResMapUnit unit)
    {
        var row = DataTableManager.Instance?.Sys_Building?.Get(unit.ConfigID, log: false);
        // A hero choice point is gone for good once a hero was picked there.
        if (row is { BuildingType: (int)BuildingType.HeroChoice } && GameEntry.NetData is not null
            && WorldStores.Instance.MapDataMgr.HeroChoice.ContainsKey(unit.Uid)) return true;
        if (row is null || row.MissionId == 0) return false;
        if (Missions?.GetMission(row.MissionId, MissionType.Building)?.IsFinish == true) return !_replaced.Contains(row.Id);
        _replacements[row.MissionId] = row.Id;
        return false;
    }

    private static void RemoveLater(BuildingOwner building)
    {
        if (building.Board is { } board) board.Enabled.Value = false;
        WorldDelay.After(2f, building.Destroy);
    }

    public BuildingOwner? FindBuildingByConfigId(int configId) => _live.FirstOrDefault(b => b.ConfigId == configId && !b.IsDestroyed);

    /// <summary>False without a row; true for an empty chain; else whether the chain's last mission is finished.</summary>
    public static bool IsBuilt(int configId)
    {
        var row = DataTableManager.Instance?.Sys_Building?.Get(configId, log: false);
        if (row is null) return false;
        if (row.MissionIdList.Count == 0) return true;
        return Missions?.GetMission(row.MissionIdList[^1], MissionType.Building)?.IsFinish == true;
    }

    /// <summary>Teleport buildings standing: an empty chain, or the first mission finished.</summary>
    public static int CountBuilt()
    {
        var count = 0;
        foreach (var row in DataTableManager.Instance?.Sys_Building?.GetList() ?? [])
        {
            if (row.BuildingType != 1) continue;
            if (row.MissionIdList.Count == 0) { count++; continue; }
            var type = MissionModel.SceneRow(row.MissionIdList[0])?.MissionType ?? MissionType.Building;
            if (Missions?.GetMission(row.MissionIdList[0], type)?.IsFinish == true) count++;
        }
        return count;
    }

    public bool IsReplaced(int configId) => _replaced.Contains(configId);
    public void ClearReplaced(int configId) => _replaced.Remove(configId);
    public bool IsReplacementMission(int missionId) => _replacements.ContainsKey(missionId);

    public void MarkReplaced(int missionId)
    {
        if (!_replacements.TryGetValue(missionId, out var configId)) return;
        _replaced.Add(configId);
        _replacedNotice.Value = configId;
    }

    public void SetBoardHiddenByUid(int uid, bool hidden) => _live.FirstOrDefault(b => b.Uid == uid)?.SetBoardHidden(hidden);

    public void OnWorldUpdate(WorldData data)
    {
        var dt = WorldManager.Current?.DeltaTime() ?? Engine.Timing.Time.DeltaTime;
        for (var i = _live.Count - 1; i >= 0; i--)
        {
            var b = _live[i];
            if (!b.IsDestroyed)
            {
                b.OnUpdate(dt);
                continue;
            }
            b.Recycle();
            _live.RemoveAt(i);
        }
    }

    public void OnWorldExit(WorldData data) => Clear();

    public void Clear()
    {
        foreach (var b in _live) b.Recycle();
        _live.Clear();
        foreach (var fx in _upgradeEffects)
            if (Engine.Objects.EngineObject.IsAlive(fx)) Engine.Objects.SceneObject.Destroy(fx);
        _upgradeEffects.Clear();
    }
}
