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

    /// <summary>The rental form opens on its fund tab, whether it is made now or comes from its bundle a little later.</summary>
    public static void OpenFund()
    {
        var info = new LeaseOpenInfo(LeasePanelKind.PanelFund);
        var form = GameEntry.UI?.OpenFormByName(LeaseFormName, info);
        // A form already open takes the tab at once; a new one reads it as it opens.
        if (form is ILeaseForm lease) lease.ShowPanel(info);
    }
}
