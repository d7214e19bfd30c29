using Engine.Serialization;
using R3;
using TamselFramework;
using TamselScript.ItemModule;
using TamselScript.UI;

namespace TamselScript.Equip;

/// <summary>
/// The confirmation that destroys one owned piece. The bag entry and the record are checked before anything
/// changes: without them the slot stays empty and the split does nothing, so a worn piece is never left taken off
/// by a split that could not remove it.
/// </summary>
public class FormSplitEquip : UIFormBase
{
    [Serialized] public UIAnimButton? _btnClose;
    [Serialized] public UIAnimButton? _btnSplit;
    [Serialized] public Engine.UI.Label? _info;
    [Serialized] public FormBagRowCellView? _icon;

    public ReactiveProperty<int> SpliteEquipUid { get; } = new(0);

    public int Uid { get; private set; }

    public UIAnimButton? SplitButton => _btnSplit;

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        _btnClose?.SetClickAction(Close);
        _btnSplit?.SetClickAction(() => Split());
        Redraw();
    }

    public void SetEquip(int uid)
    {
        Uid = uid;
        Redraw();
    }

    private bool CanSplit => RoleEquipService.Instance.GetEquip(Uid) is not null && EquipScreens.Bag?.ContainsKey(Uid) == true;

    private void Redraw()
    {
        var record = RoleEquipService.Instance.GetEquip(Uid);
        _icon?.SetItem(record is null || !CanSplit ? null : new ItemDataObj(record.ItemId, record.Uid, 1, 0));
        if (_btnSplit is not null) _btnSplit.SetGrayed(!CanSplit);
    }

    public bool Split()
    {
        if (!CanSplit) return false;
        var equips = RoleEquipService.Instance;
        if (equips.IsEquipped(Uid)) equips.TakeOffEquip(Uid);
        if (GameEntry.Item?.RemoveByUid(Uid) != true) return false;
        SpliteEquipUid.Value = Uid;
        Close();
        return true;
    }

    public override void OnDestroyed()
    {
        SpliteEquipUid.Dispose();
        base.OnDestroyed();
    }
}
