using System.Globalization;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using R3;
using TamselScript.Equip;
using TamselScript.ItemModule;

namespace TamselScript.UI;

/// <summary>
/// The small equipment icon of the top bar's new-equipment badge: the piece's wear level, whether it hits harder
/// or softer than the piece worn in its slot, its icon on the frame of its quality. A click sets the owner's
/// <see cref="Clickable"/> when one was given.
/// </summary>
public sealed class FormBagItemSimple : Behaviour
{
    [Serialized] public Label? EqupLvTxt;
    [Serialized] public SceneObject? EquipWell;
    [Serialized] public SceneObject? EquipBad;
    [Serialized] public Image? Icon;
    [Serialized] public Image? Bg;
    [Serialized] public Button? _button;

    /// <summary>Supplied by the owner; set to true on a click.</summary>
    public ReactiveProperty<bool>? Clickable { get; set; }

    /// <summary>The uid shown last (0 before any).</summary>
    public int ShownUid { get; private set; }

    /// <summary>Where the records are read (the app's equipment service unless a test gives its own).</summary>
    public Func<RoleEquipService?> Equips { get; set; } = static () => RoleEquipService.Current;

    protected override void OnCreate()
    {
        base.OnCreate();
        _button?.OnClick.AddListener(OnClicked);
    }

    private void OnClicked()
    {
        if (Clickable is { } clickable) clickable.Value = true;
    }

    /// <summary>Shows the equipment record of the record's uid; without one nothing changes.</summary>
    public void SetEquip(ItemDataObj record)
    {
        if (Equips() is not { } equips || equips.GetEquip(record.Uid) is not { } equip) return;
        ShownUid = record.Uid;
        if (EqupLvTxt is not null) EqupLvTxt.Text = UIExtension.LevelShort(equip.WearLevel);
        // Against the piece worn in the same slot, by attack alone; with nothing worn there both marks stay as they are.
        if (equips.Worn.TryGetValue(equip.Slot, out var worn) && worn is not null && worn.Uid != equip.Uid)
        {
            EquipWell?.SetActive(equip.Atk > worn.Atk);
            EquipBad?.SetActive(equip.Atk < worn.Atk);
        }
        if (Icon is not null)
        {
            Icon.Color = new Color(255, 255, 255, 255);
            var icon = Icon;
            UIExtension.LoadItemIcon(equip.ItemId, s => { if (IsAlive(icon)) UIExtension.SetSprite(icon, s); });
        }
        if (Bg is not null && equip.Quality is >= 1 and <= 5)
        {
            var bg = Bg;
            UIExtension.TryLoadIcon(FormBagRowCellView.FrameIcons[equip.Quality - 1], s => { if (IsAlive(bg)) UIExtension.SetSprite(bg, s); });
        }
    }

    protected override void OnDestroy()
    {
        _button?.OnClick.RemoveListener(OnClicked);
        Clickable = null;
        base.OnDestroy();
    }
}
