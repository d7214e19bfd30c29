using TamselFramework;
using TamselScript.Data;

namespace TamselScript.WorldModule;

/// <summary>
/// The content build's check of the maps against the tables: every map row names map files that ship and describe
/// that map, every placed unit names a row of its table, and the map's special points stand inside its areas.
/// Each fault names the file, the path inside it (or the table row) and the reason.
/// </summary>
public static partial class MapContentCheck
{
    /// <summary>
    /// <paramref name="files"/>: asset path → (file as shown in messages, its bytes) of every map file in the content;
    /// <paramref name="assetExists"/> answers whether any bundle holds an asset path.
    /// </summary>
    public static void Check(DataTableManager tables, IReadOnlyDictionary<string, (string Shown, byte[] Data)> files, Func<string, bool> assetExists, List<string> errors)
    {
        var maps = new Dictionary<string, MapFile>(StringComparer.Ordinal);
        foreach (var (path, (shown, data)) in files)
        {
            var map = MapFileReader.Read(data, out var faults);
            if (map is null)
            {
                foreach (var f in faults) errors.Add($"{shown}: {f.Path}: {f.Reason}");
                continue;
            }
            maps[path] = map;
            if (tables.Map_WorldBasic?.Get(map.Id, log: false) is null) errors.Add($"{shown}: $.id: map {map.Id} has no Map_WorldBasic row");
            CheckUnits(tables, map, shown, errors);
            CheckPlacements(tables, map, shown, errors);
            CheckTileCosts(tables, map, shown, errors);
            CheckPlates(tables, map, shown, errors);
            CheckPlateSpacing(tables, map, shown, errors);
            CheckOfferRings(tables, map, shown, errors);
            CheckMarks(map, shown, errors);
            CheckEntityConfig(tables, map, shown, errors);
        }
        foreach (var row in tables.Map_WorldBasic?.GetList() ?? [])
        {
            if (row.AreaDataResId == 0) errors.Add($"Map_WorldBasic row {row.Id}: AreaDataResId is 0; every map needs its area grid");
            foreach (var (column, resId) in new[]
                     {
                         ("AreaDataResId", row.AreaDataResId), ("TilemapResId", row.TilemapResId), ("LandDataResId", row.LandDataResId),
                         ("EnemyUnitsResId", row.EnemyUnitsResId), ("CollectUnitsResId", row.CollectUnitsResId),
                         ("DungeonDataResId", row.DungeonDataResId),
                     })
            {
                if (resId == 0) continue;
                var path = tables.Sys_Res?.Get(resId, log: false)?.Path;
                if (path is null) { errors.Add($"Map_WorldBasic row {row.Id}: {column} {resId} has no Sys_Res row"); continue; }
                if (!assetExists(path)) { errors.Add($"Map_WorldBasic row {row.Id}: {column} {resId} names {path}, which no bundle holds"); continue; }
                if (maps.TryGetValue(path, out var map) && map.Id != row.Id)
                    errors.Add($"{files[path].Shown}: $.id: the file describes map {map.Id}, but Map_WorldBasic row {row.Id} ({column}) names it");
            }
            if (maps.Values.FirstOrDefault(m => m.Id == row.Id) is { Areas: { } areas } placed)
                foreach (var point in tables.Map_PointSpecific?.GetList() ?? [])
                    if (point.MapId == row.Id && !Inside(areas, point.WorldPos))
                        errors.Add($"Map_PointSpecific row {point.Id}: point {point.Position} of map {placed.Id} lies outside its areas");
        }
        CheckMapActions(tables, maps.Values, errors);
        CheckKillTasks(tables, maps.Values, errors);
    }

    /// <summary>The kinds of units that stand on one spot the team walks up to (areas and zones are left out).</summary>
    private static readonly MapUnitType[] StandingKinds =
        [MapUnitType.Enemy, MapUnitType.Collect, MapUnitType.Npc, MapUnitType.TreasureBox, MapUnitType.TeleportOneWay, MapUnitType.RentTrigger];

    /// <summary>
    /// On a map with land, every standing unit and every reborn or teleport point of the map stands on ground that
    /// can be walked and outside the blocking shapes: a monster in the pond or a reborn point in a wall is refused.
    /// </summary>
    private static void CheckPlacements(DataTableManager tables, MapFile map, string shown, List<string> errors)
    {
        if (map.Land is not { Rows.Length: > 0 } land) return;
        foreach (var kind in StandingKinds)
        {
            var units = map.UnitsOf(kind);
            for (var i = 0; i < units.Count; i++)
                if (Blocked(map, land, units[i].WorldPoint) is { } why)
                    errors.Add($"{shown}: $.units.{KeyOf(kind)}[{i}].position: unit {units[i].Uid} of map {map.Id} stands {why}");
        }
        foreach (var point in tables.Map_PointSpecific?.GetList() ?? [])
            if (point.MapId == map.Id && Blocked(map, land, point.WorldPos) is { } why)
                errors.Add($"Map_PointSpecific row {point.Id}: point {point.Position} of map {map.Id} stands {why}");
    }

    /// <summary>Why the team could not reach the point; null when it can.</summary>
    private static string? Blocked(MapFile map, MapLandData land, System.Numerics.Vector2 p)
    {
        var ground = land.GroundAt(p);
        if (ground is null) return "off the land";
        if (!ground.Walkable) return $"on {ground.Kind}, which cannot be walked";
        for (var i = 0; i < map.Obstacles.Count; i++)
        {
            var o = map.Obstacles[i];
            var inside = o.IsCircle
                ? System.Numerics.Vector2.Distance(p, o.Position) < o.Radius
                : MathF.Abs(p.X - o.Position.X) <= o.Size.X / 2 && MathF.Abs(p.Y - o.Position.Y) <= o.Size.Y / 2;
            if (inside) return $"inside blocking shape $.obstacles[{i}]";
        }
        return null;
    }

    /// <summary>A map action names a unit its map places, of the unit type the row says.</summary>
    private static void CheckMapActions(DataTableManager tables, IEnumerable<MapFile> maps, List<string> errors)
    {
        foreach (var row in tables.Map_Action?.GetList() ?? [])
        {
            if (maps.FirstOrDefault(m => m.Id == row.MapID) is not { } map) { errors.Add($"Map_Action row {row.Id}: map {row.MapID} has no map file"); continue; }
            if (FindUnit(map, row.EntityUid) is not { } found) { errors.Add($"Map_Action row {row.Id}: map {map.Id} places no unit {row.EntityUid}"); continue; }
            if (TableUnitType(found.Kind) is not { } type || (int)type != row.UnitType)
                errors.Add($"Map_Action row {row.Id}: unit {row.EntityUid} of map {map.Id} is a {KeyOf(found.Kind)} unit, not unit type {row.UnitType}");
        }
    }

    /// <summary>A kill-enemy area's row lists monsters of the area's map and a reward that map places.</summary>
    private static void CheckKillTasks(DataTableManager tables, IEnumerable<MapFile> maps, List<string> errors)
    {
        foreach (var map in maps)
            foreach (var unit in map.UnitsOf(MapUnitType.TaskKillEnemy))
            {
                var where = $"kill-enemy area {unit.Uid} of map {map.Id}";
                if (tables.Map_TaskKillEnemy?.Get(unit.ConfigID, log: false) is not { } row) { errors.Add($"{where}: configId {unit.ConfigID} has no Map_TaskKillEnemy row"); continue; }
                if (row.EnemyIdList is not { Count: > 0 } enemies) errors.Add($"{where}: Map_TaskKillEnemy row {row.Id} lists no monsters, so the area never completes");
                else
                    foreach (var uid in enemies)
                        if (FindUnit(map, uid) is not { Kind: MapUnitType.Enemy })
                            errors.Add($"{where}: Map_TaskKillEnemy row {row.Id} lists {uid}, which is no monster of the map");
                if (row.LockedSpawnerId != 0 && FindUnit(map, row.LockedSpawnerId) is not { Kind: MapUnitType.Enemy or MapUnitType.Collect or MapUnitType.TreasureBox })
                    errors.Add($"{where}: Map_TaskKillEnemy row {row.Id}: reward {row.LockedSpawnerId} is no monster, resource or box of the map");
            }
    }

    private static (MapUnitType Kind, ResMapUnit Unit)? FindUnit(MapFile map, int uid)
    {
        foreach (var (kind, units) in map.Units)
            foreach (var unit in units)
                if (unit.Uid == uid) return (kind, unit);
        return null;
    }

    /// <summary>The unit type number the tables use for a kind of map-file unit.</summary>
    private static Data.MapUnitType? TableUnitType(MapUnitType kind) => kind switch
    {
        MapUnitType.Enemy => Data.MapUnitType.Role,
        MapUnitType.Collect => Data.MapUnitType.Collect,
        MapUnitType.Npc => Data.MapUnitType.Npc,
        MapUnitType.Building => Data.MapUnitType.Building,
        MapUnitType.TreasureBox => Data.MapUnitType.TreasureBox,
        MapUnitType.TeleportOneWay => Data.MapUnitType.TeleportOneWay,
        MapUnitType.SceneTxt => Data.MapUnitType.SceneTxt,
        MapUnitType.RentTrigger => Data.MapUnitType.RentTrigger,
        MapUnitType.SafePlace => Data.MapUnitType.SafePlace,
        MapUnitType.RestoreField => Data.MapUnitType.RestoreField,
        MapUnitType.Dialogue => Data.MapUnitType.Dialogue,
        MapUnitType.TaskKillEnemy => Data.MapUnitType.TaskKillEnemy,
        _ => null,
    };

    private static void CheckUnits(DataTableManager tables, MapFile map, string shown, List<string> errors)
    {
        foreach (var (kind, units) in map.Units)
        {
            Func<int, bool>? exists = kind switch
            {
                MapUnitType.Enemy or MapUnitType.Collect => id => tables.Proto_Role?.Contains(id) == true,
                MapUnitType.Npc => id => tables.Map_Npc?.Contains(id) == true,
                MapUnitType.Building => id => tables.Sys_Building?.Contains(id) == true,
                MapUnitType.TreasureBox => id => tables.Sys_TreasureBox?.Contains(id) == true,
                MapUnitType.TeleportOneWay => id => tables.Map_TeleportOneWay?.Contains(id) == true,
                MapUnitType.RentTrigger => id => tables.Map_RentTrigger?.Contains(id) == true,
                _ => null,
            };
            for (var i = 0; i < units.Count; i++)
            {
                if (exists is not null && !exists(units[i].ConfigID))
                    errors.Add($"{shown}: $.units.{KeyOf(kind)}[{i}].configId: {units[i].ConfigID} has no row in its table");
                if (map.Areas is { } areas && !Inside(areas, units[i].WorldPoint))
                    errors.Add($"{shown}: $.units.{KeyOf(kind)}[{i}].position: the unit stands outside the map's areas");
            }
        }
    }

    /// <summary>Every cost of a tile group names an item of Sys_ItemId, and every tile of a group is known once.</summary>
    private static void CheckTileCosts(DataTableManager tables, MapFile map, string shown, List<string> errors)
    {
        if (map.Tilemap is not { } tiles) return;
        var owner = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var g = 0; g < tiles.TileGroupDatas.Count; g++)
        {
            var group = tiles.TileGroupDatas[g];
            for (var c = 0; c < group.CosumeDatas.Count; c++)
                if (tables.Sys_ItemId?.Contains(group.CosumeDatas[c].itemID) != true)
                    errors.Add($"{shown}: $.tilemap.groups[{g}].costs[{c}].item: {group.CosumeDatas[c].itemID} has no Sys_ItemId row");
            foreach (var key in group.Tiles)
                if (!owner.TryAdd(key, group.Id) && owner[key] != group.Id)
                    errors.Add($"{shown}: $.tilemap.groups[{g}].tiles: tile {key} is also in group {owner[key]}");
        }
    }

    /// <summary>Whether the point lies in an area of the grid: inside its rectangle and not in a masked cell (which has no area).</summary>
    private static bool Inside(AreaResData areas, System.Numerics.Vector2 p)
    {
        if (MathF.Abs(p.X - areas.Center.X) > areas.Size.X / 2 || MathF.Abs(p.Y - areas.Center.Y) > areas.Size.Y / 2) return false;
        var (columns, rows) = areas.CellCount;
        if (areas.Mask.Length < 2 || columns < 1 || rows < 1) return true;
        var i = Math.Clamp((int)MathF.Floor((p.X - (areas.Center.X - areas.Size.X / 2)) / (areas.Size.X / columns)), 0, columns - 1);
        var j = Math.Clamp((int)MathF.Floor((areas.Center.Y + areas.Size.Y / 2 - p.Y) / (areas.Size.Y / rows)), 0, rows - 1);
        return !(j < areas.Mask.Length && i < areas.Mask[j].Length && areas.Mask[j][i] == 1);
    }

    /// <summary>The number of areas the grid makes (its cells less the masked ones); their ids run map id × 1000 + 1 on.</summary>
    private static int AreaCount(AreaResData areas)
    {
        var (columns, rows) = areas.CellCount;
        if (columns < 1 || rows < 1) return 0;
        var count = columns * rows;
        if (areas.Mask.Length < 2) return count;
        for (var j = 0; j < rows && j < areas.Mask.Length; j++)
            for (var i = 0; i < columns && i < areas.Mask[j].Length; i++)
                if (areas.Mask[j][i] == 1) count--;
        return count;
    }

    private static string KeyOf(MapUnitType kind) => MapFileReader.UnitKeyOf(kind);
}
