/*
 * Stands in for the game world behind ITeleportWorld, so that TeleportSystem can run without a
 * scene or real maps. Tests steer it through the settable members and lists, and read back what
 * the system asked for from Switches, Landed and Spawned; the remaining calls do nothing or give
 * fixed answers. SwitchMap only notes the id: CurrentMapId stays as it is until the test sets it,
 * which lets a test hold the system between leaving one map and entering the next.
 */
using System.Numerics;
using Engine.Objects;
using TamselScript.Data;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Teleport;

namespace Game.Tests.TamselScript.WorldModule.Teleport;

/// <summary>A flat world for the teleport phases: members to move, everything walkable unless a test says otherwise.</summary>
internal sealed class FakeTeleportWorld : ITeleportWorld
{
    private int _uid = 3318000;

    public List<Member> Team { get; } = new();
    public List<(int Hero, Vector2 At)> Spawned { get; } = new();
    public List<int> Switches { get; } = new();
    public List<bool> Landed { get; } = new();
    public Dictionary<int, Map_TeleportOneWayEntity> Rows { get; } = new();
    public List<ResMapUnit> Units { get; } = new();
    public Func<Vector2, bool> Walkable { get; set; } = static _ => true;
    public List<int> Extra { get; } = new();

    /// <summary>
    /// The first member of Team serves as both follow target and leader. With an empty team this
    /// gives zero, while LeaderPosition gives null.
    /// </summary>
    public Vector2 FollowTargetPosition => Team.Count > 0 ? Team[0].Position : Vector2.Zero;
    public Vector2? LeaderPosition => Team.Count > 0 ? Team[0].Position : null;
    public int CurrentMapId { get; set; } = 331;
    public Transform? EntityRoot => null;
    public NetDataTeleport? Points => null;
    public IReadOnlyList<ITeleportMember> Members => Team;
    /// <summary>
    /// Ids in Extra appear here but not in Members, which is how a test gets a main-team hero
    /// without an entity on the map.
    /// </summary>
    public IReadOnlyList<int> MainTeam => Team.Select(static m => m.HeroId).Concat(Extra).ToList();

    /// <summary>
    /// The fly lasts 1 second and other phases half a second; the run lengths in the tests are
    /// chosen around these.
    /// </summary>
    public float PhaseSeconds(int effectRowId) => effectRowId == TeleportSystem.FlyEffectRow ? 1f : 0.5f;

    /// <summary>
    /// The search distance is ignored and hit is the asked point even on refusal, so only the
    /// return value tells the two apart.
    /// </summary>
    public bool SampleWalkable(Vector2 point, float within, out Vector2 hit)
    {
        hit = point;
        return Walkable(point);
    }

    /// <summary>
    /// A fixed offset keeps results repeatable: radius 1 gives (0.5, 0).
    /// </summary>
    public Vector2 RandomInsideSphere(float radius) => new(radius * 0.5f, 0);
    public void SwitchMap(int mapId) => Switches.Add(mapId);
    public void CloseAutoCloseForms() { }
    public void SetTeleportLanded(bool landed) => Landed.Add(landed);
    public void SpawnHero(int heroId, Vector2 at) => Spawned.Add((heroId, at));
    public void ReviveFallenMembers() { }
    /// <summary>
    /// ReleaseUid takes nothing back, so a released id is not handed out again.
    /// </summary>
    public int NextUid() => _uid++;
    public void ReleaseUid(int uid) { }
    public IReadOnlyList<ResMapUnit> OneWayUnits(int mapId) => Units;
    public Map_TeleportOneWayEntity? OneWayRow(int id) => Rows.GetValueOrDefault(id);
    public bool IsMissionUnlocked(int missionId) => false;
    public Vector2? DefaultPoint(int mapId) => mapId == 101 ? new Vector2(0, -2) : null;
    public Vector2 HomeDoorPoint => new(4, -3);
    public Vector2 HomeArrivalPoint => new(18, 6);
    public bool FindLastUnlockedOneWay(out int mapId, out Vector2 point)
    {
        mapId = 0;
        point = Vector2.Zero;
        return false;
    }
    public void SetRebornPoint(int pointId) { }
    public void SetSavedCurrentMap(int mapId) { }
    public void MarkOneWayUsed(int rowId) { }
    public void ReportTeleport(string trigger, Vector2 target, bool usingReturn) { }
    public string GetString(int textId) => textId.ToString();

    internal sealed class Member(int heroId, Vector2 at) : ITeleportMember
    {
        public int HeroId { get; } = heroId;
        public Vector2 Position { get; set; } = at;
        public bool Hidden { get; private set; }
        public void Hide() => Hidden = true;
        public void Show() => Hidden = false;
        public void WarpTo(Vector2 point) => Position = point;
    }
}
