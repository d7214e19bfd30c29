/*
 * Fills one ticket source from a table row. SetData writes the drop and both button captions, then
 * takes the boss path or the store path, each of which sets name, icon, flag and the visible
 * button. Icons are assigned in load callbacks, which check that the image is still alive. The
 * click actions capture their row's values, so a press uses what was shown when the action was
 * set.
 */
using System.Globalization;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>
/// One source of dungeon tickets on the ticket information screen: a boss to beat (with a button that travels to
/// its building once it is built) or a store entry to buy from, and what the source drops.
/// </summary>
public sealed class UICellTicketBoss : Behaviour
{
    public const int GoTextId = 30121;
    public const int MissingTextId = 30120;
    public const string BossFlag = "BOSS";

    [Serialized] public Image? _bossIcon;
    [Serialized] public Label? _bossNameTxt;
    [Serialized] public Label? _itemFlag;
    [Serialized] public Label? _itemDropNumTxt;
    [Serialized] public Image? _dropIcon;
    [Serialized] public UIAnimButton? _normalBtn;
    [Serialized] public UIAnimButton? _missingBtn;
    [Serialized] public Label? _txtBtnTxt1;
    [Serialized] public Label? _txtBtnTxt2;

    private int _buildingId;
    private bool _built;

    public int BuildingId => _buildingId;
    public bool Built => _built;

    public void SetData(Dungeon_Type2_EnterMatsLinkEntity row)
    {
        ArgumentNullException.ThrowIfNull(row);
        ShowDrop(row);
        if (_txtBtnTxt1 is not null) _txtBtnTxt1.Text = UIExtension.GetString(GoTextId);
        if (_txtBtnTxt2 is not null) _txtBtnTxt2.Text = UIExtension.GetString(MissingTextId);
        // A boss id wins when the row has a function id too; with neither, name, source icon and
        // buttons stay as they were.
        if (row.BossConfigId > 0) ShowBoss(row);
        else if (row.FuncId > 0) ShowStore(row);
    }

    private void ShowDrop(Dungeon_Type2_EnterMatsLinkEntity row)
    {
        // A drop count below 1 means nothing to show, so the icon is disabled and the number
        // blanked.
        if (row.DropNum < 1)
        {
            if (_dropIcon is not null) _dropIcon.Enabled = false;
            if (_itemDropNumTxt is not null) _itemDropNumTxt.Text = "";
            return;
        }
        // A missing table or item row gives icon id 0 instead of an exception, and the lookup is
        // told not to log it.
        var icon = DataTableManager.Instance?.Sys_ItemId?.Get(row.TicketItemId, log: false)?.IconId ?? 0;
        var image = _dropIcon;
        UIExtension.TryLoadIcon(icon, sprite =>
        {
            // The callback may run after the image is destroyed, so it is checked before being
            // touched.
            if (sprite is null || !EngineObject.IsAlive(image)) return;
            image!.Sprite = sprite;
            image.Enabled = true;
        });
        if (_itemDropNumTxt is not null) _itemDropNumTxt.Text = row.DropNum.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The icon shows only once its sprite is there: a source without one shows no blank square.</summary>
    private static void ShowIcon(Image? image, int iconId)
    {
        if (image is null) return;
        // Hidden before loading, so a reused image does not show the previous source's sprite if
        // the new one is slow or fails to load.
        image.Enabled = false;
        UIExtension.TryLoadIcon(iconId, sprite =>
        {
            if (sprite is null || !EngineObject.IsAlive(image)) return;
            image.Sprite = sprite;
            image.Enabled = true;
        });
    }

    private void ShowBoss(Dungeon_Type2_EnterMatsLinkEntity row)
    {
        var boss = DataTableManager.Instance?.Proto_RoleConfig?.Get(row.BossConfigId);
        if (_bossNameTxt is not null) _bossNameTxt.Text = UIExtension.GetRoleName(boss);
        ShowIcon(_bossIcon, boss?.IconId ?? 0);
        _buildingId = row.BuildingId;
        // A building id of 0 or less counts as not built, without asking the service.
        _built = _buildingId > 0 && FeatureCells.Services.IsBuilt(_buildingId);
        if (_built)
        {
            // The local copy ties the click to this building, even if the field is changed by a
            // later row.
            var building = _buildingId;
            _normalBtn?.SetClickAction(() => FeatureCells.Services.TeleportByConfigId(building));
        }
        // Exactly one of the two buttons shows: travel when the building stands, the missing one
        // otherwise.
        _normalBtn?.SceneObject.SetActive(_built);
        _missingBtn?.SceneObject.SetActive(!_built);
        if (_itemFlag is not null) _itemFlag.Text = BossFlag;
    }

    private void ShowStore(Dungeon_Type2_EnterMatsLinkEntity row)
    {
        if (_bossNameTxt is not null) _bossNameTxt.Text = UIExtension.GetString(row.NameTextId);
        ShowIcon(_bossIcon, row.IconId);
        var func = row.FuncId;
        var target = row.StoreTab;
        _normalBtn?.SetClickAction(() =>
        {
            // The jump happens only if the opened form is a store; any other result is left just
            // opened. The lookup waits for the press, so no form is opened while the row is being
            // filled.
            if (GameEntry.UI?.OpenFunc(func) is IFormStore store) store.JumpTo(StoreItemKind.ResWood, target);
        });
        if (_itemFlag is not null) _itemFlag.Text = "";
        _normalBtn?.SceneObject.SetActive(true);
        _missingBtn?.SceneObject.SetActive(false);
    }
}
