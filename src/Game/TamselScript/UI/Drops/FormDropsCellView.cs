using Engine.Objects;
using Engine.Serialization;
using Engine.UI;

namespace TamselScript.UI;

/// <summary>One requirement cell of a deliver button: the item's icon and the count still needed.</summary>
public sealed class FormDropsCellView : Behaviour
{
    [Serialized] public Image? icon;
    [Serialized] public Label? count;

    public int ItemId { get; private set; }
    public int Count { get; private set; }

    public void SetData(int itemId, int value)
    {
        if (itemId != ItemId)
        {
            ItemId = itemId;
            if (icon is not null)
            {
                icon.Enabled = itemId > 0;
                if (itemId > 0) LoadIcon(itemId);
            }
        }
        Count = value;
        if (count is not null) count.Text = value > 0 ? value.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
    }

    // Its own method: the callback's captured id would otherwise be made on every call, the icon unchanged or not.
    private void LoadIcon(int itemId) =>
        UIExtension.LoadItemIcon(itemId, sprite => { if (icon is not null && ItemId == itemId) icon.Sprite = sprite; });
}
