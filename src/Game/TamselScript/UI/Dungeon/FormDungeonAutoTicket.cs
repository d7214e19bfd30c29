/*
 * Offers a choice between entering a level and spending a ticket on it, while the actions
 * themselves come from the opener through two setters. The user data is the id of a cost row,
 * which supplies the ticket's icon and the held/needed count. The click handlers are wired once
 * and look up the stored callbacks at tap time.
 */
using Engine.Serialization;
using Engine.UI;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>A cleared level with raid tickets held: enter it again, or clear it at once with a ticket; the auto-clear switch.</summary>
public class FormDungeonAutoTicket : UIFormBase
{
    [Serialized] public Label? txtTicket;
    [Serialized] public UIAnimButton? btnEnter;
    [Serialized] public UIAnimButton? btnUseTicket;
    [Serialized] public UIAnimButton? btnClose;
    [Serialized] public Toggle? toggleAuto;
    [Serialized] public Image? _costItemIcon;

    private Action? _enter;
    private Func<bool>? _useTicket;
    private bool _setUp;

    private void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        btnClose?.SetClickAction(Close);
        btnEnter?.SetClickAction(() =>
        {
            Close();
            _enter?.Invoke();
        });
        // The form closes only when the callback reports true; a refused or unset callback leaves
        // it open for another choice.
        btnUseTicket?.SetClickAction(() =>
        {
            if (_useTicket?.Invoke() == true) Close();
        });
        toggleAuto?.OnValueChanged.AddListener(on =>
        {
            DungeonService.DungeonService.SetAutoClear(on);
            // Tells listeners such as the level list to reload, so their own switch follows this
            // one.
            GameEntry.Event?.CommonEvent.DispatchNoParam(Main.UIEventDefine.FormDungeonEntance_RefreshAuto);
        });
    }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        SetUp();
        var costRow = userData is int id ? DataTableManager.Instance?.Sys_CostItem?.Get(id) : null;
        // The ticket's icon beside its count (the normal and the node-map dungeons have tickets of their own).
        if (_costItemIcon is not null && userData is int)
            DungeonIcons.ShowIcon(_costItemIcon, costRow is null ? 0 : DataTableManager.Instance?.Sys_ItemId?.Get(costRow.ItemId, log: false)?.IconId ?? 0);
        // Held over needed: 5 tickets held at a cost of 1 show as 5/1.
        if (txtTicket is not null && costRow is not null)
            txtTicket.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", GameEntry.Item?.GetItemCount(costRow.ItemId) ?? 0, costRow.Count);
        // Set silently, or merely opening the form would save the setting again and broadcast a
        // refresh.
        toggleAuto?.SetIsOnWithoutNotify(DungeonService.DungeonService.IsAutoClearOn());
    }

    /// <summary>
    /// May be called after opening, as the button reads the field when tapped; a later call
    /// replaces the earlier action.
    /// </summary>
    public void SetOnEnter(Action enter) => _enter = enter;

    public void SetOnUseAutoTicket(Func<bool> useTicket) => _useTicket = useTicket;
}
