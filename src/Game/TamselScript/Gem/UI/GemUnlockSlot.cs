/*
 * Sells one gem slot for the price in its serialized fields. Setup has to come first, since
 * TryUnlock passes the stored group and number to GemService. A tap then runs the funds check,
 * CheckUnlockSlot, the charge and UnlockSlot in that order, stopping at the first refusal.
 */
using System.Globalization;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.ItemModule;
using TamselScript.UI;
using Group = TamselScript.Gem.GemService.GemSlotGroup;

namespace TamselScript.Gem;

/// <summary>The lock over one closed gem slot: it shows the slot's price, and a tap buys the slot when it is the next one.</summary>
public sealed class GemUnlockSlot : Behaviour
{
    public const int LackTextId = 104;
    public const int LevelTextId = 106;
    public const int OrderTextId = 120;

    [Serialized] public Label? _title;
    [Serialized] public Image? _icon;
    [Serialized] public UIAnimButton? _button;
    [Serialized] public int costResId = (int)ItemDefine.ResourceId.Diamond;
    [Serialized] public int costNum = 1000;

    public int SlotNumber { get; private set; }
    public Group SlotGroup { get; private set; }

    protected override void OnCreate() => _button?.SetClickAction(TryUnlock);

    public void Setup(Group group, int slotNumber)
    {
        SlotGroup = group;
        SlotNumber = slotNumber;
        // Without an item row the icon and price text stay as they were, but the group and number
        // are already stored.
        if (DataTableManager.Instance?.Sys_ItemId?.Get(costResId, log: false) is not { } row) return;
        UIExtension.SetIcon(_icon, row.IconId);
        if (_title is not null) _title.Text = costNum.ToString(CultureInfo.InvariantCulture);
    }

    public void TryUnlock()
    {
        // Checked before order and level, so a player short of the price sees this tip even for an
        // out-of-sequence slot.
        if (!ItemTools.HasEnough(costResId, costNum))
        {
            UIExtension.ShowFormattedTips(LackTextId, "");
            return;
        }
        var gems = GemService.Instance;
        // A result with no case here ends the tap without a tip or a charge.
        switch (gems.CheckUnlockSlot(SlotGroup, SlotNumber))
        {
            case OperationResult.InCorrectSequence:
                UIExtension.ShowFormattedTips(OrderTextId, "");
                return;
            case OperationResult.LevelLimit:
                UIExtension.ShowFormattedTips(LevelTextId, "");
                return;
            case OperationResult.Success:
                // Charged before unlocking: if the cost is not taken, the slot stays closed and
                // this lock stays visible.
                if (!ItemTools.TryCostItem(costResId, costNum)) return;
                gems.UnlockSlot(SlotGroup, SlotNumber);
                SceneObject.SetActive(false);
                return;
        }
    }
}
