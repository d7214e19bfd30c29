using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.AdModule;

namespace TamselScript.UI;

/// <summary>A top-bar button that opens the rewarded-ad resource offer of its Ad_GetItem row; it shows the offer's first reward.</summary>
public class TopbarAdEntry : Engine.Objects.Behaviour
{
    [Serialized] public int configID;
    [Serialized] public UIAnimButton? button;
    [Serialized] public Image? icon;

    protected override void OnCreate()
    {
        button?.SetClickAction(Open);
        var tables = DataTableManager.Instance;
        if (tables?.Ad_GetItem?.Get(configID, log: false)?.RewardList is { Count: > 0 } drops)
            UIExtension.SetIcon(icon, tables.Sys_ItemId?.Get(drops[0].DropItemId, log: false)?.IconId ?? 0);
    }

    public void Open() => AdServices.Exchange.ShowOfferForm(configID);
}
