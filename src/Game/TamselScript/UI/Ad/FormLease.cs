/*
 * Hosts three panels, of which at most one is active, and switches between them. OnOpen wires the
 * buttons once and turns the user data into a LeaseOpenInfo for ShowPanel, which stores it and
 * calls ShowTab. Tab clicks call ShowTab directly and so reuse the stored fund type, rent id and
 * trigger id. Shown holds the current tab; leaving the fund tab, the delayed fund choice and
 * OnHidden all depend on it.
 */
using Engine.Objects;
using Engine.Serialization;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>
/// The rental form: the lease tab (rent a tool, enchantment, hero or the pet), the fund tab and the weekly plan tab.
/// Opened on the lease tab the offer stands alone (the tab row is hidden).
/// </summary>
public class FormLease : UIFormBase, ILeaseForm
{
    [Serialized] public PanelFund? panelFund;
    [Serialized] public PanelLease? panelLease;
    [Serialized] public PanelWeeklyPlan? panelWeeklyPlan;
    [Serialized] public UIAnimButton? toggleFund;
    [Serialized] public UIAnimButton? toggleLease;
    [Serialized] public UIAnimButton? toggleWeeklyPlan;
    [Serialized] public SceneObject? toggleGroup;
    [Serialized] public UIAnimButton? btnClose;
    [Serialized] public UIAnimButton? btnNoNeed;

    private bool _setUp;

    public LeaseOpenInfo? Info { get; private set; }

    public LeasePanelKind Shown { get; private set; }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        if (!_setUp)
        {
            _setUp = true;
            btnClose?.SetClickAction(Close);
            btnNoNeed?.SetClickAction(Close);
            // Set before ShowPanel runs below, so the lease panel has its host by the time Open is
            // called.
            if (panelLease is not null) panelLease.Host = this;
            toggleFund?.SetClickAction(() => ShowTab(LeasePanelKind.PanelFund));
            toggleLease?.SetClickAction(() => ShowTab(LeasePanelKind.PanelLease));
            toggleWeeklyPlan?.SetClickAction(() => ShowTab(LeasePanelKind.PanelWeeklyPlan));
        }
        // Null or any other kind of user data opens the fund tab.
        ShowPanel(userData as LeaseOpenInfo ?? new LeaseOpenInfo(LeasePanelKind.PanelFund));
    }

    public void ShowPanel(LeaseOpenInfo info)
    {
        Info = info;
        toggleGroup?.SetActive(info.PanelKind != LeasePanelKind.PanelLease);
        ShowTab(info.PanelKind);
    }

    private void ShowTab(LeasePanelKind kind)
    {
        var info = Info ?? new LeaseOpenInfo(kind);
        // This has to run before Shown is overwritten, because Shown tells which tab is being
        // left.
        if (Shown == LeasePanelKind.PanelFund && kind != LeasePanelKind.PanelFund) panelFund?.Hide();
        Shown = kind;
        panelFund?.SceneObject.SetActive(kind == LeasePanelKind.PanelFund);
        panelLease?.SceneObject.SetActive(kind == LeasePanelKind.PanelLease);
        panelWeeklyPlan?.SceneObject.SetActive(kind == LeasePanelKind.PanelWeeklyPlan);
        Mark(toggleFund, kind == LeasePanelKind.PanelFund);
        Mark(toggleLease, kind == LeasePanelKind.PanelLease);
        Mark(toggleWeeklyPlan, kind == LeasePanelKind.PanelWeeklyPlan);
        switch (kind)
        {
            case LeasePanelKind.PanelFund when panelFund is not null:
                // A fund type outside the range from LevelFund to DungeonEnchantFund, both
                // included, falls back to LevelFund.
                var fund = info.FundType is >= NetDataFund.LevelFund and <= NetDataFund.DungeonEnchantFund ? info.FundType : NetDataFund.LevelFund;
                // The fund is chosen next frame; its name is there in this one.
                panelFund.ShowTitle(fund);
                panelFund.Show();
                // Shown is checked again when the next frame comes: if the player has changed tabs
                // by then, the choice is dropped.
                MainThread.NextFrame(() => { if (Shown == LeasePanelKind.PanelFund) panelFund.SelectFund(fund); });
                break;
            case LeasePanelKind.PanelLease:
                panelLease?.Open(info.RentId, info.TriggerId);
                break;
            case LeasePanelKind.PanelWeeklyPlan:
                panelWeeklyPlan?.Show();
                break;
        }
    }

    // The chosen tab is the lit one.
    private static void Mark(UIAnimButton? tab, bool on)
    {
        if (tab?.SceneObject.GetComponent<Engine.UI.Image>() is { } image)
            image.Color = on ? new Engine.Rendering.Color(0x23, 0x77, 0x74) : new Engine.Rendering.Color(0x5b, 0x6b, 0x85);
    }

    public override void OnHidden()
    {
        // ShowTab already hides the fund panel when its tab is left, so it needs Hide here just
        // when it is current. The weekly plan is merely deactivated on a tab change, so it gets
        // its Hide here whichever tab is shown.
        if (Shown == LeasePanelKind.PanelFund) panelFund?.Hide();
        panelWeeklyPlan?.Hide();
        base.OnHidden();
    }
}
