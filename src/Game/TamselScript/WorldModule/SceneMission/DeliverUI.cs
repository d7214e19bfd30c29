using Main;
using TamselFramework;

namespace TamselScript.WorldModule.SceneMission;

/// <summary>Shows and hides the deliver button over its owner's head through the drops overlay's events.</summary>
public sealed class DeliverUI
{
    public int MissionId { get; private set; }
    public bool IsShown { get; private set; }
    public IGetHeadPos? HeadPosSource { get; set; }

    /// <summary>The bus the events go on; the framework's unless set.</summary>
    public CommonEvent? Bus { get; set; }

    private CommonEvent? Events => Bus ?? GameEntry.Event?.CommonEvent;

    public void SetMissionId(int id)
    {
        if (MissionId != 0) HideDropUI();
        MissionId = id;
    }

    // One payload, filled afresh for each event: the overlay reads it while it handles the event and keeps none of it.
    private readonly MissionViewData _view = new();
    private readonly DropUIData _payload = new() { Kind = DropUIKind.BtnDeliverItem };

    public void ShowDropUI()
    {
        IsShown = true;
        var head = HeadPosSource?.HeadPosition ?? default;
        Events?.Dispatch(CommonEventDefine.ShowDropUI, Payload(head));
    }

    public void HideDropUI()
    {
        if (!IsShown) return;
        IsShown = false;
        Events?.Dispatch(CommonEventDefine.HideDropUI, Payload(default));
    }

    private DropUIData Payload(System.Numerics.Vector2 head)
    {
        _view.MissionId = MissionId;
        _view.Position = head;
        _payload.EntityId = MissionId;
        _payload.Position = head;
        _payload.Data = _view;
        return _payload;
    }

    public void PlayAnim(DropUIAnimType kind)
    {
        if (IsShown) Events?.Dispatch(UIEventDefine.SceneMissionUIPlayAnim, new DropUIAnimInfo(MissionId, kind));
    }
}
