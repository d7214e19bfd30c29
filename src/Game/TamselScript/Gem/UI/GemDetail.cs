using System.Globalization;
using Engine.Rendering;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using Main;
using R3;
using TamselFramework;
using TamselScript.Equip;
using TamselScript.UI;
using Group = TamselScript.Gem.GemService.GemSlotGroup;

namespace TamselScript.Gem;

/// <summary>
/// One gem card: name, level, icon, quality frame and name, weapon type, element, stars, the red dot of a new gem,
/// and a mark when an equipped leader or common gem's skill does not suit the worn weapon. Values outside the
/// candidate arrays (a weapon type or quality the card has no icon or text for) show nothing.
/// </summary>
public sealed class GemDetail : EquipCardView
{
    public const string SeenEvent = "CommonEventDefine.ShowRem";

    [Serialized] public Transform? _skillUnMatch;
    [Serialized] public Transform? reddot;
    [Serialized] public SceneObject[] StarObjs = [];

    private IDisposable? _language;
    private CommonEvent? _bus;
    private readonly OnActionHandler _onSeen;

    public GemDetail() => _onSeen = OnGemSeen;

    public GemData? Data { get; private set; }

    /// <summary>Set by <see cref="SetData"/>; the card itself does not read it.</summary>
    public bool Display { get; private set; }

    protected override void OnCreate()
    {
        ConnectButtons();
        _language = GameEntry.CurrLanguage.Subscribe(_ => Refresh());
        _bus = GameEntry.Event?.CommonEvent;
        _bus?.AddListener(SeenEvent, _onSeen);
    }

    protected override void OnDestroy()
    {
        _language?.Dispose();
        _bus?.RemoveListener(SeenEvent, _onSeen);
    }

    /// <summary>A press reports the gem's uid.</summary>
    protected override int? PressedId => Data?.Uid;

    public void SetData(GemData? gem, bool display)
    {
        Data = gem;
        Display = display;
        Refresh();
    }

    public void SetGemByUid(int uid) => SetData(GemService.Instance.GetGem(uid), true);

    public void Refresh()
    {
        if (Data is null)
        {
            SceneObject.SetActive(false);
            return;
        }
        SceneObject.SetActive(true);
        var tables = DataTableManager.Instance;
        var row = tables?.Equip_Enchantment?.Get(Data.ConfigId);
        var item = tables?.Sys_ItemId?.Get(Data.ConfigId);
        if (row is null || item is null) return;

        var star = ItemRowFacts.Star(item);
        if (_title is not null) _title.Text = UIExtension.GetString(row.NameId);
        if (_level is not null) _level.Text = UIExtension.LevelShort(star);
        UIExtension.SetIcon(_icon, item.IconId);

        var group = GemService.SlotGroupOf(Data.ConfigId);
        if (_skillUnMatch is not null)
        {
            _skillUnMatch.SceneObject.SetActive(false);
            if (GemService.Instance.IsGemEquipped(Data.Uid) && group is Group.Leader or Group.Common)
                _skillUnMatch.SceneObject.SetActive(!RoleEquipService.EnchantFitsWeapon(Data.ConfigId));
        }
        reddot?.SceneObject.SetActive(!Data.Seen.Value);
        ShowQuality(item.Quality, group);
        ShowWeaponType(row.WeaponType);
        ShowElement(row.ElementId);
        for (var k = 0; k < StarObjs.Length; k++) StarObjs[k].SetActive(k < star);
    }

    private void ShowQuality(int quality, Group group)
    {
        var i = quality - 1;
        if (_quanlityIcon is not null && GemService.QualityIconIds.TryGetValue(group, out var icons) && i >= 0 && i < icons.Length)
            UIExtension.SetIcon(_quanlityIcon, icons[i]);
        ShowQualityText(quality);
    }

    /// <summary>The gem screen raises the seen event with a gem's uid when it marks the gem seen.</summary>
    public void OnGemSeen(object? argument)
    {
        if (argument is int uid && Data is not null && uid == Data.Uid) reddot?.SceneObject.SetActive(false);
    }

    /// <summary>Opens the gem preview with the card's gem.</summary>
    public void OpenPreview()
    {
        if (Data is null) return;
        if (GameEntry.UI?.OpenFormByName(GemPreview.FormName, Data.Uid) is IGemPreview preview) preview.SetGem(Data.Uid);
    }
}

/// <summary>The gem detail form of the gem screens (FormGemPreview), as the gem widgets open it.</summary>
public interface IGemPreview
{
    /// <summary>Binds the gem of the uid and redraws the form.</summary>
    void SetGem(int uid);
}

public static class GemPreview
{
    public const string FormName = "FormGemPreview";
}
