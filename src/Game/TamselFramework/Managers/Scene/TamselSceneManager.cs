using Engine;
using Engine.Logging;
using Engine.Scenes;
using Main;
using TamselScript.Data;

namespace TamselFramework;

/// <summary>
/// Switches from one scene group to the next: unloads every scene of the current group, lets the pools release
/// what is no longer used and collects garbage, then loads the scenes of the new group additively, one loader
/// routine per scene, and reports a smoothed progress every frame until every scene is in. One load at a time;
/// the first scene of a group becomes the active scene and gets the group's spawn pools.
/// </summary>
public sealed class TamselSceneManager
{
    private const float StallSeconds = 0.1f;
    private const float CreepStep = 0.01f;
    private const float CreepCap = 0.95f;

    private readonly LinkedList<SceneLoaderRoutine> m_Routines = new();
    private readonly Dictionary<string, float> m_SceneProgress = new(StringComparer.Ordinal);
    private readonly List<Sys_SceneEntity> m_UnloadingRows = new();
    private int m_SceneLoadCount;
    private int m_UnloadedCount;
    private bool m_Loading;
    private float m_ShownProgress = 0.1f;
    private float m_StallTime;
    private Action? m_OnComplete;
    private Action<string>? m_OnFailed;
    private SceneManager? m_Scenes;

    /// <summary>The group loaded or being loaded.</summary>
    public SceneId CurrSceneGroup { get; private set; } = SceneId.None;

    /// <summary>The rows of the group whose scenes are in (or being loaded).</summary>
    public List<Sys_SceneEntity> CurrSceneEntityGroup { get; set; } = new();

    public bool IsLoading => m_Loading;
    public float ShownProgress => m_ShownProgress;

    /// <summary>The scene table; the framework root's data tables unless set.</summary>
    public Func<Sys_SceneDBModel?> SceneTable { get; set; } = static () => GameEntry.DataTable?.Sys_Scene;

    /// <summary>The loader of the scenes' bundles; the framework root's unless set.</summary>
    public ResourceLoaderManager? Loader { get; set; }

    /// <summary>The pools released between two groups; the framework root's unless set.</summary>
    public PoolManager? Pool { get; set; }

    /// <summary>The world's hooks; the framework root's unless set.</summary>
    [Main.OptionalSeam("empty follows GameEntry.WorldMap")]
    public IWorldMap? World { get; set; }

    /// <summary>Seconds of game time of this frame.</summary>
    public Func<float> DeltaTime { get; set; } = static () => Engine.Timing.Time.DeltaTime;

    private PoolManager? CurrPool => Pool ?? GameEntry.Pool;
    private IWorldMap CurrWorld => World ?? GameEntry.WorldMap;

    /// <summary>Follows the engine's scene-loaded and scene-unloaded events.</summary>
    public void Init()
    {
        m_Scenes = EngineRuntime.Current.Scenes;
        m_Scenes.SceneLoaded += OnSceneLoaded;
        m_Scenes.SceneUnloaded += OnSceneUnloaded;
    }

    public void Dispose()
    {
        if (m_Scenes is null) return;
        m_Scenes.SceneLoaded -= OnSceneLoaded;
        m_Scenes.SceneUnloaded -= OnSceneUnloaded;
        m_Scenes = null;
    }

    /// <summary>
    /// Starts a switch to <paramref name="group"/>, loading its first <paramref name="sceneLoadCount"/> scenes (-1: all).
    /// False when refused because a load runs (logged). The group already loaded completes at once without loading.
    /// <paramref name="onFailed"/> hears of a group that cannot be loaded (no scenes, a scene that fails).
    /// </summary>
    public bool LoadScene(SceneId group, int sceneLoadCount, Action? onComplete, Action<string>? onFailed = null)
    {
        if (m_Loading)
        {
            GameEntry.LogError(LogCategory.Framework, "场景{0}正在加载中", CurrSceneGroup);
            return false;
        }
        m_Loading = true;
        m_OnComplete = onComplete;
        m_OnFailed = onFailed;
        if (group == CurrSceneGroup)
        {
            GameEntry.LogError(LogCategory.Framework, "正在重复加载场景{0}", group);
            m_Loading = false;
            TakeCompletion()?.Invoke();
            return true;
        }
        m_ShownProgress = 0f;
        m_StallTime = 0f;
        m_SceneProgress.Clear();
        var previous = CurrSceneGroup;
        CurrSceneGroup = group;
        m_SceneLoadCount = sceneLoadCount;
        if (CurrSceneEntityGroup.Count == 0)
        {
            LoadNewScenes();
            return true;
        }
        EngineLog.Info($"Scene group {previous}: unloading {CurrSceneEntityGroup.Count} scene(s).");
        m_UnloadedCount = 0;
        m_UnloadingRows.Clear();
        m_UnloadingRows.AddRange(CurrSceneEntityGroup);
        foreach (var row in CurrSceneEntityGroup)
        {
            // A scene that is not there (it failed to load) counts as unloaded, so the switch goes on.
            var op = new SceneLoaderRoutine(null).UnloadScene(row.ScenePath);
            op.OnCompleted(o => { if (!o.Succeeded) CountUnloaded(); });
        }
        return true;
    }

    /// <summary>Completes when the group has loaded; fails when the request is refused or the group cannot be loaded.</summary>
    public ETTask LoadSceneAsync(SceneId sceneName, int sceneLoadCount)
    {
        var task = ETTask.Create();
        var accepted = LoadScene(sceneName, sceneLoadCount, task.SetResult, reason => task.SetException(new InvalidOperationException(reason)));
        if (!accepted) task.SetException(new InvalidOperationException($"scene group {CurrSceneGroup} is still loading; {sceneName} was not loaded"));
        return task;
    }

    /// <summary>Starts unloading every scene of the current group and forgets it (the unload events that follow are ignored).</summary>
    public void UnloadCurrScenes()
    {
        foreach (var row in CurrSceneEntityGroup) new SceneLoaderRoutine(null).UnloadScene(row.ScenePath);
        CurrSceneGroup = SceneId.None;
        CurrSceneEntityGroup = new List<Sys_SceneEntity>();
    }

    private void OnSceneUnloaded(Scene scene)
    {
        if (CurrSceneEntityGroup.Count == 0 || !m_Loading) return;
        if (!m_UnloadingRows.Exists(r => string.Equals(r.ScenePath, scene.Path, StringComparison.Ordinal))) return;
        CountUnloaded();
    }

    private void CountUnloaded()
    {
        if (++m_UnloadedCount != m_UnloadingRows.Count) return;
        m_UnloadingRows.Clear();
        EngineLog.Info("Scene group unloaded: releasing the pools.");
        CurrPool?.ReleaseAll();
        // No collection is asked for here: what the old group left goes with the runtime's own collections. An asked
        // one, even a background one, begins with a blocking collection of the young generations, which the group
        // just loaded has filled: it stopped the frame of the scene change for 50-60 ms in the window.
        LoadNewScenes();
    }

    private void LoadNewScenes()
    {
        m_Routines.Clear();
        CurrSceneEntityGroup = SceneTable()?.GetScenes(CurrSceneGroup.ToString(), m_SceneLoadCount) ?? new List<Sys_SceneEntity>();
        if (CurrSceneEntityGroup.Count == 0)
        {
            Fail($"scene group {CurrSceneGroup} has no scenes in Sys_Scene");
            return;
        }
        EngineLog.Info($"Scene group {CurrSceneGroup}: loading {CurrSceneEntityGroup.Count} scene(s).");
        foreach (var row in CurrSceneEntityGroup)
        {
            m_SceneProgress[row.ScenePath] = 0f;
            var routine = new SceneLoaderRoutine(Loader ?? GameEntry.Resource);
            m_Routines.AddLast(routine);
            routine.LoadScene(row.ScenePath, OnSceneProgress, (path, error) => Fail($"scene {path} of group {CurrSceneGroup} cannot be loaded: {error}"));
        }
    }

    private void OnSceneProgress(string path, float progress) => m_SceneProgress[path] = progress;

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (CurrSceneEntityGroup.Count == 0 || !m_SceneProgress.ContainsKey(scene.Path)) return;
        if (string.Equals(scene.Path, CurrSceneEntityGroup[0].ScenePath, StringComparison.Ordinal))
        {
            m_Scenes?.SetActiveScene(scene);
            CurrPool?.SceneObjectPool.InitPools();
            SceneObjectPool.MakeRoomUnder(GameEntry.Instance?.EffectGroup, SceneObjectPool.EffectsOutAtOnce);
            GameEntry.Audio?.KeepCopiesReady();
            if (GameEntry.DataTable is { } tables)
                GameEntry.Audio?.HoldSounds(TamselScript.Battle.BattleKindRecorder.TableSoundIds(tables.Sys_Skill?.GetList() ?? [], tables.Sys_Bullet?.GetList() ?? [], tables.Proto_RoleConfig?.GetList() ?? []));
            TamselScript.UI.UIAnimDrops.KeepPiecesReady(CurrPool?.SceneObjectPool);
            TamselScript.UI.UIAnimDrops.KeepBatchesReady(Main.MainEntry.ClassObjectPool);
            TamselScript.ItemModule.ItemTools.KeepDropsReady(TamselScript.UI.UIAnimDrops.BatchesReady);
        }
        CurrWorld.OnSceneLoaded(scene, mode);
        m_SceneProgress[scene.Path] = 1f;
    }

    /// <summary>Per frame while a group loads: the smoothed progress to the loading screen, and the end of the load.</summary>
    public void OnUpdate()
    {
        if (!m_Loading) return;
        m_StallTime += DeltaTime();
        foreach (var routine in m_Routines) routine.OnUpdate();

        var average = 0f;
        if (m_SceneProgress.Count > 0)
        {
            var sum = 0f;
            foreach (var p in m_SceneProgress.Values) sum += p;
            average = sum / m_SceneProgress.Count;
        }
        if (average < 1f)
        {
            var candidate = Math.Max(average, m_ShownProgress);
            if (candidate == m_ShownProgress && m_StallTime > StallSeconds)
            {
                m_ShownProgress = Math.Min(candidate + CreepStep, CreepCap);
                m_StallTime = 0f;
            }
            else
            {
                m_ShownProgress = candidate;
            }
        }
        else
        {
            m_ShownProgress = 1f;
            m_StallTime = 0f;
        }
        MainEntry.SysDataMgr.Dispatch(CheckVersionEvent.LoadingSceneUpdate, m_ShownProgress);

        if (m_ShownProgress != 1f) return;
        var json = JsonHelper.ToJson(CurrSceneEntityGroup);
        GameEntry.LogInfo(LogCategory.Scene, "场景加载完毕=={0}", json);
        EngineLog.Info($"Scene group {CurrSceneGroup}: loaded.");
        if (GameEntry.Analytics is { } analytics)
        {
            analytics.SetEventTrigger(TamselScript.AnalyticsModule.AnalyticsEvent.LOAD_SCENE_GROUP_COMPLETE, json);
            analytics.SendEvent(TamselScript.AnalyticsModule.AnalyticsEvent.LOAD_SCENE_GROUP_COMPLETE);
        }
        m_Loading = false;
        TakeCompletion()?.Invoke();
        CurrWorld.RefreshTargetMapId();
    }

    private Action? TakeCompletion()
    {
        var done = m_OnComplete;
        m_OnComplete = null;
        m_OnFailed = null;
        return done;
    }

    private void Fail(string reason)
    {
        if (!m_Loading) return;
        GameEntry.LogError(LogCategory.Scene, reason);
        m_Loading = false;
        m_Routines.Clear();
        var failed = m_OnFailed;
        m_OnComplete = null;
        m_OnFailed = null;
        failed?.Invoke(reason);
    }
}
