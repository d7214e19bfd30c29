using System.Numerics;
using Engine.Objects;
using Engine.Physics2D;
using TamselFramework;
using TamselScript.UI;

namespace TamselScript.WorldModule.Guide;

/// <summary>
/// The guide areas of the loaded map: each is a named 2D trigger that the leader's marker walks into. Entering
/// advances a waiting guide step and starts the area's guide (its config id is the guide), recorded once; an area
/// whose guide is finished is not placed.
/// </summary>
public sealed class GuideTriggerSystem : IWorldEnter, IWorldUpdate, IWorldExit
{
    /// <summary>The name the areas listen for: the marker that follows the leader.</summary>
    public const string WalkerName = "Leader";
    /// <summary>A physics layer of their own, so no battle query meets the areas or the marker.</summary>
    public const int Layer = 27;
    public const float WalkerRadius = 0.3f;
    public static readonly Vector2 DefaultSize = new(2f, 2f);

    private readonly List<(int Uid, GuideId Guide, SceneObject Area)> _areas = new();
    private SceneObject? _walker;

    public WorldCompPriority Priority => WorldCompPriority.Low;

    public IReadOnlyList<(int Uid, GuideId Guide, SceneObject Area)> Areas => _areas;
    public SceneObject? Walker => _walker;

    public Func<int, IReadOnlyList<ResMapUnit>> MapUnits { get; set; } = static map =>
        WorldManager.Current?.ConfigData.GetMapUnits(MapUnitType.GuideTrigger, map) ?? [];

    public Func<GuideManager?> Guide { get; set; } = static () => GuideManager.Instance;

    public Func<Vector2> Leader { get; set; } = static () =>
        WorldManager.Current?.Comps.Find<Role.TeamEntry>()?.LeaderPosition() ?? new Vector2(float.NaN);

    public void OnWorldEnter(WorldData data) => LoadMap(data.CurrentMapId);

    public void LoadMap(int mapId)
    {
        Clear();
        var guide = Guide();
        foreach (var unit in MapUnits(mapId))
        {
            var id = (GuideId)unit.ConfigID;
            // The untyped check: the typed one is compiled on the main thread as the first map loads.
            if (!Enum.IsDefined(typeof(GuideId), id))
            {
                GameEntry.LogError(LogCategory.Guide, "guide area {0} names no guide ({1})", unit.Uid, unit.ConfigID);
                continue;
            }
            if (guide?.IsGuideFinished(id) == true) continue;
            _areas.Add((unit.Uid, id, CreateArea(unit, id)));
        }
        if (_areas.Count == 0) return;
        _walker = new SceneObject(WalkerName) { Layer = Layer };
        _walker.AddComponent<CircleCollider2D>().Radius = WalkerRadius;
        FollowLeader();
    }

    private SceneObject CreateArea(ResMapUnit unit, GuideId id)
    {
        var area = new SceneObject($"GuideTrigger_{unit.Uid}") { Layer = Layer };
        area.Transform.Position = new Vector3(unit.WorldPoint, 0f);
        var box = area.AddComponent<BoxCollider2D>();
        box.Size = unit.Size.X > 0f && unit.Size.Y > 0f ? unit.Size : DefaultSize;
        box.IsTrigger = true;
        var trigger = area.AddComponent<NextGuideTrigger>();
        trigger.triggerNames = new List<string> { WalkerName };
        var uid = unit.Uid;
        trigger.TriggerEnter = () => OnEntered(uid, id);
        return area;
    }

    /// <summary>A feature's fly-in is playing: its own guide comes next, so an area's guide does not cut in.</summary>
    public Func<bool> FlyInPlaying { get; set; } = static () =>
        GameEntry.UI?.GetForm<FormUnlockFeature>(nameof(FormUnlockFeature)) is { } popup && popup.IsOpen.Value;

    private void OnEntered(int uid, GuideId id)
    {
        if (FlyInPlaying()) return;
        if (Guide() is not { } guide || !guide.TryStartGuide(id, null, true)) return;
        // Started: the area has done its work on this map.
        var i = _areas.FindIndex(a => a.Uid == uid);
        if (i < 0) return;
        var area = _areas[i].Area;
        _areas.RemoveAt(i);
        SceneObject.Destroy(area);
    }

    public void OnWorldUpdate(WorldData data) => FollowLeader();

    private void FollowLeader()
    {
        if (_walker is null) return;
        var p = Leader();
        if (float.IsNaN(p.X) || float.IsNaN(p.Y)) return;
        _walker.Transform.Position = new Vector3(p, 0f);
    }

    public void OnWorldExit(WorldData data) => Clear();

    private void Clear()
    {
        foreach (var (_, _, area) in _areas)
            if (EngineObject.IsAlive(area)) SceneObject.Destroy(area);
        _areas.Clear();
        if (_walker is not null && EngineObject.IsAlive(_walker)) SceneObject.Destroy(_walker);
        _walker = null;
    }
}
