using R3;
using TamselFramework;
using Main;
using TamselScript.Data;
using TamselScript.UI;

namespace TamselScript.Equip;

/// <summary>The state behind the equipment detail: worn, gone from the bag, wearable by level; and its three actions.</summary>
public sealed class FormEquipDetailVM : IDisposable
{
    public const int LevelTooLowTextId = 106;
    public const int EquipmentLockedTextId = 55012;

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
    /// <summary>The text saying why the piece cannot be worn now; 0 when it can.</summary>
    public readonly BehaviorSubject<int> wearRefusal = new(0);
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
        var worn = Equips.IsEquipped(Uid);
        isWorn.OnNext(worn);
        var refusal = WearRefusal(worn, GameProgressDataMgr.Instance.IsFeatureUnlocked(FeatureSwitch.EnableEquipEntry), EquipScreens.PlayerLevel, record.WearLevel);
        canWear.OnNext(refusal == 0);
        wearRefusal.OnNext(refusal);
    }

    /// <summary>
    /// Why a piece cannot go on now, as a text id (0: it can). Until equipment is unlocked the server keeps no
    /// record to wear, so asking it would only fail; taking off is always allowed.
    /// </summary>
    public static int WearRefusal(bool worn, bool equipmentUnlocked, int playerLevel, int wearLevel)
    {
        if (worn) return 0;
        if (!equipmentUnlocked) return EquipmentLockedTextId;
        return playerLevel >= wearLevel ? 0 : LevelTooLowTextId;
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
        else if (wearRefusal.Value != 0)
        {
            UIExtension.ShowFormattedTips(wearRefusal.Value, "");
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
        wearRefusal.Dispose();
        wornNow.Dispose();
    }
}
