using System.Numerics;
using Engine.Objects;
using TamselFramework;
using TamselScript.Data;
using TamselScript.Mission;
using TamselScript.WorldModule.SceneMission;

namespace TamselScript.WorldModule.TreasureBox;

/// <summary>
/// A box that opens when its scene mission is delivered: walking near it shows the deliver button instead of opening
/// it; a plate in front of it (the mission row's trigger offset and scale) takes what the mission asks for, and once
/// the mission is finished the button plays its achieved state and the box opens <see cref="OpenDelay"/> seconds later.
/// A mission finished before the box was placed (a later visit) opens it as soon as it stands.
/// </summary>
public sealed class SceneMissionTreasureBox : TreasureBoxFeature, IGetHeadPos
{
    public const float OpenDelay = 1f;
    /// <summary>How long the store has to confirm a delivery before the mission service looks again.</summary>
    public const float DeliverWatchdogSeconds = 2f;

    private bool _interacting;
    private int _missionId;
    private bool _finishing;
    private MissionPlate? _plate;
    /// <summary>The items are handed in: the plate is gone, its delivery still waits for the finish.</summary>
    private bool _handedIn;
    private SceneObject? _holder;
    private WorldScheduler.Timer? _openLater;

    /// <summary>The leader stands near it (where the deliver button shows).</summary>
    public bool DeliverShown { get; private set; }

    /// <summary>The plate that takes the mission's items (none without the box's art or the mission's row).</summary>
    public StandBoard? Board => _handedIn ? null : _plate?.Board;

    public override Vector2 Position => Logic?.CurrentPosition() ?? Vector2.Zero;

    public override Vector2 TopPosition => Position;

    public Vector2 HeadPosition => Position + new Vector2(0, TreasureBoxArt.TopHeight);

    public override void SetInteracting(bool interacting) => _interacting = interacting;

    public override bool IsInteracting() => _interacting;

    public override void Init(Sys_TreasureBoxEntity row)
    {
        base.Init(row);
        _missionId = row.SceneMissionId;
        _finishing = false;
        if (_missionId != 0) CreateDeliver();
    }

    private void CreateDeliver()
    {
        if (Logic is not { Art: not null } logic || logic.System.World.EntityRoot is not { } root || MissionModel.SceneRow(_missionId) is not { } missionRow) return;
        // Beside the box, not on its body: the body is scaled by its birth and open clips.
        _holder = new SceneObject($"MissionBoxBoard_{logic.Uid}");
        _holder.Transform.SetParent(root, false);
        _holder.Transform.Position = new Vector3(logic.SpawnPoint, 0);
        _plate = new MissionPlate(_holder.Transform, missionRow.TriggerOffset, missionRow.TriggerScale, logic.SpawnPoint, this, OnDelivered);
        _plate.Serve(missionRow, OnMissionFinished);
    }

    private void OnDelivered()
    {
        GameEntry.Mission?.StartMissionTimer(_missionId, DeliverWatchdogSeconds);
        _handedIn = true;
        _plate?.Board.Release();
        _plate?.Button.HideDropUI();
    }

    /// <summary>The delivery is confirmed: the button shows it achieved, and the box opens a second later.</summary>
    private void OnMissionFinished()
    {
        if (_finishing || Logic is not { } logic) return;
        _finishing = true;
        _plate?.Button.PlayAnim(TamselFramework.DropUIAnimType.Achieve);
        _openLater ??= new WorldScheduler.Timer(() =>
        {
            if (Logic is not null) Open();
        });
        logic.System.Scheduler.Start(_openLater, OpenDelay);
    }

    public override void RequestOpen()
    {
        DeliverShown = true;
        _plate?.Button.ShowDropUI();
    }

    public override void EnterIdle()
    {
        DeliverShown = false;
        _plate?.Button.HideDropUI();
    }

    public override void Tick(float dt)
    {
        base.Tick(dt);
        if (!_handedIn) _plate?.Board.CheckInteract(dt);
        // A leader already beside the box when it comes to idle (a spawn under its feet) sees the button too.
        if (!DeliverShown && !Opened && LeaderInside.Value && State.Value == TreasureBoxState.Idle) RequestOpen();
        if (_finishing || _missionId == 0 || Logic is not { } logic || !logic.System.World.IsSceneMissionDone(_missionId)) return;
        OnMissionFinished();
    }

    protected override void OnOpened()
    {
        var logic = Logic!;
        logic.ReportOpened();
        logic.FinishOpening();
        Opened = true;
    }

    public override void Release()
    {
        base.Release();
        DeliverShown = false;
        _plate?.Button.HideDropUI();
        _plate?.Release();
        _plate = null;
        _handedIn = false;
        if (_holder is not null && EngineObject.IsAlive(_holder)) SceneObject.Destroy(_holder);
        _holder = null;
        _missionId = 0;
        _finishing = false;
        _openLater?.Dispose();
    }
}
