/*
 * Loads four maps through WorldConfigData.LoadAllMaps from an in-memory reader and checks which of
 * them can be fetched afterwards. Tables() gives a map, its resource row and its file the same
 * number, so an error that names a path points to one map. The test runs twice: once the reader
 * answers inside the call, once its answers wait in a queue that is drained after LoadAllMaps has
 * returned. Both runs must end with the same maps and errors.
 */
using System.Text;
using Game.Tests.Support;
using Game.Tests.TamselScript.Data;
using global::TamselFramework;
using global::TamselScript.Data;
using global::TamselScript.WorldModule;

namespace Game.Tests.TamselScript.WorldModule.MapFile;

public sealed class WorldConfigDataTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    // Three maps: two good files, one damaged, one row whose map file names another map.
    private static Dictionary<string, byte[]> Files() => new()
    {
        ["Assets/Maps/331.json"] = MapFixture.Bytes(331),
        ["Assets/Maps/332.json"] = Encoding.UTF8.GetBytes("{\"format\": 1, \"id\": "),
        ["Assets/Maps/333.json"] = MapFixture.Bytes(333),
        ["Assets/Maps/334.json"] = MapFixture.Bytes(335),
    };

    private static void Tables()
    {
        var ids = new[] { 331, 332, 333, 334 };
        TableFixture.Manager(
            (typeof(Sys_ResDBModel), ids.Select(id => (DataTableEntityBase)new Sys_ResEntity { Id = id, Path = $"Assets/Maps/{id}.json" }).ToArray()),
            (typeof(Map_WorldBasicDBModel), ids.Select(id => (DataTableEntityBase)new Map_WorldBasicEntity
            {
                // All four resource columns name the same row, so a map's areas, tiles, land and
                // units come from one file.
                Id = id, SceneConfigId = 1, AreaDataResId = id, TilemapResId = id, LandDataResId = id, EnemyUnitsResId = id,
            }).ToArray()));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_world_step_keeps_every_good_map_and_reports_the_others_by_path(bool answersLater)
    {
        Tables();
        var files = Files();
        var reads = new List<string>();
        var later = new Queue<Action>();
        var data = new WorldConfigData
        {
            LoadBytes = (path, done) =>
            {
                reads.Add(path);
                // A queued answer runs in the drain loop below and may itself ask for more reads;
                // the loop goes on until the queue stays empty.
                if (answersLater) later.Enqueue(() => done(files.GetValueOrDefault(path)));
                else done(files.GetValueOrDefault(path));
            },
        };
        // A counter rather than a flag, so that a callback called twice fails the test too.
        var finished = 0;
        data.LoadAllMaps(() => finished++);
        while (later.TryDequeue(out var answer)) answer();

        Assert.Equal(1, finished);
        Assert.Equal(331, data.GetMapFile(331)?.Id);
        Assert.Equal(333, data.GetMapFile(333)?.Id);
        Assert.Null(data.GetMapFile(332));
        Assert.Null(data.GetMapFile(334));
        // Single, not Contains: the late reader is asked for this path twice, yet the damage may
        // be logged only once.
        Assert.Single(_log.Errors, e => e.Contains("map file Assets/Maps/332.json is damaged", StringComparison.Ordinal));
        Assert.Contains(_log.Errors, e => e.Contains("map 334: its file describes map 335", StringComparison.Ordinal));
        // A file is read once when the reader answers at once; one that answers later is read again by the walk.
        foreach (var path in files.Keys) Assert.Equal(answersLater ? 2 : 1, reads.Count(r => r == path));
    }
}
