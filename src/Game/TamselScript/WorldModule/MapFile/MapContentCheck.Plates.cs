using System.Numerics;
using TamselFramework;

namespace TamselScript.WorldModule;

public static partial class MapContentCheck
{
    /// <summary>
    /// A building's plate stands where waiting on it buys no land by the way: every clouded tile within pay reach
    /// of the plate's rim belongs to the group of the tile under the plate, land the player opened to get there.
    /// A plate on open land by another group's clouds fills that group's pay bar while the player stands on it,
    /// and lets out whatever waits in that land.
    /// </summary>
    private static void CheckPlates(DataTableManager tables, MapFile map, string shown, List<string> errors)
    {
        if (map.Tilemap is not { GameTileDatas.Count: > 0 } tiles) return;
        var layout = TileMapWorld.LayoutOf(tiles);
        var origin = tables.Map_WorldBasic?.Get(map.Id, log: false)?.OriginPos ?? Vector2.Zero;
        var open = new HashSet<string>(tiles.UnlockTileIdList, StringComparer.Ordinal);
        var forbidden = new HashSet<string>(tiles.ForbiddenTileIdList, StringComparer.Ordinal);
        var groupOf = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var group in tiles.TileGroupDatas)
            foreach (var key in group.Tiles) groupOf.TryAdd(key, group.Id);
        var reach = TileMapMgr.HoldStartDistance + SceneMission.InteractBehaviour.EnterDistance;
        var buildings = map.UnitsOf(MapUnitType.Building);
        for (var i = 0; i < buildings.Count; i++)
        {
            if (tables.Sys_Building?.Get(buildings[i].ConfigID, log: false) is not { } row) continue;
            var plate = buildings[i].WorldPoint + row.BoardPosition;
            var under = TileMapMgr.TileKey(layout.LocalToCell(plate - origin));
            var underGroup = open.Contains(under) ? 0 : groupOf.GetValueOrDefault(under);
            foreach (var key in tiles.GameTileDatas)
            {
                if (open.Contains(key) || forbidden.Contains(key)) continue;
                var group = groupOf.GetValueOrDefault(key);
                if (group != 0 && group == underGroup) continue;
                // As the pay bar measures it: from the leader to the tile's edge.
                var centre = origin + layout.CellToLocal(TileMapMgr.ParseTileKey(key));
                if (Vector2.Distance(centre, plate) - layout.CellSize.X / 2f >= reach) continue;
                errors.Add(FormattableString.Invariant(
                    $"{shown}: $.units.{KeyOf(MapUnitType.Building)}[{i}].position: the plate of building {buildings[i].Uid} at ({plate.X:0.##},{plate.Y:0.##}) on tile {under} lies within pay reach of the clouds of tile {key} (group {group}): standing on it buys that land"));
                break;
            }
        }
    }
}
