/*
 * Shows what opening an enchantment slot costs and which player level it needs, and opens it on a
 * tap. SetSlot must come first, since it stores the slot id that TryUnlock later checks. The
 * enchantment service decides whether the slot may open; this class only carries that out or shows
 * the tip that matches the refusal.
 */
using System.Globalization;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.Data;
using TamselScript.ItemModule;
using TamselScript.UI;

namespace TamselScript.Equip;

/// <summary>The lock over an enchantment slot not yet open: its cost and level; a tap opens it when it is the next one.</summary>
public sealed class EnchantLockSlot : Behaviour
{
    public const int LackTextId = 104;
    public const int LevelTextId = 106;
    public const int OrderTextId = 120;

    [Serialized] public Label? _title;
    [Serialized] public Label? _level;
    [Serialized] public Image? _icon;
    [Serialized] public UIAnimButton? _button;

    public int SlotId { get; private set; }

    protected override void OnCreate() => _button?.SetClickAction(TryUnlock);

    public void SetSlot(int slotId)
    {
        SlotId = slotId;
        if (DataTableManager.Instance?.Enchant_Unlock?.Get(slotId, log: false) is not { } row) return;
        // Only the first cost entry is shown. An empty or missing list becomes item id 0, which
        // hides the icon and blanks the count.
        var cost = row.CostList is { Count: > 0 } list ? list[0] : (ItemId: 0, Count: 0);
        _icon?.SceneObject.SetActive(cost.ItemId != 0);
        if (cost.ItemId != 0 && DataTableManager.Instance?.Sys_ItemId?.Get(cost.ItemId, log: false) is { } item) UIExtension.SetIcon(_icon, item.IconId);
        if (_title is not null) _title.Text = cost.ItemId != 0 ? cost.Count.ToString(CultureInfo.InvariantCulture) : "";
        if (_level is not null) _level.Text = UIExtension.LevelText(row.NeedPlayerLevel);
    }

    public void TryUnlock()
    {
        var enchants = EnchantService.Instance;
        // A result without a case here does nothing and shows no tip.
        switch (enchants.CheckUnlockSlot(SlotId))
        {
            case OperationResult.Success:
                enchants.UnlockSlot(SlotId);
                // The lock hides itself once the slot has been opened.
                SceneObject.SetActive(false);
                break;
            case OperationResult.LackRes:
                UIExtension.ShowFormattedTips(LackTextId, "");
                break;
            case OperationResult.LevelLimit:
                UIExtension.ShowFormattedTips(LevelTextId, "");
                break;
            case OperationResult.InCorrectSequence:
                UIExtension.ShowFormattedTips(OrderTextId, "");
                break;
        }
    }
}
