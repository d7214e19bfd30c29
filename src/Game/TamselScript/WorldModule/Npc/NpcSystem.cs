using TamselFramework;
using TamselScript.Data;
using TamselScript.Mission;

namespace TamselScript.WorldModule.Npc;

/// <summary>
/// The mission NPCs of the current map: one per NPC unit whose mission is not finished. An NPC that leaves takes
/// its spawn place with it, so it does not come back while the map stays loaded; the next load asks the mission.
/// </summary>
public sealed class NpcSystem : IWorldEnter, IWorldUpdate, IWorldExit
{
    private readonly List<NpcLogic> _live = new();

    public static NpcSystem? Current { get; private set; }
    public WorldCompPriority Priority => WorldCompPriority.Low;
    public IReadOnlyList<NpcLogic> Npcs => _live;

    /// <summary>The NPC units of a map; the world's map file unless a test sets its own.</summary>
    public Func<int, IReadOnlyList<ResMapUnit>> MapUnits { get; set; } = static map =>
        WorldManager.Current?.ConfigData.GetMapUnits(MapUnitType.Npc, map) ?? [];

    public void OnWorldEnter(WorldData data)
    {
        Current = this;
        Clear();
        LoadMap(data.CurrentMapId);
    }

    public void LoadMap(int mapId)
    {
        foreach (var unit in MapUnits(mapId))
        {
            if (!ShouldSpawn(unit)) continue;
            var npc = new NpcLogic { Uid = unit.Uid, ConfigId = unit.ConfigID, SpawnPosition = unit.WorldPoint };
            npc.Spawn(unit);
            _live.Add(npc);
            Engine.Logging.EngineLog.Info($"Mission NPC {unit.Uid} stands at ({unit.WorldPoint.X}, {unit.WorldPoint.Y}) for mission {npc.MissionId}.");
        }
    }

    /// <summary>
    /// False when the NPC's mission is finished, or when the hero it would free is owned already and it has no open
    /// mission (a second body of the hero would lie there). With its mission open it stands as a plain villager
    /// (<see cref="IsHeroOwned"/>), so the hand-in is still there for a player who got the hero another way.
    /// </summary>
    public static bool ShouldSpawn(ResMapUnit unit)
    {
        var row = DataTableManager.Instance?.Map_Npc?.Get(unit.ConfigID);
        if (row is null) return true;
        var open = MissionModel.SceneRow(row.SceneMissionId) is { } mission && GameEntry.Mission?.GetMission(mission.Id, mission.MissionType)?.IsFinish != true;
        if (IsHeroOwned(row)) return open;
        return MissionModel.SceneRow(row.SceneMissionId) is null || open;
    }

    /// <summary>Whether the hero an NPC row would free is in the player's heroes already.</summary>
    public static bool IsHeroOwned(Map_NpcEntity row) =>
        row.RoleId != 0 && UserMgr.Current is { } users && users.TryGetHeroByConfigId(row.RoleId, out _);

    public void OnWorldUpdate(WorldData data)
    {
        var dt = WorldManager.Current?.DeltaTime() ?? Engine.Timing.Time.DeltaTime;
        for (var i = _live.Count - 1; i >= 0; i--)
        {
            var npc = _live[i];
            if (!npc.IsDestroyed)
            {
                npc.OnUpdate(dt);
                continue;
            }
            npc.Recycle();
            _live.RemoveAt(i);
        }
    }

    public void OnWorldExit(WorldData data)
    {
        Clear();
        if (ReferenceEquals(Current, this)) Current = null;
    }

    public void Clear()
    {
        foreach (var npc in _live) npc.Recycle();
        _live.Clear();
    }
}
