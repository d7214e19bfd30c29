/*
 * Turns the bytes of a map file into a MapFile, or into a list of faults and no map. Read checks
 * the encoding and the JSON syntax, then a new Reader walks the document from ReadMap down through
 * one method per section. The Reader keeps the map id, the format and the unit uids seen so far,
 * so the order in ReadMap matters: format and id come before the units, and the units before the
 * tile data. The small readers at the end record a fault and return a neutral value, which lets
 * one run collect many faults.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace TamselScript.WorldModule;

/// <summary>
/// Reads and checks a map file (JSON, "format" 1). Every fault is collected with its path inside the file and the
/// reason; a file with any fault gives no map. Unknown keys are faults too, so a misspelt section is not silently
/// dropped. The game and the content builder share this reader.
/// </summary>
public static partial class MapFileReader
{
    /// <summary>
    /// Gives each map id its own block of uids: map 3 owns 30001 to 40000, and map 4 starts at
    /// 40001. CheckUid enforces the block, so changing this number makes the uids in existing files
    /// fall outside it.
    /// </summary>
    public const int UidsPerMap = 10000;
    /// <summary>
    /// An exclusive limit: a grid of 999 cells passes and one of 1000 is refused.
    /// </summary>
    public const int MaxAreas = 1000;

    /// <summary>
    /// The second argument makes invalid bytes throw instead of being replaced silently; Read
    /// depends on that exception to detect them.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);
    /// <summary>
    /// A new top-level section needs its key here as well as a branch in ReadMap, or Keys reports
    /// it as unknown.
    /// </summary>
    private static readonly string[] TopKeys = ["format", "id", "areas", "land", "obstacles", "tilemap", "units", "waveAreas", "entityConfig", "marks"];
    /// <summary>
    /// An inclusive limit: the 64th area is accepted and the 65th is a fault.
    /// </summary>
    public const int MaxWaveAreas = 64;
    /// <summary>
    /// Looked up by key when units are read and by value in UnitKeyOf, so each kind should keep a
    /// single key. Ordinal comparison makes the keys case-sensitive. A kind without an entry cannot
    /// be read from a file, and UnitKeyOf throws for it.
    /// </summary>
    private static readonly Dictionary<string, MapUnitType> UnitKeys = new(StringComparer.Ordinal)
    {
        ["enemies"] = MapUnitType.Enemy, ["collects"] = MapUnitType.Collect, ["npcs"] = MapUnitType.Npc,
        ["buildings"] = MapUnitType.Building, ["treasureBoxes"] = MapUnitType.TreasureBox,
        ["teleportsOneWay"] = MapUnitType.TeleportOneWay, ["sceneTexts"] = MapUnitType.SceneTxt,
        ["rentTriggers"] = MapUnitType.RentTrigger, ["safePlaces"] = MapUnitType.SafePlace,
        ["restoreFields"] = MapUnitType.RestoreField, ["dialogues"] = MapUnitType.Dialogue,
        ["taskKillEnemy"] = MapUnitType.TaskKillEnemy, ["guideTriggers"] = MapUnitType.GuideTrigger,
    };

    /// <summary>The key a unit kind has under "units".</summary>
    public static string UnitKeyOf(MapUnitType kind) => UnitKeys.First(p => p.Value == kind).Key;

    /// <summary>Reads a map file's bytes; never throws on bad input.</summary>
    public static MapFile? Read(byte[] bytes, out List<MapFileError> errors)
    {
        // The list is created before the first check, so the caller gets one on every return path,
        // empty when the map was accepted. The Reader writes into this same list.
        errors = new List<MapFileError>();
        if (bytes is null || bytes.Length == 0)
        {
            errors.Add(new MapFileError("$", "the file is empty"));
            return null;
        }
        // Texts inside the document are decoded lazily; bad UTF-8 is refused here once, not deep in a read.
        try { StrictUtf8.GetCharCount(bytes); }
        catch (DecoderFallbackException)
        {
            errors.Add(new MapFileError("$", "the file is not UTF-8 text"));
            return null;
        }
        JsonDocument doc;
        try
        {
            // Comments in the file are allowed, but trailing commas are not, as that option is
            // left at its default. Nesting deeper than 32 levels raises a JsonException and ends
            // up as a "not valid JSON" fault.
            doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, MaxDepth = 32 });
        }
        catch (JsonException e)
        {
            errors.Add(new MapFileError("$", $"not valid JSON ({e.Message})"));
            return null;
        }
        // The elements read from the document are unusable once it is disposed, so the whole map
        // is built inside this block and must not keep a JsonElement.
        using (doc)
        {
            var reader = new Reader(errors);
            var map = reader.ReadMap(doc.RootElement);
            // All or nothing: a single fault discards the map, which is why the readers may carry
            // on with placeholder values after a fault.
            return errors.Count == 0 ? map : null;
        }
    }

    private sealed partial class Reader(List<MapFileError> errors)
    {
        /// <summary>
        /// The accepted unit uids. CheckUid fills the set to find duplicates, and ReadTilemap later
        /// uses it to check that a link names a unit of this map.
        /// </summary>
        private readonly HashSet<int> _uids = new();
        /// <summary>
        /// Stays 0 until ReadMap has read the id. CheckUid does nothing while it is not above 0.
        /// </summary>
        private int _mapId;
        /// <summary>
        /// Starts at the current format, so a file whose format is missing or unknown is still
        /// checked against the newest key lists. ReadTilemap uses it to decide which keys are
        /// allowed.
        /// </summary>
        private int _format = MapFile.CurrentFormat;

        private void Fail(string path, string reason) => errors.Add(new MapFileError(path, reason));

        /// <summary>
        /// Of the sections, only "areas" is required; the others keep the MapFile defaults when
        /// absent. The format must be known before the tile data is read, and the id before the
        /// units, because their checks depend on them.
        /// </summary>
        public MapFile ReadMap(JsonElement root)
        {
            var map = new MapFile();
            // Returns at once because the lookups below throw on an element that is not an object.
            if (root.ValueKind != JsonValueKind.Object) { Fail("$", "a map file must be a JSON object"); return map; }
            Keys(root, "$", TopKeys);
            if (!root.TryGetProperty("format", out var format)) Fail("$.format", "missing");
            else if (Int(format, "$.format") is { } f && (f < MapFile.OldestFormat || f > MapFile.CurrentFormat)) Fail("$.format", $"format {f} is not known; this build reads formats {MapFile.OldestFormat} to {MapFile.CurrentFormat}");
            else if (Int(format, "$.format") is { } known) _format = known;
            map.Id = Required(root, "id", "$") is { } id ? Int(id, "$.id") ?? 0 : 0;
            // The lookup keeps a missing id, which also reads as 0, from being reported a second
            // time.
            if (map.Id <= 0 && root.TryGetProperty("id", out _)) Fail("$.id", "a map id must be above 0");
            _mapId = map.Id;
            if (Required(root, "areas", "$") is { } areas) map.Areas = ReadAreas(areas, "$.areas");
            if (root.TryGetProperty("land", out var land)) map.Land = ReadLand(land, "$.land", map.Id);
            if (root.TryGetProperty("obstacles", out var obstacles)) ReadObstacles(obstacles, "$.obstacles", map.Obstacles);
            if (root.TryGetProperty("units", out var units)) ReadUnits(units, "$.units", map);
            if (root.TryGetProperty("waveAreas", out var waves)) ReadWaveAreas(waves, "$.waveAreas", map.WaveAreas);
            // Tile links name units, so the tile data is read after them.
            if (root.TryGetProperty("tilemap", out var tiles)) map.Tilemap = ReadTilemap(tiles, "$.tilemap");
            if (root.TryGetProperty("marks", out var marks)) map.Marks = ReadMarks(marks, "$.marks");
            if (root.TryGetProperty("entityConfig", out var config)) map.EntityConfig = ReadEntityConfig(config, "$.entityConfig", map.Id);
            return map;
        }

        /// <summary>A dungeon map's wave areas: circles {"center", "radius"}, addressed from 1 by the spawn items.</summary>
        private void ReadWaveAreas(JsonElement e, string path, List<TamselScript.DungeonService.MonsterWaveSaveData> into)
        {
            if (e.ValueKind != JsonValueKind.Array) { Fail(path, "must be an array of circles"); return; }
            var i = 0;
            foreach (var area in e.EnumerateArray())
            {
                // The path index counts from 0, as in the other arrays, so the area that spawn
                // items address as 1 is reported as [0]. After this line i holds the number of
                // areas seen, including the current one.
                var ap = $"{path}[{i++}]";
                // Stops at the first area beyond the limit, so an oversized list gives one fault
                // for its length rather than one for each surplus area.
                if (i > MaxWaveAreas) { Fail(path, $"a map has at most {MaxWaveAreas} wave areas"); return; }
                if (!Object(area, ap)) continue;
                Keys(area, ap, ["center", "radius"]);
                var center = Required(area, "center", ap) is { } c ? Vec(c, ap + ".center") : default;
                var radius = Required(area, "radius", ap) is { } r ? Float(r, ap + ".radius") ?? 0f : 0f;
                if (radius <= 0f) Fail(ap + ".radius", "must be above 0");
                into.Add(new TamselScript.DungeonService.MonsterWaveSaveData { Center = center, Radius = radius });
            }
        }

        private AreaResData ReadAreas(JsonElement e, string path)
        {
            var areas = new AreaResData();
            if (!Object(e, path)) return areas;
            Keys(e, path, ["center", "size", "columns", "rows", "mask"]);
            areas.Center = Required(e, "center", path) is { } c ? Vec(c, path + ".center") : default;
            areas.Size = Required(e, "size", path) is { } s ? Vec(s, path + ".size") : default;
            // A missing or malformed size reads as (0, 0) and so fails here too, in addition to
            // its own fault.
            if (areas.Size.X <= 0 || areas.Size.Y <= 0) Fail(path + ".size", "both sides must be above 0");
            var columns = Required(e, "columns", path) is { } co ? Int(co, path + ".columns") ?? 0 : 0;
            var rows = Required(e, "rows", path) is { } ro ? Int(ro, path + ".rows") ?? 0 : 0;
            // Without the cast to long, large factors could wrap: 65536 × 65536 is 0 in int
            // arithmetic and would pass as a small grid.
            if (columns < 1 || rows < 1) Fail(path, "columns and rows must be at least 1");
            else if ((long)columns * rows >= MaxAreas) Fail(path, $"{columns} × {rows} cells: a map has fewer than {MaxAreas} areas");
            areas.CellCount = (columns, rows);
            if (e.TryGetProperty("mask", out var mask)) areas.Mask = ReadMask(mask, path + ".mask", columns, rows);
            return areas;
        }

        /// <summary>
        /// Gives the rows as jagged arrays, outer index row and inner index column, without padding
        /// or trimming them to the grid.
        /// </summary>
        private int[][] ReadMask(JsonElement e, string path, int columns, int rows)
        {
            if (e.ValueKind != JsonValueKind.Array) { Fail(path, "must be an array of rows"); return []; }
            var result = new List<int[]>();
            var i = 0;
            foreach (var row in e.EnumerateArray())
            {
                var rowPath = $"{path}[{i++}]";
                if (row.ValueKind != JsonValueKind.Array) { Fail(rowPath, "a mask row must be an array of 0 and 1"); continue; }
                var cells = new List<int>();
                var j = 0;
                foreach (var cell in row.EnumerateArray())
                {
                    var v = Int(cell, $"{rowPath}[{j++}]");
                    // A null means Int has already reported the cell. The path uses j - 1 because
                    // j was advanced when the cell was read.
                    if (v is not (0 or 1) && v is not null) Fail($"{rowPath}[{j - 1}]", "a mask cell is 0 (area) or 1 (no area)");
                    cells.Add(v ?? 0);
                }
                result.Add(cells.ToArray());
            }
            // An empty or one-row mask is ignored; a real one covers every cell.
            if (result.Count >= 2)
            {
                // Only a shortage is a fault. For a grid of 4 columns and 3 rows, a mask with 5
                // cells in a row passes, while one with 2 rows or with a row of 3 cells is
                // refused.
                if (result.Count < rows) Fail(path, $"has {result.Count} rows; the grid has {rows}");
                for (var r = 0; r < result.Count; r++)
                    if (result[r].Length < columns) Fail($"{path}[{r}]", $"has {result[r].Length} cells; the grid has {columns} columns");
            }
            return result.ToArray();
        }

        private MapLandData ReadLand(JsonElement e, string path, int mapId)
        {
            var land = new MapLandData { MapID = mapId };
            if (!Object(e, path)) return land;
            Keys(e, path, ["cellSize", "origin", "grounds", "rows", "decorations", "gridPath"]);
            if (e.TryGetProperty("cellSize", out var size))
            {
                // An absent cellSize leaves the default of MapLandData. A value that is no number
                // falls back to 1, so it is reported once and not again as being too small.
                land.CellSize = Float(size, path + ".cellSize") ?? 1f;
                if (land.CellSize <= 0f) Fail(path + ".cellSize", "must be above 0");
            }
            land.Origin = Required(e, "origin", path) is { } o ? Vec(o, path + ".origin") : default;
            if (e.TryGetProperty("gridPath", out var grid)) land.HierarchyPath_Grid = Text(grid, path + ".gridPath") ?? "";
            // The grounds are read before the rows because each character of a row is looked up
            // among them.
            if (Required(e, "grounds", path) is { } grounds && Object(grounds, path + ".grounds"))
                foreach (var g in grounds.EnumerateObject())
                {
                    var gp = $"{path}.grounds.{g.Name}";
                    // Length counts UTF-16 units, so a symbol outside the basic plane, such as an
                    // emoji, counts as two and is refused. The row check below also goes by single
                    // chars.
                    if (g.Name.Length != 1) { Fail(gp, "a ground is named by one character"); continue; }
                    if (!Object(g.Value, gp)) continue;
                    Keys(g.Value, gp, ["kind", "color", "walkable"]);
                    var kind = Required(g.Value, "kind", gp) is { } k ? Text(k, gp + ".kind") ?? "" : "";
                    var color = Required(g.Value, "color", gp) is { } c ? Color(c, gp + ".color") : "";
                    // A ground is walkable unless the file says otherwise; only a written value is
                    // passed to Bool.
                    var walkable = !g.Value.TryGetProperty("walkable", out var w) || Bool(w, gp + ".walkable");
                    land.Grounds[g.Name[0]] = new MapGround(g.Name[0], kind, color, walkable);
                }
            if (Required(e, "rows", path) is { } rows)
            {
                if (rows.ValueKind != JsonValueKind.Array) Fail(path + ".rows", "must be an array of texts");
                else
                {
                    var list = new List<string>();
                    var i = 0;
                    foreach (var r in rows.EnumerateArray())
                    {
                        var rp = $"{path}.rows[{i++}]";
                        var text = Text(r, rp) ?? "";
                        // The first row sets the width for the others. With a first row of 8
                        // cells, a later row of 7 is a fault at that row's own path.
                        if (list.Count > 0 && text.Length != list[0].Length) Fail(rp, $"has {text.Length} cells; the first row has {list[0].Length}");
                        // Stops at the first unknown character, so a row adds at most one such
                        // fault.
                        foreach (var ch in text)
                            if (!land.Grounds.ContainsKey(ch)) { Fail(rp, $"ground '{ch}' is not among the grounds"); break; }
                        list.Add(text);
                    }
                    // The count is tested first, since list[0] does not exist for an empty array.
                    // An empty first row also means a land without cells.
                    if (list.Count == 0 || list[0].Length == 0) Fail(path + ".rows", "the land has no cells");
                    land.Rows = list.ToArray();
                }
            }
            if (e.TryGetProperty("decorations", out var decorations))
                foreach (var (d, dp) in Items(decorations, path + ".decorations"))
                {
                    if (!Object(d, dp)) continue;
                    Keys(d, dp, ["uid", "kind", "position", "scale", "color"]);
                    // Scale defaults to 1 and colour to "" when absent. The uid is only read as a
                    // whole number: it does not pass through CheckUid, so it is not among the uids
                    // a tile link can name.
                    var info = new MapObstacleInfo
                    {
                        Uid = Required(d, "uid", dp) is { } u ? Int(u, dp + ".uid") ?? 0 : 0,
                        Kind = Required(d, "kind", dp) is { } k ? Text(k, dp + ".kind") ?? "" : "",
                        LocalPosition = Required(d, "position", dp) is { } p ? Vec(p, dp + ".position") : default,
                        LocalScale = d.TryGetProperty("scale", out var sc) ? Float(sc, dp + ".scale") ?? 1f : 1f,
                        Color = d.TryGetProperty("color", out var c) ? Color(c, dp + ".color") : "",
                    };
                    if (info.LocalScale <= 0f) Fail(dp + ".scale", "must be above 0");
                    if (string.IsNullOrEmpty(info.Kind)) Fail(dp + ".kind", "must name what stands there");
                    land.ObstacleInfos.Add(info);
                }
            return land;
        }

        private void ReadObstacles(JsonElement e, string path, List<MapObstacleShape> into)
        {
            foreach (var (o, op) in Items(e, path))
            {
                if (!Object(o, op)) continue;
                Keys(o, op, ["position", "size", "radius"]);
                var shape = new MapObstacleShape { Position = Required(o, "position", op) is { } p ? Vec(p, op + ".position") : default };
                var hasSize = o.TryGetProperty("size", out var size);
                var hasRadius = o.TryGetProperty("radius", out var radius);
                // True when both keys are present and also when neither is, so this one comparison
                // enforces exactly one of them. The shape is then skipped, as its form is
                // undecided.
                if (hasSize == hasRadius) { Fail(op, "an obstacle has either a \"size\" (box) or a \"radius\" (circle)"); continue; }
                if (hasSize)
                {
                    shape.Size = Vec(size, op + ".size");
                    if (shape.Size.X <= 0 || shape.Size.Y <= 0) Fail(op + ".size", "both sides must be above 0");
                }
                else
                {
                    shape.Radius = Float(radius, op + ".radius") ?? 0f;
                    if (shape.Radius <= 0) Fail(op + ".radius", "must be above 0");
                }
                into.Add(shape);
            }
        }

        /// <summary>
        /// Each property is one unit kind with an array of units. A kind with an empty array still
        /// gets an entry in the map, holding an empty list.
        /// </summary>
        private void ReadUnits(JsonElement e, string path, MapFile map)
        {
            if (!Object(e, path)) return;
            foreach (var kind in e.EnumerateObject())
            {
                var kp = $"{path}.{kind.Name}";
                if (!UnitKeys.TryGetValue(kind.Name, out var type)) { Fail(kp, $"unknown unit kind; known: {string.Join(", ", UnitKeys.Keys)}"); continue; }
                var list = new List<ResMapUnit>();
                foreach (var (u, up) in Items(kind.Value, kp))
                {
                    if (!Object(u, up)) continue;
                    Keys(u, up, ["uid", "configId", "position", "level", "rebornTimes", "size"]);
                    var unit = new ResMapUnit
                    {
                        Uid = Required(u, "uid", up) is { } id ? Int(id, up + ".uid") ?? 0 : 0,
                        ConfigID = Required(u, "configId", up) is { } c ? Int(c, up + ".configId") ?? 0 : 0,
                        WorldPoint = Required(u, "position", up) is { } p ? Vec(p, up + ".position") : default,
                        Level = u.TryGetProperty("level", out var l) ? Int(l, up + ".level") ?? 0 : 0,
                        RebornTimes = u.TryGetProperty("rebornTimes", out var rt) ? Int(rt, up + ".rebornTimes") ?? 0 : 0,
                        Size = u.TryGetProperty("size", out var s) ? Vec(s, up + ".size") : default,
                    };
                    // Runs for all kinds against the same set, so an enemy and an npc cannot share
                    // a uid either.
                    CheckUid(unit.Uid, up + ".uid");
                    if (unit.ConfigID <= 0) Fail(up + ".configId", "must name a table row (above 0)");
                    list.Add(unit);
                }
                map.Units[type] = list;
            }
        }

        private void CheckUid(int uid, string path)
        {
            // Without a valid map id there is no range to compare with. Skipping the check avoids
            // a follow-up fault for every unit when the real fault is the id.
            if (_mapId <= 0) return;
            var first = _mapId * UidsPerMap + 1;
            var last = _mapId * UidsPerMap + UidsPerMap;
            // A uid outside the range is not added to the set, so a tile link that names it is
            // reported as well. HashSet.Add returns false for a value already present, which
            // reveals the duplicate.
            if (uid < first || uid > last) Fail(path, $"uid {uid} is outside this map's range {first}…{last}");
            else if (!_uids.Add(uid)) Fail(path, $"uid {uid} is used twice");
        }

        private ResDataTilemap ReadTilemap(JsonElement e, string path)
        {
            var tiles = new ResDataTilemap();
            if (!Object(e, path)) return tiles;
            // The allowed keys depend on the file's format: "cellSize" in a format 1 file is an
            // unknown key. A new key needs its own format step here, so that older files are still
            // held to their own rules.
            Keys(e, path, _format >= 2 ? ["configId", "cellSize", "tiles", "groups", "unitLinks", "unlocked", "forbidden"] : ["configId", "tiles", "groups", "unitLinks", "unlocked", "forbidden"]);
            if (e.TryGetProperty("configId", out var config)) tiles.ConfigID = Int(config, path + ".configId") ?? 0;
            if (e.TryGetProperty("cellSize", out var cell) && Float(cell, path + ".cellSize") is { } width)
            {
                // Both bounds are accepted. Without the key the default of ResDataTilemap stays.
                if (width < 0.1f || width > 100f) Fail(path + ".cellSize", "a tile is 0.1 to 100 units across");
                else tiles.CellSize = width;
            }
            if (e.TryGetProperty("tiles", out var all)) tiles.GameTileDatas = TileKeys(all, path + ".tiles");
            // The tiles are the reference for groups and links, so they are read before both. Keys
            // are compared as text, not as numbers: "01_2" does not match "1_2".
            var known = new HashSet<string>(tiles.GameTileDatas, StringComparer.Ordinal);
            if (e.TryGetProperty("groups", out var groups))
                foreach (var (g, gp) in Items(groups, path + ".groups"))
                {
                    if (!Object(g, gp)) continue;
                    // "costs" and "button" are allowed from format 2 and "centers" from format 3,
                    // in step with the summary of CurrentFormat in MapFile.
                    Keys(g, gp, _format >= 3 ? ["id", "tiles", "costs", "button", "centers"] : _format >= 2 ? ["id", "tiles", "costs", "button"] : ["id", "tiles"]);
                    var group = new MapTileGroup
                    {
                        Id = Required(g, "id", gp) is { } id ? Int(id, gp + ".id") ?? 0 : 0,
                        Tiles = Required(g, "tiles", gp) is { } t ? TileKeys(t, gp + ".tiles") : new List<string>(),
                    };
                    if (group.Id <= 0) Fail(gp + ".id", "a group id is above 0");
                    if (g.TryGetProperty("button", out var button)) group.BtnPosition = Vec(button, gp + ".button");
                    if (g.TryGetProperty("costs", out var costs)) group.CosumeDatas = Costs(costs, gp + ".costs");
                    if (g.TryGetProperty("centers", out var centers))
                    {
                        foreach (var (c, cp) in Items(centers, gp + ".centers")) group.UILocalCenters.Add(Vec(c, cp));
                        // The centres belong to the tiles by position, so the counts must match:
                        // three tiles need three centres. A group without the key is accepted and
                        // keeps an empty list.
                        if (group.UILocalCenters.Count != group.Tiles.Count)
                            Fail(gp + ".centers", $"one centre per tile: {group.Tiles.Count} tiles, {group.UILocalCenters.Count} centres");
                    }
                    if (group.Tiles.Count == 0) Fail(gp + ".tiles", "a tile group holds at least one tile");
                    foreach (var key in group.Tiles)
                        if (!known.Contains(key)) Fail(gp + ".tiles", $"tile {key} is not among the map's tiles");
                    tiles.TileGroupDatas.Add(group);
                }
            if (e.TryGetProperty("unitLinks", out var links))
                foreach (var (l, lp) in Items(links, path + ".unitLinks"))
                {
                    if (!Object(l, lp)) continue;
                    Keys(l, lp, ["uid", "tile"]);
                    var uid = Required(l, "uid", lp) is { } u ? Int(u, lp + ".uid") ?? 0 : 0;
                    var key = Required(l, "tile", lp) is { } t ? TileKey(t, lp + ".tile") : null;
                    // Works only because ReadUnits has already filled the set. A missing uid reads
                    // as 0, which no unit can have, and so fails here too.
                    if (!_uids.Contains(uid)) Fail(lp + ".uid", $"uid {uid} names no unit of this map");
                    if (key is not null && !known.Contains(key)) Fail(lp + ".tile", $"tile {key} is not among the map's tiles");
                    // A key of null was reported by TileKey, and there is nothing to store for it.
                    if (key is not null) tiles.UnitLinkTileDatas.Add((uid, key));
                }
            // The unlocked and forbidden lists are checked for the form of their keys only; they
            // are not compared with the map's tiles as groups and links are.
            if (e.TryGetProperty("unlocked", out var unlocked)) tiles.UnlockTileIdList = TileKeys(unlocked, path + ".unlocked");
            if (e.TryGetProperty("forbidden", out var forbidden)) tiles.ForbiddenTileIdList = TileKeys(forbidden, path + ".forbidden");
            return tiles;
        }

        private List<ConsumeData> Costs(JsonElement e, string path)
        {
            var list = new List<ConsumeData>();
            foreach (var (c, cp) in Items(e, path))
            {
                if (!Object(c, cp)) continue;
                Keys(c, cp, ["item", "num", "tip", "level"]);
                var cost = new ConsumeData
                {
                    itemID = Required(c, "item", cp) is { } item ? Int(item, cp + ".item") ?? 0 : 0,
                    num = Required(c, "num", cp) is { } num ? Int(num, cp + ".num") ?? 0 : 0,
                    TipsStringID = c.TryGetProperty("tip", out var tip) ? Int(tip, cp + ".tip") ?? 0 : 0,
                    LevelUnlock = c.TryGetProperty("level", out var level) ? Int(level, cp + ".level") ?? 0 : 0,
                };
                // An item id of 0 is refused, which also catches a missing one, while an amount of
                // 0 is accepted below.
                if (cost.itemID <= 0) Fail(cp + ".item", "an item id is above 0");
                if (cost.num < 0) Fail(cp + ".num", "an amount is not below 0");
                list.Add(cost);
            }
            return list;
        }

        /// <summary>
        /// Malformed keys are reported and left out, so the result can be shorter than the array.
        /// Order and repeated keys are kept.
        /// </summary>
        private List<string> TileKeys(JsonElement e, string path)
        {
            var keys = new List<string>();
            foreach (var (k, kp) in Items(e, path))
                if (TileKey(k, kp) is { } key) keys.Add(key);
            return keys;
        }

        private string? TileKey(JsonElement e, string path)
        {
            var text = Text(e, path);
            if (text is null) return null;
            var parts = text.Split('_');
            // Needs exactly two whole numbers, with a sign allowed: "-3_12" passes, while "3_4_5",
            // "1.5_2" and "3_ 4" do not. The invariant culture keeps the result the same on every
            // machine.
            if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)
                || !int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
            {
                Fail(path, $"tile key \"{text}\" is not \"x_y\"");
                return null;
            }
            // The text is returned as written, not rebuilt from the numbers, so files must spell a
            // tile the same way wherever they name it.
            return text;
        }

        // ---- small readers: each reports its own fault and answers a neutral value ----

        private JsonElement? Required(JsonElement parent, string key, string path)
        {
            // A key written with null counts as present; the type reader the caller uses next
            // reports it.
            if (parent.TryGetProperty(key, out var v)) return v;
            Fail($"{path}.{key}", "missing");
            return null;
        }

        private void Keys(JsonElement e, string path, string[] allowed)
        {
            // The element must be an object, so callers check with Object first. Names are
            // compared exactly, including case. An unknown key is recorded but does not stop the
            // reading of the known ones.
            foreach (var p in e.EnumerateObject())
                if (Array.IndexOf(allowed, p.Name) < 0) Fail($"{path}.{p.Name}", $"unknown key; known: {string.Join(", ", allowed)}");
        }

        private bool Object(JsonElement e, string path)
        {
            if (e.ValueKind == JsonValueKind.Object) return true;
            Fail(path, "must be an object");
            return false;
        }

        private IEnumerable<(JsonElement, string)> Items(JsonElement e, string path)
        {
            // As an iterator this runs only when the caller loops over it, so the fault is
            // recorded at that point, and the loop then has no items.
            if (e.ValueKind != JsonValueKind.Array) { Fail(path, "must be an array"); yield break; }
            var i = 0;
            foreach (var item in e.EnumerateArray()) yield return (item, $"{path}[{i++}]");
        }

        private int? Int(JsonElement e, string path)
        {
            // The kind is tested first because TryGetInt32 throws on an element that is no number.
            // It returns false for 2.5 and for 3000000000, which does not fit an int.
            if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var v)) return v;
            Fail(path, "must be a whole number");
            return null;
        }

        private float? Float(JsonElement e, string path)
        {
            // Read as double and narrowed only after the checks. The size limit is exclusive on
            // both sides of zero: 999999 passes, 1000000 is refused with the same message as a
            // text.
            if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var v) && double.IsFinite(v) && Math.Abs(v) < 1e6) return (float)v;
            Fail(path, "must be a number");
            return null;
        }

        private bool Bool(JsonElement e, string path)
        {
            // A wrong type gives false, so a ground with a faulty "walkable" counts as not
            // walkable, unlike one without the key.
            if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return e.GetBoolean();
            Fail(path, "must be true or false");
            return false;
        }

        private string? Text(JsonElement e, string path)
        {
            // An empty text is accepted here; callers that need content, such as the decoration
            // kind, test for it themselves.
            if (e.ValueKind == JsonValueKind.String) return e.GetString();
            Fail(path, "must be a text");
            return null;
        }

        private string Color(JsonElement e, string path)
        {
            var text = Text(e, path) ?? "";
            // An empty text means no colour and is no fault. It also covers a value that was no
            // text, which Text has already reported.
            if (text.Length == 0) return text;
            // The length is tested first, so the index and the slice stay in range. "#FF8800"
            // passes; the short form "#F80" has 4 characters and is refused.
            if (text.Length != 7 || text[0] != '#' || !int.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _))
            {
                Fail(path, $"colour \"{text}\" is not \"#RRGGBB\"");
                return "";
            }
            return text;
        }

        private Vector2 Vec(JsonElement e, string path)
        {
            // The kind is tested first because GetArrayLength throws on an element that is no
            // array. A third number is a fault too, not ignored.
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2) { Fail(path, "must be [x, y]"); return default; }
            // Each half is read by itself: ["a", 5] reports the path ending in [0] and gives (0,
            // 5).
            var x = Float(e[0], path + "[0]") ?? 0f;
            var y = Float(e[1], path + "[1]") ?? 0f;
            return new Vector2(x, y);
        }
    }
}
