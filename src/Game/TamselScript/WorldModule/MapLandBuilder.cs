using System.Collections;
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.WorldModule;

/// <summary>
/// Builds a map's land under its scene's map root: the land template of the map's row when it names one, then
/// the ground of the map file (runs of one ground per row, with soft edges and grass detail) and its
/// decorations drawn from shapes, a few per frame. The land is drawn this way until the engine's tile map
/// draws it; the routine is the one place that changes then.
/// </summary>
public class MapLandBuilder
{
    public const string LandRootName = "Land";
    public const string DecorationRootName = "Decorations";
    /// <summary>The object under the land root whose shape batch draws the ground.</summary>
    public const string GroundName = "Ground";
    /// <summary>The side of a baked ground tile: a screen shows a few of them.</summary>
    public const int GroundTilePixels = 512;
    /// <summary>
    /// Decorations built per frame: a shipped map's few hundred in one or two frames (each costs some tens of
    /// microseconds), while a far larger one still spreads over frames.
    /// </summary>
    public const int DecorationsPerFrame = 320;

    /// <summary>A land built ahead under a hidden holder, waiting for its map's scene.</summary>
    private sealed class PrebuiltLand
    {
        public required int MapId;
        public required MapFile File;
        public required SceneObject Holder;
        public SceneObject? LandRoot;
        public MapLandCtrl? Ctrl;
        public SceneObject? Decorations;
        public readonly List<(MapObstacleInfo Info, SceneObject Built)> Built = new();
        // The decorations being built, dormant, on a pool thread; taken in by whichever asks first once done.
        public Task<DormantDecorations>? Pending;
        public bool Complete;
    }

    /// <summary>A map's decorations built dormant under their own root, each with its file entry.</summary>
    internal sealed record DormantDecorations(SceneObject Root, List<(MapObstacleInfo Info, SceneObject Built)> Built);

    private PrebuiltLand? _prebuilt;

    /// <summary>Starts the decorations' build on a pool thread (tests hold it back to load a land while it runs).</summary>
    internal Func<Func<DormantDecorations>, Task<DormantDecorations>> StartOffThread { get; set; } = static build => Task.Run(build);

    /// <summary>
    /// Builds a map's ground and decorations ahead under a hidden holder kept across scene loads (a switch builds the
    /// next land while the old map's scenes go), so that <see cref="LoadLand"/> of that map only moves them in: the
    /// ground here, then the decorations on a pool thread from the map file alone, placed under the holder once done.
    /// Nothing is shown or registered here.
    /// </summary>
    public IEnumerator Prebuild(int mapId, MapFile? file)
    {
        Discard();
        var land = file?.Land;
        if (mapId == 0 || file is null || land is null || land.Rows.Length == 0) yield break;
        var holder = new SceneObject("PrebuiltLand");
        holder.SetActive(false);
        SceneObject.KeepAcrossSceneLoads(holder);
        var ahead = new PrebuiltLand { MapId = mapId, File = file, Holder = holder };
        _prebuilt = ahead;
        var origin = DataTableManager.Instance?.Map_WorldBasic?.Get(mapId, log: false)?.OriginPos ?? Vector2.Zero;
        (ahead.LandRoot, ahead.Ctrl) = BuildLandRoot(mapId, file, origin, holder.Transform);
        yield return null;
        if (!ReferenceEquals(_prebuilt, ahead)) yield break;
        var infos = land.ObstacleInfos.ToArray();
        ahead.Pending = StartOffThread(() => BuildDormant(infos, origin));
        while (!TakeDecorations(ahead))
        {
            yield return null;
            if (!ReferenceEquals(_prebuilt, ahead)) yield break;
        }
    }

    // Off the main thread: the objects are dormant and nobody else holds them until they are placed.
    private static DormantDecorations BuildDormant(MapObstacleInfo[] infos, Vector2 origin)
    {
        var root = SceneObject.CreateDormant(DecorationRootName);
        root.Transform.LocalPosition = new Vector3(origin, 0);
        var built = new List<(MapObstacleInfo, SceneObject)>(infos.Length);
        foreach (var info in infos) built.Add((info, LandArt.Decoration(info, root.Transform)));
        return new DormantDecorations(root, built);
    }

    /// <summary>
    /// Places the decorations built on the pool under the holder once they are done; false while they are not. A
    /// build that failed is logged and leaves the land incomplete: the map's load builds its decorations itself.
    /// </summary>
    private static bool TakeDecorations(PrebuiltLand ahead)
    {
        if (ahead.Complete) return true;
        if (ahead.Pending is not { IsCompleted: true } pending) return false;
        ahead.Pending = null;
        if (pending.Exception is { } failed)
        {
            GameEntry.LogError(LogCategory.World, "map {0}: its decorations could not be built ahead: {1}", ahead.MapId, failed.InnerException?.Message ?? failed.Message);
            return true;
        }
        var (root, built) = pending.Result;
        SceneObject.PlaceDormant(root, ahead.Holder.Transform);
        ahead.Decorations = root;
        ahead.Built.AddRange(built);
        ahead.Complete = true;
        return true;
    }

    /// <summary>Drops a land built ahead that was not used.</summary>
    public void Discard()
    {
        if (_prebuilt is not { } ahead) return;
        _prebuilt = null;
        SceneObject.Destroy(ahead.Holder);
    }

    /// <summary>The land routine; <paramref name="finished"/> runs once the last decoration stands.</summary>
    public virtual IEnumerator LoadLand(int mapId, IGameScene? scene, MapFile? file, Action finished)
    {
        var ahead = _prebuilt is { } p && p.MapId == mapId && ReferenceEquals(p.File, file) && EngineObject.IsAlive(p.Holder) ? p : null;
        // Decorations still being built for this land are waited for: they are done in a few milliseconds.
        while (ahead is { Pending: not null } && !TakeDecorations(ahead))
        {
            yield return null;
            if (!ReferenceEquals(_prebuilt, ahead) || !EngineObject.IsAlive(ahead.Holder)) ahead = null;
        }
        if (ahead is { Complete: false }) ahead = null;
        if (ahead is null) Discard();
        _prebuilt = null;
        var root = scene?.RootMap;
        if (root is null)
        {
            if (ahead is not null) SceneObject.Destroy(ahead.Holder);
            GameEntry.LogError(LogCategory.World, "map {0}: its scene has no map root; the land is not built", mapId);
            finished();
            yield break;
        }
        var row = DataTableManager.Instance?.Map_WorldBasic?.Get(mapId, log: false);
        var origin = row?.OriginPos ?? Vector2.Zero;
        if (row is { LandTemplateId: > 0 } && !row.LandInScene) GameEntry.Pool?.SceneObjectPool.Spawn(row.LandTemplateId, root);
        if (row is { LandObstacleTemplateId: > 0 } && scene is not null)
            scene.LandObstacle = GameEntry.Pool?.SceneObjectPool.Spawn(row.LandObstacleTemplateId, root)?.SceneObject;

        var land = file?.Land;
        if (land is null || land.Rows.Length == 0)
        {
            if (ahead is not null) SceneObject.Destroy(ahead.Holder);
            finished();
            yield break;
        }
        SceneObject landRoot;
        MapLandCtrl ctrl;
        if (ahead is { LandRoot: { } builtRoot, Ctrl: { } builtCtrl })
        {
            builtRoot.Transform.SetParent(root, false);
            (landRoot, ctrl) = (builtRoot, builtCtrl);
        }
        else (landRoot, ctrl) = BuildLandRoot(mapId, file!, origin, root);

        // The decorations follow in the same frame: the map waits for its land, not for a frame boundary.
        var parent = FindGridParent(root, land) ?? root;
        var glows = new List<SceneObject>();
        SceneObject decorations;
        // Decorations take their drawing order from where they stand: the ones built ahead fit only under an
        // unmoved parent.
        if (ahead?.Decorations is { } builtDecorations && parent.LocalToWorld.IsIdentity)
        {
            builtDecorations.Transform.SetParent(parent, false);
            decorations = builtDecorations;
            foreach (var (info, built) in ahead.Built) Place(mapId, info, built, ctrl, glows);
        }
        else
        {
            decorations = NewDecorationRoot(parent, origin);
            var count = 0;
            foreach (var info in land.ObstacleInfos)
            {
                Place(mapId, info, LandArt.Decoration(info, decorations.Transform), ctrl, glows);
                if (++count % DecorationsPerFrame == 0) yield return null;
            }
        }
        if (ahead is not null) SceneObject.Destroy(ahead.Holder);
        if (glows.Count > 0) decorations.AddComponent<LightCtrl>().SetLights(glows);
        finished();
    }

    /// <summary>The land's root under <paramref name="parent"/>: its ground, its blocking shapes and its main light.</summary>
    private static (SceneObject Root, MapLandCtrl Ctrl) BuildLandRoot(int mapId, MapFile file, Vector2 origin, Transform parent)
    {
        var land = file.Land!;
        var landRoot = new SceneObject(LandRootName);
        landRoot.Transform.SetParent(parent, false);
        landRoot.Transform.LocalPosition = new Vector3(origin, 0);
        BuildGround(land, landRoot.Transform);
        BuildObstacles(file.Obstacles, landRoot.Transform, IsDungeonMap(mapId));
        BuildMarks(file.Marks, landRoot.Transform);
        // The land's main light, over the whole land and a screen beyond it.
        var span = new Vector2(land.Columns * land.CellSize, land.Rows.Length * land.CellSize);
        var ctrl = landRoot.AddComponent<MapLandCtrl>();
        ctrl.MapId = mapId;
        ctrl.mainLight = MapLight.Create(landRoot.Transform, land.Origin + new Vector2(span.X / 2, -span.Y / 2), span + new Vector2(40, 40));
        return (landRoot, ctrl);
    }

    /// <summary>The object under the land root that carries the map's blocking shapes.</summary>
    public const string ObstacleRootName = "Obstacles";

    /// <summary>A map that holds a dungeon's floors (its row names the dungeon's data).</summary>
    public static bool IsDungeonMap(int mapId) => DataTableManager.Instance?.Map_WorldBasic?.Get(mapId, log: false) is { DungeonDataResId: not 0 };

    /// <summary>
    /// Each blocking shape of the map as its scene component, on an object where the shape stands. A dungeon's
    /// box blockers also carry their blocking data.
    /// </summary>
    private static void BuildObstacles(IReadOnlyList<MapObstacleShape> shapes, Transform landRoot, bool dungeon)
    {
        if (shapes.Count == 0) return;
        var holder = new SceneObject(ObstacleRootName);
        holder.Transform.SetParent(landRoot, false);
        holder.AddComponent<Edit.ObstacleRecorder>();
        for (var i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            var o = new SceneObject("Obstacle_" + i);
            o.Transform.SetParent(holder.Transform, false);
            o.Transform.LocalPosition = new Vector3(shape.Position, 0);
            if (shape.IsCircle) o.AddComponent<Obstacle.ObstacleCircleView>().Radius = shape.Radius;
            else
            {
                var box = o.AddComponent<Obstacle.ObstacleBoxView>();
                box.Size = shape.Size;
                if (!dungeon) continue;
                var blocker = o.AddComponent<Battle.DungeonColliderComponent>();
                blocker.Collision = box;
                blocker.m_BlockId = i;
            }
        }
    }

    /// <summary>The object under the land root that carries the author's marks.</summary>
    public const string MarkRootName = "Marks";

    /// <summary>The author's marker points, circles and lines stand in the map as their marker components, which do nothing in play.</summary>
    private static void BuildMarks(MapMarks marks, Transform landRoot)
    {
        if (marks.Points.Count + marks.Batches.Count + marks.Circles.Count + marks.Lines.Count == 0) return;
        var holder = new SceneObject(MarkRootName);
        holder.Transform.SetParent(landRoot, false);
        SceneObject Mark(string name, Vector2 at)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(holder.Transform, false);
            o.Transform.LocalPosition = new Vector3(at, 0);
            return o;
        }
        foreach (var p in marks.Points) Mark("Point_" + p.PointID, p.Point).AddComponent<Edit.MapPointMarker>().PointID = p.PointID;
        foreach (var b in marks.Batches)
            foreach (var at in b.Points) Mark("Batch_" + b.PointID, at).AddComponent<Edit.MapPointMarker>().PointID = b.PointID;
        foreach (var c in marks.Circles)
        {
            var circle = Mark("Circle_" + c.PointID, c.Position).AddComponent<Edit.MapCircleMarker>();
            circle.PointID = c.PointID;
            circle.Radius = c.Radius;
        }
        foreach (var l in marks.Lines)
        {
            var line = Mark("Line_" + l.ID, l.Point_1).AddComponent<Edit.MapMarkerLine>();
            var along = l.Point_2 - l.Point_1;
            line.Length = along.Length();
            line.Direction = line.Length > 0f ? new Vector3(along / line.Length, 0) : Vector3.Zero;
        }
    }

    private static SceneObject NewDecorationRoot(Transform parent, Vector2 origin)
    {
        var decorations = new SceneObject(DecorationRootName);
        decorations.Transform.SetParent(parent, false);
        decorations.Transform.LocalPosition = new Vector3(origin, 0);
        return decorations;
    }

    /// <summary>A built decoration joins the map's scene objects; a lamp's glow follows the land's light.</summary>
    private static void Place(int mapId, MapObstacleInfo info, SceneObject built, MapLandCtrl ctrl, List<SceneObject> glows)
    {
        WorldManager.Current?.Comps.Find<SceneObjSystem>()?.Add(mapId, info.Uid, built);
        if (built.Transform.Find("Glow") is { } glow && glow.SceneObject.GetComponent<LampGlow>() is { } lamp)
        {
            lamp.Light = ctrl.mainLight;
            glows.Add(glow.SceneObject);
        }
    }

    private static Transform? FindGridParent(Transform root, MapLandData land)
    {
        if (string.IsNullOrEmpty(land.HierarchyPath_Grid)) return null;
        var found = root.Find(land.HierarchyPath_Grid);
        if (found is null) GameEntry.LogError(LogCategory.World, "map {0}: decoration parent \"{1}\" is not in the scene; the map root is used", land.MapID, land.HierarchyPath_Grid);
        return found;
    }

    /// <summary>
    /// Rounds the steps of every border: where three of the four cells around a grid corner share a ground and the
    /// fourth differs, a disc of the three's ground at the corner takes the fourth cell's corner off.
    /// </summary>
    private static void RoundCorners(MapLandData land, ShapeBatch ground)
    {
        var size = land.CellSize;
        for (var r = 1; r < land.Rows.Length; r++)
            for (var c = 1; c < land.Rows[r].Length; c++)
            {
                var a = land.Rows[r - 1][c - 1];
                var b = land.Rows[r - 1][c];
                var d = land.Rows[r][c - 1];
                var e = land.Rows[r][c];
                char major;
                if (a == b && b == d && e != a) major = a;
                else if (a == b && b == e && d != a) major = a;
                else if (a == d && d == e && b != a) major = a;
                else if (b == d && d == e && a != b) major = b;
                else continue;
                var corner = land.CellCenter(c, r) + new Vector2(-size / 2, size / 2);
                var color = LandArt.ParseColor(land.Grounds[major].Color);
                ground.AddCircle(corner, size * 0.6f, color, LandArt.GroundOrder + 1);
            }
    }

    /// <summary>
    /// One rectangle per run of one ground in a row, a darker lip where land meets water, grass detail on grass: all
    /// in one shape batch, since a land has thousands of them and a frame shows a few hundred.
    /// </summary>
    public static ShapeBatch BuildGround(MapLandData land, Transform parent)
    {
        var obj = new SceneObject(GroundName);
        obj.Transform.SetParent(parent, false);
        var batch = obj.AddComponent<ShapeBatch>();
        // The ground never changes once built (the tile map's layers lie over it): it is drawn from baked tiles.
        batch.BakeTilePixels = GroundTilePixels;
        var size = land.CellSize;
        for (var r = 0; r < land.Rows.Length; r++)
        {
            var text = land.Rows[r];
            var start = 0;
            for (var c = 1; c <= text.Length; c++)
            {
                if (c < text.Length && text[c] == text[start]) continue;
                var ground = land.Grounds[text[start]];
                var left = land.CellCenter(start, r) - new Vector2(size / 2, 0);
                var width = (c - start) * size;
                var tint = LandArt.ParseColor(ground.Color);
                batch.AddRect(new Vector2(left.X + width / 2, left.Y), new Vector2(width + 0.01f, size + 0.01f), tint, LandArt.GroundOrder);
                start = c;
            }
        }
        RoundCorners(land, batch);
        for (var r = 0; r < land.Rows.Length; r++)
            for (var c = 0; c < land.Rows[r].Length; c++)
            {
                var ground = land.Grounds[land.Rows[r][c]];
                var center = land.CellCenter(c, r);
                if (!ground.Walkable && r > 0 && land.Grounds[land.Rows[r - 1][c]].Walkable)
                    batch.AddRect(center + new Vector2(0, size * 0.42f), new Vector2(size, size * 0.16f), LandArt.Shade(LandArt.ParseColor(land.Grounds[land.Rows[r - 1][c]].Color), 0.7f), LandArt.GroundOrder + 1);
                if (ground.Kind == "grass" && LandArt.Hash(c, r) % 13 == 0) LandArt.GrassTuft(batch, center + LandArt.Jitter(c, r, size * 0.3f), LandArt.ParseColor(ground.Color));
                if (ground.Kind == "water" && LandArt.Hash(c, r) % 31 == 0) LandArt.Ripple(batch, center + LandArt.Jitter(c, r, size * 0.25f));
            }
        return batch;
    }
}
