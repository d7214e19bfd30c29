using Engine.Serialization;
using TamselFramework;
using TamselScript.Gem;
using TamselScript.UI;

namespace TamselScript.Equip;

/// <summary>The compare popup: the piece worn in the slot on top, the chosen one below (the same one twice for an empty slot).</summary>
public class FormCompareEquip : UIFormBase
{
    [Serialized] public EquipDescription? _topEquip;
    [Serialized] public EquipDescription? _bottomEquip;
    [Serialized] public UIAnimButton? _btnClose;

    public int TopUid { get; private set; }
    public int BottomUid { get; private set; }

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        Redraw();
        _btnClose?.SetClickAction(Close);
        if (SceneObject.GetComponentInChildren<OnButtonPressed>() is { } press) press.OnBtnUp = _ => Close();
    }

    public void SetEquips(int topUid, int bottomUid)
    {
        (TopUid, BottomUid) = (topUid, bottomUid);
        Redraw();
    }

    private void Redraw()
    {
        _topEquip?.ShowOwnedEquip(TopUid, true);
        _bottomEquip?.ShowOwnedEquip(BottomUid, true);
    }
}
