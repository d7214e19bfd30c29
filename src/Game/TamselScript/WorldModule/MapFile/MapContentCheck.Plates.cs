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

    /// <summary>
    /// The plates a leader stands on (a building's, a mission NPC's, a mission box's) lie far enough apart that the
    /// feet on one never bring out another's rim: a leader stopped on one must not read as standing by the other.
    /// </summary>
    public const float PlateSpacing = SceneMission.InteractBehaviour.RimDistance + SceneMission.InteractBehaviour.EnterDistance;

    private static void CheckPlateSpacing(DataTableManager tables, MapFile map, string shown, List<string> errors)
    {
        var plates = PlatesOf(tables, map);
        for (var a = 0; a < plates.Count; a++)
            for (var b = a + 1; b < plates.Count; b++)
            {
                var apart = Vector2.Distance(plates[a].At, plates[b].At);
                if (apart >= PlateSpacing) continue;
                var (pa, pb) = (plates[a].At, plates[b].At);
                errors.Add(FormattableString.Invariant(
                    $"{shown}: {plates[b].Path}: the plate of unit {plates[b].Uid} at ({pb.X:0.##},{pb.Y:0.##}) lies {apart:0.##} from the plate of unit {plates[a].Uid} at ({pa.X:0.##},{pa.Y:0.##}) ({plates[a].Path}), under {PlateSpacing:0.##}: standing on one shows the other's rim"));
            }
    }

    /// <summary>
    /// The plates a leader stands on: a building's, a mission NPC's, a mission box's (only an NPC or a box that hands
    /// in a mission has one), each with the path of its unit.
    /// </summary>
    private static List<(string Path, int Uid, Vector2 At)> PlatesOf(DataTableManager tables, MapFile map)
    {
        var plates = new List<(string Path, int Uid, Vector2 At)>();
        void Add(MapUnitType kind, Func<ResMapUnit, Vector2?> offset)
        {
            var units = map.UnitsOf(kind);
            for (var i = 0; i < units.Count; i++)
                if (offset(units[i]) is { } o) plates.Add(($"$.units.{KeyOf(kind)}[{i}].position", units[i].Uid, units[i].WorldPoint + o));
        }
        Add(MapUnitType.Building, u => tables.Sys_Building?.Get(u.ConfigID, log: false)?.BoardPosition);
        Add(MapUnitType.Npc, u => tables.Map_Npc?.Get(u.ConfigID, log: false) is { SceneMissionId: > 0 } row ? row.BoardOffsetPos : null);
        Add(MapUnitType.TreasureBox, u => tables.Sys_TreasureBox?.Get(u.ConfigID, log: false) is { SceneMissionId: > 0 } box
            && tables.Sys_SceneMission?.Get(box.SceneMissionId, log: false) is { } mission ? mission.TriggerOffset : null);
        return plates;
    }

    /// <summary>
    /// Room kept between an offer's ring and the reach of a plate: the leader's body across. A leader standing on a
    /// plate, or at its edge nudged by the team, stays out of the ring, so no offer is told or opened while it hands in.
    /// </summary>
    public const float OfferRingGap = 2 * HudClearance.BodyHalfWidth;

    /// <summary>
    /// No offer's ring (a box that offers itself as a form, a rental spot) reaches a plate: a player stopped on a
    /// plate to hand in, or on a mission NPC it counts as the plate, was told of the offer and had its form come up.
    /// </summary>
    private static void CheckOfferRings(DataTableManager tables, MapFile map, string shown, List<string> errors)
    {
        var rings = new List<(string Path, int Uid, Vector2 At, float Radius)>();
        var boxes = map.UnitsOf(MapUnitType.TreasureBox);
        for (var i = 0; i < boxes.Count; i++)
            // The ad box and the ad-option box (kinds 2 and 4) wait for a stand in their ring and put up a form.
            if (tables.Sys_TreasureBox?.Get(boxes[i].ConfigID, log: false) is { BoxKind: 2 or 4 } box)
                rings.Add(($"$.units.{KeyOf(MapUnitType.TreasureBox)}[{i}].position", boxes[i].Uid, boxes[i].WorldPoint, box.TriggerRadius));
        var stalls = map.UnitsOf(MapUnitType.RentTrigger);
        for (var i = 0; i < stalls.Count; i++)
            if (tables.Map_RentTrigger?.Get(stalls[i].ConfigID, log: false) is { } stall)
                rings.Add(($"$.units.{KeyOf(MapUnitType.RentTrigger)}[{i}].position", stalls[i].Uid, stalls[i].WorldPoint, stall.TriggerRadius));
        if (rings.Count == 0) return;
        var reaches = PlatesOf(tables, map).Select(p => (What: "the plate", p.Uid, p.At, Reach: SceneMission.InteractBehaviour.EnterDistance)).ToList();
        foreach (var npc in map.UnitsOf(MapUnitType.Npc))
            if (tables.Map_Npc?.Get(npc.ConfigID, log: false) is { SceneMissionId: > 0 })
                reaches.Add(("the NPC", npc.Uid, npc.WorldPoint, Npc.NpcLogic.StandRadius));
        foreach (var ring in rings)
            foreach (var plate in reaches)
            {
                var gap = Vector2.Distance(ring.At, plate.At) - ring.Radius - plate.Reach;
                if (gap >= OfferRingGap) continue;
                errors.Add(FormattableString.Invariant(
                    $"{shown}: {ring.Path}: the offer ring of unit {ring.Uid} at ({ring.At.X:0.##},{ring.At.Y:0.##}), radius {ring.Radius:0.##}, comes within {gap:0.00} of the reach of {plate.What} of unit {plate.Uid} at ({plate.At.X:0.##},{plate.At.Y:0.##}), under {OfferRingGap:0.##}: a player handing in there is offered it"));
            }
    }
}
