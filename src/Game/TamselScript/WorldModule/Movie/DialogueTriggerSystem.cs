using System.Numerics;
using TamselScript.Battle;
using TamselScript.WorldModule.Entity;

namespace TamselScript.WorldModule.Movie;

/// <summary>
/// The dialogue areas of the loaded map. An area whose dialog the player has seen is not placed; the others
/// wait for the leader, start their dialog once and go.
/// </summary>
public sealed class DialogueTriggerSystem : IWorldEnter, IWorldUpdate, IWorldExit
{
    private EntityUpdateMgr? _updates;
    private WorldEntityTable? _table;

    public WorldCompPriority Priority => WorldCompPriority.Low;
    public WorldEntityTable Entities => _table ??= WorldManager.Current?.Data.Entities ?? new WorldEntityTable();
    public EntityUpdateMgr Updates => _updates ??= new EntityUpdateMgr(Entities);
    public Func<float> DeltaTime { get; set; } = static () => Engine.Timing.Time.DeltaTime;
    public Func<IReadOnlyList<ResMapUnit>> MapUnits { get; set; } = static () =>
        WorldManager.Current is { } w ? w.ConfigData.GetMapUnits(MapUnitType.Dialogue, w.Data.CurrentMapId) : [];
    /// <summary>Whether the player has seen a dialog (the user's played-dialog list).</summary>
    public Func<int, bool> IsPlayed { get; set; } = static id => TamselFramework.GameEntry.NetData is not null && Data.UserMgr.Instance.ShownDialogs.Contains(id);
    /// <summary>Starts a scene dialog that is recorded as seen when it ends.</summary>
    public Action<int> StartDialog { get; set; } = static id => CommonFactory.CreateSceneDialog(id, true);
    public Func<Vector2> Leader { get; set; } = static () => WorldManager.Current?.Comps.Find<Role.TeamEntry>()?.LeaderPosition() ?? new Vector2(float.NaN);

    public void OnWorldEnter(WorldData data) => LoadMap();

    public void LoadMap()
    {
        foreach (var unit in MapUnits())
        {
            if (IsPlayed(unit.ConfigID)) continue;
            var trigger = new DialogueTrigger { Uid = unit.Uid, ConfigId = unit.ConfigID, SpawnPosition = unit.WorldPoint, Leader = Leader };
            trigger.Init(unit.WorldPoint, unit.Size, new MapMissionDialogue(unit.ConfigID, IsPlayed, StartDialog));
            trigger.Spawn(unit);
            Updates.Add(trigger);
        }
    }

    public void OnWorldUpdate(WorldData data) => Updates.Tick(DeltaTime());

    public void OnWorldExit(WorldData data)
    {
        foreach (var e in Updates.Entities) Entities.Remove(e.Uid, e);
        Updates.Clear();
    }
}
