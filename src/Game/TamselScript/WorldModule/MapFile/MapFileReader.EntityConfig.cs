/*
 * Turns the marks and the entity configuration of a map file into MapMarks and
 * MapEntityConfigData. ReadMap hands over a section's element and its JSON path, and each nested
 * level extends that path with its key or index, so a fault names its exact place. The code
 * belongs to the nested Reader and shares its fault list and small readers (Items, Object, Keys,
 * Required, Int, Vec). A fault does not stop the reading: the entry is skipped or filled with a
 * neutral value, and the recorded fault makes Read give no map in the end. Number, Kind and
 * ReadBundles hold the checks that several sections repeat.
 */
using System.Text.Json;
using TamselScript.Battle;

namespace TamselScript.WorldModule;

public static partial class MapFileReader
{
    private sealed partial class Reader
    {
        /// <summary>
        /// The four lists are optional, so an absent key leaves its list as MapMarks created it and
        /// is no fault. If the section itself is not an object, the marks come back unfilled and
        /// the fault is already recorded.
        /// </summary>
        private MapMarks ReadMarks(JsonElement e, string path)
        {
            var marks = new MapMarks();
            if (!Object(e, path)) return marks;
            Keys(e, path, ["points", "batches", "circles", "lines"]);
            if (e.TryGetProperty("points", out var points))
                foreach (var (p, pp) in Items(points, path + ".points"))
                {
                    // Keys and TryGetProperty throw on an element that is not an object, so this
                    // check has to come first. Object has then recorded the fault, and the loop
                    // goes on to find faults in the remaining entries.
                    if (!Object(p, pp)) continue;
                    Keys(p, pp, ["name", "pointId", "point"]);
                    // The point is added even when one of its fields was faulty and fell back to
                    // "", 0 or (0, 0). Such a value does not reach a caller, because Read drops
                    // the map once a fault is recorded.
                    marks.Points.Add(new MapPointData
                    {
                        Name = p.TryGetProperty("name", out var n) ? Text(n, pp + ".name") ?? "" : "",
                        PointID = PointId(p, pp),
                        Point = Required(p, "point", pp) is { } at ? Vec(at, pp + ".point") : default,
                    });
                }
            if (e.TryGetProperty("batches", out var batches))
                foreach (var (b, bp) in Items(batches, path + ".batches"))
                {
                    if (!Object(b, bp)) continue;
                    Keys(b, bp, ["name", "pointId", "points"]);
                    var batch = new PointBatchData { Name = b.TryGetProperty("name", out var n) ? Text(n, bp + ".name") ?? "" : "", PointID = PointId(b, bp) };
                    // The key must be there, but an empty array is accepted and gives a batch
                    // without points.
                    if (Required(b, "points", bp) is { } list)
                        foreach (var (v, vp) in Items(list, bp + ".points")) batch.Points.Add(Vec(v, vp));
                    marks.Batches.Add(batch);
                }
            if (e.TryGetProperty("circles", out var circles))
                foreach (var (c, cp) in Items(circles, path + ".circles"))
                {
                    if (!Object(c, cp)) continue;
                    Keys(c, cp, ["pointId", "position", "radius", "note"]);
                    var circle = new PointCircleInfo
                    {
                        PointID = PointId(c, cp),
                        Position = Required(c, "position", cp) is { } at ? Vec(at, cp + ".position") : default,
                        Radius = Required(c, "radius", cp) is { } r ? Float(r, cp + ".radius") ?? 0f : 0f,
                        Note = c.TryGetProperty("note", out var note) ? Text(note, cp + ".note") ?? "" : "",
                    };
                    // A missing radius was reported by Required and reads as 0, so the second test
                    // keeps it from being reported again. A radius of -2 gives this one fault; a
                    // radius written as text gives two, one from Float and this one.
                    if (circle.Radius <= 0f && c.TryGetProperty("radius", out _)) Fail(cp + ".radius", "must be above 0");
                    marks.Circles.Add(circle);
                }
            if (e.TryGetProperty("lines", out var lines))
                foreach (var (l, lp) in Items(lines, path + ".lines"))
                {
                    if (!Object(l, lp)) continue;
                    Keys(l, lp, ["id", "point1", "point2"]);
                    // The id only has to be a whole number here; unlike a pointId it has no lower
                    // bound. The two ends may be equal, as nothing compares them.
                    marks.Lines.Add(new MapLineInfo
                    {
                        ID = Required(l, "id", lp) is { } id ? Int(id, lp + ".id") ?? 0 : 0,
                        Point_1 = Required(l, "point1", lp) is { } a ? Vec(a, lp + ".point1") : default,
                        Point_2 = Required(l, "point2", lp) is { } b ? Vec(b, lp + ".point2") : default,
                    });
                }
            return marks;
        }

        /// <summary>
        /// Points, batches and circles share this check. The caller passes the entry's own element
        /// and path, and 0 comes back when the id is missing or not a whole number.
        /// </summary>
        private int PointId(JsonElement e, string path)
        {
            var id = Required(e, "pointId", path) is { } p ? Int(p, path + ".pointId") ?? 0 : 0;
            // Looks the key up again so that a missing id, which also reads as 0, yields only the
            // "missing" fault and not this one too.
            if (id <= 0 && e.TryGetProperty("pointId", out _)) Fail(path + ".pointId", "must be above 0");
            return id;
        }

        /// <summary>
        /// The map id is handed in from the file's top-level "id"; the section has no such key, so
        /// a "mapId" written here is an unknown-key fault. All six lists are optional.
        /// </summary>
        private MapEntityConfigData ReadEntityConfig(JsonElement e, string path, int mapId)
        {
            var config = new MapEntityConfigData { MapID = mapId };
            if (!Object(e, path)) return config;
            Keys(e, path, ["infoList", "bundleInfos", "cloudMissions", "missionZonePairInfos", "buildingInfos", "entityMissionInfos"]);
            if (e.TryGetProperty("infoList", out var infos))
                foreach (var (i, ip) in Items(infos, path + ".infoList"))
                {
                    if (!Object(i, ip)) continue;
                    Keys(i, ip, ["createType", "entities"]);
                    // An unknown kind becomes CreateType.Other here, and the entities below are
                    // still read so that their faults show in the same run.
                    var info = new MapEntityInfo { CreateType = Kind(i, ip) };
                    if (Required(i, "entities", ip) is { } list)
                        foreach (var (x, xp) in Items(list, ip + ".entities"))
                        {
                            if (!Object(x, xp)) continue;
                            Keys(x, xp, ["id", "regionId", "pointId", "deadTimeMax"]);
                            // An entity must name its id and region, while an absent pointId or
                            // deadTimeMax reads as 0. Code using this data therefore cannot tell
                            // an absent value from a written 0.
                            info.EntityInfos.Add(new EntityInfo
                            {
                                ID = Number(x, "id", xp, required: true),
                                RegionID = Number(x, "regionId", xp, required: true),
                                PointID = Number(x, "pointId", xp, required: false),
                                DeadTimeMax = Number(x, "deadTimeMax", xp, required: false),
                            });
                        }
                    config.InfoList.Add(info);
                }
            // ReadBundles appends to the list it is given, so the config's own list is filled in
            // place.
            if (e.TryGetProperty("bundleInfos", out var bundles)) ReadBundles(bundles, path + ".bundleInfos", config.BundleInfos);
            if (e.TryGetProperty("cloudMissions", out var clouds))
                foreach (var (c, cp) in Items(clouds, path + ".cloudMissions"))
                {
                    if (!Object(c, cp)) continue;
                    Keys(c, cp, ["cloudId", "missionId"]);
                    config.CloudMissions.Add(new CloudMissionInfo { CloudID = Number(c, "cloudId", cp, true), MissionID = Number(c, "missionId", cp, true) });
                }
            if (e.TryGetProperty("missionZonePairInfos", out var zones))
                foreach (var (z, zp) in Items(zones, path + ".missionZonePairInfos"))
                {
                    if (!Object(z, zp)) continue;
                    Keys(z, zp, ["missionId", "tetragonZoneId"]);
                    config.MissionZonePairInfos.Add(new MissionZonePairInfo { MissionID = Number(z, "missionId", zp, true), TetragonZoneID = Number(z, "tetragonZoneId", zp, true) });
                }
            if (e.TryGetProperty("buildingInfos", out var buildings))
                foreach (var (b, bp) in Items(buildings, path + ".buildingInfos"))
                {
                    if (!Object(b, bp)) continue;
                    Keys(b, bp, ["buildingId", "missionId", "missionPointCircleId"]);
                    // Only the building id must be present; the two mission fields read as 0 when
                    // absent.
                    config.BuildingInfos.Add(new BuildingEntityInfo
                    {
                        BuildingID = Number(b, "buildingId", bp, true),
                        MissionID = Number(b, "missionId", bp, false),
                        MissionPointCircleID = Number(b, "missionPointCircleId", bp, false),
                    });
                }
            if (e.TryGetProperty("entityMissionInfos", out var missions))
                foreach (var (m, mp) in Items(missions, path + ".entityMissionInfos"))
                {
                    if (!Object(m, mp)) continue;
                    Keys(m, mp, ["missionId", "bundleInfos"]);
                    var info = new EntityCreateMissionInfo { MissionID = Number(m, "missionId", mp, true) };
                    // The bundles of a mission have the same form as the top-level ones but go
                    // into the mission's own list. The key is required here, whereas at the top
                    // level it may be absent.
                    if (Required(m, "bundleInfos", mp) is { } list) ReadBundles(list, mp + ".bundleInfos", info.BundleInfos);
                    config.EntityMissionInfos.Add(info);
                }
            return config;
        }

        /// <summary>
        /// Goes three levels down: bundle, then pair of kind and entities, then entity. Results go
        /// to the caller's list in file order, and a change to the allowed keys affects both the
        /// top-level bundles and those of missions.
        /// </summary>
        private void ReadBundles(JsonElement e, string path, List<CreatureBundleInfo> into)
        {
            foreach (var (b, bp) in Items(e, path))
            {
                if (!Object(b, bp)) continue;
                Keys(b, bp, ["pointId", "regionId", "infos"]);
                var bundle = new CreatureBundleInfo { PointID = Number(b, "pointId", bp, true), RegionID = Number(b, "regionId", bp, true) };
                if (Required(b, "infos", bp) is { } infos)
                    foreach (var (i, ip) in Items(infos, bp + ".infos"))
                    {
                        if (!Object(i, ip)) continue;
                        Keys(i, ip, ["createType", "entities"]);
                        var pair = new CreatePairInfo { CreateType = Kind(i, ip) };
                        if (Required(i, "entities", ip) is { } list)
                            foreach (var (x, xp) in Items(list, ip + ".entities"))
                            {
                                if (!Object(x, xp)) continue;
                                Keys(x, xp, ["id", "num", "deadTimeMax"]);
                                var entity = new EntityPairInfo { ID = Number(x, "id", xp, true), Num = Number(x, "num", xp, true), DeadTimeMax = Number(x, "deadTimeMax", xp, false) };
                                // A num of 0 is refused here, while an absent num has already been
                                // reported by Number and is left out by the second test.
                                if (entity.Num < 1 && x.TryGetProperty("num", out _)) Fail(xp + ".num", "must be at least 1");
                                pair.EntityPairInfos.Add(entity);
                            }
                        bundle.Infos.Add(pair);
                    }
                into.Add(bundle);
            }
        }

        /// <summary>The entity kind by its name ("Monster", "Collect", ...).</summary>
        private CreateType Kind(JsonElement e, string path)
        {
            // Covers an absent key and a value that is not text. Required or Text has recorded the
            // fault by then, so none is added.
            if (Required(e, "createType", path) is not { } k || Text(k, path + ".createType") is not { } name) return CreateType.Other;
            // Enum.TryParse also takes numerals, so "3" could pass as a kind; the int.TryParse
            // test refuses it. IsDefined refuses a parsed value that is no member. Case counts:
            // "Monster" is accepted, "monster" is not.
            if (Enum.TryParse<CreateType>(name, ignoreCase: false, out var kind) && Enum.IsDefined(kind) && !int.TryParse(name, out _)) return kind;
            Fail(path + ".createType", $"\"{name}\" is no entity kind; known: {string.Join(", ", Enum.GetNames<CreateType>())}");
            return CreateType.Other;
        }

        /// <summary>A whole number under <paramref name="key"/>; 0 when absent and not required.</summary>
        private int Number(JsonElement e, string key, string path, bool required)
        {
            // Only an absent key counts as absent. A key written with null is present, so it goes
            // on to Int and is a fault even when the number is optional.
            if (!e.TryGetProperty(key, out var v))
            {
                if (required) Fail($"{path}.{key}", "missing");
                return 0;
            }
            return Int(v, $"{path}.{key}") ?? 0;
        }
    }
}
