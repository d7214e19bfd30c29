/*
 * Answers the teleport code's questions and carries out its orders by looking up the current
 * world, team, tables and saved stores at the moment of each call. No such reference is kept in a
 * field, so a map switch needs no refresh here. A lookup that finds nothing falls back to a
 * neutral result (zero, null, an empty list, false), and an order then does nothing. The two lists
 * are the state it holds: the team getters refill them on each read.
 */
using System.Numerics;
using Engine.Objects;
using TamselFramework;
using TamselScript.AnalyticsModule;
using TamselScript.Data;
using TamselScript.Role;

namespace TamselScript.WorldModule.Teleport;

/// <summary>The running game's side of the teleports: the team, the walkable surface, the map switch, the stores and tables.</summary>
public sealed class GameTeleportWorld : ITeleportWorld
{
    private readonly List<ITeleportMember> _members = new();
    private readonly List<int> _team = new();

    private static WorldManager? W => WorldManager.Current;
    private static TeamEntry? Team => W?.Comps.Find<TeamEntry>();
    private static DataTableManager? Tables => DataTableManager.Instance;

    public Vector2 FollowTargetPosition => W?.LeaderPosition ?? Vector2.Zero;
    public Vector2? LeaderPosition => W?.Captain?.Position;
    public int CurrentMapId => W?.Data.CurrentMapId ?? 0;
    public Transform? EntityRoot => W?.Data.RootEntities;
    public NetDataTeleport? Points => GameEntry.NetData is null ? null : WorldStores.Instance.NetDataTeleport;

    public IReadOnlyList<ITeleportMember> Members
    {
        get
        {
            // The same list is handed out each time, so a caller that holds an earlier result sees
            // it emptied and refilled by the next read. Copy it if it must outlast that, and don't
            // read the property again while looping over it.
            _members.Clear();
            if (Team is { } team)
                foreach (var m in team.Members)
                    if (!m.IsRecycled) _members.Add(new HeroTeleportMember(m));
            return _members;
        }
    }

    public IReadOnlyList<int> MainTeam
    {
        get
        {
            _team.Clear();
            if (Team is not { } team) return _team;
            // The captain goes in first, and the Contains test below then skips him among the
            // members. With captain 7 and members 3, 7, 5 the result is 7, 3, 5. Unlike the member
            // list above, recycled heroes are not left out.
            if (team.Captain is { } c) _team.Add(c.ConfigId);
            foreach (var m in team.Members)
                if (!_team.Contains(m.ConfigId)) _team.Add(m.ConfigId);
            return _team;
        }
    }

    /// <summary>
    /// A missing table or row counts as one second, so a phase still has a length.
    /// </summary>
    public float PhaseSeconds(int effectRowId) => Tables?.Sys_EffectId?.Get(effectRowId)?.Duration ?? 1f;

    public bool SampleWalkable(Vector2 point, float within, out Vector2 hit)
    {
        // Set before the test, so a failed sample gives back the point asked for along with false.
        hit = point;
        if (W?.Comps.Find<MapNavigation>()?.Surface is not { } surface || !surface.SamplePosition(point, within, -1, out var nav)) return false;
        hit = nav.Position;
        return true;
    }

    public Vector2 RandomInsideSphere(float radius)
    {
        var a = Random.Shared.NextSingle() * MathF.Tau;
        // The square root spreads points evenly over the disc. A draw of 0.25 gives half the
        // radius, so a quarter of the points fall in the inner half, which is a quarter of the
        // area. Without it they would crowd the centre. The result is an offset from zero, not a
        // map position.
        var r = MathF.Sqrt(Random.Shared.NextSingle()) * radius;
        return new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
    }

    public void SwitchMap(int mapId) => W?.SwitchMap(mapId);
    public void CloseAutoCloseForms() => GameEntry.UI?.CloseAutoCloseForms();
    public void SetTeleportLanded(bool landed) => W?.SetTeleportFinished(landed);

    public void SpawnHero(int heroId, Vector2 at)
    {
        // Level 1 stands in when there is no net data or the hero isn't in the saved team, and the
        // Max below raises a stored 0 or less to 1.
        var level = GameEntry.NetData is null ? 1 : UserMgr.Instance.TeamHeroes.FirstOrDefault(h => h.ConfigId == heroId)?.Level ?? 1;
        Team?.Spawn(heroId, Math.Max(1, level), at, false);
    }

    public void ReviveFallenMembers() => Team?.ReviveFallenMembers();
    /// <summary>
    /// Ids are taken from and returned to the pool of the map current at the call. 0 means no world
    /// was there to give one, which is why ReleaseUid ignores it.
    /// </summary>
    public int NextUid() => W is { } w ? w.Uids.Next(w.Data.CurrentMapId) : 0;

    public void ReleaseUid(int uid)
    {
        if (W is { } w && uid != 0) w.Uids.Release(w.Data.CurrentMapId, uid);
    }

    public IReadOnlyList<ResMapUnit> OneWayUnits(int mapId) => W?.ConfigData.GetMapUnits(MapUnitType.TeleportOneWay, mapId) ?? [];
    public Map_TeleportOneWayEntity? OneWayRow(int id) => Tables?.Map_TeleportOneWay?.Get(id);

    /// <summary>Unlocked unless a building mission of that id is recorded and not finished.</summary>
    public bool IsMissionUnlocked(int missionId) =>
        GameEntry.NetData is null || WorldStores.Instance.TaskMgr.GetTaskData(MissionKind.SceneMission, missionId) is not { } t || t.Finish > 0;

    public Vector2? DefaultPoint(int mapId) =>
        Tables?.Map_PointSpecific?.RebornPoints is { } points && points.TryGetValue(mapId, out var p) ? p : null;

    public Vector2 HomeDoorPoint => Tables?.Map_PointSpecific?.HomeDoorPos ?? Vector2.Zero;
    public Vector2 HomeArrivalPoint => Tables?.Map_PointSpecific?.HomePoint ?? Vector2.Zero;

    /// <summary>Over the teleport buildings of every map but 101, in table order: the last one built.</summary>
    public bool FindLastUnlockedOneWay(out int mapId, out Vector2 point)
    {
        // Both outputs are set up front because every early exit must leave them assigned; they
        // mean something only when the result is true.
        mapId = 0;
        point = Vector2.Zero;
        if (Tables?.Building_Teleport is not { } teleports || teleports.MapIds is not { } maps) return false;
        var found = false;
        foreach (var map in maps)
        {
            if (map == HomeMapId || !teleports.TeleportsByMap.TryGetValue(map, out var rows)) continue;
            foreach (var row in rows)
            {
                // A row counts only when it is built and has a point on that map. There is no
                // break, so each match overwrites the one before: with rows A and B built and C
                // not, B is returned.
                if (!UI.FeatureCells.Services.IsBuilt(row.Id) || WorldTool.BuildingPoint(map, row.Id) is not { } at) continue;
                mapId = map;
                point = at;
                found = true;
            }
        }
        return found;
    }

    /// <summary>
    /// Left out of the search above, so home is never given as the last teleport outside it.
    /// </summary>
    private const int HomeMapId = 101;

    public void SetRebornPoint(int pointId)
    {
        if (GameEntry.NetData is not null) WorldStores.Instance.MapDataMgr.SetRebornPoint(pointId);
    }

    public int RebornPointAt(int mapId, Vector2 spot)
    {
        if (Tables?.Map_PointSpecific?.GetList() is not { } rows) return 0;
        // The world map aims at a waystone's building, the waystone's own teleport at its door: both keep the door.
        var door = WaystoneDoorAt(mapId, spot) ?? spot;
        // The first row in table order within reach wins, even if a later one is nearer. A
        // distance equal to the reach still counts.
        foreach (var row in rows)
            if (row.MapId == mapId && row.PointType == Map_PointSpecificEntity.RebornPoint && Vector2.Distance(row.WorldPos, door) <= TeleportSystem.KeptPointReach)
                return row.Id;
        return 0;
    }

    /// <summary>The door (building point plus its offset) of the teleport building standing at that spot, if any.</summary>
    private static Vector2? WaystoneDoorAt(int mapId, Vector2 spot)
    {
        // The distance is tested first, so the building table is read only for units near the
        // spot. A near building with another function is passed over and the search goes on. A
        // teleport building at (10, 5) with offset (0, -1) gives the door (10, 4).
        foreach (var unit in W?.ConfigData.GetMapUnits(MapUnitType.Building, mapId) ?? [])
            if (Vector2.Distance(unit.WorldPoint, spot) <= TeleportSystem.KeptPointReach
                && Tables?.Sys_Building?.Get(unit.ConfigID, log: false) is { FuncId: UI.FormWorldMap.TeleportFuncId } row)
                return unit.WorldPoint + row.PointOffset;
        return null;
    }

    public void SetSavedCurrentMap(int mapId)
    {
        if (GameEntry.NetData is not null) WorldStores.Instance.MapDataMgr.SetCurrentMap(mapId, save: true);
    }

    public void MarkOneWayUsed(int rowId)
    {
        // The store is keyed by text, and the invariant culture gives one row the same key under
        // any system language. The mission side is told below even when there is no net data to
        // record in.
        if (GameEntry.NetData is not null) WorldStores.Instance.TaskMgr.MarkOneWayTeleportUsed(rowId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        GameEntry.Mission?.OnOneWayTeleportUsed(rowId);
    }

    public void ReportTeleport(string trigger, Vector2 target, bool usingReturn)
    {
        if (GameEntry.Analytics is not { } a) return;
        // The trigger and both parameters must be set before SendEvent, which takes only the event
        // name.
        a.SetEventTrigger(AnalyticsEvent.TELEPORT_START, trigger);
        a.SetParam(AnalyticsProperty.TELEPORT_TARGET_POSITION, AnalyticsManager.FormatPosition(target));
        a.SetParam(AnalyticsProperty.TELEPORT_IS_USING_RETURN, usingReturn);
        a.SendEvent(AnalyticsEvent.TELEPORT_START);
    }

    public string GetString(int textId) => UI.UIExtension.GetString(textId);

    /// <summary>
    /// A thin view made anew on each read of Members. It copies nothing from the hero, so Position
    /// is the hero's present one. Hide and Show switch only the figure's root object; the hero
    /// stays in the team and can be warped while unseen.
    /// </summary>
    private sealed class HeroTeleportMember(HeroEntity hero) : ITeleportMember
    {
        public int HeroId => hero.ConfigId;
        public Vector2 Position => hero.Position;
        public void Hide() => hero.Figure.Root.SceneObject.SetActive(false);
        public void Show() => hero.Figure.Root.SceneObject.SetActive(true);
        public void WarpTo(Vector2 point) => hero.SetPosition(point);
    }
}
