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

    public void ShowDropUI()
    {
        IsShown = true;
        var head = HeadPosSource?.HeadPosition ?? default;
        Events?.Dispatch(CommonEventDefine.ShowDropUI, new DropUIData
        {
            EntityId = MissionId,
            Kind = DropUIKind.BtnDeliverItem,
            Position = head,
            Data = new MissionViewData { MissionId = MissionId, Position = head },
        });
    }

    public void HideDropUI()
    {
        if (!IsShown) return;
        IsShown = false;
        Events?.Dispatch(CommonEventDefine.HideDropUI, new DropUIData
        {
            EntityId = MissionId,
            Kind = DropUIKind.BtnDeliverItem,
            Data = new MissionViewData { MissionId = MissionId },
        });
    }

    public void PlayAnim(DropUIAnimType kind)
    {
        if (IsShown) Events?.Dispatch(UIEventDefine.SceneMissionUIPlayAnim, new DropUIAnimInfo(MissionId, kind));
    }
}
