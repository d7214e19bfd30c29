using Engine.Logging;
using Engine.Objects;
using Engine.Serialization;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.UI;

/// <summary>The button shown while the pet dog is rented: it opens the rental form on its fund tab.</summary>
public class BtnDoggy : Behaviour
{
    public const string LeaseFormName = "FormLease";

    [Serialized] public UIAnimButton? _btn;

    protected override void OnCreate()
    {
        _btn ??= GetComponent<UIAnimButton>();
        _btn?.SetClickAction(OpenFund);
    }

    public static void OpenFund()
    {
        var form = GameEntry.UI?.OpenFormByName(LeaseFormName);
        if (form is ILeaseForm lease) lease.ShowPanel(new LeaseOpenInfo(LeasePanelKind.PanelFund));
        else EngineLog.Info("The rental form is not built yet; its fund tab was not shown.");
    }
}
