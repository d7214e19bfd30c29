using System.Numerics;
using Engine.Objects;
using Engine.Routines;
using Main;
using R3;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Mission;
using TamselScript.Role;
using TamselScript.WorldModule.Entity;
using TamselScript.WorldModule.SceneMission;
using TamselScript.WorldModule.SceneText;
using TamselScript.WorldModule.TreasureBox;

namespace TamselScript.WorldModule.Building;

/// <summary>
/// A building at its map unit, raised by its chain of scene missions: while a mission of the chain is open the
/// board serves it (a delivery); each finished mission may raise the level (the level's objects switch with the
/// birth animation). With no open mission the title shows and the board runs the building's function.
/// </summary>
public sealed class BuildingOwner : WorldEntity, IGetHeadPos
{
    public const int PopupTextEntity = -999;
    public const int LevelResultKind = 2;

    private BuildingBehaviour? _behaviour;
    private Battle.ActorBase? _render;
    private MissionPlate? _plate;
    private AreaCircle? _circle;
    private SceneObject? _mark;
    private SceneObjTxt? _title;
    private Sys_BuildingEntity? _row;
    private Action? _pending;
    private IDisposable? _finishWatch;
    private IDisposable? _tileWatch;
    private OnActionHandler? _onDirector;

    public int Level { get; private set; }
    public MissionDataBase? CurrentMission { get; private set; }
    public bool TitleShown { get; private set; }
    public bool FunctionBoard { get; private set; }
    public BuildingBehaviour? Behaviour => _behaviour;
    /// <summary>The building's render-only actor (its pooled body); none when its template did not spawn.</summary>
    public Battle.ActorBase? Render => _render;
    public StandBoard? Board => _plate?.Board;
    public DeliverUI? DeliverUI => _plate?.Button;
    public AreaCircle? Circle => _circle;
    public SceneObject? DeliveredMark => _mark;
    public Sys_BuildingEntity? Row => _row;
    public Vector2 Position => CurrentPosition();

    private static MissionService? Missions => GameEntry.Mission;

    protected override void OnInit(object? info)
    {
        if (info is not ResMapUnit unit) return;
        var parent = WorldManager.Current?.Data.RootEntities;
        _row = DataTableManager.Instance?.Sys_Building?.Get(unit.ConfigID, log: false);
        if (_row is null || parent is null) return;
        // The factory gives the pooled body of the row's template; the drawn building stands on it.
        _render = Battle.CommonFactory.CreateBuilding(unit.ConfigID, unit.Uid, new Vector3(unit.WorldPoint, 0), parent);
        var host = _render?.GetLinkedObj()?.SceneObject;
        _behaviour = BuildingArt.Build(host?.Transform ?? parent, _row.RenderId, unit.WorldPoint, BuildingSystem.TakeLooks(unit.Uid, _row.RenderId, unit.WorldPoint));
        if (host is not null) SceneObjectUtil.SetLayerRecursively(host, Battle.CommonFactory.ActorsLayer);
        SetObjectName();
        Level = _row.Stage;
        _finishWatch = Missions?.FinishedMissionId.Subscribe(OnMissionNotice);
        _onDirector ??= _ => OnDirectorMode();
        // The calls a mission's notices, finish and rise ask for later, made with the building.
        _afterNotice ??= AfterNotice;
        _afterFinish ??= AfterFinish;
        _afterRise ??= AfterRise;
        _effectDone ??= EffectDone;
        _functionBoardStep ??= FunctionBoardStep;
        _startFunction ??= StartFunction;
        _titleData ??= TitleData;
        GameEntry.Event?.CommonEvent.AddListener(CommonEventDefine.PlayDirectorMode, _onDirector);
        _behaviour.BuildingID = unit.ConfigID;
        _behaviour.InitDialogNpc();

        _plate = new MissionPlate(_behaviour.Transform, _row.BoardPosition, _row.BoardScale, unit.WorldPoint, this, OnDelivered);
        _plate.Board.Rearm = () => !FunctionBoard && _plate?.Deliver.CanGiveMore() == true;
        _circle = new AreaCircle();
        _circle.Track(() => Position, _row.AreaRadius > 0 ? _row.AreaRadius : 2f);
        _circle.OnEnter = _ => ShowDropUIIfDeliverable();
        _circle.OnExit = _ => _plate?.Button.HideDropUI();

        var titleObj = new SceneObject("Title");
        titleObj.Transform.SetParent(_behaviour.Transform, false);
        titleObj.SetActive(false);
        _title = titleObj.AddComponent<SceneObjTxt>();
        _title._head = _behaviour.Transform.Find("root/top");

        _circle.Start();
        RefreshMission();
        RefreshLevelView();
        WaitForTile(_row.TileKey.Trim());
    }

    /// <summary>A building on a tile still under the clouds stays hidden (no level, board or title) until the tile opens.</summary>
    private void WaitForTile(string key)
    {
        var world = WorldManager.Current;
        var tiles = world?.Comps.Find<TileMapWorld>()?.Manager;
        if (key.Length == 0 || world is null || tiles is null || world.IsTileUnlocked(world.Data.CurrentMapId, key)) return;
        WorldDelay.After(0f, HideUntilTileUnlocked);
        _tileWatch = tiles.LastUnlockedTileKey.Where(k => k == key).Take(1).Subscribe(_ => OnTileUnlocked());
    }

    public bool WaitingForTile { get; private set; }

    private void HideUntilTileUnlocked()
    {
        if (IsRecycled || _tileWatch is null) return;
        WaitingForTile = true;
        _plate?.Board.SetHidden(true);
        _behaviour?.ShowLevel(-1);
        _title?.HideTitle();
    }

    private void OnTileUnlocked()
    {
        WaitingForTile = false;
        _plate?.Board.SetHidden(false);
        // Its own level: a site still to build shows the site, not a finished house.
        _behaviour?.ShowLevel(Level);
        if (TitleShown) ShowTitle();
        _tileWatch?.Dispose();
        _tileWatch = null;
    }

    /// <summary>The level from the finished missions of the chain; the first open one goes on the board.</summary>
    public void RefreshMission()
    {
        if (CurrentMission is { IsFinish: false } || _row is null) return;
        CurrentMission = null;
        foreach (var id in _row.MissionIdList)
        {
            var record = Missions?.GetMission(id, MissionType.Building);
            if (record is null) continue;
            if (record.IsFinish)
            {
                Level = LevelFromResults(MissionModel.SceneRow(id), Level);
                continue;
            }
            CurrentMission = record;
            break;
        }
        if (CurrentMission is not null && MissionModel.SceneRow(CurrentMission.Id) is { } missionRow && _plate is not null)
        {
            _plate.Serve(missionRow, OnMissionFinished);
            _plate.Board.SetHidden(false);
            _plate.Board.Enabled.Value = (SceneMissionFinishType)missionRow.CompleteKind == SceneMissionFinishType.ItemRes;
            FunctionBoard = false;
            if (_row.MaxInteractStage == 0) return;
        }
        WorldDelay.After(0f, _functionBoardStep ??= FunctionBoardStep);
        ShowTitle();
    }

    /// <summary>The level a finished mission's results give: the last pair of kind 2, else the level as it was.</summary>
    public static int LevelFromResults(Sys_SceneMissionEntity? row, int level)
    {
        if (row is null) return level;
        foreach (var (kind, value) in row.ResultPairs)
            if (kind == LevelResultKind) level = value;
        return level;
    }

    // Kept: a mission step that leaves the building without an open mission asks for these again.
    private Action? _functionBoardStep;
    private Action<HeroEntity?>? _startFunction;
    private SceneTitleDataGetter? _titleData;

    /// <summary>One frame later: the board serves the building's function when the building has one for this level.</summary>
    private void FunctionBoardStep()
    {
        if (IsRecycled || _row is null || _plate?.Board is not { } board) return;
        var offered = (_row.MaxInteractStage != 0 ? _row.MaxInteractStage >= Level : _row.FuncId != 0) || _row.TipTextId > 0;
        if (!offered)
        {
            board.Enabled.Value = false;
            _plate.Button.HideDropUI();
            return;
        }
        FunctionBoard = true;
        board.OnInteract = _startFunction ??= StartFunction;
        board.SetRangeTrigger(2f, StandBoard.ShowEnemyNearTip);
        board.SetArea(_row.BoardPosition, _row.BoardScale);
        board.SetBuildingId(_row.Id);
        board.SetMissionId(0);
        board.SetHidden(false);
        board.Enabled.Value = true;
    }

    private void StartFunction(HeroEntity? target)
    {
        if (WorldManager.Current?.MoviePlaying == true)
        {
            WorldDelay.After(0.5f, () => StartFunction(target));
            return;
        }
        if (_row is null) return;
        if (WorldManager.Current is { } world) world.LastInteractBuildingId = _row.Id;
        WorldTool.ExecuteFunc(_row.FuncId);
        if (_row.TipTextId > 0)
            UI.UIExtension.ShowPopupText(PopupTextEntity, new Vector3(Position + new Vector2(0, 0.55f), 0), UI.UIExtension.GetString(_row.TipTextId));
        GameEntry.LogTrace(LogCategory.Mission, "building function {0} runs", _row.FuncId);
    }

    private void OnDelivered()
    {
        if (_mark is null && _behaviour is not null) _mark = BuildingArt.DeliveredMark(_behaviour.Transform);
        if (CurrentMission is not null) Missions?.StartMissionTimer(CurrentMission.Id, MissionService.BuildingWatchdogSeconds);
        _plate?.Board.SetHidden(true);
        _plate?.Button.HideDropUI();
        if (CurrentMission is not null && MissionModel.SceneRow(CurrentMission.Id) is { DialogId: not 0 } row
            && (SceneMissionFinishType)row.CompleteKind == SceneMissionFinishType.ItemRes)
        {
            WorldManager.Current?.SetDirectorMode(true);
            _pending = static () => WorldManager.Current?.SetDirectorMode(false);
        }
    }

    // Every building hears every mission's notice (each kill of a kill mission sends one): nothing is made for a
    // notice, its own or another's. The kinds wait in order for their calls, each a second after its notice.
    private readonly Queue<SceneMissionFinishType> _noticeKinds = new(4);
    private Action? _afterNotice;

    private void OnMissionNotice(int missionId)
    {
        if (CurrentMission is null || CurrentMission.Id != missionId) return;
        _plate?.Button.PlayAnim(DropUIAnimType.Achieve);
        _noticeKinds.Enqueue(MissionService.FinishTypeOf(missionId));
        WorldDelay.After(1f, _afterNotice ??= AfterNotice);
    }

    private void AfterNotice()
    {
        var kind = _noticeKinds.Count > 0 ? _noticeKinds.Dequeue() : default;
        _plate?.Button.HideDropUI();
        if (kind is SceneMissionFinishType.MainlineProgress or SceneMissionFinishType.SceneMissionProgress) RefreshMission();
    }

    /// <summary>The finish steps: the level rises with the birth animation, then the next mission or the function.</summary>
    private void OnMissionFinished()
    {
        _behaviour?.SetDialogNpcVisible(false);
        WorldDelay.After(1f, _afterFinish ??= AfterFinish);
    }

    // A chain's finish comes in a fight (its last kill): its steps are kept calls, and the rise's effect is the map's
    // kept one.
    private Action? _afterFinish, _afterRise, _effectDone;

    private void AfterFinish()
    {
        if (IsRecycled || _behaviour is null) return;
        var old = Level;
        var wasRepair = CurrentMission?.Id == TransferTower.RepairMissionId;
        RefreshMission();
        // The repaired tower lights up at once (its look is its own, not a level's).
        if (wasRepair && CurrentMission?.Id != TransferTower.RepairMissionId)
            GameEntry.Event?.CommonEvent.Dispatch(CommonEventDefine.TransferTowerUnlock, null);
        if (_mark is not null && EngineObject.IsAlive(_mark)) SceneObject.Destroy(_mark);
        _mark = null;
        var wait = 0f;
        if (Level != old)
        {
            _behaviour.ShowLevel(Level);
            _behaviour.PlayBirth();
            PlayUpgradeEffect();
            wait = 1f;
        }
        WorldDelay.After(wait, _afterRise ??= AfterRise);
    }

    /// <summary>The rise's glow and sparks over the building, for a second.</summary>
    internal void PlayUpgradeEffect()
    {
        if (_behaviour is null) return;
        var fx = BuildingSystem.Current is { } buildings ? buildings.TakeUpgradeEffect(_behaviour.Transform) : BuildingArt.UpgradeEffect(_behaviour.Transform);
        _upgradeEffects.Add((fx, WorldDelay.After(1f, _effectDone ??= EffectDone)));
    }

    // The glows showing, oldest first, each with its call a second after its rise: another rise within that second
    // shows its own glow for its own second.
    private readonly List<(SceneObject Fx, DelayedCall Done)> _upgradeEffects = new(2);

    internal SceneObject? UpgradeEffectShown => _upgradeEffects.Count > 0 ? _upgradeEffects[^1].Fx : null;

    private void EffectDone()
    {
        if (_upgradeEffects.Count == 0) return;
        var fx = _upgradeEffects[0].Fx;
        _upgradeEffects.RemoveAt(0);
        if (!EngineObject.IsAlive(fx)) return;
        if (BuildingSystem.Current is { } buildings) buildings.PutBackUpgradeEffect(fx);
        else SceneObject.Destroy(fx);
    }

    private void AfterRise()
    {
        if (IsRecycled) return;
        if (_circle?.HoldsFollowTarget == true)
        {
            if (CurrentMission is null)
            {
                if (_row is not null) _row.IsNew = true;
                StartFunction(null);
            }
            else ShowDropUIIfDeliverable();
        }
        if (_row is not null && Missions?.IsBuildingBuilt(_row.Id) == true) _behaviour?.PlayAudio();
        var pending = _pending;
        _pending = null;
        pending?.Invoke();
    }

    private void OnDirectorMode()
    {
        var on = WorldManager.Current?.DirectorModeOn ?? false;
        var inside = _circle?.HoldsFollowTarget ?? false;
        if (inside) { if (!on) ShowDropUIIfDeliverable(); }
        else if (on) ShowDropUIIfDeliverable();
        else _plate?.Button.HideDropUI();
    }

    public void ShowDropUIIfDeliverable()
    {
        if (CurrentMission is not null && MissionService.FinishTypeOf(CurrentMission.Id) == SceneMissionFinishType.ItemRes) _plate?.Button.ShowDropUI();
    }

    public void RefreshLevelView() => _behaviour?.ShowLevel(Level);

    public (int TextId, Vector2 Offset) TitleData(int configId) =>
        DataTableManager.Instance?.Sys_Building?.Get(configId, log: false) is { } row ? (row.TitleTextId, row.TitleOffset) : (0, Vector2.Zero);

    private void ShowTitle()
    {
        if (_title is null || _row is null) return;
        _title.DataGetter = _titleData ??= TitleData;
        _title.ConfigID = _row.Id;
        TitleShown = true;
        if (!_title.SceneObject.ActiveSelf) _title.SceneObject.SetActive(true);
        else _title.RefreshLater();
    }

    /// <summary>Whether a map action last asked for the board to be hidden.</summary>
    public bool BoardHidden { get; private set; }

    public void SetBoardHidden(bool hidden)
    {
        BoardHidden = hidden;
        _plate?.Board.SetHidden(hidden);
    }

    public override void OnUpdate(float dt)
    {
        _circle?.Tick();
        _plate?.Board.CheckInteract(dt);
    }

    public override void SetObjectName()
    {
        if (_behaviour is not null) _behaviour.SceneObject.Name = $"Building_{Uid}";
        if (_render?.GetLinkedObj() is { } obj && EngineObject.IsAlive(obj)) obj.SceneObject.Name = $"BuildingBody_{Uid}";
    }

    public override void ApplySpawnPosition()
    {
        if (BodyTransform is { } body) body.Position = new Vector3(SpawnPosition, 0);
    }

    // The pooled body when the factory made one (the drawing stands on it), else the drawing itself.
    private Transform? BodyTransform =>
        _render?.GetLinkedObj() is { } obj && EngineObject.IsAlive(obj) ? obj.Transform : _behaviour?.Transform;

    public override Vector2 CurrentPosition() =>
        _behaviour is not null && EngineObject.IsAlive(_behaviour) ? new Vector2(_behaviour.Transform.Position.X, _behaviour.Transform.Position.Y) : SpawnPosition;

    public override void SetCurrentPosition(Vector2 point)
    {
        if (BodyTransform is { } body) body.Position = new Vector3(point, 0);
    }

    public Vector2 HeadPosition
    {
        get
        {
            if (_behaviour is null || !EngineObject.IsAlive(_behaviour)) return Vector2.Zero;
            var top = _behaviour.Transform.Find("root/top") ?? _behaviour.Transform;
            return new Vector2(top.Position.X, top.Position.Y);
        }
    }

    protected override void OnRelease()
    {
        _finishWatch?.Dispose();
        _finishWatch = null;
        _tileWatch?.Dispose();
        _tileWatch = null;
        // The glows go with the building's drawing; their calls must not take a later spawn's.
        foreach (var (_, done) in _upgradeEffects) done.Dispose();
        _upgradeEffects.Clear();
        WaitingForTile = false;
        if (_onDirector is not null) GameEntry.Event?.CommonEvent.RemoveListener(CommonEventDefine.PlayDirectorMode, _onDirector);
        _title?.HideTitle();
        _plate?.Release();
        _circle?.ClearTarget();
        if (_behaviour is not null && EngineObject.IsAlive(_behaviour)) SceneObject.Destroy(_behaviour.SceneObject);
        _behaviour = null;
        _render?.OnDeSpawn();
        _render = null;
        _plate = null;
        _circle = null;
        _mark = null;
        _title = null;
        TitleShown = false;
        CurrentMission = null;
    }
}
