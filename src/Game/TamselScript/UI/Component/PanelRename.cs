using Engine.Logging;
using Engine.Serialization;
using Engine.UI;
using TamselFramework;
using TamselScript.ItemModule;

namespace TamselScript.UI;

/// <summary>
/// The nick-name panel of the settings screen: the first name is free, every later one costs 20 diamonds. Names are
/// plain ASCII. The diamonds are spent only once the server has taken the name, so a refused or lost save costs
/// nothing; one save runs at a time.
/// </summary>
public class PanelRename : PanelBase
{
    public const int CostItemId = 2;
    public const int CostCount = 20;
    public const int EmptyNameTip = 30200;
    public const int NotAsciiTip = 30201;
    public const int NotEnoughTip = 104;
    public const string NotEnoughError = "itemid {costItemID}, cost num {costItemCount} fail.";
    private const char ZeroWidthSpace = '\u200B';

    [Serialized] public UIAnimButton? btnClose;
    [Serialized] public UIAnimButton? btnSave;
    [Serialized] public InputField? txtInput;
    [Serialized] public Label? txtCostItemNum;
    [Serialized] public Label? txtConfirm;
    [Serialized] public Image? costItemIcon;

    /// <summary>The profile the panel changes; the settings screen's when none is set.</summary>
    public ISettingsAccount? Account { get; set; }
    private ISettingsAccount Profile => Account ?? FormSetting.Account;

    /// <summary>True while a name is with the server.</summary>
    public bool IsSaving { get; private set; }

    protected override void OnCreate()
    {
        btnClose?.SetClickAction(() => SceneObject.SetActive(false));
        btnSave?.SetClickAction(Save);
    }

    protected override void OnEnable() => Refresh();

    /// <summary>While the player has no nick name.</summary>
    public bool IsFree() => string.IsNullOrEmpty(Profile.NickName.CurrentValue);

    public void Refresh()
    {
        var free = IsFree();
        txtConfirm?.SceneObject.SetActive(free);
        costItemIcon?.SceneObject.SetActive(!free);
        txtCostItemNum?.SceneObject.SetActive(!free);
        if (free) return;
        var icon = DataTableManager.Instance?.Sys_ItemId?.Get(CostItemId)?.IconId ?? 0;
        UIExtension.SetIcon(costItemIcon, icon);
        if (txtCostItemNum is not null) txtCostItemNum.Text = CostCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Save()
    {
        var name = (txtInput?.Text ?? "").Replace(ZeroWidthSpace.ToString(), "", StringComparison.Ordinal);
        if (name.Length == 0)
        {
            UIExtension.ShowFormattedTips(EmptyNameTip, "");
            return;
        }
        if (name.Any(c => c > 127))
        {
            UIExtension.ShowFormattedTips(NotAsciiTip, "");
            return;
        }
        if (IsSaving) return;

        if (IsFree())
        {
            IsSaving = true;
            Profile.UpdateNickName(name, Saved, () => IsSaving = false);
            Refresh();
            return;
        }
        if (!ItemTools.HasEnough(CostItemId, CostCount))
        {
            UIExtension.ShowFormattedTips(NotEnoughTip, "");
            EngineLog.Error(NotEnoughError);
            return;
        }
        IsSaving = true;
        Profile.UpdateNickName(name, () =>
        {
            // Paid now that the server has the name; diamonds spent meanwhile elsewhere are only logged.
            if (!ItemTools.TryCostItem(CostItemId, CostCount)) EngineLog.Error(NotEnoughError + " (after the rename was saved)");
            Saved();
        }, () => IsSaving = false);
    }

    private void Saved()
    {
        IsSaving = false;
        if (IsAlive(this)) SceneObject.SetActive(false);
    }
}
