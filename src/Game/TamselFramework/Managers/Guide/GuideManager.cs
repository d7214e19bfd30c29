using Main;
using R3;
using TamselScript.Data;

namespace TamselFramework;

/// <summary>
/// Runs the scripted guides, one at a time. Starting a guide builds its <see cref="GuideGroup"/> from the guide's
/// step builder; each step parks its completion as the pending step and <see cref="NextStep(GuideStage)"/> fires it.
/// While a guide runs the hero cannot move; its end (last step or stop) restores movement, clears the hole, runs
/// the run's clean-up list and records the guide once. Map entries start the scene-movie rows of the map.
/// </summary>
public sealed class GuideManager
{
    public const string ActiveGuideParam = "ActiveGuide";
    public const string PauseJoyStickKey = CommonEventDefine.PauseJoyStickWithMoments;
    public const float JoyStickPauseSeconds = 1f;

    /// <summary>Speaker pictures of the guide lines (Sys_Icon ids).</summary>
    public static readonly int[] SpeakerIcons = { 2012, 2018, 2019, 2020, 409 };

    public delegate bool CallbackWithRetBool();

    private readonly TaskManager _tasks;
    /// <summary>The task manager the guides' step groups run on (unlock chains share it).</summary>
    public TaskManager Tasks => _tasks;
    private readonly CommonEvent _bus;
    private readonly IGuideRecords _records;
    private readonly IGuideOverlay _overlay;
    private readonly Func<bool> _isActive;
    private readonly Action<bool> _setPlayerCanMove;
    private readonly Action<bool> _setPauseAI;
    private readonly Action<FeatureSwitch> _raiseFeature;
    private readonly SceneDialogs? _dialogs;
    private readonly Dictionary<GuideId, Action<GuideGroup>?> _builders = new();
    private Action? _pending;
    private GuideGroup? _pendingOwner;
    private OnActionHandler? _onBegin;
    private OnActionHandler? _onFinish;
    private readonly List<(GuideGroup Run, Func<bool> Condition, Action Then)> _polls = new();
    private readonly List<(GuideGroup Run, Engine.Objects.EngineObject Watched, Func<bool> StillWaiting)> _aliveWatches = new();

    public GuideManager(TaskManager tasks, CommonEvent bus, IGuideRecords records, IGuideOverlay overlay, Func<bool> isActive,
        Action<bool> setPlayerCanMove, Action<bool> setPauseAI, Action<FeatureSwitch> raiseFeature, SceneDialogs? dialogs = null)
    {
        _dialogs = dialogs;
        _tasks = tasks;
        _bus = bus;
        _records = records;
        _overlay = overlay;
        _isActive = isActive;
        _setPlayerCanMove = setPlayerCanMove;
        _setPauseAI = setPauseAI;
        _raiseFeature = raiseFeature;
        // The guide without steps of its own: only the opening wait.
        _builders[GuideId.FormDrawCardEnter] = null;
    }

    /// <summary>The running game's manager (the root creates it).</summary>
    public static GuideManager? Instance { get; internal set; }

    public GuideStage CurrentStage { get; private set; }
    public GuideId CurrentGuideId { get; private set; }
    public GuideGroup? RunningGroup { get; private set; }
    public IGuideOverlay Overlay => _overlay;
    public CommonEvent Bus => _bus;

    /// <summary>True while a first-get popup is scheduled or shown; every guide but 1019 waits for it first.</summary>
    public ReactiveProperty<bool> IsFirstGetShowing { get; } = new(false);

    public bool IsGuideRunning => RunningGroup is { IsRunning: true };

    /// <summary>The step builder of a guide; an id without one refuses to start.</summary>
    public void SetBuilder(GuideId id, Action<GuideGroup>? builder) => _builders[id] = builder;

    public bool HasBuilder(GuideId id) => _builders.ContainsKey(id);

    /// <summary>The guide is recorded as finished in the guide save data.</summary>
    public bool IsGuideFinished(GuideId id) => _records.IsGuideFinished(id);

    /// <summary>Listens to the begin and finish events of the common bus for the life of the process.</summary>
    public void Init()
    {
        _onBegin ??= OnBeginGuideEvent;
        _onFinish ??= _ => StopGuide();
        _bus.RemoveListener(EventManager.KeyOf(GameEventId.Guide_BeginGuideEvent), _onBegin);
        _bus.RemoveListener(EventManager.KeyOf(GameEventId.Guide_FinishCurrentGuide), _onFinish);
        _bus.AddListener(EventManager.KeyOf(GameEventId.Guide_BeginGuideEvent), _onBegin);
        _bus.AddListener(EventManager.KeyOf(GameEventId.Guide_FinishCurrentGuide), _onFinish);
    }

    /// <summary>Starts a guide; false when one runs, it is recorded as finished (with <paramref name="record"/>), it has no script or guides are off.</summary>
    public bool TryStartGuide(GuideId id, Action? finish = null, bool record = true)
    {
        if (IsGuideRunning) return false;
        // Refused before any side effect: no frozen hero when guides are off or the id has no script.
        if (!_isActive()) return false;
        if (!_builders.TryGetValue(id, out var builder))
        {
            GameEntry.LogError(LogCategory.Guide, "no script for guide {0}", (int)id);
            return false;
        }
        if (record && _records.IsGuideFinished(id)) return false;

        CurrentGuideId = id;
        var group = new GuideGroup(this, _tasks.CreateTaskGroup(), id);
        RunningGroup = group;
        _pending = null;
        _pendingOwner = null;
        if (id != GuideId.TeachAutoAttack) AddFirstGetWaitStep(group);
        _bus.Dispatch(PauseJoyStickKey, JoyStickPauseSeconds);
        builder?.Invoke(group);
        var pausedAI = id is GuideId.FormEquipGuide or GuideId.FormEquipEnchantGuide or GuideId.FormEquipSplit;
        if (pausedAI) _setPauseAI(true);
        _setPlayerCanMove(false);
        GameEntry.LogInfo(LogCategory.Guide, "Start guide {0}", id);
        group.Run(() =>
        {
            _setPlayerCanMove(true);
            _overlay.ClearTarget();
            if (ReferenceEquals(_pendingOwner, group))
            {
                _pending = null;
                _pendingOwner = null;
            }
            if (record) _records.FinishTaskGuide(id);
            finish?.Invoke();
            if (pausedAI) _setPauseAI(false);
            GameEntry.LogInfo(LogCategory.Guide, "Finish GuideGroup.Run {0}", id);
            if (ReferenceEquals(RunningGroup, group))
            {
                CurrentGuideId = default;
                RunningGroup = null;
                CurrentStage = GuideStage.None;
            }
            ResumeFirstGet();
        });
        return true;
    }

    /// <summary>Ends the running guide through its finish action; nothing while idle.</summary>
    public void StopGuide()
    {
        if (RunningGroup is not { IsRunning: true } group) return;
        group.Stop();
        _setPauseAI(false);
    }

    /// <summary>Advances whatever step is pending; false when guides are off or the stage is not the current one.</summary>
    public bool NextStep(GuideStage stage)
    {
        if (!_isActive() || stage != CurrentStage) return false;
        return Fire(_pendingOwner);
    }

    /// <summary>Advances the pending step of <paramref name="run"/> only: a wait of a stopped run changes nothing.</summary>
    public bool NextStep(GuideGroup run)
    {
        if (!_isActive()) return false;
        if (!ReferenceEquals(run, RunningGroup) || !run.IsRunning) return false;
        return Fire(run);
    }

    private bool Fire(GuideGroup? owner)
    {
        var step = _pending;
        if (step is not null && !ReferenceEquals(owner, _pendingOwner)) return false;
        _pending = null;
        _pendingOwner = null;
        step?.Invoke();
        return true;
    }

    internal void SetPending(GuideGroup owner, Action complete)
    {
        _pending = complete;
        _pendingOwner = owner;
    }

    public bool SetStage(GuideStage stage)
    {
        if (!_isActive() || stage == CurrentStage) return false;
        if (stage == GuideStage.None) RunningGroup = null;
        CurrentStage = stage;
        return true;
    }

    /// <summary>
    /// Stops <paramref name="run"/> on a later frame once <paramref name="watched"/> is destroyed while
    /// <paramref name="stillWaiting"/> holds (a click in the same frame wins).
    /// </summary>
    public void StopWhenDestroyed(GuideGroup run, Engine.Objects.EngineObject watched, Func<bool> stillWaiting) =>
        _aliveWatches.Add((run, watched, stillWaiting));

    internal void AddPoll(GuideGroup run, Func<bool> condition, Action then) => _polls.Add((run, condition, then));

    /// <summary>Late in each frame: the condition waits and the destroyed-widget watches of the running guide.</summary>
    public void LateTick()
    {
        for (var i = 0; i < _polls.Count; i++)
        {
            var (run, condition, then) = _polls[i];
            if (run.IsRunning && !condition()) continue;
            _polls.RemoveAt(i--);
            if (run.IsRunning) then();
        }
        for (var i = _aliveWatches.Count - 1; i >= 0; i--)
        {
            var (run, watched, waiting) = _aliveWatches[i];
            if (!run.IsRunning || !waiting())
            {
                _aliveWatches.RemoveAt(i);
                continue;
            }
            if (Engine.Objects.EngineObject.IsAlive(watched)) continue;
            _aliveWatches.RemoveAt(i);
            if (ReferenceEquals(run, RunningGroup))
            {
                GameEntry.LogInfo(LogCategory.Guide, "guide {0}: its button was destroyed", run.Id);
                StopGuide();
            }
        }
    }

    /// <summary>Starts a guide by its name or number; nothing for an unknown name.</summary>
    public bool StartGuideByName(string? name, bool record)
    {
        if (!TryParseGuide(name, out var id)) return false;
        return TryStartGuide(id, null, record);
    }

    public static bool TryParseGuide(string? name, out GuideId id)
    {
        id = default;
        if (string.IsNullOrWhiteSpace(name)) return false;
        var text = name.Trim();
        if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n))
        {
            if (!Enum.IsDefined(typeof(GuideId), n)) return false;
            id = (GuideId)n;
            return true;
        }
        return Enum.TryParse(text, ignoreCase: false, out id) && Enum.IsDefined(id);
    }

    /// <summary>A map was entered: its scene-movie rows run.</summary>
    public void OnMapEntered(IEnumerable<Sys_SceneMovieEntity>? rows, int mapId, Func<int, bool>? missionFinished) =>
        CheckSceneMovies(rows, mapId, missionFinished);

    /// <summary>A teleport has landed: the scene-movie rows of the map it landed on run.</summary>
    public void OnTeleportArrived(IEnumerable<Sys_SceneMovieEntity>? rows, int mapId, Func<int, bool>? missionFinished) =>
        CheckSceneMovies(rows, mapId, missionFinished);

    /// <summary>
    /// The scene-movie rows of <paramref name="mapId"/>, once or every time: a row with a dialog plays it and starts
    /// its guide when the dialog has ended; one without starts its guide at once or raises its feature.
    /// </summary>
    public void CheckSceneMovies(IEnumerable<Sys_SceneMovieEntity>? rows, int mapId, Func<int, bool>? missionFinished = null)
    {
        if (rows is null) return;
        foreach (var row in rows.ToList())
        {
            if (row.MapId != mapId) continue;
            if (row.MissionId != 0 && missionFinished?.Invoke(row.MissionId) != true) continue;
            if (!row.Repeatable && _records.IsSceneMovieFinished(row.Id)) continue;
            if (row.DialogId != 0) PlayDialog(row);
            else if (!string.IsNullOrEmpty(row.GuideName)) StartGuideByName(row.GuideName, !row.Repeatable);
            else if (row.UnlockFeature != 0) _raiseFeature((FeatureSwitch)row.UnlockFeature);
            _records.FinishSceneMovie(row.Id);
        }
    }

    private void PlayDialog(Sys_SceneMovieEntity row)
    {
        if (_dialogs is null)
        {
            GameEntry.LogError(LogCategory.Guide, "scene movie {0}: no dialog player for dialog {1}", row.Id, row.DialogId);
            return;
        }
        _dialogs.Play(row.DialogId);
        if (string.IsNullOrEmpty(row.GuideName)) return;
        var (guide, record) = (row.GuideName, !row.Repeatable);
        // A dialog that could not start has no end to wait for: its guide starts now rather than never.
        if (_dialogs.Playing.CurrentValue != row.DialogId)
        {
            StartGuideByName(guide, record);
            return;
        }
        IDisposable? wait = null;
        wait = _dialogs.Playing.Where(static id => id == 0).Take(1).Subscribe(_ =>
        {
            wait?.Dispose();
            StartGuideByName(guide, record);
        });
    }

    private void OnBeginGuideEvent(object? parameter)
    {
        switch (parameter)
        {
            case GuideStage stage:
                if (stage == GuideStage.HomeSpace1_NewGuide) TryStartGuide(GuideId.FirstEnterSpace, null, true);
                break;
            case string text:
                if (Enum.TryParse<GuideStage>(text, false, out var s) && s == GuideStage.HomeSpace1_NewGuide)
                    TryStartGuide(GuideId.FirstEnterSpace, null, true);
                if (TryParseGuide(text, out var id)) TryStartGuide(id, null, true);
                break;
        }
    }

    /// <summary>The first-get popups waiting for no guide and no cut-scene; none until the game gives its queue.</summary>
    public FirstGetQueue? FirstGet { get; set; }

    /// <summary>Queues a first-get popup unless it was shown before or waits already.</summary>
    public void QueueFirstGet(int id, int itemId, int count) => FirstGet?.Queue(id, itemId, count);

    /// <summary>Shows the first-get popups held back while a cut-scene or a guide ran.</summary>
    public void ResumeFirstGet() => FirstGet?.ShowNext();

    /// <summary>The opening step: waits until no first-get popup shows.</summary>
    /// <summary>Whether gained items fly to the bar now (the screen-reward layer's unless a test gives its own).</summary>
    public Func<bool> RewardsInFlight { get; set; } = TamselScript.UI.FormScreenReward.AnyIconsInFlight;

    // A reward just claimed is also seen landing on the bar before the guide dims the screen over it.
    private void AddFirstGetWaitStep(GuideGroup group) =>
        group.AddStep(() => group.When(IsFirstGetShowing, static showing => !showing,
            () => group.WaitUntil(() => !RewardsInFlight(), () => group.Advance())));
}
