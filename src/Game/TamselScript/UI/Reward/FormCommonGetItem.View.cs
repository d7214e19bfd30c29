/*
 * Shows received rewards as a grid of slots and sizes the list and its panel to fit. Binding
 * measures the slot template and the panel's margin once, and each opening reuses both numbers.
 * Opening turns the user data into entries through BuildSlots, clones the template per entry and
 * asks ContentHeight for the new height.
 */
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;

namespace TamselScript.UI;

public sealed partial class FormCommonGetItem : UIFormBase
{
    [Serialized] public FormBagRowCellView? cellViewTemplate;
    [Serialized] public RectTransform? parent;
    [Serialized] public UIAnimButton? btnConfirm;
    /// <summary>The panel around the list; it grows with the list.</summary>
    [Serialized] public RectTransform? panel;

    private float _slotHeight;
    private float _panelChrome;

    /// <summary>The slots of the last opening, in order.</summary>
    public List<FormBagRowCellView> Slots { get; } = new();

    public override void BindComponents()
    {
        base.BindComponents();
        _slotHeight = cellViewTemplate?.SceneObject.GetComponent<RectTransform>()?.Rect.Height ?? 0;
        cellViewTemplate?.SceneObject.SetActive(false);
        // The part of the panel's height outside the list, taken before any resize. With a panel
        // of 700 and a list of 512 it is 188, so a list grown to 632 gives a panel of 820.
        if (panel is not null && parent is not null) _panelChrome = panel.SizeDelta.Y - parent.SizeDelta.Y;
        btnConfirm?.SetClickAction(Close);
    }

    /// <summary>Shows the slots of an <see cref="Info"/>; any other user data shows nothing new.</summary>
    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        if (userData is not Info info || parent is null || cellViewTemplate is null) return;
        // Clears the previous opening's clones, since the same form can be opened again.
        GameEntry.DestroyChildren(parent);
        Slots.Clear();
        foreach (var entry in BuildSlots(info))
        {
            var slot = SceneObject.Instantiate(cellViewTemplate, parent);
            slot.SceneObject.SetActive(true);
            slot.SetItem(entry);
            Slots.Add(slot);
        }
        var height = ContentHeight(Slots.Count, _slotHeight);
        parent.SizeDelta = new System.Numerics.Vector2(parent.SizeDelta.X, height);
        if (panel is not null) panel.SizeDelta = new System.Numerics.Vector2(panel.SizeDelta.X, height + _panelChrome);
    }
}
