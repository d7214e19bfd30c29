/*
 * Fills a popup from a hero's Proto_RoleConfig row. Open asks the UI for the form and passes the
 * hero on to ShowHero, which sets the texts and the background colour at once and both portrait
 * images from one icon callback.
 */
using Engine.Serialization;
using Engine.UI;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>The popup of a newly gained hero: its name, description, quality and portrait on its quality's colour.</summary>
public sealed class FormNewHero : UIFormBase
{
    public static readonly string[] QualityColours = ["#000000", "#8F88A9", "#1EA4F8", "#EC1EF8", "#FF6A00", "#000000", "#000000", "#000000"];

    [Serialized] public UIAnimButton? _CloseBtn;
    [Serialized] public Label? _Name;
    [Serialized] public Label? _Desc;
    [Serialized] public Label? _Quatity;
    [Serialized] public Image? _ImgBigIcon;
    [Serialized] public Image? _ImgSmallIcon;
    [Serialized] public Image? _ImgColorBg;

    public int ShownHero { get; private set; }

    /// <summary>Opens the popup for a hero config (Proto_RoleConfig id) and quality.</summary>
    public static FormNewHero? Open(int heroConfigId, int quality)
    {
        var form = GameEntry.UI?.OpenFormOfType<FormNewHero>();
        form?.ShowHero(heroConfigId, quality);
        return form;
    }

    public override void BindComponents()
    {
        base.BindComponents();
        _CloseBtn?.SetClickAction(Close);
    }

    public void ShowHero(int heroConfigId, int quality)
    {
        ShownHero = heroConfigId;
        // ShownHero is set before this lookup, so it holds the requested id even when there is no
        // row and the popup's contents stay as they were.
        if (DataTableManager.Instance?.Proto_RoleConfig?.Get(heroConfigId, log: false) is not { } row) return;
        if (_Name is not null) _Name.Text = UIExtension.GetString(row.NameId);
        if (_Desc is not null) _Desc.Text = UIExtension.GetString(row.DescId);
        if (_Quatity is not null) _Quatity.Text = ItemModule.ItemTools.QualityText(quality);
        // The clamp keeps the quality inside the table: 9 reads index 7 and -1 reads index 0. A
        // colour that does not parse leaves the background unchanged.
        if (_ImgColorBg is not null && Engine.Rendering.Color.TryParseHex(QualityColours[Math.Clamp(quality, 0, QualityColours.Length - 1)], out var colour))
            _ImgColorBg.Color = colour;
        UIExtension.TryLoadIcon(row.IconId, s =>
        {
            UIExtension.SetSprite(_ImgSmallIcon, s);
            UIExtension.SetSprite(_ImgBigIcon, s);
        });
    }
}
