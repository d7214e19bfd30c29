using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.Mission;
using TamselScript.WorldModule.Entity;
using TamselScript.WorldModule.SceneMission;

namespace TamselScript.WorldModule.Npc;

/// <summary>
/// A mission NPC at its map unit: its deliver button shows while the follow target is within
/// <see cref="CircleRadius"/>, its board starts the delivery, and once the mission's finish is confirmed it plays
/// its finish steps and leaves for good (it is not spawned again while the mission stays finished).
/// </summary>
public sealed class NpcLogic : WorldEntity, IGetHeadPos
{
    public const float CircleRadius = 2f;

    private NpcFigure? _figure;
    private StandBoard? _board;
    private MissionDeliver? _deliver;
    private DeliverUI? _deliverUI;
    private AreaCircle? _circle;
    private SceneObject? _mark;
    private SceneObject? _effect;
    private Map_NpcEntity? _row;
    private int _missionId;

    public bool IsHeroNpc { get; private set; }
    public NpcFigure? Figure => _figure;
    public StandBoard? Board => _board;
    public DeliverUI? DeliverUI => _deliverUI;
    public AreaCircle? Circle => _circle;
    public int MissionId => _missionId;
    public Vector2 Position => CurrentPosition();
    public bool HasDeliveredEffect => _effect is not null;

    protected override void OnInit(object? info)
    {
        if (info is not ResMapUnit unit) return;
        var parent = WorldManager.Current?.Data.RootEntities;
        _row = DataTableManager.Instance?.Map_Npc?.Get(unit.ConfigID, log: false);
        if (_row is null || parent is null) return;
        IsHeroNpc = _row.RoleId != 0;
        _figure = NpcFigure.Build(parent, _row.TemplateId, unit.WorldPoint);
        SetObjectName();
        if (IsHeroNpc) WorldDelay.After(0.8f, () => { if (!IsRecycled) _figure?.PlayContaining("_die"); });
        _missionId = _row.SceneMissionId;
        if (_missionId == 0 || MissionModel.SceneRow(_missionId) is not { } missionRow) return;

        _board = new StandBoard();
        _deliver = new MissionDeliver();
        _deliverUI = new DeliverUI();
        _circle = new AreaCircle();
        _board.Create(_figure.Transform);
        _board.SetArea(_row.BoardOffsetPos, _row.BoardScalePos);
        _board.SetMissionId(_missionId);
        _board.OnInteract = _deliver.StartDeliver;
        _board.SetRangeTrigger(2f, StandBoard.ShowEnemyNearTip);
        _deliverUI.SetMissionId(_missionId);
        _deliverUI.HeadPosSource = this;
        _circle.Track(() => Position, CircleRadius);
        _circle.OnEnter = () =>
        {
            GameEntry.LogTrace(LogCategory.Mission, "the deliver button of mission {0} shows over NPC {1}", _missionId, Uid);
            _deliverUI?.ShowDropUI();
        };
        _circle.OnExit = _deliverUI.HideDropUI;
        _circle.Start();
        _deliver.SetMission(missionRow);
        _deliver.InteractCheck = _board;
        _deliver.DeliverPoint = unit.WorldPoint;
        _deliver.FocusPoint = unit.WorldPoint;
        _deliver.FocusHook = OnRevealed;
        _deliver.BackHook = OnRewardPrepared;
        _deliver.EndHook = OnFinishEnd;
        _deliver.CommitCallback = OnDelivered;
        _deliver.Activate();
    }

    public override void OnUpdate(float dt)
    {
        _board?.CheckInteract(dt);
        _circle?.Tick();
    }

    /// <summary>The delivery completed the mission: the glow under the NPC and the watchdog until the store confirms.</summary>
    private void OnDelivered()
    {
        if (_effect is null && _figure is not null)
        {
            _effect = new SceneObject("Delivered");
            _effect.Transform.SetParent(_figure.Transform, false);
            LandArt.Circle(_effect.Transform, "Glow", new Vector2(0, 0.05f), 0.55f, new Color(255, 230, 120, 90), LandArt.StandingOrder - 950);
            LandArt.Circle(_effect.Transform, "Core", new Vector2(0, 0.05f), 0.36f, new Color(255, 240, 170, 110), LandArt.StandingOrder - 949);
            GameEntry.Mission?.StartMissionTimer(_missionId, MissionService.NpcWatchdogSeconds);
        }
        _board?.Release();
        _deliverUI?.HideDropUI();
    }

    private void OnRevealed()
    {
        _figure?.PlayContaining("_idle");
        ShowMark(true);
        if (_effect is not null && EngineObject.IsAlive(_effect)) SceneObject.Destroy(_effect);
        _effect = null;
    }

    private void OnRewardPrepared()
    {
        ShowMark(false);
        if (FirstRewardItem(MissionModel.SceneRow(_missionId)?.RewardList) is { } item && Role.TeamEntry.Current is { } team) team.PendingActionId = item;
    }

    /// <summary>
    /// The first item or hero card of a reward list. The list is read, not rolled a second time: a roll makes its gems
    /// and random pieces there and then, and could name another item of a group than the reward that was granted.
    /// </summary>
    public static int? FirstRewardItem(IReadOnlyList<DropItemStruct>? rewards)
    {
        if (rewards is null) return null;
        foreach (var e in rewards)
            if (e.DropItemProperty >= 1 && e.DropType is DropHelper.TypeItem or DropHelper.TypeRoleCard) return e.DropItemId;
        return null;
    }

    /// <summary>A hero card among the rewards shows its new hero; then the NPC goes: at once, or a second after the mission's cut-scene starts.</summary>
    private void OnFinishEnd()
    {
        _circle?.Stop();
        Role.TeamEntry.Current?.FlushPendingAction();
        var dialog = MissionModel.SceneRow(_missionId)?.DialogId ?? 0;
        if (dialog == 0) Destroy();
        else WorldDelay.After(1f, Destroy);
    }

    public void ShowMark(bool on)
    {
        if (on && _mark is null && _figure is not null)
        {
            _mark = new SceneObject("Mark");
            _mark.Transform.SetParent(_figure.Transform, false);
            _mark.Transform.LocalPosition = new Vector3(0, 1.45f, 0);
            LandArt.Circle(_mark.Transform, "Halo", Vector2.Zero, 0.2f, new Color(255, 214, 90, 160), 30500);
            LandArt.Rect(_mark.Transform, "Bar", new Vector2(0, 0.04f), new Vector2(0.07f, 0.2f), new Color(255, 255, 255), 30501);
            LandArt.Circle(_mark.Transform, "Dot", new Vector2(0, -0.12f), 0.04f, new Color(255, 255, 255), 30501);
        }
        else if (!on && _mark is not null)
        {
            if (EngineObject.IsAlive(_mark)) SceneObject.Destroy(_mark);
            _mark = null;
        }
    }

    public override void SetObjectName()
    {
        if (_figure is not null) _figure.SceneObject.Name = $"Npc_{Uid}";
    }

    public override void ApplySpawnPosition()
    {
        if (_figure is not null) _figure.Transform.Position = new Vector3(SpawnPosition, 0);
    }

    public override Vector2 CurrentPosition() =>
        _figure is not null && EngineObject.IsAlive(_figure) ? new Vector2(_figure.Transform.Position.X, _figure.Transform.Position.Y) : SpawnPosition;

    public override void SetCurrentPosition(Vector2 point)
    {
        if (_figure is not null) _figure.Transform.Position = new Vector3(point, 0);
    }

    public Vector2 HeadPosition
    {
        get
        {
            if (_figure is null || !EngineObject.IsAlive(_figure)) return SpawnPosition;
            var top = _figure.Transform.Find("root/top") ?? _figure.Transform;
            return new Vector2(top.Position.X, top.Position.Y);
        }
    }

    protected override void OnRelease()
    {
        if (_mark is not null && EngineObject.IsAlive(_mark)) SceneObject.Destroy(_mark);
        _mark = null;
        _effect = null;
        _board?.Enable();
        _board?.Release();
        _deliver?.Release();
        _deliverUI?.HideDropUI();
        _circle?.ClearTarget();
        if (_figure is not null && EngineObject.IsAlive(_figure)) SceneObject.Destroy(_figure.SceneObject);
        _figure = null;
        _board = null;
        _deliver = null;
        _deliverUI = null;
        _circle = null;
    }
}
