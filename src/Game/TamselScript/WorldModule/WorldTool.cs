using System.Globalization;
using System.Numerics;
using Engine.Objects;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.WorldModule;

/// <summary>Small helpers of the world shared with the synced stores.</summary>
public static class WorldTool
{
    /// <summary>The scene group of a Sys_Scene row: the <see cref="SceneId"/> its group name names; None when it names none.</summary>
    public static SceneId SceneKindOf(int sceneRowId)
    {
        var row = DataTableManager.Instance?.Sys_Scene?.Get(sceneRowId);
        if (row is null) return SceneId.None;
        return Enum.TryParse<SceneId>(row.GroupName, ignoreCase: false, out var id) && Enum.IsDefined(id) ? id : SceneId.None;
    }

    /// <summary>The scene group of a map: the group of its main scene; None when the map or its scene has no row.</summary>
    public static SceneId SceneGroupOfMap(int mapId) =>
        DataTableManager.Instance?.Map_WorldBasic?.Get(mapId, log: false) is { } row ? SceneKindOf(row.SceneConfigId) : SceneId.None;

    /// <summary>The key under which a world role's death is kept: prefix_a_c_b (the last two numbers swapped).</summary>
    public static string BuildRoleKey(string prefix, int a, int b, int c) =>
        string.Create(CultureInfo.InvariantCulture, $"{prefix}_{a}_{c}_{b}");

    /// <summary>The kind of the current map (its Map_WorldBasic row's first column); None without a row.</summary>
    public static SceneKind CurrentSceneKind(int currentMapId) =>
        DataTableManager.Instance?.Map_WorldBasic?.Get(currentMapId, log: false)?.Kind ?? SceneKind.None;

    public static bool IsInWorldScene(int currentMapId) => CurrentSceneKind(currentMapId) is SceneKind.Main or SceneKind.BigWorld;

    /// <summary>The mission-interaction state of the uid in the current world data; false without a world.</summary>
    public static bool IsMissionInteractOn(int uid) => WorldManager.Current?.Data.IsMissionInteractOn(uid) ?? false;

    // ---- dungeon and world checks ----

    /// <summary>Whether a dungeon run is current (the argument is not read; callers pass it as a predicate).</summary>
    public static bool IsInDungeon(int _ = 0) => GameEntry.Dungeon?.CurrentRun is not null;

    /// <summary>Whether the current run is of the type; false outside dungeons.</summary>
    public static bool IsInDungeonType(DungeonService.DungeonType type) => GameEntry.Dungeon?.CurrentRun is { } run && run.DungeonType == type;

    /// <summary>
    /// The world never holds back the forms, drops and commands that ask it (the argument is not read); the form
    /// manager's open command and the drop overlay ask it all the same.
    /// </summary>
    public static bool IsBusy(int _ = 0) => false;

    /// <summary>The reborn position of the player's current map (the world-map state's current map; the loaded one without it).</summary>
    public static Vector2 CurrentRebornPoint() =>
        RebornPoint(GameEntry.NetData is not null ? WorldStores.Instance.MapDataMgr.CurrentMap.CurrentValue : WorldManager.Current?.Data.CurrentMapId ?? 0);

    /// <summary>
    /// A map's reborn position: the point the world-map state keeps for it (the player's chosen one, else the map's
    /// first-ordered reborn row); without that state the first-ordered row; (0, 0) when the map has none.
    /// </summary>
    public static Vector2 RebornPoint(int mapId)
    {
        if (GameEntry.NetData is not null)
            return WorldManager.Current is { } world ? world.RebornPoints.RebornPosition(mapId) : WorldStores.Instance.MapDataMgr.RebornPosition(mapId);
        return MapDataMgr.FirstRebornRow(mapId)?.WorldPos ?? Vector2.Zero;
    }

    public static void SetPauseAI(bool pause) => WorldManager.Current?.SetPauseAI(pause);

    /// <summary>Tells the world bus that the entity of the uid died.</summary>
    public static void RaiseEntityDead(int uid) => GameEntry.Event?.WorldEvent.Dispatch(Main.WorldEventDefine.EntityDead, uid);

    /// <summary>The server clock's now, in seconds and in milliseconds since 1970.</summary>
    public static long ServerNowSeconds() => (long)(ServerNow() - DateTime.UnixEpoch).TotalSeconds;
    public static long ServerNowMilliseconds() => (long)(ServerNow() - DateTime.UnixEpoch).TotalMilliseconds;
    private static DateTime ServerNow() => GameEntry.NetData?.SyncTime.NowUtc() ?? DateTime.UtcNow;

    // ---- points and geometry ----

    /// <summary>The camera's follow target, the leader's position (the map's reborn point before there is one).</summary>
    public static Vector2 FollowTargetPosition => WorldManager.Current?.LeaderPosition ?? new Vector2(float.MaxValue);

    /// <summary>Whether the follow target stands within the distance of the point (at most the distance away).</summary>
    public static bool IsNearFollowTarget(Vector2 point, float distance) => IsNearFollowTarget(point, distance, FollowTargetPosition);

    /// <summary>The same test for a follow target the caller already holds (its own view of the world, a test's).</summary>
    public static bool IsNearFollowTarget(Vector2 point, float distance, Vector2 followTarget) => Vector2.Distance(followTarget, point) <= distance;

    /// <summary>
    /// A point within half a unit of the follow target on each axis, x drawn first, with z 0 (the config id is not
    /// read). The draws come from the given source of [0, 1) values (the team's battle keeps its seeded sequence), else
    /// from the world's seeded source.
    /// </summary>
    public static Vector3 RandomPointNearTarget(int configId = 0, Func<float>? next01 = null) => RandomPointNear(FollowTargetPosition, next01);

    /// <summary>The rule of <see cref="RandomPointNearTarget"/> around a given target.</summary>
    public static Vector3 RandomPointNear(Vector2 target, Func<float>? next01 = null)
    {
        var x = next01 is null ? Uniform(-0.5f, 0.5f) : next01() - 0.5f;
        var y = next01 is null ? Uniform(-0.5f, 0.5f) : next01() - 0.5f;
        return new Vector3(target.X + x, target.Y + y, 0);
    }

    /// <summary>
    /// A point at a distance in [min, max] from the centre, in the direction turned by 45 to 135 degrees, to the
    /// right on odd frames and to the left on even ones.
    /// </summary>
    public static Vector3 RandomPointAround(Vector3 center, Vector2 direction, float min, float max)
    {
        var angle = Uniform(45f, 135f) * MathF.PI / 180f;
        if (Engine.Timing.Time.FrameCount % 2 == 1) angle = -angle;
        var (sin, cos) = MathF.SinCos(angle);
        var turned = new Vector2(direction.X * cos - direction.Y * sin, direction.X * sin + direction.Y * cos);
        var d = Uniform(min, max);
        return new Vector3(center.X + d * turned.X, center.Y + d * turned.Y, center.Z);
    }

    // The random points draw from the world's seeded source, so a run repeats them as it repeats its seeded points.
    private static float Uniform(float min, float max) => min + (float)NextSeeded().NextDouble() * (max - min);

    /// <summary>Sorts the entities by their distance to the point, nearest first (ties within a thousandth keep no order).</summary>
    public static void SortByDistance(Vector2 point, List<Entity.IRoleEntity> entities) => SortByDistance(point, entities, static e => e.Position);

    /// <summary>The same sort for things that are not role entities (the battle's creatures), by the position given.</summary>
    public static void SortByDistance<T>(Vector2 point, List<T> items, Func<T, Vector2> positionOf)
    {
        if (items.Count < 2) return;
        items.Sort((a, b) => CompareDistances(Vector2.Distance(positionOf(a), point), Vector2.Distance(positionOf(b), point)));
    }

    /// <summary>
    /// 1 when the first distance is greater, else 0 when the two lie within a thousandth, else -1. Equal distances
    /// (infinite ones too) are a tie and a distance that is no number counts as infinitely far, so a thing always ties
    /// with itself: the sort relies on that and throws on a comparison that answers otherwise.
    /// </summary>
    public static int CompareDistances(float a, float b)
    {
        if (float.IsNaN(a)) a = float.PositiveInfinity;
        if (float.IsNaN(b)) b = float.PositiveInfinity;
        return a > b ? 1 : a == b || MathF.Abs(a - b) < 0.001f ? 0 : -1;
    }

    /// <summary>
    /// Count points on one circle of a radius drawn in [min, max] around the centre, from a drawn start angle, each
    /// pulled into [min, max] of the reference; written over the list's first entries (appended past its end).
    /// </summary>
    public static void FillRingPoints(List<Vector2> into, int count, Vector2 center, Vector2 reference, float min, float max, bool shuffle)
    {
        var r = ItemModule.ItemTools.RandomRange(min, max);
        var start = ItemModule.ItemTools.RandomRange(0f, MathF.Tau);
        for (var i = 0; i < count; i++)
        {
            var theta = start + i * MathF.Tau / count;
            var p = center + r * new Vector2(MathF.Cos(theta), MathF.Sin(theta));
            p = ClampToRing(p, reference, Vector2.Distance(p, reference), min, max);
            if (i < into.Count) into[i] = p;
            else into.Add(p);
        }
        if (shuffle) Shuffle(into);
    }

    /// <summary>(length, angle in degrees in [0, 360)).</summary>
    public static Vector2 ToPolar(Vector2 v)
    {
        var angle = MathF.Atan2(v.Y, v.X) * 57.29578f;
        if (angle < 0) angle += 360f;
        return new Vector2(v.Length(), angle);
    }

    /// <summary>The point when its distance lies in [min, max]; else the point on the same ray at max or at min.</summary>
    public static Vector2 ClampToRing(Vector2 point, Vector2 center, float distance, float min, float max)
    {
        if (distance >= min && distance <= max) return point;
        var offset = point - center;
        var direction = offset.Length() < 1e-5f ? Vector2.Zero : Vector2.Normalize(offset);
        return center + direction * (distance > max ? max : min);
    }

    // The world's own seeded source, so a seeded point never reseeds the randomness the rest of the game draws from.
    private static int s_seed = int.MinValue;

    /// <summary>Advances the world seed and draws a point on the circle from it: the same seed gives the same point.</summary>
    public static Vector2 SeededPointOnCircle(Vector2 center, float radius)
    {
        var t = (float)NextSeeded().NextDouble();
        return center + radius * new Vector2(MathF.Cos(MathF.Tau * t), MathF.Sin(MathF.Tau * t));
    }

    /// <summary>The world's seeded source, one step on: the same seed gives the same draws.</summary>
    private static Random NextSeeded()
    {
        if (s_seed == int.MinValue) s_seed = GameEntry.Instance?.WorldToolCreateSeed ?? 0;
        s_seed++;
        return new Random(s_seed);
    }

    /// <summary>Starts the seeded points again from a seed (a new run; tests).</summary>
    public static void ResetSeed(int seed) => s_seed = seed;

    /// <summary>Count points from the outer circle inwards (radii count/count … 1/count of the radius); none below radius 0.1.</summary>
    public static void RadialPoints(List<Vector2> into, int count, Vector2 center, float radius)
    {
        if (radius < 0.1f) return;
        for (var n = count; n >= 1; n--) into.Add(SeededPointOnCircle(center, (float)n / count * radius));
    }

    /// <summary>Fisher–Yates from the end.</summary>
    public static void Shuffle<T>(IList<T> list, Random? random = null)
    {
        random ??= Random.Shared;
        for (var n = list.Count; n > 1;)
        {
            var k = random.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>Activates the transform's object when it is inactive in the hierarchy (a map entry step).</summary>
    public static void ActivateNode(Transform? node)
    {
        if (node is null || node.SceneObject.ActiveInHierarchy) return;
        node.SceneObject.SetActive(true);
    }

    /// <summary>The team's speed-up: the scale while on, none while off (a teleport's start switches it off).</summary>
    public static void SetSpeedScale(bool on, float scale) => Battle.NumbersDataFactory.SetSPDScaler(on ? scale : 0f);

    /// <summary>The small world icon of an item under the parent (the flying pieces of a delivery).</summary>
    public static SceneObject SpawnItemIcon(int itemId, Transform? parent) => SceneMission.ItemIconArt.Spawn(itemId, parent);

    /// <summary>Where a building stands: its unit's point on the row's map plus the row's offset; none for a building on no map.</summary>
    public static Vector2? BuildingPoint(int buildingId)
    {
        if (DataTableManager.Instance?.Sys_Building?.Get(buildingId) is not { } row) return null;
        return BuildingPoint(row.MapId, buildingId) is { } at ? at + row.PointOffset : null;
    }

    /// <summary>The point of the first building unit of that id on a map (no offset); none when the map has none.</summary>
    public static Vector2? BuildingPoint(int mapId, int buildingId)
    {
        foreach (var unit in WorldManager.Current?.ConfigData.GetMapUnits(MapUnitType.Building, mapId) ?? [])
            if (unit.ConfigID == buildingId) return unit.WorldPoint;
        return null;
    }

    /// <summary>
    /// The boxes a player left unopened on this map (dropped by missions, dug by the dog) come back at its entry,
    /// each with a new uid; another map's boxes wait for theirs.
    /// </summary>
    public static void RestoreDugBoxes(TreasureBox.TreasureBoxSystem boxes, TreasureBoxNetData? store, int mapId, Func<int> nextUid)
    {
        if (store is null) return;
        foreach (var box in store.Boxes.ToList())
            if (!box.HasClaimed && box.MapId == mapId)
                boxes.CreateBox(new ResMapUnit { Uid = nextUid(), ConfigID = box.Tid, WorldPoint = box.WorldPos });
    }

    /// <summary>
    /// Runs a Sys_Func row: opens its form, or heals every living member of the team by its percent of their
    /// greatest HP; hands out the form it opened. The teleport and delivery actions belong to their own buttons.
    /// </summary>
    public static TamselFramework.UIBase? ExecuteFunc(int funcId)
    {
        if (funcId == 0) return null;
        var row = TamselFramework.DataTableManager.Instance?.Sys_Func?.Get(funcId);
        if (row is null) return null;
        switch (row.ActionKind)
        {
            case Data.FuncActionKind.Heal:
                HealTeam(row.HealPercent);
                return null;
            case Data.FuncActionKind.EnterDungeon:
                // The dungeon list opens on its own first page (-1: no dungeon picked).
                TamselFramework.GameEntry.UI?.OpenFormOfType<UI.FormDungeonEntrance>(-1);
                return null;
            case Data.FuncActionKind.OpenUI:
                return TamselFramework.GameEntry.UI?.OpenFunc(funcId);
            default:
                return null;
        }
    }

    /// <summary>
    /// Each living member below its greatest HP is healed by that percent of it; the fly text shows that amount
    /// even where less HP was missing (the HP itself stops at the top). The amount handed out in all.
    /// </summary>
    public static int HealTeam(int percent)
    {
        var team = WorldManager.Current?.Comps.Find<Role.TeamEntry>();
        if (team is null || percent <= 0) return 0;
        var healed = 0;
        foreach (var member in team.Members)
        {
            var c = member.Creature;
            if (!c.IsAlive) continue;
            var max = c.GetMaxHp();
            if (c.CurHp >= max) continue;
            var gain = HealAmount(max, percent);
            if (gain <= 0) continue;
            c.OnHurt(-gain, 0, 0, Battle.HurtFlag.None, 0);
            healed += gain;
        }
        return healed;
    }

    /// <summary>The whole part of max / 100 × percent (max 1234 at 10 % gives 123).</summary>
    public static int HealAmount(int maxHp, int percent) => (int)Math.Min(int.MaxValue, (long)maxHp * percent / 100);
}
