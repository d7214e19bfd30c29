using Engine.Serialization;
using TamselFramework;

namespace TamselScript.UI;

/// <summary>Says that no ad is ready right now; the ad button opens it.</summary>
public class FormAdsDialog : UIFormBase
{
    [Serialized] public UIAnimButton? btnClose;
    [Serialized] public UIAnimButton? btnOk;

    public override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        btnClose?.SetClickAction(Close);
        btnOk?.SetClickAction(Close);
    }
}
