using System.Globalization;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.ItemModule;

namespace TamselScript.UI;

/// <summary>
/// The shared item slot of the bag and reward lists: the item's icon on a frame of its quality, its count, and for a
/// piece of equipment its level and stars. The bag screen's fuller cell takes its place when the bag screens land;
/// this is the part the reward popup uses.
/// </summary>
public sealed class FormBagRowCellView : Behaviour
{
    public const string OverPlayerLevelColor = "#FF0000";

    [Serialized] public Image? _frame;
    [Serialized] public Image? _icon;
    [Serialized] public Label? _count;
    [Serialized] public Label? _level;
    [Serialized] public Label? _name;
    [Serialized] public SceneObject[] _stars = [];
    [Serialized] public Button? _button;

    /// <summary>Called with (item id, this slot) when the slot is clicked.</summary>
    public Action<int, FormBagRowCellView>? Clickable2;

    public ItemDataObj? Item { get; private set; }

    protected override void OnCreate() => _button?.OnClick.AddListener(() =>
    {
        if (Item is not null) Clickable2?.Invoke(Item.ItemId, this);
    });

    /// <summary>Binds an entry (with its equipment data, if any) and redraws the slot.</summary>
    public void SetItem(ItemDataObj item)
    {
        Item = item;
        var row = DataTableManager.Instance?.Sys_ItemId?.Get(item.ItemId, log: false);
        if (_icon is not null)
        {
            _icon.Sprite = null;
            UIExtension.SetIcon(_icon, row?.IconId ?? 0);
        }
        var quality = item.EquipData?.Quality ?? row?.Quality ?? 1;
        if (_frame is not null && Color.TryParseHex(UIExtension.QualityColors[Math.Clamp(quality, 0, UIExtension.QualityColors.Count - 1)], out var colour))
            _frame.Color = colour;
        if (_name is not null) _name.Text = row is null ? "" : UIExtension.GetString(row.NameId);
        if (_count is not null) _count.Text = item.EquipData is null && item.Count > 1 ? "x" + item.Count.ToString(CultureInfo.InvariantCulture) : "";
        var stars = item.EquipData?.Star ?? 0;
        for (var i = 0; i < _stars.Length; i++) _stars[i].SetActive(i < stars);
        SetLevelText(item.EquipData?.Level ?? 0);
    }

    /// <summary>"Lv" and the level, red when it is above the player's level; empty below 1.</summary>
    public void SetLevelText(int level)
    {
        if (_level is null) return;
        if (level < 1)
        {
            _level.Text = "";
            return;
        }
        var text = "Lv" + level.ToString(CultureInfo.InvariantCulture);
        _level.Text = level > (GameEntry.Item?.PlayerLevel ?? 0) && GameEntry.Item is not null ? UIExtension.ColorText(text, OverPlayerLevelColor) : text;
    }
}
