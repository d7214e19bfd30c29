using System.Numerics;
using Engine.Objects;
using TamselScript.Data;

namespace TamselScript.WorldModule.SceneMission;

/// <summary>
/// The plate a scene mission's items are handed in on: the stand board the leader stands on, the delivery that flies
/// the items from the bag to its owner, and the deliver button over the owner's head, wired to one another. Buildings
/// and mission boxes each own one; the owner says what happens once the items are handed in and once the mission is
/// finished.
/// </summary>
public sealed class MissionPlate
{
    public MissionPlate(Transform parent, Vector2 boardPosition, Vector2 boardScale, Vector2 deliverPoint, IGetHeadPos head, Action delivered)
    {
        Board.Create(parent);
        Board.SetArea(boardPosition, boardScale);
        Board.OnInteract = Deliver.StartDeliver;
        Board.SetRangeTrigger(2f, StandBoard.ShowEnemyNearTip);
        // The owner plays its own finish (a level rising, a box opening).
        Deliver.PlayFinishFlowOnFinish = false;
        Deliver.InteractCheck = Board;
        Deliver.DeliverPoint = deliverPoint;
        Deliver.FocusPoint = deliverPoint;
        Deliver.CommitCallback = delivered;
        Deliver.Activate();
        Button.HeadPosSource = head;
    }

    public StandBoard Board { get; } = new();
    public MissionDeliver Deliver { get; } = new();
    public DeliverUI Button { get; } = new();

    /// <summary>The plate takes this mission's items from now on; <paramref name="finished"/> runs once it is finished.</summary>
    public void Serve(Sys_SceneMissionEntity row, Action finished)
    {
        Deliver.SetFinishCallback(finished);
        Deliver.SetMission(row);
        Button.SetMissionId(row.Id);
        Board.SetMissionId(row.Id);
        Board.OnInteract = Deliver.StartDeliver;
    }

    public void Release()
    {
        Deliver.SetFinishCallback(null);
        Board.Enable();
        Board.Release();
        Deliver.Release();
        Button.HideDropUI();
    }
}
