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
        if (count is null) return;
        // From the stack: a hand-in button redraws its counts at every pick-up.
        Span<char> chars = stackalloc char[12];
        var n = 0;
        if (value > 0) value.TryFormat(chars, out n, default, System.Globalization.CultureInfo.InvariantCulture);
        count.SetText(chars[..n]);
    }

    // The id asked for is handed back with the sprite: a later ask for another item wins over a load still under way.
    private void LoadIcon(int itemId) => UIExtension.LoadItemIcon(itemId, itemId, _iconArrived);

    // Made with the cell: each drop shown sets its icon with it.
    private readonly Action<int, Engine.Rendering.Sprite?> _iconArrived;

    public FormDropsCellView() => _iconArrived = (asked, sprite) => { if (icon is not null && ItemId == asked) icon.Sprite = sprite; };
}
