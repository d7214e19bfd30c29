using System.Text;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.WorldModule;

/// <summary>
/// The world's map files. Every resource column of a map's Map_WorldBasic row (areas, tiles, land, monsters,
/// collectibles) names a Sys_Res row; in our content they all name the one map file of the map, read once. A
/// missing or damaged file is logged with its faults and the map loads without what it would have given.
/// </summary>
public sealed class WorldConfigData
{
    private readonly Dictionary<string, MapFile?> _filesByPath = new(StringComparer.Ordinal);
    private readonly Dictionary<int, MapFile> _maps = new();
    // Map files the start-up's world step read and parsed side by side, by path, until its walk takes each.
    private readonly Dictionary<string, (MapFile? Map, List<MapFileError> Errors)> _parsedAhead = new(StringComparer.Ordinal);

    /// <summary>Reads an asset's bytes and hands them over (null: not there). The resource loader's unless set.</summary>
    public Action<string, Action<byte[]?>> LoadBytes { get; set; } = LoadFromBundles;

    private readonly R3.ReactiveProperty<bool> _tileDataLoaded = new(false);

    /// <summary>Set once the target map's tile data step has run (with or without tile data).</summary>
    public bool TileDataLoaded
    {
        get => _tileDataLoaded.Value;
        private set => _tileDataLoaded.Value = value;
    }

    /// <summary>The tile-data-loaded flag as an observable: the static cover paints when it turns true.</summary>
    public R3.ReadOnlyReactiveProperty<bool> TileDataLoadedChanged => _tileDataLoaded;

    /// <summary>The cover has taken the news; the next map's tile data raises it again.</summary>
    public void ClearTileDataLoaded() => _tileDataLoaded.Value = false;

    public MapFile? GetMapFile(int mapId) => _maps.GetValueOrDefault(mapId);

    /// <summary>The units of a kind placed on a map (none when its file is not loaded).</summary>
    public IReadOnlyList<ResMapUnit> GetMapUnits(MapUnitType kind, int mapId) => GetMapFile(mapId)?.UnitsOf(kind) ?? [];

    /// <summary>The start-up step: every map file of Map_WorldBasic, one after another; done when all are read.</summary>
    public void LoadAllMaps(Action done)
    {
        var rows = DataTableManager.Instance?.Map_WorldBasic?.GetList() ?? new List<Map_WorldBasicEntity>();
        ParseAhead();
        var queue = new Queue<int>(rows.Select(r => r.Id));
        void Next()
        {
            if (queue.Count == 0) { done(); return; }
            LoadMapConfigs(queue.Dequeue(), Next);
        }
        Next();
    }

    /// <summary>
    /// Every map file the world step is about to read, read now and parsed on pool threads side by side: the step
    /// reads them all in one frame, and parsing was most of it. The walk takes them in its own order, so what it
    /// keeps and logs is as before. Only files the reader hands over at once are parsed ahead (the bundle reader
    /// does); a file whose parse threw is parsed again by the walk, which reports it.
    /// </summary>
    private void ParseAhead()
    {
        var parses = new List<(string Path, Task<(MapFile?, List<MapFileError>)> Parse)>();
        foreach (var path in AllMapPaths())
        {
            if (_filesByPath.ContainsKey(path) || _parsedAhead.ContainsKey(path) || !IsContentPath(path)) continue;
            byte[]? bytes = null;
            var collecting = true;
            LoadBytes(path, b =>
            {
                if (collecting) bytes = b;
            });
            collecting = false;
            if (bytes is not { } read) continue;
            parses.Add((path, Task.Run(() => (MapFileReader.Read(read, out var errors), errors))));
        }
        foreach (var (path, parse) in parses)
        {
            try { _parsedAhead[path] = parse.GetAwaiter().GetResult(); }
            catch (Exception) { }
        }
    }

    /// <summary>The asset paths <see cref="LoadAllMaps"/> reads, each once (those of the Map_WorldBasic rows' Sys_Res rows).</summary>
    public static IEnumerable<string> AllMapPaths()
    {
        var tables = DataTableManager.Instance;
        if (tables?.Map_WorldBasic is not { } maps || tables.Sys_Res is not { } res) return [];
        var paths = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in maps.GetList())
            foreach (var id in new[] { row.AreaDataResId, row.TilemapResId, row.LandDataResId, row.EnemyUnitsResId, row.CollectUnitsResId })
                if (id != 0 && res.Get(id, log: false)?.Path is { Length: > 0 } path) paths.Add(path);
        return paths;
    }

    /// <summary>The target map's files in the order areas, tiles, land, monsters, collectibles; done after the last.</summary>
    public void LoadMapConfigs(int mapId, Action done)
    {
        TileDataLoaded = false;
        var row = DataTableManager.Instance?.Map_WorldBasic?.Get(mapId, log: false);
        if (row is null)
        {
            GameEntry.LogError(LogCategory.World, "map {0} has no Map_WorldBasic row; it loads empty", mapId);
            TileDataLoaded = true;
            done();
            return;
        }
        var steps = new Queue<(int ResId, bool Tiles)>(new[]
        {
            (row.AreaDataResId, false), (row.TilemapResId, true), (row.LandDataResId, false), (row.EnemyUnitsResId, false), (row.CollectUnitsResId, false),
        });
        void Next()
        {
            if (steps.Count == 0) { done(); return; }
            var (resId, tiles) = steps.Dequeue();
            LoadFile(mapId, resId, () =>
            {
                if (tiles) TileDataLoaded = true;
                Next();
            });
        }
        Next();
    }

    private void LoadFile(int mapId, int resId, Action done)
    {
        if (resId == 0) { done(); return; }
        var path = DataTableManager.Instance?.Sys_Res?.Get(resId, log: false)?.Path;
        if (string.IsNullOrEmpty(path))
        {
            GameEntry.LogError(LogCategory.World, "map {0}: Sys_Res row {1} is missing; the map loads without it", mapId, resId);
            done();
            return;
        }
        if (_filesByPath.TryGetValue(path, out var known))
        {
            Keep(mapId, known);
            done();
            return;
        }
        if (!IsContentPath(path))
        {
            GameEntry.LogError(LogCategory.World, "map {0}: Sys_Res row {1} names \"{2}\", which is not a content path", mapId, resId, path);
            _filesByPath[path] = null;
            done();
            return;
        }
        if (_parsedAhead.Remove(path, out var ahead))
        {
            _filesByPath[path] = Report(path, ahead.Map, ahead.Errors);
            Keep(mapId, _filesByPath[path]);
            done();
            return;
        }
        LoadBytes(path, bytes =>
        {
            _filesByPath[path] = Parse(path, bytes);
            Keep(mapId, _filesByPath[path]);
            done();
        });
    }

    private void Keep(int mapId, MapFile? file)
    {
        if (file is null) return;
        if (file.Id != mapId)
        {
            GameEntry.LogError(LogCategory.World, "map {0}: its file describes map {1}; it is not used", mapId, file.Id);
            return;
        }
        _maps[mapId] = file;
    }

    private static MapFile? Parse(string path, byte[]? bytes)
    {
        if (bytes is null)
        {
            GameEntry.LogError(LogCategory.World, "AreaResData文件不存在, {0}", path);
            return null;
        }
        var map = MapFileReader.Read(bytes, out var errors);
        return Report(path, map, errors);
    }

    private static MapFile? Report(string path, MapFile? map, List<MapFileError> errors)
    {
        if (map is null)
        {
            var text = new StringBuilder($"map file {path} is damaged; the map loads without it:");
            foreach (var e in errors.Take(20)) text.Append("\n  ").Append(e);
            GameEntry.LogError(LogCategory.World, text.ToString());
        }
        return map;
    }

    private static bool IsContentPath(string path) =>
        path.StartsWith("Assets/", StringComparison.Ordinal) && !path.Contains("..", StringComparison.Ordinal) && !path.Contains('\\');

    // Read at once: the start-up's world step reads every map file in its own frame (a few small files of one
    // bundle) instead of one file a frame through the loader's queues, and later map loads find them all read.
    private static void LoadFromBundles(string path, Action<byte[]?> done)
    {
        var loader = GameEntry.Resource;
        if (loader is null || !loader.HasAsset(path)) { done(null); return; }
        done(loader.LoadMainAsset<Engine.Assets.TextAsset>(path)?.Bytes);
    }
}
