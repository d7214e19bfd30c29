using System.Numerics;
using Engine.Objects;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.WorldModule;

/// <summary>
/// The object the follow camera follows: each frame its "camera" child (the camera anchor) moves to the target
/// position, the team leader's when there is one, else the reborn point of the current map.
/// </summary>
public sealed class CamFollowTargetMgr : IWorldUpdate, IWorldEnter, IWorldExit
{
    public const string AnchorName = "camera";

    private SceneObject? _target;

    public WorldCompPriority Priority => WorldCompPriority.Medium;

    /// <summary>Where the leader stands; null while there is none. The team sets it when it is built.</summary>
    public Func<Vector2?> LeaderPosition { get; set; } = static () => null;

    public Transform? Target => _target?.Transform;
    /// <summary>The reach of the skill being prepared, around the leader.</summary>
    public DetectCircle? Detect { get; private set; }

    private Main.CommonEvent? _bus;
    private Main.OnActionHandler? _onSkillPrepare;
    public Transform? CameraAnchor { get; private set; }

    public Vector2 TargetPosition => LeaderPosition() ?? RebornPoint(WorldManager.Current?.Data.CurrentMapId ?? 0);

    /// <summary>Makes the target, its anchor and the detect ring, and listens to skill preparation on the bus (the root's by default).</summary>
    public void Init(Main.CommonEvent? bus = null)
    {
        if (_target is not null && EngineObject.IsAlive(_target)) return;
        _target = new SceneObject("CamFollowTarget");
        SceneObject.KeepAcrossSceneLoads(_target);
        var anchor = new SceneObject(AnchorName);
        anchor.Transform.SetParent(_target.Transform, false);
        CameraAnchor = anchor.Transform;
        Detect = DetectCircle.Create(_target.Transform);
        if (_bus is null && (bus ?? GameEntry.Event?.CommonEvent) is { } events)
        {
            _bus = events;
            // The distance of the prepared skill (0 when none is prepared); an argument that is no distance is not ours.
            _onSkillPrepare = arg =>
            {
                if (arg is float r && Detect is not null && EngineObject.IsAlive(Detect)) Detect.SetRadius(r);
            };
            events.AddListener(Main.CommonEventDefine.SkillPrepareEvent, _onSkillPrepare);
        }
    }

    public void OnWorldUpdate(WorldData data) => Place();

    public void OnWorldEnter(WorldData data) => Place();

    public void OnWorldExit(WorldData data) { }

    private void Place()
    {
        if (_target is null || !EngineObject.IsAlive(_target)) return;
        _target.Transform.Position = new Vector3(TargetPosition, 0);
    }

    /// <summary>The map's reborn point: the player's chosen one, else its first reborn row; (0, 0) when it has none.</summary>
    public static Vector2 RebornPoint(int mapId)
    {
        var points = DataTableManager.Instance?.Map_PointSpecific;
        if (points is null) return Vector2.Zero;
        if (GameEntry.NetData is not null && WorldStores.Instance.MapDataMgr.RebornPoints.TryGetValue(mapId, out var chosen) && points.Get(chosen, log: false) is { } row)
            return row.WorldPos;
        Map_PointSpecificEntity? best = null;
        foreach (var p in points.GetList())
            if (p.MapId == mapId && p.PointType == Map_PointSpecificEntity.RebornPoint && (best is null || p.Order < best.Order)) best = p;
        return best?.WorldPos ?? Vector2.Zero;
    }
}
