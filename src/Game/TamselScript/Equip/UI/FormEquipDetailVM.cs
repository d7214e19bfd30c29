using R3;
using TamselFramework;
using Main;
using TamselScript.UI;

namespace TamselScript.Equip;

/// <summary>The state behind the equipment detail: worn, gone from the bag, wearable by level; and its three actions.</summary>
public sealed class FormEquipDetailVM : IDisposable
{
    public const int LevelTooLowTextId = 106;

    private readonly IDisposable _bagWatch;

    public FormEquipDetailVM()
    {
        _bagWatch = EquipScreens.CountChanges(EquipScreens.Bag).Subscribe(_ =>
        {
            if (EquipScreens.Bag is { } bag && !bag.ContainsKey(Uid)) isGone.OnNext(true);
        });
    }

    public readonly BehaviorSubject<bool> isWorn = new(false);
    public readonly BehaviorSubject<bool> isGone = new(false);
    public readonly BehaviorSubject<bool> canWear = new(true);
    public readonly ReactiveProperty<bool> wornNow = new(false);

    public int Uid { get; private set; }

    private static RoleEquipService Equips => RoleEquipService.Instance;

    public void SetEquip(int uid)
    {
        Uid = uid;
        RefreshState();
        MarkSeen();
    }

    public void RefreshState()
    {
        if (Equips.GetEquip(Uid) is not { } record) return;
        isWorn.OnNext(Equips.IsEquipped(Uid));
        canWear.OnNext(EquipScreens.PlayerLevel >= record.WearLevel);
    }

    public void MarkSeen()
    {
        if (Equips.GetEquip(Uid) is not { } record || record.HaveBeenShow.Value) return;
        Equips.SetEquipShown(Uid, true, true);
        GameEntry.Event?.CommonEvent.DispatchNoParam(CommonEventDefine.EquipHaveBeenShow);
    }

    public void Wear()
    {
        if (isWorn.Value) Equips.TakeOffEquip(Uid);
        else if (!canWear.Value)
        {
            UIExtension.ShowFormattedTips(LevelTooLowTextId, "");
            return;
        }
        else
        {
            Equips.WearEquip(Uid, true);
            wornNow.OnNext(true);
        }
        RefreshState();
        ReportWorn();
    }

    private static void ReportWorn() => EquipWorld.Current.Analytics?.ReportEquipIds();

    public void Compare()
    {
        var form = GameEntry.UI?.OpenFormOfType<FormCompareEquip>();
        if (form is null || Equips.GetEquip(Uid) is not { } record) return;
        var worn = Equips.Worn.TryGetValue(record.Slot, out var current) ? current.Uid : 0;
        form.SetEquips(worn != 0 ? worn : Uid, Uid);
    }

    public void Split()
    {
        var ui = GameEntry.UI;
        var form = ui?.GetForm<FormSplitEquip>(nameof(FormSplitEquip)) is { } open && open.IsActive() ? open : ui?.OpenFormOfType<FormSplitEquip>();
        form?.SetEquip(Uid);
    }

    public void Dispose()
    {
        _bagWatch.Dispose();
        isWorn.Dispose();
        isGone.Dispose();
        canWear.Dispose();
        wornNow.Dispose();
    }
}
