using TamselFramework;
using TamselScript.Data;

namespace TamselScript.WorldModule;

/// <summary>
/// The content build's check of the maps against the tables: every map row names map files that ship and describe
/// that map, every placed unit names a row of its table, and the map's special points stand inside its areas.
/// Each fault names the file, the path inside it (or the table row) and the reason.
/// </summary>
public static class MapContentCheck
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
            CheckTileCosts(tables, map, shown, errors);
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
    }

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

    private static bool Inside(AreaResData areas, System.Numerics.Vector2 p) =>
        MathF.Abs(p.X - areas.Center.X) <= areas.Size.X / 2 && MathF.Abs(p.Y - areas.Center.Y) <= areas.Size.Y / 2;

    private static string KeyOf(MapUnitType kind) => MapFileReader.UnitKeyOf(kind);
}
