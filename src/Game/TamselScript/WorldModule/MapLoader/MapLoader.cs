using R3;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.WorldModule;

/// <summary>
/// Brings a map into play and takes it out again, through the states of <see cref="MapLoadState"/>: the first map
/// goes Empty → PreLoad → LoadScene → LoadMap → EnterMap → EnterFinish; a switch starts at UnloadMap and goes
/// through UnloadFinish to PreLoad. One state change per tick at most.
/// </summary>
public sealed class MapLoader
{
    private readonly Dictionary<int, bool> _sceneMarks = new(4);
    private readonly List<int> _sceneIds = new(2);
    private Fsm<MapLoader>? _fsm;
    private IDisposable? _firstEnter;

    public MapLoader(WorldManager world) => World = world;

    public WorldManager World { get; }
    public int TargetMapId { get; private set; }
    public int LoadedMapId { get; private set; }

    /// <summary>The entry under way took the older young generation already; its cover's collection takes the youngest alone.</summary>
    internal bool YoungCollectedAtEnter { get; set; }
    public IReadOnlyList<int> SceneIds => _sceneIds;

    /// <summary>Every state entered, in order (the loader's own trace; tests and the developer overlay read it).</summary>
    public event Action<MapLoadState>? StateEntered;

    public MapLoadState? CurrentState => _fsm?.CurrState is null ? null : (MapLoadState)_fsm.CurrStateId;

    public void Init()
    {
        var states = new FsmState<MapLoader>?[Enum.GetValues<MapLoadState>().Length];
        states[(int)MapLoadState.Empty] = new ProcedureEmpty();
        states[(int)MapLoadState.PreLoad] = new ProcedurePreLoad();
        states[(int)MapLoadState.LoadScene] = new ProcedureLoadScene();
        states[(int)MapLoadState.LoadMap] = new ProcedureLoadMap();
        states[(int)MapLoadState.EnterMap] = new ProcedureEnterMap();
        states[(int)MapLoadState.EnterFinish] = new ProcedureEnterFinish();
        states[(int)MapLoadState.UnloadMap] = new ProcedureUnloadMap();
        states[(int)MapLoadState.UnloadFinish] = new ProcedureUnloadFinish();
        _fsm = GameEntry.Fsm?.Create(this, states) ?? new Fsm<MapLoader>(-1, this, states);
    }

    public void Tick() => _fsm?.OnUpdate();

    internal void ChangeState(MapLoadState state)
    {
        if (_fsm is null) return;
        var before = _fsm.CurrState;
        _fsm.ChangeState((sbyte)state);
        if (!ReferenceEquals(before, _fsm.CurrState)) StateEntered?.Invoke(state);
    }

    /// <summary>The map to load next, and the main scene it needs (from its Map_WorldBasic row).</summary>
    public void SetTargetMap(int mapId)
    {
        TargetMapId = mapId;
        _sceneIds.Clear();
        if (DataTableManager.Instance?.Map_WorldBasic?.Get(mapId, log: false) is { } row) _sceneIds.Add(row.SceneConfigId);
        else GameEntry.LogError(LogCategory.World, "map {0} has no Map_WorldBasic row; it cannot be loaded", mapId);
    }

    /// <summary>To Empty now, and to <paramref name="state"/> on the next frame (so a state can be entered again).</summary>
    public void RunFrom(MapLoadState state)
    {
        ChangeState(MapLoadState.Empty);
        WorldRoutines.NextFrame(() => ChangeState(state));
    }

    public void MarkSceneLoaded(int sceneId) => _sceneMarks[sceneId] = true;
    public void MarkSceneUnloaded(int sceneId) => _sceneMarks[sceneId] = false;
    public bool IsSceneLoaded(int sceneId) => _sceneMarks.GetValueOrDefault(sceneId);
    internal void ClearSceneMarks() => _sceneMarks.Clear();

    public void ConfirmMap() => LoadedMapId = TargetMapId;

    /// <summary>Once per run, when the first map has been entered: the hooks run, the last pushed first.</summary>
    public void SetupFirstMapEnter(IEnumerable<IFirstMapEnter> hooks)
    {
        var stack = new Stack<IFirstMapEnter>(hooks);
        _firstEnter?.Dispose();
        _firstEnter = World.MapEntered.Where(static entered => entered).Take(1).Subscribe(_ =>
        {
            while (stack.Count > 0) stack.Pop().OnFirstMapEnter();
            Engine.Logging.EngineLog.Info("游戏启动，成功进入首个地图 !!!");
        });
    }
}
