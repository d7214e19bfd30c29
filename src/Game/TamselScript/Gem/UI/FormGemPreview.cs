/*
 * Shows one gem and lets the player equip or remove it through GemService. SetGem stores the uid
 * and config id and calls Refresh, which reads the tables and fills the widgets; OnFirstFrame
 * calls it as well, so the gem may be bound before or after that frame. The buttons are not
 * switched by the click handlers but by the size changes of the three equipped maps, which lead to
 * RefreshButtons.
 */
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using R3;
using Main;
using TamselFramework;
using TamselScript.Data;
using TamselScript.UI;

namespace TamselScript.Gem;

/// <summary>
/// The popup of one gem: its card, name, description, element, quality badge and slot group, and an equip or a
/// remove button. A gem that cannot be equipped directly closes the popup and asks the gem screen to replace.
/// </summary>
public class FormGemPreview : UIFormBase, IGemPreview
{
    [Serialized] public UIAnimButton? btnClose;
    [Serialized] public Label? _title;
    [Serialized] public Label? _info;
    [Serialized] public Image? _iconElementType;
    [Serialized] public Label? _txtElementType;
    [Serialized] public UIAnimButton? _unEquipBtn;
    [Serialized] public UIAnimButton? _equipBtn;
    [Serialized] public GemDetail? gemDetail;
    [Serialized] public Image? _quanlityIcon;
    [Serialized] public Label? _quanlityTxt;
    [Serialized] public Sprite[] _qualityBg = [];
    [Serialized] public Color[] _qualityTxtColor = [];
    [Serialized] public Label? gemTypeTxt;

    private readonly CompositeDisposable _watch = new();

    /// <summary>
    /// Zero means no gem is bound, and Refresh then leaves the widgets as they are.
    /// </summary>
    public int ConfigId { get; private set; }
    public int Uid { get; private set; }

    private static GemService Gems => GemService.Instance;

    public override void BindComponents()
    {
        base.BindComponents();
        _unEquipBtn?.SetClickAction(OnUnequip);
        foreach (var map in new[] { Gems.CommonGems, Gems.LeaderGems, Gems.HeroGems })
            _watch.Add(FormGemList.CountChanges(map).Subscribe(_ => RefreshButtons()));
        _equipBtn?.SetClickAction(OnEquip);
    }

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        // The search includes inactive children and takes the first catcher found; releasing it
        // closes the popup.
        if (SceneObject.GetComponentInChildren<OnButtonPressed>(true) is { } back) back.OnBtnUp = _ => Close();
        btnClose?.SetClickAction(Close);
        Refresh();
    }

    public override void OnDestroyed()
    {
        _watch.Dispose();
        base.OnDestroyed();
    }

    public void SetGem(int uid)
    {
        Uid = uid;
        // A uid the service does not know gives config id 0, so the Refresh below draws nothing.
        ConfigId = Gems.GetGem(uid)?.ConfigId ?? 0;
        Refresh();
    }

    public void Refresh()
    {
        // Opened before a gem is bound (its first frame): nothing to show yet.
        if (ConfigId == 0) return;
        var tables = DataTableManager.Instance;
        var row = tables?.Equip_Enchantment?.Get(ConfigId);
        if (row is not null) ShowElement(row.ElementId);
        if (Uid != 0) gemDetail?.SetGemByUid(Uid);
        if (tables?.Sys_ItemId?.Get(ConfigId) is { } item)
        {
            if (_title is not null) _title.Text = UIExtension.GetString(item.NameId);
            if (_info is not null) _info.Text = UIExtension.GetString(item.DescId);
        }
        RefreshButtons();
        // Qualities count from 1 and the arrays from 0, so quality 3 uses entry 2. A missing row
        // gives -1, which the range test below rejects, leaving the badge unchanged.
        var q = (row?.Quality ?? 0) - 1;
        if (_quanlityIcon is not null && _qualityBg.Length > 0 && q >= 0 && q < _qualityBg.Length)
        {
            _quanlityIcon.Sprite = _qualityBg[q];
            if (_quanlityTxt is not null)
            {
                // Colour and text have their own length tests because these arrays may be shorter
                // than the one of backgrounds.
                if (q < _qualityTxtColor.Length) _quanlityTxt.Color = _qualityTxtColor[q];
                if (q < GemService.QualityTextIds.Length) _quanlityTxt.Text = UIExtension.GetString(GemService.QualityTextIds[q]);
            }
        }
        if (gemTypeTxt is not null)
            gemTypeTxt.Text = GemService.GroupTextIds.TryGetValue(GemService.SlotGroupOf(ConfigId), out var id) ? UIExtension.GetString(id) : "";
    }

    private void ShowElement(int elementId)
    {
        // Without an icon widget the element name is not updated either.
        if (_iconElementType is null) return;
        // A gem of no element shows neither icon nor name, not an empty white square.
        var element = elementId > 0 ? DataTableManager.Instance?.Element_Config?.Get(elementId, log: false) : null;
        _iconElementType.SceneObject.SetActive(element is not null);
        if (_txtElementType is not null) _txtElementType.Text = element is null ? "" : UIExtension.GetString(element.NameTextId);
        if (element is not null) UIExtension.SetIcon(_iconElementType, element.IconId);
    }

    public void RefreshButtons()
    {
        // The remove button is required here: without it the equip button is not switched either.
        if (_unEquipBtn is null || Uid == 0) return;
        var equipped = Gems.IsGemEquipped(Uid);
        _unEquipBtn.SceneObject.SetActive(equipped);
        _equipBtn?.SceneObject.SetActive(!equipped);
    }

    public void OnEquip()
    {
        if (Gems.CanEquipGem(Uid))
        {
            // The popup stays open; once the equipped map changes, the subscription from
            // BindComponents swaps the two buttons.
            Gems.EquipGem(Uid);
            return;
        }
        // The popup closes before the request goes out, so it is told to leave before FormGemList
        // enters replace mode with this uid.
        Close();
        GameEntry.Event?.CommonEvent.Dispatch(CommonEventDefine.ReplaceGem, Uid);
    }

    public void OnUnequip() => Gems.UnequipGem(Uid);
}
