/*
 * Checks a map's marker points and its entity configuration, appending a message to the shared
 * error list for each fault instead of stopping at the first. Check calls CheckMarks and then
 * CheckEntityConfig for a map file that could be read. The marks pass looks for reused ids and for
 * positions outside the areas. The configuration pass first collects the ids the map offers, then
 * walks the configured lists through small local functions that test one reference each and build
 * the JSON-style path shown in the message.
 */
using System.Numerics;
using TamselFramework;
using TamselScript.Battle;
using TamselScript.WorldModule.Edit;

namespace TamselScript.WorldModule;

public static partial class MapContentCheck
{
    /// <summary>Marker point ids are unique within the map (points, batches and circles share them) and every mark lies in an area.</summary>
    private static void CheckMarks(MapFile map, string shown, List<string> errors)
    {
        // Created anew per call, so two maps may use the same point id. Points are visited before
        // batches and circles, so a clash is reported at the later mark.
        var ids = new UidUsedChecker();
        var marks = map.Marks;
        void Point(int id, string path)
        {
            // Zero and negative ids are neither recorded nor compared, so several marks may carry
            // 0.
            if (id > 0 && ids.ContainsKey(id)) errors.Add($"{shown}: {path}.pointId: point id {id} of map {map.Id} is used twice");
            else if (id > 0) ids.Set(id, 1);
        }
        void InArea(Vector2 p, string path)
        {
            // A map without an area grid has nothing to test against, so its marks pass.
            if (map.Areas is { } areas && !Inside(areas, p)) errors.Add($"{shown}: {path}: mark ({p.X}, {p.Y}) of map {map.Id} lies outside its areas");
        }
        for (var i = 0; i < marks.Points.Count; i++) { Point(marks.Points[i].PointID, $"$.marks.points[{i}]"); InArea(marks.Points[i].Point, $"$.marks.points[{i}].point"); }
        for (var i = 0; i < marks.Batches.Count; i++)
        {
            // A batch has one id for all its positions, so the id is registered once, outside the
            // inner loop; registering it per position would report the batch against itself.
            Point(marks.Batches[i].PointID, $"$.marks.batches[{i}]");
            for (var k = 0; k < marks.Batches[i].Points.Count; k++) InArea(marks.Batches[i].Points[k], $"$.marks.batches[{i}].points[{k}]");
        }
        for (var i = 0; i < marks.Circles.Count; i++) { Point(marks.Circles[i].PointID, $"$.marks.circles[{i}]"); InArea(marks.Circles[i].Position, $"$.marks.circles[{i}].position"); }
        // Lines take no part in the id check. Their two ends are tested, not the stretch between,
        // so a line may cross a masked cell.
        for (var i = 0; i < marks.Lines.Count; i++)
        {
            InArea(marks.Lines[i].Point_1, $"$.marks.lines[{i}].point1");
            InArea(marks.Lines[i].Point_2, $"$.marks.lines[{i}].point2");
        }
    }

    /// <summary>
    /// The author's entity configuration against the map and the tables: entities name rows of their kind's table,
    /// areas and marker points the map has; clouds are tile groups of the map; missions are scene missions;
    /// buildings stand on the map; a mission's zone is a sized unit of the map.
    /// </summary>
    private static void CheckEntityConfig(DataTableManager tables, MapFile map, string shown, List<string> errors)
    {
        if (map.EntityConfig is not { } config) return;
        const string root = "$.entityConfig";
        // Masked cells are not counted: a 4 × 3 grid whose mask marks two cells gives 10. Without
        // a grid the count is 0, and Region then refuses every id.
        var areaCount = map.Areas is { } areas ? AreaCount(areas) : 0;
        var points = new HashSet<int>(map.Marks.Points.Select(static p => p.PointID).Concat(map.Marks.Batches.Select(static b => b.PointID)).Concat(map.Marks.Circles.Select(static c => c.PointID)));
        // Kept apart from points because a building's mission circle must be a circle; the id of a
        // plain point or a batch is not enough.
        var circles = new HashSet<int>(map.Marks.Circles.Select(static c => c.PointID));

        void Region(int id, string path)
        {
            // Area ids start at 1 within the map's block: with map 7 and 10 areas, 7001 to 7010
            // pass while 7000 and 7011 are reported. Id 0 fails too, so a region can't be left
            // out.
            if (id <= map.Id * 1000 || id > map.Id * 1000 + areaCount)
                errors.Add($"{shown}: {path}.regionId: {id} is no area of map {map.Id} (its areas are {map.Id * 1000 + 1}…{map.Id * 1000 + areaCount})");
        }
        void MarkPoint(int id, string path, bool optional)
        {
            // Where the caller says optional, 0 means no point; any other id must be among the
            // map's marks.
            if ((id != 0 || !optional) && !points.Contains(id)) errors.Add($"{shown}: {path}.pointId: map {map.Id} marks no point {id}");
        }
        void Mission(int id, string path, bool optional)
        {
            // Comparing with true makes an absent table count as a missing row, so the reference
            // is reported rather than skipped.
            if ((id != 0 || !optional) && tables.Sys_SceneMission?.Contains(id) != true) errors.Add($"{shown}: {path}.missionId: {id} has no Sys_SceneMission row");
        }
        void Entity(CreateType kind, int id, string path)
        {
            // Monster, Collect and Summon look in the same table, so this can't tell an id meant
            // for one of them from an id meant for another.
            var known = kind switch
            {
                CreateType.Monster or CreateType.Collect or CreateType.Summon => tables.Proto_Role?.Contains(id),
                CreateType.Npc => tables.Map_Npc?.Contains(id),
                CreateType.Building => tables.Sys_Building?.Contains(id),
                CreateType.TreasureBox => tables.Sys_TreasureBox?.Contains(id),
                _ => null,
            };
            if (known is null) errors.Add($"{shown}: {path}: entities of kind {kind} are not placed from a map's configuration");
            else if (known == false) errors.Add($"{shown}: {path}.id: {id} has no row for kind {kind}");
        }
        // Shared by the top-level bundles and those of each entity mission; path tells the
        // messages apart. Region and point are tested once per bundle, even if it holds no
        // entities, and the point is required here.
        void Bundles(List<CreatureBundleInfo> bundles, string path)
        {
            for (var b = 0; b < bundles.Count; b++)
            {
                var bp = $"{path}[{b}]";
                Region(bundles[b].RegionID, bp);
                MarkPoint(bundles[b].PointID, bp, optional: false);
                for (var i = 0; i < bundles[b].Infos.Count; i++)
                    for (var e = 0; e < bundles[b].Infos[i].EntityPairInfos.Count; e++)
                        Entity(bundles[b].Infos[i].CreateType, bundles[b].Infos[i].EntityPairInfos[e].ID, $"{bp}.infos[{i}].entities[{e}]");
            }
        }

        // The kind is set on the outer list entry and applies to all its entities. Unlike a
        // bundle, a single entity may leave its point at 0, but it still needs a valid region.
        for (var i = 0; i < config.InfoList.Count; i++)
            for (var e = 0; e < config.InfoList[i].EntityInfos.Count; e++)
            {
                var ep = $"{root}.infoList[{i}].entities[{e}]";
                var info = config.InfoList[i].EntityInfos[e];
                Entity(config.InfoList[i].CreateType, info.ID, ep);
                Region(info.RegionID, ep);
                MarkPoint(info.PointID, ep, optional: true);
            }
        Bundles(config.BundleInfos, root + ".bundleInfos");
        // A map without a tilemap yields an empty set, so each cloud mission it configures is
        // reported.
        var groups = new HashSet<int>(map.Tilemap?.TileGroupDatas.Select(static g => g.Id) ?? []);
        for (var i = 0; i < config.CloudMissions.Count; i++)
        {
            var cp = $"{root}.cloudMissions[{i}]";
            if (!groups.Contains(config.CloudMissions[i].CloudID)) errors.Add($"{shown}: {cp}.cloudId: map {map.Id} has no tile group {config.CloudMissions[i].CloudID}");
            Mission(config.CloudMissions[i].MissionID, cp, optional: false);
        }
        for (var i = 0; i < config.MissionZonePairInfos.Count; i++)
        {
            var zp = $"{root}.missionZonePairInfos[{i}]";
            Mission(config.MissionZonePairInfos[i].MissionID, zp, optional: false);
            var zone = config.MissionZonePairInfos[i].TetragonZoneID;
            // The zone is matched by unit uid across all unit kinds. Both sides must be above
            // zero, so a unit of size 5 × 0 doesn't count.
            if (!map.Units.Values.Any(list => list.Any(u => u.Uid == zone && u.Size.X > 0 && u.Size.Y > 0)))
                errors.Add($"{shown}: {zp}.tetragonZoneId: map {map.Id} places no sized unit {zone}");
        }
        for (var i = 0; i < config.BuildingInfos.Count; i++)
        {
            var bp = $"{root}.buildingInfos[{i}]";
            var info = config.BuildingInfos[i];
            // Matched by the unit's ConfigID, its Sys_Building row, not by uid as zones are; one
            // placed building with that row is enough.
            if (!map.UnitsOf(MapUnitType.Building).Any(u => u.ConfigID == info.BuildingID))
                errors.Add($"{shown}: {bp}.buildingId: map {map.Id} places no building {info.BuildingID}");
            Mission(info.MissionID, bp, optional: true);
            // 0 means the building has no mission circle.
            if (info.MissionPointCircleID != 0 && !circles.Contains(info.MissionPointCircleID))
                errors.Add($"{shown}: {bp}.missionPointCircleId: map {map.Id} marks no circle {info.MissionPointCircleID}");
        }
        // The mission is required here, and the bundles nested under it follow the same rules as
        // the top-level ones.
        for (var i = 0; i < config.EntityMissionInfos.Count; i++)
        {
            var mp = $"{root}.entityMissionInfos[{i}]";
            Mission(config.EntityMissionInfos[i].MissionID, mp, optional: false);
            Bundles(config.EntityMissionInfos[i].BundleInfos, mp + ".bundleInfos");
        }
    }
}
