using Engine.Serialization;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>The rental form; this build carries its fund tab, opened on the fund an open info names.</summary>
public class FormLease : UIFormBase, ILeaseForm
{
    [Serialized] public PanelFund? panelFund;
    [Serialized] public UIAnimButton? btnClose;

    private bool _setUp;

    public LeaseOpenInfo? Info { get; private set; }

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        if (!_setUp)
        {
            _setUp = true;
            btnClose?.SetClickAction(Close);
        }
        ShowPanel(userData as LeaseOpenInfo ?? new LeaseOpenInfo(LeasePanelKind.PanelFund));
    }

    public void ShowPanel(LeaseOpenInfo info)
    {
        Info = info;
        if (panelFund is null) return;
        panelFund.Show();
        panelFund.SelectFund(info.FundType is >= NetDataFund.LevelFund and <= NetDataFund.DungeonEnchantFund ? info.FundType : NetDataFund.LevelFund);
    }

    public override void OnHidden()
    {
        panelFund?.Hide();
        base.OnHidden();
    }
}
