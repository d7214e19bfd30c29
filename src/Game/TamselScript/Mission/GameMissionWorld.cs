using Engine.Routines;
using System.Numerics;
using TamselFramework;
using TamselScript.AnalyticsModule;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.WorldModule;
using TamselScript.WorldModule.Building;
using TamselScript.WorldModule.Enemy;
using TamselScript.WorldModule.Npc;

namespace TamselScript.Mission;

/// <summary>The mission service's view of the running game: the bag, the player, the current map and its entities.</summary>
public sealed class GameMissionWorld : IMissionWorld
{
    public int ItemCount(int itemId) => GameEntry.Item?.GetItemCount(itemId) ?? 0;

    public void CostItems(IReadOnlyList<(int ItemId, int Count)> items) => GameEntry.Item?.CostItems(items, ItemChangeReason.DeliverSceneMission);

    public void GrantMainlineReward(int missionId) => ItemTools.GrantMainlineMissionReward(missionId);

    public int PlayerLevel => ItemTools.PlayerLevel;

    public int CurrentMapId => WorldManager.Current?.Data.CurrentMapId ?? 0;

    public bool IsTileUnlocked(int mapId, string key) => WorldManager.Current?.IsTileUnlocked(mapId, key) ?? false;

    public int TrainingLevel(string track) => TamselScript.TrainingCamp.TrainingCampManager.Current?.TrackLevel(track) ?? 0;

    public int TowerFloorClimbed =>
        GameEntry.Dungeon?.GetPassedLevel(TamselScript.DungeonService.DungeonType.Type4_Tower) is > 0 and var packed ? DungeonMgr.UnpackKey(packed).B : 0;

    public bool IsFeatureUnlocked(int feature) => GameProgressDataMgr.Instance.IsFeatureUnlocked((FeatureSwitch)feature);

    public void RaiseFeatureUnlocked(int feature) => GameProgressDataMgr.Instance.RaiseFeatureUnlocked((FeatureSwitch)feature);

    /// <summary>The scene dialog now playing, as the dialog player reports it (0 while none plays).</summary>
    public static Func<int> PlayingDialog { get; set; } = [Main.StandIn] static () => 0;

    public int PlayingDialogId => PlayingDialog();

    public void BeginGuide(string guideEvent) => GameEntry.Event?.Dispatch(GameEventId.Guide_BeginGuideEvent, guideEvent);

    public void ShowNetworkWaitTip()
    {
        GameEntry.ShowNetworkWaitTips();
        GameEntry.Analytics?.SendEvent(AnalyticsEvent.NETWORK_WAIT_RESPONSE);
    }

    public void SendAnalytics(int missionId, bool mainline)
    {
        GameEntry.Analytics?.SetParam(AnalyticsProperty.MISSION_ID, missionId);
        GameEntry.Analytics?.SendEvent(mainline ? AnalyticsEvent.MAINLINE_FINISH : AnalyticsEvent.MISSION_FINISH);
    }

    public DelayedCall Delay(float seconds, Action action) => WorldDelay.After(seconds, action);

    /// <summary>A monster counts by its kind (the Proto_Role row's config id), as the mission tables name it.</summary>
    public int ConfigIdOf(int uid) => EnemySystem.Current?.Get(uid) is { } e ? KindOf(e.Pid) : 0;

    private static int KindOf(int pid) => DataTableManager.Instance?.Proto_Role?.Get(pid, log: false)?.ConfigId ?? 0;

    public Vector2 FollowTargetPosition => WorldManager.Current?.LeaderPosition ?? Vector2.Zero;

    /// <summary>
    /// The nearest target the row's trace names: of the monsters, resources and team members the world's search finds
    /// (sorted by distance to the centre), or of the NPCs and buildings of its kinds.
    /// </summary>
    public bool TryFindTraceTarget(Sys_MainlineMissionEntity row, Vector2 centre, out Vector2 position)
    {
        // Asked every second by the top bar: the search's filter, its wanted test and the sort's comparison were made
        // with this view and read the row and the centre from here, so a search makes no closure.
        var search = _search;
        search.Row = row;
        search.Centre = centre;
        try
        {
            var found = Vector2.Zero;
            var best = float.MaxValue;
            var kinds = (Battle.CreateType)row.TraceCreateTypes;
            if (WorldManager.Current is { } world)
            {
                var list = _found;
                search.List = list;
                if (world.FindTargets(list, kinds, search.Filter))
                {
                    if (list.Count > 1) list.Sort(search.ByDistance);
                    Consider(list[0].Position, centre, ref best, ref found);
                }
                // The list lives as long as this view: it keeps no entity past the search.
                list.Clear();
            }
            // Indexed loops, as a foreach over the read-only lists boxes its enumerator.
            if ((kinds & (Battle.CreateType.Npc | Battle.CreateType.SceneMission)) != 0 && NpcSystem.Current is { } npcs)
                for (var i = 0; i < npcs.Npcs.Count; i++)
                    if (TraceSearch.Wants(row, npcs.Npcs[i].ConfigId)) Consider(npcs.Npcs[i].Position, centre, ref best, ref found);
            if ((kinds & Battle.CreateType.Building) != 0 && BuildingSystem.Current is { } buildings)
                for (var i = 0; i < buildings.Buildings.Count; i++)
                    if (TraceSearch.Wants(row, buildings.Buildings[i].ConfigId)) Consider(buildings.Buildings[i].Position, centre, ref best, ref found);
            position = found;
            return best < float.MaxValue;
        }
        finally
        {
            // It keeps no row or entity past the search.
            search.Row = null;
            search.List = null;
        }
    }

    /// <summary>Whether a creature of a config id is one the step's trace looks for.</summary>
    public static bool TraceWants(Sys_MainlineMissionEntity row, int configId) => TraceSearch.Wants(row, configId);

    private static void Consider(Vector2 p, Vector2 centre, ref float best, ref Vector2 found)
    {
        var d = Vector2.DistanceSquared(p, centre);
        if (d < best) (best, found) = (d, p);
    }

    // Made with the service at the game's start: left to the first search, they came a second into some map's play.
    private readonly TraceSearch _search = new();
    private readonly List<WorldModule.Entity.IRoleEntity> _found = new(TraceRoom);

    /// <summary>Room in the trace's list for the wanted monsters and resources of a map standing at once.</summary>
    public const int TraceRoom = 64;

    /// <summary>Entities the trace's list holds between searches: none.</summary>
    public int TargetsHeld => _found.Count;

    // The state of the search under way, read by delegates made once.
    private sealed class TraceSearch
    {
        public Sys_MainlineMissionEntity? Row;
        public Vector2 Centre;
        public List<WorldModule.Entity.IRoleEntity>? List;
        public readonly WorldManager.FindTargetFilter Filter;
        public readonly Func<int, bool> Wanted;
        public readonly Comparison<WorldModule.Entity.IRoleEntity> ByDistance;

        public TraceSearch()
        {
            Wanted = configId => Wants(Row!, configId);
            Filter = e => TraceFilter(e, Centre, List!, Wanted);
            // The order of WorldTool.SortByDistance.
            ByDistance = (a, b) => WorldTool.CompareDistances(Vector2.Distance(a.Position, Centre), Vector2.Distance(b.Position, Centre));
        }

        public static bool Wants(Sys_MainlineMissionEntity row, int configId) =>
            (row.TraceIds is not { Count: > 0 } include || include.Contains(configId)) && (row.TraceExcludeIds is not { Count: > 0 } exclude || !exclude.Contains(configId));
    }

    /// <summary>
    /// Whether the search keeps an entity as a trace target: a living monster of a wanted kind that is not held; a
    /// resource of a wanted kind, standing and not held, that the team has the tools to gather; anything else within
    /// 5 of the centre, once.
    /// </summary>
    public static bool TraceFilter(WorldModule.Entity.IRoleEntity e, Vector2 centre, List<WorldModule.Entity.IRoleEntity> list, Func<int, bool> wanted)
    {
        if (!e.IsAlive) return false;
        if (e.Creature is not { } c) return Vector2.Distance(e.Position, centre) <= 5f && !list.Contains(e);
        if (!wanted(c.ConfigId) || c.State == Battle.ActionState.Die) return false;
        if (c.Side == Battle.CreateType.Collect)
            return c.State != Battle.ActionState.CanHandle && Battle.AICondition.IsHaveCollectTools.IsSatisfyToolLevel(c, out _, false);
        return c.State != Battle.ActionState.CanHandle;
    }

    public bool TryFindHandIn(int sceneMissionId, out Vector2 position)
    {
        position = Vector2.Zero;
        if (sceneMissionId <= 0) return false;
        // Indexed loops, as the trace's: asked each second on a hand-in step.
        if (NpcSystem.Current is { } npcs)
            for (var i = 0; i < npcs.Npcs.Count; i++)
                if (npcs.Npcs[i].Board is { } board && board.MissionId == sceneMissionId && board.Enabled.Value && !board.IsHidden) { position = board.BoardPosition; return true; }
        if (BuildingSystem.Current is { } buildings)
            for (var i = 0; i < buildings.Buildings.Count; i++)
                if (buildings.Buildings[i].Board is { } board && board.MissionId == sceneMissionId && board.Enabled.Value && !board.IsHidden) { position = board.BoardPosition; return true; }
        return false;
    }
}
